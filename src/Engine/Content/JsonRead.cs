// Small checked accessors over System.Text.Json elements, shared by the content readers, so that a member of the
// wrong kind is a clear format error and never an InvalidOperationException.
using System.Text.Json;

namespace Engine;

public static class JsonRead
{
    public static JsonElement Member(JsonElement obj, string name, string what)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new ContentFormatException($"{what}: expected an object");
        if (!obj.TryGetProperty(name, out var v)) throw new ContentFormatException($"{what}: missing \"{name}\"");
        return v;
    }

    public static string String(JsonElement obj, string name, string what)
    {
        var v = Member(obj, name, what);
        if (v.ValueKind != JsonValueKind.String) throw new ContentFormatException($"{what}: \"{name}\" is not a text");
        return v.GetString()!;
    }

    public static string? OptString(JsonElement obj, string name)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind != JsonValueKind.String) throw new ContentFormatException($"\"{name}\" is not a text");
        return v.GetString();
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
