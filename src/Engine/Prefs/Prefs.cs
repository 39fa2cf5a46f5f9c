// Stored preferences: string, integer and float values by key in "prefs.json" in the writable folder.
// Every change is written through at once, atomically (a temporary file, flushed, then renamed over the old one),
// so a crash or a kill mid-write leaves the previous file whole.
using System.Buffers;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Keeps the preferences in three in-memory tables, one per value type, all guarded by s_lock. The
/// first call that needs them runs EnsureLoaded, which fixes the path and fills the tables through
/// Read; s_path doubles as the "loaded" flag, so setting it to null forces a fresh load. A setter
/// or delete changes the tables and then calls Write, which serializes all three tables again.
/// Private methods take no lock themselves and rely on the caller holding it.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    private static readonly object s_lock = new();
    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are two entries.
    /// </summary>
    private static Dictionary<string, string> s_strings = new(StringComparer.Ordinal);
    private static Dictionary<string, int> s_ints = new(StringComparer.Ordinal);
    private static Dictionary<string, float> s_floats = new(StringComparer.Ordinal);
    private static string? s_path;
    /// <summary>
    /// True while memory holds a change that the last Write could not store; Save looks at it to
    /// decide whether to retry.
    /// </summary>
    private static bool s_unsaved;

    /// <summary>The file the preferences live in.</summary>
    public static string FilePath
    {
        get
        {
            lock (s_lock)
            {
                // The path is only known after loading, so asking for it can read the file as a
                // side effect.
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
            // Only the integer table is searched and nothing is converted: after SetFloat("speed",
            // 2f), GetInt("speed") returns the default.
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
            // Clearing the key from all the tables first keeps it under one type; otherwise an
            // older integer under the same key would still be returned by GetInt.
            RemoveEverywhere(key);
            // Null is stored as an empty string, so the key exists afterwards and HasKey returns
            // true; it does not act as a delete.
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
            // Deleting a key that is in no table leaves the file untouched.
            if (RemoveEverywhere(key)) Write();
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            // Loading comes first even though everything is cleared, because Write needs the path
            // that EnsureLoaded sets.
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
            // A null path means nothing is loaded, so there is nothing to retry.
            if (s_path is not null && s_unsaved) Write();
        }
    }

    /// <summary>Forgets what is in memory and reads the file again, from the writable folder as it is set now.</summary>
    public static void Reload()
    {
        lock (s_lock)
        {
            // EnsureLoaded returns early while a path is set, so it must be cleared first. Changes
            // whose write failed are lost here, since the tables are rebuilt from the file.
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

    /// <summary>
    /// The single | runs all three removals; || would stop at the first table that held the key.
    /// The result is true if any table held it.
    /// </summary>
    private static bool RemoveEverywhere(string key) => s_strings.Remove(key) | s_ints.Remove(key) | s_floats.Remove(key);

    private static void EnsureLoaded()
    {
        if (s_path is not null) return;
        string path = Path.Combine(Application.PersistentDataPath, FileName);
        // Set before the file is read, so a missing or unreadable file counts as loaded with empty
        // tables and is not tried again on every call.
        s_path = path;
        s_unsaved = false;
        s_strings = new Dictionary<string, string>(StringComparer.Ordinal);
        s_ints = new Dictionary<string, int>(StringComparer.Ordinal);
        s_floats = new Dictionary<string, float>(StringComparer.Ordinal);

        // A leftover temporary file is a write that never finished; the file itself still holds the last good state.
        TryDelete(path + ".tmp");
        if (!File.Exists(path)) return;

        try
        {
            Read(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // Read fills the tables as it goes, so an error in "floats" would leave strings and
            // integers behind. Clearing makes a load all or nothing.
            s_strings.Clear();
            s_ints.Clear();
            s_floats.Clear();
            // Keep the unreadable file for inspection rather than overwrite it with the next change.
            string aside = path + ".corrupt";
            string note = "";
            try
            {
                // Replaces an earlier .corrupt file, so only the latest unreadable one is kept. If
                // the move fails, the note stays empty and the message does not claim it.
                File.Move(path, aside, overwrite: true);
                note = $"; it was moved to {aside}";
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
            }
            EngineLog.Error($"Preferences file {path} is unreadable ({ex.Message}); starting with no preferences{note}.");
        }
    }

    // The file: {"version":1,"strings":{..},"ints":{..},"floats":{..}}; members it does not know are skipped, a null
    // table or text counts as absent, and floats may be written as "NaN", "Infinity" or "-Infinity".
    private static void Read(byte[] utf8)
    {
        using var doc = JsonDocument.Parse(utf8);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) throw new JsonException("the file holds null");
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold an object");
        // A missing "version" leaves 0 here, which the comparison with FormatVersion then rejects.
        int version = 0;
        if (root.TryGetProperty("version", out var v) && !(v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out version)))
            throw new JsonException("\"version\" is not an integer");
        if (version != FormatVersion) throw new JsonException($"unknown format version {version}");
        foreach (var (key, value) in Table(root, "strings"))
        {
            // A null text is skipped, so GetString returns its default for that key. If a key is
            // repeated within a table, the later value wins.
            if (value.ValueKind == JsonValueKind.String) s_strings[key] = value.GetString()!;
            else if (value.ValueKind != JsonValueKind.Null) throw new JsonException($"strings: \"{key}\" is not a text");
        }
        foreach (var (key, value) in Table(root, "ints"))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i)) throw new JsonException($"ints: \"{key}\" is not an integer");
            s_ints[key] = i;
        }
        // A number too large for a float, such as 1e39, fails the IsFinite test and is rejected,
        // so infinities come only from their text forms. Unlike in "strings", a null here is an
        // error.
        foreach (var (key, value) in Table(root, "floats"))
            s_floats[key] = value.ValueKind switch
            {
                JsonValueKind.Number when value.TryGetSingle(out float f) && float.IsFinite(f) => f,
                JsonValueKind.String when value.ValueEquals("NaN") => float.NaN,
                JsonValueKind.String when value.ValueEquals("Infinity") => float.PositiveInfinity,
                JsonValueKind.String when value.ValueEquals("-Infinity") => float.NegativeInfinity,
                _ => throw new JsonException($"floats: \"{key}\" is not a number"),
            };
    }

    private static IEnumerable<(string Key, JsonElement Value)> Table(JsonElement root, string name)
    {
        // As an iterator, this runs only once the foreach in Read starts, so its exceptions
        // surface there, while the document is still open.
        if (!root.TryGetProperty(name, out var table) || table.ValueKind == JsonValueKind.Null) yield break;
        if (table.ValueKind != JsonValueKind.Object) throw new JsonException($"\"{name}\" is not an object");
        foreach (var member in table.EnumerateObject()) yield return (member.Name, member.Value);
    }

    private static byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The block disposes the writer, which flushes its last bytes into the buffer, before the
        // buffer is read below.
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("strings");
            foreach (var (key, value) in s_strings) w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteStartObject("ints");
            foreach (var (key, value) in s_ints) w.WriteNumber(key, value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (key, value) in s_floats)
            {
                // JSON has no literal for NaN or the infinities and WriteNumber throws on them, so
                // they go out as the texts Read accepts.
                if (float.IsFinite(value)) w.WriteNumber(key, value);
                else w.WriteString(key, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void Write()
    {
        string path = s_path!;
        try
        {
            AtomicFile.Write(path, Serialize());
            s_unsaved = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The change stays in memory and the caller gets no exception. Each write covers all
            // tables, so the next one that succeeds also stores this change.
            s_unsaved = true;
            EngineLog.Error($"Preferences could not be written to {path}: {ex.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        // A failed delete is ignored so that loading can go on.
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
