// The per-thread text-builder cache and its capacity rules.
using System.Text;

namespace Host.Tests.Core.Pools;

/// <summary>
/// Puts builders into the cache and takes them out again, and tells by reference comparison which
/// builder came back. Each case hands its body to OnFreshThread, since the slot belongs to a thread
/// and a builder left there by an earlier case would change the result. Size is tested on both
/// sides: Release turns away a builder above 512, and Acquire passes over a cached one smaller than
/// the request.
/// </summary>
public class StringBuilderCacheTests
{
    // Each case runs on a thread of its own so it starts from an empty cache slot.
    private static void OnFreshThread(Action body)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // An exception that escapes a thread's body ends the whole test process, so it is
            // carried out in failure and thrown again on the calling thread once Join has
            // returned.
            try { body(); }
            catch (Exception ex) { failure = ex; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException(failure.ToString());
    }

    [Fact]
    public void Two_acquires_without_a_release_give_two_builders()
    {
        OnFreshThread(() =>
        {
            var a = StringBuilderCache.Acquire(10);
            var b = StringBuilderCache.Acquire(10);
            Assert.NotSame(a, b);
        });
    }

    [Theory]
    [InlineData(512, true)]
    [InlineData(513, false)]
    public void Release_keeps_builders_up_to_512_characters_of_capacity(int capacity, bool kept)
    {
        OnFreshThread(() =>
        {
            var sb = new StringBuilder(capacity);
            Assert.Equal(capacity, sb.Capacity);
            StringBuilderCache.Release(sb);
            var next = StringBuilderCache.Acquire(1);
            Assert.Equal(kept, ReferenceEquals(sb, next));
        });
    }

    [Fact]
    public void A_too_small_cached_builder_stays_cached_when_a_larger_one_is_asked_for()
    {
        OnFreshThread(() =>
        {
            var small = new StringBuilder(256);
            StringBuilderCache.Release(small);
            var big = StringBuilderCache.Acquire(600);
            Assert.NotSame(small, big);
            Assert.True(big.Capacity >= 600);
            // The request for 600 left the 256 builder in its slot, so a request for 200, which
            // fits, still gets it.
            Assert.Same(small, StringBuilderCache.Acquire(200));
        });
    }

    [Fact]
    public void GetStringAndRelease_returns_the_text_and_a_reused_builder_starts_empty()
    {
        OnFreshThread(() =>
        {
            var sb = StringBuilderCache.Acquire(64);
            sb.Append("bundle_").Append(42);
            Assert.Equal("bundle_42", StringBuilderCache.GetStringAndRelease(sb));
            var again = StringBuilderCache.Acquire(32);
            Assert.Same(sb, again);
            Assert.Equal(0, again.Length);
        });
    }
}
