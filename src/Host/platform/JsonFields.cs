// Reading the few fields the host needs from the platform's JSON texts, which write integers either as numbers or
// as strings of digits.
using System.Globalization;
using System.Text.Json;

namespace Host.Platform;

internal static class JsonFields
{
    /// <summary>The text parsed as a JSON object; null when it is not one.</summary>
    public static JsonDocument? ParseObject(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
        }
        catch (JsonException)
        {
            // Not JSON: the caller's failure case.
        }
        return null;
    }

    /// <summary>A 32-bit integer given as a JSON integer or as a string of digits (an optional minus sign first).</summary>
    public static bool TryGetInt(JsonElement obj, string key, out int value)
    {
        value = 0;
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.Number => v.TryGetInt32(out value),
            JsonValueKind.String => IsDigits(v.GetString()) && int.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    /// <summary>A string field; null when it is missing or not a string.</summary>
    public static string? GetString(JsonElement obj, string key) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static bool IsDigits(string? s)
    {
        if (string.IsNullOrEmpty(s)) return false;
        int start = s[0] == '-' ? 1 : 0;
        if (start == s.Length) return false;
        for (int i = start; i < s.Length; i++)
            if (!char.IsAsciiDigit(s[i])) return false;
        return true;
    }
}
