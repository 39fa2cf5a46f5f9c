// Process-wide pool of dictionaries, one pool per key and value type.
using System.Collections.Generic;

/// <summary>
/// Free dictionaries of <typeparamref name="K"/> to <typeparamref name="V"/>, last in, first out.
/// A dictionary pushed twice is handed out twice; each taker pushes at most once. Main thread only.
/// </summary>
public static class DictionaryPool<K, V> where K : notnull
{
    private static readonly Stack<Dictionary<K, V>> lists = new Stack<Dictionary<K, V>>(1024);

    public static Dictionary<K, V> Pop() => Pop(16);

    public static Dictionary<K, V> Pop(int capacity) =>
        lists.TryPop(out var dic) ? dic : new Dictionary<K, V>(capacity);

    /// <summary>Empties the dictionary and keeps it; a null dictionary is ignored.</summary>
    public static void Push(Dictionary<K, V>? dic)
    {
        if (dic is null) return;
        dic.Clear();
        lists.Push(dic);
    }

    internal static int FreeCount => lists.Count;
}
