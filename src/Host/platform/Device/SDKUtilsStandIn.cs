// The desktop device's utility class com.utils.core.SDKUtils: every function takes one text and returns one text,
// as on the phone. Analytics events go to a file of the writable folder instead of a service.
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Host.Platform;

/// <summary>
/// Answers as the phone's utility class does: facts from <see cref="DeviceFacts"/>, analytics events appended,
/// one JSON per line, to "Analytics/events.jsonl" in the writable folder, push and photo-gallery calls that do
/// nothing a desktop has. Its public methods are the Java class's static methods (see <see cref="JavaClass"/>).
/// </summary>
public class SDKUtilsStandIn
{
    public const string ClassName = "com.utils.core.SDKUtils";
    public const string AnalyticsFolder = "Analytics";
    public const string AnalyticsFileName = "events.jsonl";
    public const string DcimFolder = "DCIM";

    private static readonly object s_fileLock = new();
    private static readonly JsonWriterOptions s_compact = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The analytics file of the current writable folder.</summary>
    public static string AnalyticsFilePath => Path.Combine(Application.PersistentDataPath, AnalyticsFolder, AnalyticsFileName);

    /// <summary>The last text copied to the clipboard (a desktop without a window has no system clipboard to use).</summary>
    public string? Clipboard { get; private set; }

    public virtual string init(string param) => string.Empty;

    public virtual string getDeviceID(string param) => DeviceFacts.DeviceId;

    public virtual string getDeviceInfo(string param)
    {
        var info = new JsonObject
        {
            ["total_memory"] = DeviceFacts.TotalMemoryMB,
            ["model"] = SystemInfo.DeviceModel,
            ["system_name"] = DeviceFacts.SystemName,
            ["os_version"] = DeviceFacts.OsVersion,
            ["network"] = DeviceFacts.Network,
        };
        return Compact(info);
    }

    /// <summary>Opening pages is the phone's browser's job; the desktop only notes the request.</summary>
    public virtual string loadUrl(string param)
    {
        EngineLog.Log("[SDKUtils] loadUrl");
        return string.Empty;
    }

    public virtual string thinkingTrack(string param)
    {
        string? line = OneLine(param);
        if (line is null)
        {
            EngineLog.Error("[SDKUtils] thinkingTrack: the event is not a JSON text; dropped");
            return string.Empty;
        }
        string path = AnalyticsFilePath;
        lock (s_fileLock)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
        }
        return string.Empty;
    }

    public virtual string getVersionCode(string param) => DeviceFacts.VersionCode;

    public virtual string getVersionText(string param) => DeviceFacts.VersionName;

    /// <summary>The notch the developers' notch simulator sets while it is on, else the device's own.</summary>
    public virtual string getNotchHeight(string param) =>
        NotchSimulatorTool.NotchHeightInEditor > 0
            ? NotchSimulatorTool.NotchHeightInEditor.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : DeviceFacts.NotchHeight;

    public virtual string initXgPush(string param) => string.Empty;

    public virtual string getXgDeviceToken(string param) => string.Empty;

    public virtual string getAddrByName(string param) => string.Empty;

    /// <summary>Keeps the text: the "content" of a JSON object when it has one, else the whole parameter.</summary>
    public virtual string copyContentToClipboard(string param)
    {
        string? text = param;
        try
        {
            if (param is not null && JsonNode.Parse(param) is JsonObject o && o["content"] is JsonValue v && v.TryGetValue(out string? s))
                text = s;
        }
        catch (JsonException)
        {
            // Plain text: copied as it is.
        }
        Clipboard = text;
        EngineLog.Log("[SDKUtils] copyContentToClipboard");
        return string.Empty;
    }

    /// <summary>The photo folder: "DCIM" in the writable folder, made when missing.</summary>
    public virtual string getDCIMPath(string param)
    {
        string path = Path.Combine(Application.PersistentDataPath, DcimFolder);
        Directory.CreateDirectory(path);
        return path;
    }

    public virtual string isEmulator(string param) => "false";

    public virtual string refreshDCIM(string param) => string.Empty;

    /// <summary>The event as one line: unchanged when it has no line break, else written compactly; null when not JSON.</summary>
    private static string? OneLine(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (json.IndexOfAny(['\n', '\r']) < 0) return json;
            using var stream = new MemoryStream();
            using (var writer = new Utf8JsonWriter(stream, s_compact)) doc.WriteTo(writer);
            return Encoding.UTF8.GetString(stream.ToArray());
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Compact(JsonNode node) => node.ToJsonString(new JsonSerializerOptions
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
