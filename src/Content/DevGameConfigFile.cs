// "config/DevGameConfigBean.json": the build configuration, one JSON object.
using System.Text;
using System.Text.Json;
using Engine;

namespace Content;

/// <summary>The three members of the build configuration.</summary>
public sealed record DevGameConfigData(bool IsEditorBuild, int BranchCode, int BuildNumber);

/// <summary>
/// {"m_IsEditorBuild": bool, "m_branchCode": int, "m_buildNumber": int, "version": 1}. Missing members keep false or 0,
/// unknown members are ignored; a member of the wrong kind, or a version newer than this reader, is an error.
/// </summary>
public static class DevGameConfigFile
{
    /// <summary>
    /// Write stamps this number into the file and Parse uses it as the upper limit, so raising it
    /// makes new files unreadable to readers built with the lower number.
    /// </summary>
    public const int Version = 1;
    public const string RelativePath = "config/DevGameConfigBean.json";

    /// <summary>
    /// Turns JSON errors and wrong kinds into ContentFormatException, the one type TryParse
    /// catches. The result holds plain values, so it stays valid after the document is disposed.
    /// </summary>
    public static DevGameConfigData Parse(ReadOnlySpan<byte> utf8)
    {
        try
        {
            using var doc = JsonRead.Parse(utf8.ToArray(), "DevGameConfigBean", 16);
            // Member names are matched by exact case, and when a name occurs twice the last one
            // counts.
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentFormatException("DevGameConfigBean: not a JSON object");
            // A missing version passes, as do 1 and lower numbers; 2 and 1.5 are refused here. A
            // version that isn't a number, such as "1" in quotes, makes TryGetInt32 throw
            // InvalidOperationException, which the last catch converts.
            if (root.TryGetProperty("version", out var v) && (!v.TryGetInt32(out int ver) || ver > Version))
                throw new ContentFormatException("DevGameConfigBean: unsupported version");
            bool editor = false;
            if (root.TryGetProperty("m_IsEditorBuild", out var e))
            {
                // A JSON null is refused as well; only leaving the member out gives false.
                if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new ContentFormatException("DevGameConfigBean: m_IsEditorBuild is not a bool");
                editor = e.GetBoolean();
            }
            return new DevGameConfigData(editor, OptInt(root, "m_branchCode"), OptInt(root, "m_buildNumber"));
        }
        catch (JsonException ex)
        {
            throw new ContentFormatException("DevGameConfigBean: invalid JSON: " + ex.Message);
        }
        catch (InvalidOperationException ex)
        {
            throw new ContentFormatException("DevGameConfigBean: " + ex.Message);
        }
    }

    /// <summary>
    /// On success data is set and error is empty; on failure data is null and error holds the
    /// message. Exceptions other than ContentFormatException pass through to the caller.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, out DevGameConfigData? data, out string error)
    {
        try
        {
            data = Parse(utf8);
            error = string.Empty;
            return true;
        }
        catch (ContentFormatException ex)
        {
            data = null;
            error = ex.Message;
            return false;
        }
    }

    public static byte[] Write(DevGameConfigData data)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, and leaving this inner block flushes it into the stream.
        // The newline below must come after that, or it would land ahead of the JSON.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteBoolean("m_IsEditorBuild", data.IsEditorBuild);
            w.WriteNumber("m_branchCode", data.BranchCode);
            w.WriteNumber("m_buildNumber", data.BuildNumber);
            w.WriteNumber("version", Version);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    private static int OptInt(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v)) return 0;
        // The kind is tested first because TryGetInt32 throws on anything but a number, and that
        // message wouldn't name the member. Null, "5", 1.5 and 2147483648 all end in this error.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw new ContentFormatException($"DevGameConfigBean: {name} is not a 32-bit integer");
        return i;
    }
}
