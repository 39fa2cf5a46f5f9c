// Checked parsing and small checked accessors over System.Text.Json, shared by the content readers, so that a
// document that is not UTF-8, repeats a key, or has a member of the wrong kind is a clear format error and never an
// InvalidOperationException or ArgumentException.
using System.Text.Json;
using System.Text.Unicode;

namespace Engine;

public static class JsonRead
{
    /// <summary>
    /// Parses a content document: the bytes must be UTF-8, no object may repeat a key, and every text must decode
    /// (no broken surrogate escape). Throws <see cref="ContentFormatException"/> naming <paramref name="what"/>.
    /// </summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, string what, int maxDepth = 64)
    {
        if (!Utf8.IsValid(utf8.Span)) throw new ContentFormatException($"{what}: not UTF-8 text");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = maxDepth, AllowDuplicateProperties = false });
        }
        catch (JsonException e)
        {
            throw new ContentFormatException($"{what}: invalid JSON: {e.Message}");
        }
        if (!TextsDecode(utf8.Span, maxDepth))
        {
            doc.Dispose();
            throw new ContentFormatException($"{what}: a text holds an invalid escape");
        }
        return doc;
    }

    // Every text and member name must decode, so that later reads cannot fail. The bytes are valid UTF-8, so only
    // texts written with escapes can fail (a lone surrogate such as "\ud800"): those alone are decoded.
    private static bool TextsDecode(ReadOnlySpan<byte> utf8, int maxDepth)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = maxDepth });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueIsEscaped)
                    _ = reader.GetString();
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        return true;
    }

    /// <summary>A text element's value; a text that cannot be decoded is a format error.</summary>
    public static string Text(JsonElement v, string what)
    {
        if (v.ValueKind != JsonValueKind.String) throw new ContentFormatException($"{what} is not a text");
        try
        {
            return v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new ContentFormatException($"{what}: a text holds an invalid escape");
        }
    }

    public static JsonElement Member(JsonElement obj, string name, string what)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new ContentFormatException($"{what}: expected an object");
        if (!obj.TryGetProperty(name, out var v)) throw new ContentFormatException($"{what}: missing \"{name}\"");
        return v;
    }

    public static string String(JsonElement obj, string name, string what)
    {
        var v = Member(obj, name, what);
        // The name of what is read is made only for an error: tables read thousands of texts.
        if (v.ValueKind != JsonValueKind.String) throw new ContentFormatException($"{what}: \"{name}\" is not a text");
        try
        {
            return v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new ContentFormatException($"{what}: \"{name}\": a text holds an invalid escape");
        }
    }

    public static string? OptString(JsonElement obj, string name)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return null;
        return Text(v, $"\"{name}\"");
    }

    public static int Int(JsonElement obj, string name, string what)
    {
        var v = Member(obj, name, what);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw new ContentFormatException($"{what}: \"{name}\" is not a 32-bit integer");
        return i;
    }

    public static long Long(JsonElement obj, string name, string what)
    {
        var v = Member(obj, name, what);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long i))
            throw new ContentFormatException($"{what}: \"{name}\" is not an integer");
        return i;
    }

    public static uint UInt(JsonElement obj, string name, string what)
    {
        var v = Member(obj, name, what);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetUInt32(out uint i))
            throw new ContentFormatException($"{what}: \"{name}\" is not an unsigned 32-bit integer");
        return i;
    }

    public static JsonElement.ArrayEnumerator Array(JsonElement obj, string name, string what)
    {
        var v = Member(obj, name, what);
        if (v.ValueKind != JsonValueKind.Array) throw new ContentFormatException($"{what}: \"{name}\" is not a list");
        return v.EnumerateArray();
    }
}
