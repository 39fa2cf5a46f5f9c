// Sequence helpers: empty inputs, laziness, ordering, widening sums and the seeded Max/Min.

namespace QX.Extensions.Tests;

/// <summary>
/// Runs the sequence helpers on small arrays and hand-written iterators and compares the results
/// with fixed values. The enclosing QX.Extensions namespace is searched for extension methods
/// before the imported ones, so names shared with LINQ, such as Sum and Average, reach the helpers
/// here. Iterator sources with side effects show when a source is walked and whether its walker is
/// closed.
/// </summary>
public class ExtendedEnumerableTests
{
    private static IEnumerable<int> Empty() { yield break; }

    [Fact]
    public void Empty_sequences_give_the_stated_values()
    {
        Assert.Equal(0, Empty().Count());
        Assert.True(Empty().All(_ => false));
        Assert.False(Empty().Any(_ => true));
        Assert.Equal(42, Empty().FirstOrDefault(42));
        Assert.Equal(7, Empty().FirstOrDefault(x => x > 0, 7));
        Assert.Equal(0f, Array.Empty<float>().Average());
        // The comparison form falls back to default(int) on empty input, while the key form below
        // throws.
        Assert.Equal(0, Empty().Max((a, b) => a.CompareTo(b)));
        // A null source stays null through ToArray, but MapTo and Filter turn it into an empty
        // sequence and ForEach does nothing: its action would throw if called.
        Assert.Null(((IEnumerable<int>?)null).ToArray());
        Assert.Empty(((IEnumerable<int>?)null).MapTo(x => x));
        Assert.Empty(((IEnumerable<int>?)null).Filter(_ => true));
        ((IEnumerable<int>?)null).ForEach(_ => throw new InvalidOperationException());
    }

    /// <summary>
    /// A seed of default(int) would break the first two rows: 0 beats -1 as a maximum and undercuts
    /// 2 as a minimum.
    /// </summary>
    [Theory]
    [InlineData(new[] { -3, -1 }, -1, -3)]
    [InlineData(new[] { 2, 9, 4 }, 9, 2)]
    [InlineData(new[] { 5 }, 5, 5)]
    public void Max_and_Min_with_a_comparison_seed_from_the_first_element(int[] values, int max, int min)
    {
        Comparison<int> cmp = (a, b) => a.CompareTo(b);
        Assert.Equal(max, values.Max(cmp));
        Assert.Equal(min, values.Min(cmp));
    }

    [Fact]
    public void Max_and_Min_with_a_comparison_never_pass_null_for_references()
    {
        var words = new[] { "bb", "a", "ccc" };
        // Reads Length on both arguments, so a null seed would end in a NullReferenceException.
        Comparison<string> byLength = (a, b) => a.Length.CompareTo(b.Length);
        Assert.Equal("ccc", words.Max(byLength));
        Assert.Equal("a", words.Min(byLength));
    }

    [Fact]
    public void Max_and_Min_with_a_key_return_the_element_and_fail_on_empty_input()
    {
        var words = new[] { "bb", "a", "ccc" };
        Assert.Equal("ccc", words.Max(w => w.Length));
        Assert.Equal("a", words.Min(w => w.Length));
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<string>().Max(w => w.Length));
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<string>().Min(w => w.Length));
    }

    [Fact]
    public void OrderBy_and_Sort_return_sorted_arrays()
    {
        Assert.Equal(new[] { "a", "bb", "ccc" }, new[] { "ccc", "a", "bb" }.OrderBy(w => w.Length));
        // The cast picks the helper that returns an array; on a List the instance Sort, which
        // returns void, would win.
        Assert.Equal(new[] { 3, 2, 1 }, ((IEnumerable<int>)new List<int> { 1, 3, 2 }).Sort((a, b) => b.CompareTo(a)));
    }

    [Fact]
    public void Sums_widen_and_wrap_instead_of_overflowing()
    {
        // Adding in long gives 2147483647 + 1 = 2147483648. A long total has nothing wider to go
        // to and wraps to long.MinValue.
        Assert.Equal(2147483648L, new[] { int.MaxValue, 1 }.Sum());
        Assert.Equal(long.MinValue, new[] { long.MaxValue, 1L }.Sum());
        Assert.Equal(65536UL, new ushort[] { ushort.MaxValue, 1 }.Sum());
        Assert.Equal(0UL, new[] { ulong.MaxValue, 1UL }.Sum());
        Assert.Equal(-3L, new short[] { -1, -2 }.Sum());
        Assert.Equal(0.3, new[] { 0.1f, 0.2f }.Sum(), 6);
        Assert.Equal(2f, new[] { 1f, 2f, 3f }.Average());
    }

    [Fact]
    public void MapTo_and_Filter_are_lazy_and_walk_the_source_again_each_time()
    {
        int walked = 0;
        IEnumerable<int> Source()
        {
            // An iterator body starts at the first MoveNext, not at the call, so this counts
            // walks: two of doubled and one of odd.
            walked++;
            yield return 1;
            yield return 2;
            yield return 3;
        }

        var doubled = Source().MapTo(x => x * 2);
        var odd = Source().Filter(x => x % 2 == 1);
        Assert.Equal(0, walked);
        Assert.Equal(new[] { 2, 4, 6 }, doubled);
        Assert.Equal(new[] { 2, 4, 6 }, doubled);
        Assert.Equal(new[] { 1, 3 }, odd);
        Assert.Equal(3, walked);
    }

    [Fact]
    public void A_walk_that_ends_early_closes_its_walker()
    {
        bool closed = false;
        IEnumerable<int> Source()
        {
            try
            {
                yield return 1;
                yield return 2;
            }
            finally
            {
                // Runs when the walker is disposed; both helpers stop at the first yield, so
                // closed stays false unless they dispose it.
                closed = true;
            }
        }

        Assert.True(Source().Any(x => x == 1));
        Assert.True(closed);
        closed = false;
        Assert.Equal(1, Source().FirstOrDefault(0));
        Assert.True(closed);
    }

    [Fact]
    public void Counting_conversions_and_ForEach()
    {
        var values = new[] { 1, 2, 2, 3 };
        Assert.Equal(4, values.Count());
        Assert.Equal(2, values.Count(v => v == 2));
        Assert.Equal(new[] { 1, 2, 2, 3 }, values.ToList());
        Assert.Equal(3, values.ToHashSet().Count);
        var seen = new List<int>();
        values.ForEach(seen.Add);
        Assert.Equal(values, seen);
    }
}
