// The typed object pool: counters, callback order, refused double release, dropping idle objects.
using Brask;
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core.Pools;

/// <summary>
/// Tests one typed pool at a time, made with optional callbacks for new, get and release. Get
/// reuses an idle object or makes one, Release makes it idle again, and ReleasePool forgets the
/// idle ones. The counters tie these together: countAll is the sum of active and inactive, and a
/// pool counts as not used when nothing is active. The last two tests go through the untyped base
/// class, where types are checked at run time.
/// </summary>
public class ObjectPoolTests
{
    private sealed class Item { }

    [Fact]
    public void Counters_follow_get_release_and_ReleasePool()
    {
        var pool = new ObjectPool<Item>(null, null, null);
        Assert.True(pool.IsPoolNotUsed());

        var item = pool.Get();
        Assert.Equal((1, 1, 0), (pool.countAll, pool.countActive, pool.countInactive));
        Assert.False(pool.IsPoolNotUsed());

        pool.Release(item);
        Assert.True(pool.IsPoolNotUsed());
        Assert.Same(item, pool.Get());
        pool.Release(item);

        // The only object is idle here, so dropping it brings countAll from 1 to 0.
        pool.ReleasePool();
        Assert.Equal(0, pool.countAll);
        Assert.True(pool.IsPoolNotUsed());
    }

    [Fact]
    public void A_new_object_runs_OnNew_then_OnGet_and_a_reused_one_only_OnGet()
    {
        var calls = new List<string>();
        var pool = new ObjectPool<Item>(_ => calls.Add("new"), _ => calls.Add("get"), _ => calls.Add("release"));
        var item = pool.Get();
        pool.Release(item);
        pool.Get();
        Assert.Equal(new[] { "new", "get", "release", "get" }, calls);
    }

    [Fact]
    public void Releasing_the_top_idle_object_again_is_refused_with_one_error()
    {
        int releases = 0;
        var pool = new ObjectPool<Item>(null, null, _ => releases++);
        var item = pool.Get();
        using var log = new LogCapture();

        pool.Release(item);
        // The object is already on top of the idle ones, so this call logs the error and skips the
        // callback and the counters.
        pool.Release(item);

        Assert.Equal(1, log.Count(LogKind.Error, "Internal error. Trying to destroy object that is already released to pool."));
        Assert.Equal(1, releases);
        Assert.Equal(1, pool.countInactive);
        // The first Get takes the idle object and the second makes a new one. Had the object been
        // stored twice, both would return the same one.
        Assert.NotSame(pool.Get(), pool.Get());
    }

    [Fact]
    public void ReleasePool_keeps_objects_that_are_out_counted()
    {
        var pool = new ObjectPool<Item>(null, null, null);
        var a = pool.Get();
        var b = pool.Get();
        // With a and b out, this makes a third object and idles it at once. ReleasePool then drops
        // only that one, so countAll goes from 3 to 2.
        pool.Release(pool.Get());
        pool.ReleasePool();
        Assert.Equal(2, pool.countAll);

        pool.Release(a);
        pool.Release(b);
        pool.ReleasePool();
        Assert.Equal(0, pool.countAll);
    }

    [Fact]
    public void PutPoolOject_of_another_type_fails_and_changes_nothing()
    {
        // Held as the base type, whose PutPoolOject accepts a string at compile time; the cast
        // inside is what fails.
        ObjectPoolBase pool = new ObjectPool<Item>(null, null, null);
        Assert.Throws<InvalidCastException>(() => pool.PutPoolOject("not an item"));
        Assert.True(pool.IsPoolNotUsed());
        Assert.Equal(0, pool.countAll);
    }

    /// <summary>
    /// A type that cannot be created without arguments gives null and not an exception, so callers
    /// have to check the result.
    /// </summary>
    [Theory]
    [InlineData(typeof(List<int>), true)]
    [InlineData(typeof(string), false)]       // no constructor without parameters
    [InlineData(typeof(Stream), false)]       // abstract
    [InlineData(typeof(List<>), false)]       // open generic
    [InlineData(typeof(int), false)]          // value type
    public void CreatePool_makes_a_pool_only_for_constructible_classes(Type type, bool made)
    {
        var pool = ObjectPoolBase.CreatePool(type);
        Assert.Equal(made, pool is not null);
        if (pool is not null)
            Assert.IsType(type, pool.GetPoolObject());
    }
}
