// Stored preferences: string, integer and float values by key in "prefs.json" in the writable folder.
// Every change is written through at once, atomically (a temporary file, flushed, then renamed over the old one),
// so a crash or a kill mid-write leaves the previous file whole.
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

public static partial class Prefs
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    private static readonly object s_lock = new();
    // Serialisation code made at build time: the first write at start-up does not wait for reflection.
    private static readonly PrefsJson s_json = new(new JsonSerializerOptions
    {
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    [JsonSerializable(typeof(StoredPrefs))]
    private sealed partial class PrefsJson : JsonSerializerContext
    {
    }

    private static Dictionary<string, string> s_strings = new(StringComparer.Ordinal);
    private static Dictionary<string, int> s_ints = new(StringComparer.Ordinal);
    private static Dictionary<string, float> s_floats = new(StringComparer.Ordinal);
    private static string? s_path;
    private static bool s_unsaved;

    private sealed class StoredPrefs
    {
        [JsonPropertyName("version")] public int Version { get; set; }
        [JsonPropertyName("strings")] public Dictionary<string, string>? Strings { get; set; }
        [JsonPropertyName("ints")] public Dictionary<string, int>? Ints { get; set; }
        [JsonPropertyName("floats")] public Dictionary<string, float>? Floats { get; set; }
    }

    /// <summary>The file the preferences live in.</summary>
    public static string FilePath
    {
        get
        {
            lock (s_lock)
            {
                EnsureLoaded();
                return s_path!;
            }
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            return s_strings.TryGetValue(key, out string? v) ? v : defaultValue;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            return s_ints.TryGetValue(key, out int v) ? v : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            return s_floats.TryGetValue(key, out float v) ? v : defaultValue;
        }
    }

    /// <summary>Stores the value (replacing a value of any type under that key) and writes the file.</summary>
    public static void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            RemoveEverywhere(key);
            s_strings[key] = value ?? string.Empty;
            Write();
        }
    }

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            RemoveEverywhere(key);
            s_ints[key] = value;
            Write();
        }
    }

    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            RemoveEverywhere(key);
            s_floats[key] = value;
            Write();
        }
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            return s_strings.ContainsKey(key) || s_ints.ContainsKey(key) || s_floats.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            if (RemoveEverywhere(key)) Write();
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            EnsureLoaded();
            s_strings.Clear();
            s_ints.Clear();
            s_floats.Clear();
            Write();
        }
    }

    /// <summary>Every change is already on disk; this retries a write that failed earlier.</summary>
    public static void Save()
    {
        lock (s_lock)
        {
            if (s_path is not null && s_unsaved) Write();
        }
    }

    /// <summary>Forgets what is in memory and reads the file again, from the writable folder as it is set now.</summary>
    public static void Reload()
    {
        lock (s_lock)
        {
            s_path = null;
            EnsureLoaded();
        }
    }

    /// <summary>Drops the loaded state; the next use loads again from the writable folder as it is set then.</summary>
    internal static void ResetForTests()
    {
        lock (s_lock)
        {
            s_path = null;
            s_strings.Clear();
            s_ints.Clear();
            s_floats.Clear();
        }
    }

    private static bool RemoveEverywhere(string key) => s_strings.Remove(key) | s_ints.Remove(key) | s_floats.Remove(key);

    private static void EnsureLoaded()
    {
        if (s_path is not null) return;
        string path = Path.Combine(Application.PersistentDataPath, FileName);
        s_path = path;
        s_unsaved = false;
        s_strings = new Dictionary<string, string>(StringComparer.Ordinal);
        s_ints = new Dictionary<string, int>(StringComparer.Ordinal);
        s_floats = new Dictionary<string, float>(StringComparer.Ordinal);

        // A leftover temporary file is a write that never finished; the file itself still holds the last good state.
        TryDelete(path + ".tmp");
        if (!File.Exists(path)) return;

        StoredPrefs? stored;
        try
        {
            stored = JsonSerializer.Deserialize(File.ReadAllBytes(path), s_json.StoredPrefs);
            if (stored is null) throw new JsonException("the file holds null");
            if (stored.Version != FormatVersion) throw new JsonException($"unknown format version {stored.Version}");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Keep the unreadable file for inspection rather than overwrite it with the next change.
            string aside = path + ".corrupt";
            string note = "";
            try
            {
                File.Move(path, aside, overwrite: true);
                note = $"; it was moved to {aside}";
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
            }
            EngineLog.Error($"Preferences file {path} is unreadable ({ex.Message}); starting with no preferences{note}.");
            return;
        }
        if (stored.Strings is not null) foreach (var kv in stored.Strings) if (kv.Value is not null) s_strings[kv.Key] = kv.Value;
        if (stored.Ints is not null) foreach (var kv in stored.Ints) s_ints[kv.Key] = kv.Value;
        if (stored.Floats is not null) foreach (var kv in stored.Floats) s_floats[kv.Key] = kv.Value;
    }

    private static void Write()
    {
        string path = s_path!;
        var stored = new StoredPrefs { Version = FormatVersion, Strings = s_strings, Ints = s_ints, Floats = s_floats };
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(stored, s_json.StoredPrefs));
            s_unsaved = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            s_unsaved = true;
            EngineLog.Error($"Preferences could not be written to {path}: {ex.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
