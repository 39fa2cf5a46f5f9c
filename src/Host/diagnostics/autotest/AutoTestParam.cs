// The parameters of one test case and their one-line JSON form, the keys in field order.
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Engine;

namespace Yrn.AutoTest;

public class AutoTestParam
{
    public bool isKeepReport;
    public bool isBundle;
    public bool isQuitEditor;
    public bool isRestartLuaStack;
    public bool isCaptureScreenshot;
    public int testCaseIndex;
    public string testSuit = string.Empty;

    private static readonly JsonWriterOptions s_writer = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    /// <summary>One JSON object on one line: the seven keys in field order.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, s_writer))
        {
            w.WriteStartObject();
            w.WriteBoolean(nameof(isKeepReport), isKeepReport);
            w.WriteBoolean(nameof(isBundle), isBundle);
            w.WriteBoolean(nameof(isQuitEditor), isQuitEditor);
            w.WriteBoolean(nameof(isRestartLuaStack), isRestartLuaStack);
            w.WriteBoolean(nameof(isCaptureScreenshot), isCaptureScreenshot);
            w.WriteNumber(nameof(testCaseIndex), testCaseIndex);
            w.WriteString(nameof(testSuit), testSuit ?? string.Empty);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// The parameters of a JSON text; a key that is missing, or holds a value of another kind, keeps its default. A
    /// text that is not a JSON object gives the defaults, with a logged error.
    /// </summary>
    public static AutoTestParam FromJson(string? json)
    {
        var p = new AutoTestParam();
        if (string.IsNullOrWhiteSpace(json)) return p;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Error("AutoTestParam: the test parameters are not a JSON object: " + json);
                return p;
            }
            p.isKeepReport = Bool(root, nameof(isKeepReport));
            p.isBundle = Bool(root, nameof(isBundle));
            p.isQuitEditor = Bool(root, nameof(isQuitEditor));
            p.isRestartLuaStack = Bool(root, nameof(isRestartLuaStack));
            p.isCaptureScreenshot = Bool(root, nameof(isCaptureScreenshot));
            if (root.TryGetProperty(nameof(testCaseIndex), out var index) && index.ValueKind == JsonValueKind.Number && index.TryGetInt32(out int i))
                p.testCaseIndex = i;
            if (root.TryGetProperty(nameof(testSuit), out var suit) && suit.ValueKind == JsonValueKind.String)
                p.testSuit = suit.GetString() ?? string.Empty;
        }
        catch (JsonException ex)
        {
            EngineLog.Error("AutoTestParam: the test parameters are not JSON: " + ex.Message);
        }
        return p;
    }

    private static bool Bool(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True;
}
