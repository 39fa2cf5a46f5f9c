// Small operations on dictionaries.
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace QX.Extensions;

public static class ExtendedIDictionary
{
    public static Value Get<Key, Value>(this IDictionary<Key, Value> dict, Key key, Value defaultValue) =>
        dict.TryGetValue(key, out var value) ? value : defaultValue;

    public static Value? Get<Key, Value>(this IDictionary<Key, Value> dict, Key key) =>
        dict.TryGetValue(key, out var value) ? value : default;

    /// <summary>The stored value, or <paramref name="defaultValue"/> after storing it under the missing key.</summary>
    public static Value SetDefault<Key, Value>(this IDictionary<Key, Value> dict, Key key, Value defaultValue)
    {
        if (dict.TryGetValue(key, out var value)) return value;
        dict[key] = defaultValue;
        return defaultValue;
    }

    public static Value SetDefault<Key, Value>(this IDictionary<Key, Value> dict, Key key) =>
        dict.SetDefault(key, default(Value)!);

    /// <summary>The stored value; only a missing key calls <paramref name="creater"/> and stores its result.</summary>
    public static Value SetDefault<Key, Value>(this IDictionary<Key, Value> dict, Key key, Func<Value> creater)
    {
        if (dict.TryGetValue(key, out var value)) return value;
        value = creater();
        dict[key] = value;
        return value;
    }

    public static Value SetDefault<Key, Value>(this IDictionary<Key, Value> dict, Key key, Func<Key, Value> creater)
    {
        if (dict.TryGetValue(key, out var value)) return value;
        value = creater(key);
        dict[key] = value;
        return value;
    }

    /// <summary>Stores every entry of <paramref name="dictFrom"/>, overwriting keys already there.</summary>
    public static void AddRange<Key, Value>(this IDictionary<Key, Value> dictTo, IDictionary<Key, Value> dictFrom)
    {
        foreach (var pair in dictFrom)
            dictTo[pair.Key] = pair.Value;
    }

    /// <summary>"{k:v;k:v;}" in the dictionary's order; "{}" when empty.</summary>
    public static string GetDebugContent<Key, Value>(this IDictionary<Key, Value> dict)
    {
        var sb = new StringBuilder("{");
        foreach (var pair in dict)
            sb.Append(CultureInfo.InvariantCulture, $"{pair.Key}:{pair.Value};");
        return sb.Append('}').ToString();
    }
}
