// Binary search over lists and arrays sorted by an extracted key.
using System.Collections.Generic;

/// <summary>
/// Lower-bound search: a found key gives the index of its first occurrence, a missing key the complement of the
/// index at which it would be inserted. Float keys compare equal within <see cref="eps"/>.
/// </summary>
namespace QX.Extensions;

public static class ExtendedBinarySearch
{
    public const float eps = 1e-6f;

    public static int BinarySearch<T>(this IList<T> list, int key, Func<T, int> extract)
    {
        if (list is null) throw new ArgumentNullException(nameof(list), "list is null");
        int lo = -1, hi = list.Count;
        while (lo + 1 != hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            if (extract(list[mid]) < key) lo = mid;
            else hi = mid;
        }
        if (hi == list.Count) return ~hi;
        return extract(list[hi]) == key ? hi : ~hi;
    }

    public static int BinarySearch<T>(this T[] list, int key, Func<T, int> extract)
    {
        if (list is null) throw new ArgumentNullException(nameof(list), "list is null");
        int lo = -1, hi = list.Length;
        while (lo + 1 != hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            if (extract(list[mid]) < key) lo = mid;
            else hi = mid;
        }
        if (hi == list.Length) return ~hi;
        return extract(list[hi]) == key ? hi : ~hi;
    }

    public static int BinarySearch<T>(this IList<T> list, float key, Func<T, float> extract)
    {
        if (list is null) throw new ArgumentNullException(nameof(list), "list is null");
        int lo = -1, hi = list.Count;
        while (lo + 1 != hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            if (extract(list[mid]) < key) lo = mid;
            else hi = mid;
        }
        if (hi == list.Count) return ~hi;
        return _IsEqual(extract(list[hi]), key) ? hi : ~hi;
    }

    public static int BinarySearch<T>(this T[] list, float key, Func<T, float> extract)
    {
        if (list is null) throw new ArgumentNullException(nameof(list), "list is null");
        int lo = -1, hi = list.Length;
        while (lo + 1 != hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            if (extract(list[mid]) < key) lo = mid;
            else hi = mid;
        }
        if (hi == list.Length) return ~hi;
        return _IsEqual(extract(list[hi]), key) ? hi : ~hi;
    }

    public static bool _IsEqual(float a, float b)
    {
        float d = a - b;
        return d > -eps && d < eps;
    }
}
