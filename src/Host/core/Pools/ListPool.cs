// Process-wide pool of lists, one pool per element type, for short-lived per-frame lists.
using System.Collections.Generic;

/// <summary>
/// Free lists of element type <typeparamref name="T"/>. A taker owns a list from <see cref="Pop()"/> until
/// <see cref="Push"/>; nothing tracks who holds what, and a list pushed twice is handed out twice. Main thread only.
/// </summary>
public static class ListPool<T>
{
    // Only the starting size of the backing list; the pool itself has no upper bound.
    private const int InitialFreeCapacity = 1024;

    private static List<List<T>>? lists = new List<List<T>>(InitialFreeCapacity);

    public static List<T> Pop() => Pop(16);

    /// <summary>The most recently pushed list whatever its capacity, or a new one of <paramref name="capacity"/>.</summary>
    public static List<T> Pop(int capacity)
    {
        var free = Free();
        int last = free.Count - 1;
        if (last >= 0)
        {
            var list = free[last];
            free.RemoveAt(last);
            return list;
        }
        return new List<T>(capacity);
    }

    /// <summary>The newest free list that can hold <paramref name="min"/> elements without growing, or a new one.</summary>
    public static List<T> PopLeast(int min)
    {
        var free = Free();
        for (int i = free.Count - 1; i >= 0; i--)
        {
            var list = free[i];
            if (list.Capacity < min) continue;
            int last = free.Count - 1;
            free[i] = free[last];
            free.RemoveAt(last);
            return list;
        }
        return new List<T>(min);
    }

    /// <summary>Empties the list (keeping its capacity) and keeps it for the next taker.</summary>
    public static void Push(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var free = Free();
        list.Clear();
        free.Add(list);
    }

    /// <summary>Drops every free list and closes this element type's pool for the rest of the process.</summary>
    public static void Release()
    {
        Free().Clear();
        lists = null;
    }

    /// <summary>Number of free lists held (for diagnostics and tests).</summary>
    internal static int FreeCount => lists?.Count ?? 0;

    private static List<List<T>> Free() =>
        lists ?? throw new InvalidOperationException($"ListPool<{typeof(T).Name}> was released and cannot be used again");
}
