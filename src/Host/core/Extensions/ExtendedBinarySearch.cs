// Binary search over lists and arrays sorted by an extracted key.
using System.Collections.Generic;
using System.Numerics;

namespace QX.Extensions;

/// <summary>
/// Lower-bound search: a found key gives the index of its first occurrence, a missing key the complement of the
/// index at which it would be inserted. Float keys compare equal within <see cref="eps"/>.
/// </summary>
public static class ExtendedBinarySearch
{
    public const float eps = 1e-6f;

    public static int BinarySearch<T>(this IList<T> list, int key, Func<T, int> extract)
    {
        int i = LowerBound(list, key, extract);
        return i < list.Count && extract(list[i]) == key ? i : ~i;
    }

    public static int BinarySearch<T>(this T[] list, int key, Func<T, int> extract) =>
        BinarySearch((IList<T>)list, key, extract);

    public static int BinarySearch<T>(this IList<T> list, float key, Func<T, float> extract)
    {
        int i = LowerBound(list, key, extract);
        return i < list.Count && _IsEqual(extract(list[i]), key) ? i : ~i;
    }

    public static int BinarySearch<T>(this T[] list, float key, Func<T, float> extract) =>
        BinarySearch((IList<T>)list, key, extract);

    public static bool _IsEqual(float a, float b)
    {
        float d = a - b;
        return d > -eps && d < eps;
    }

    /// <summary>The first index whose key is not below <paramref name="key"/> (the count when there is none).</summary>
    private static int LowerBound<T, TKey>(IList<T> list, TKey key, Func<T, TKey> extract) where TKey : INumber<TKey>
    {
        if (list is null) throw new ArgumentNullException(nameof(list), "list is null");
        int lo = -1, hi = list.Count;
        while (lo + 1 != hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            if (extract(list[mid]) < key) lo = mid;
            else hi = mid;
        }
        return hi;
    }
}
