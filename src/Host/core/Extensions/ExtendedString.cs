// Small operations on texts.
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace QX.Extensions;

public static class ExtendedString
{
    public static bool IsNullOrEmpty(this string? s) => string.IsNullOrEmpty(s);

    /// <summary>The text of every element with <paramref name="s"/> between two elements; null elements add nothing.</summary>
    public static string Join<T>(this string s, IEnumerable<T> collection)
    {
        var sb = new StringBuilder();
        bool first = true;
        foreach (var item in collection)
        {
            if (!first) sb.Append(s);
            first = false;
            if (item is not null) sb.Append(CultureInfo.InvariantCulture, $"{item}");
        }
        return sb.ToString();
    }

    public static string Join<T>(this string s, IEnumerable<T> collection, Func<T, string?> func)
    {
        var sb = new StringBuilder();
        bool first = true;
        foreach (var item in collection)
        {
            if (!first) sb.Append(s);
            first = false;
            sb.Append(func(item));
        }
        return sb.ToString();
    }

    public static string JoinParams(this string s, params string?[] args) => s.Join(args);

    /// <summary>Every index at which <paramref name="s"/> holds <paramref name="c"/>, rising; lazy.</summary>
    public static IEnumerable<int> IndexOfAll(this string? s, char c)
    {
        if (string.IsNullOrEmpty(s)) yield break;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == c)
                yield return i;
        }
    }

    /// <summary>Digits, at most one "." that is not last, and a "-" only in front.</summary>
    public static bool IsNumber(this string? s)
    {
        if (string.IsNullOrEmpty(s)) return false;
        int lastDot = s.LastIndexOf('.');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c >= '0' && c <= '9') continue;
            if (c == '.' && i != s.Length - 1 && i == lastDot) continue;
            if (c == '-' && i == 0) continue;
            return false;
        }
        return true;
    }
}
