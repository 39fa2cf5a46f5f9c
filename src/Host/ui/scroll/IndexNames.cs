// The decimal names the loop views give their items, made once per index, so scrolling through a long list again
// makes no new strings.
using System.Globalization;

namespace quelmgame;

internal static class IndexNames
{
    private const int Cached = 1 << 20;
    private static string?[] s_names = new string?[256];

    public static string Of(int index)
    {
        if ((uint)index >= Cached) return index.ToString(CultureInfo.InvariantCulture);
        if (index >= s_names.Length) Array.Resize(ref s_names, Math.Min(Cached, Math.Max(index + 1, s_names.Length * 2)));
        return s_names[index] ??= index.ToString(CultureInfo.InvariantCulture);
    }
}
