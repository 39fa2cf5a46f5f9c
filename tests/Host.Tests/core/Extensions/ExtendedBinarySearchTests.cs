// Lower-bound binary search over lists and arrays, integer and float keys.

namespace QX.Extensions.Tests;

public class ExtendedBinarySearchTests
{
    [Theory]
    [InlineData(new[] { 1, 3, 5, 5, 7 }, 5, 2)]   // first of equal keys
    [InlineData(new[] { 1, 3, 5, 5, 7 }, 4, -3)]  // ~2: insert before the first 5
    [InlineData(new[] { 1, 3, 5, 5, 7 }, 9, -6)]  // ~5: past the end
    [InlineData(new[] { 1, 3, 5, 5, 7 }, 0, -1)]  // ~0: before the start
    [InlineData(new[] { 1, 3, 5, 5, 7 }, 1, 0)]
    [InlineData(new[] { 1, 3, 5, 5, 7 }, 7, 4)]
    [InlineData(new int[0], 3, -1)]
    public void Integer_keys(int[] keys, int key, int expected)
    {
        var items = keys.Select(k => new { K = k }).ToArray();
        Assert.Equal(expected, items.BinarySearch(key, x => x.K));
        Assert.Equal(expected, ((IList<int>)new List<int>(keys)).BinarySearch(key, x => x));
    }

    [Theory]
    [InlineData(new[] { 0.5f, 1.0000005f }, 1.0f, 1)]   // equal within 1e-6
    [InlineData(new[] { 0.9999995f }, 1.0f, -2)]        // below the key, nothing at or above it
    [InlineData(new[] { 0.5f, 1.5f }, 1.0f, -2)]
    [InlineData(new float[0], 1.0f, -1)]
    public void Float_keys(float[] keys, float key, int expected)
    {
        Assert.Equal(expected, keys.BinarySearch(key, x => x));
        Assert.Equal(expected, ((IList<float>)new List<float>(keys)).BinarySearch(key, x => x));
    }

    [Fact]
    public void A_null_list_fails_with_list_is_null()
    {
        var ex = Assert.Throws<ArgumentNullException>(() => ((int[])null!).BinarySearch(1, x => x));
        Assert.StartsWith("list is null", ex.Message);
        Assert.Throws<ArgumentNullException>(() => ((IList<float>)null!).BinarySearch(1f, x => x));
    }

    [Theory]
    [InlineData(1f, 1.0000009f, true)]
    [InlineData(1f, 1.000002f, false)]
    public void _IsEqual_is_strict_within_eps(float a, float b, bool equal) =>
        Assert.Equal(equal, ExtendedBinarySearch._IsEqual(a, b));
}
