// One reusable text builder per thread, for building short texts such as file names.
using System.Text;

/// <summary>
/// Each thread keeps at most one cached builder of at most <see cref="MAX_BUILDER_SIZE"/> characters of capacity.
/// Release a builder on the thread that acquired it.
/// </summary>
public static class StringBuilderCache
{
    public const int MAX_BUILDER_SIZE = 512;

    // The initialiser runs once, on the thread that first touches the class; other threads start empty.
    [ThreadStatic]
    private static StringBuilder? _cache = new StringBuilder();

    public static StringBuilder Acquire(int capacity)
    {
        var sb = _cache;
        if (sb is not null && sb.Capacity >= capacity)
        {
            _cache = null;
            sb.Length = 0;
            return sb;
        }
        return new StringBuilder(capacity);
    }

    public static void Release(StringBuilder sb)
    {
        if (sb.Capacity <= MAX_BUILDER_SIZE)
            _cache = sb;
    }

    public static string GetStringAndRelease(StringBuilder sb)
    {
        string text = sb.ToString();
        Release(sb);
        return text;
    }
}
