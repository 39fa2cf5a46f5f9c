// Small operations on sequences, callable as methods of the sequence.
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace QX.Extensions;

/// <summary>
/// Sequence helpers. Lazy results walk their source only while they are walked, and every walk closes its walker,
/// also when it ends early or fails.
/// </summary>
public static class ExtendedEnumerable
{
    public static void ForEach<T>(this IEnumerable<T>? collection, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (collection is null) return;
        foreach (var item in collection)
            action(item);
    }

    public static IEnumerable<R> MapTo<T, R>(this IEnumerable<T>? collection, Func<T, R> action)
    {
        if (collection is null) yield break;
        foreach (var item in collection)
            yield return action(item);
    }

    public static IEnumerable<T> Filter<T>(this IEnumerable<T>? collection, Func<T, bool> action)
    {
        if (collection is null) yield break;
        foreach (var item in collection)
        {
            if (action(item))
                yield return item;
        }
    }

    [return: NotNullIfNotNull(nameof(collection))]
    public static T[]? ToArray<T>(this IEnumerable<T>? collection) =>
        collection is null ? null : new List<T>(collection).ToArray();

    public static List<T> ToList<T>(this IEnumerable<T> collection) => new List<T>(collection);

    public static HashSet<T> ToHashSet<T>(this IEnumerable<T> collection) => new HashSet<T>(collection);

    /// <summary>The elements in an array sorted with <paramref name="action"/>; equal elements may change order.</summary>
    public static T[] Sort<T>(this IEnumerable<T> collection, Comparison<T> action)
    {
        var array = new List<T>(collection).ToArray();
        Array.Sort(array, action);
        return array;
    }

    /// <summary>The elements in an array sorted by their keys; the collection is walked twice; not stable.</summary>
    public static T[] OrderBy<T, TKey>(this IEnumerable<T> collection, Func<T, TKey> action)
    {
        var keys = new List<TKey>();
        foreach (var item in collection)
            keys.Add(action(item));
        var items = new List<T>(collection).ToArray();
        Array.Sort(keys.ToArray(), items, Comparer<TKey>.Default);
        return items;
    }

    /// <summary>The element with the largest key; an empty collection fails with an index exception.</summary>
    public static T Max<T, TKey>(this IEnumerable<T> collection, Func<T, TKey> action)
    {
        var sorted = collection.OrderBy(action);
        return sorted[sorted.Length - 1];
    }

    /// <summary>The element with the smallest key; an empty collection fails with an index exception.</summary>
    public static T Min<T, TKey>(this IEnumerable<T> collection, Func<T, TKey> action)
    {
        var sorted = collection.OrderBy(action);
        return sorted[0];
    }

    /// <summary>The largest element by <paramref name="action"/>, the first one among equals; default when empty.</summary>
    public static T? Max<T>(this IEnumerable<T> collection, Comparison<T> action)
    {
        // Seeded with the first element, not the type's default, so that e.g. the maximum of [-3, -1] is -1.
        using var walker = collection.GetEnumerator();
        if (!walker.MoveNext()) return default;
        T result = walker.Current;
        while (walker.MoveNext())
        {
            if (action(result, walker.Current) < 0)
                result = walker.Current;
        }
        return result;
    }

    /// <summary>The smallest element by <paramref name="action"/>, the first one among equals; default when empty.</summary>
    public static T? Min<T>(this IEnumerable<T> collection, Comparison<T> action)
    {
        using var walker = collection.GetEnumerator();
        if (!walker.MoveNext()) return default;
        T result = walker.Current;
        while (walker.MoveNext())
        {
            if (action(walker.Current, result) < 0)
                result = walker.Current;
        }
        return result;
    }

    public static int Count<T>(this IEnumerable<T> collection)
    {
        int count = 0;
        using var walker = collection.GetEnumerator();
        while (walker.MoveNext())
            count++;
        return count;
    }

    public static int Count<T>(this IEnumerable<T> collection, Func<T, bool> action)
    {
        int count = 0;
        foreach (var item in collection)
        {
            if (action(item))
                count++;
        }
        return count;
    }

    public static bool Any<T>(this IEnumerable<T> collection, Func<T, bool> action)
    {
        foreach (var item in collection)
        {
            if (action(item))
                return true;
        }
        return false;
    }

    public static bool All<T>(this IEnumerable<T> collection, Func<T, bool> action)
    {
        foreach (var item in collection)
        {
            if (!action(item))
                return false;
        }
        return true;
    }

    public static T FirstOrDefault<T>(this IEnumerable<T> collection, T defaultValue)
    {
        using var walker = collection.GetEnumerator();
        return walker.MoveNext() ? walker.Current : defaultValue;
    }

    public static T FirstOrDefault<T>(this IEnumerable<T> collection, Func<T, bool> predicate, T defaultValue)
    {
        foreach (var item in collection)
        {
            if (predicate(item))
                return item;
        }
        return defaultValue;
    }

    public static double Sum(this IEnumerable<double> collection) => Accumulate<double, double>(collection);
    public static double Sum(this IEnumerable<float> collection) => Accumulate<float, double>(collection);

    // Integer sums widen to 64 bits and wrap modulo 2^64 instead of failing on overflow.
    public static long Sum(this IEnumerable<int> collection) => Accumulate<int, long>(collection);
    public static long Sum(this IEnumerable<short> collection) => Accumulate<short, long>(collection);
    public static long Sum(this IEnumerable<long> collection) => Accumulate<long, long>(collection);
    public static ulong Sum(this IEnumerable<ushort> collection) => Accumulate<ushort, ulong>(collection);
    public static ulong Sum(this IEnumerable<uint> collection) => Accumulate<uint, ulong>(collection);
    public static ulong Sum(this IEnumerable<ulong> collection) => Accumulate<ulong, ulong>(collection);

    /// <summary>The values' sum in <typeparamref name="TSum"/>, whose addition wraps rather than fails.</summary>
    private static TSum Accumulate<T, TSum>(IEnumerable<T> collection) where T : INumber<T> where TSum : INumber<TSum>
    {
        TSum sum = TSum.Zero;
        foreach (var v in collection) sum += TSum.CreateTruncating(v);
        return sum;
    }

    /// <summary>Counts in one walk and sums in a second; 0 for an empty collection.</summary>
    public static float Average(this IEnumerable<float> collection)
    {
        int count = collection.Count();
        if (count == 0) return 0f;
        return (float)(collection.Sum() / count);
    }
}
