// Key/value settings in layers, the later winning: "settings.conf" in the read-only content folder, "settings.conf"
// in the writable folder, environment variables "QX_<KEY>", the command line "--key value", then values set in code.
using System.Collections;
using System.Globalization;
using System.Text;

namespace Engine;

public static class Settings
{
    /// <summary>The file read from the read-only content folder and from the writable folder.</summary>
    public const string FileName = "settings.conf";
    /// <summary>Prefix of the environment variables read as settings.</summary>
    public const string EnvironmentPrefix = "QX_";
    /// <summary>What <see cref="Describe"/> shows in place of a secret value.</summary>
    public const string Mask = "******";

    private static readonly object s_lock = new();
    private static readonly HashSet<string> s_secrets = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, string> s_overrides = new(StringComparer.OrdinalIgnoreCase);
    private static Layer[] s_layers = [];
    private static volatile Dictionary<string, Entry> s_merged = new(StringComparer.OrdinalIgnoreCase);
    private static string[] s_arguments = [];
    private static volatile bool s_initialized;

    private readonly record struct Entry(string Value, string Source);
    private sealed record Layer(string Source, Dictionary<string, string> Values);

    /// <summary>The command-line arguments given to <see cref="Initialize"/>, as they were.</summary>
    public static IReadOnlyList<string> Arguments
    {
        get
        {
            EnsureInitialized();
            return s_arguments;
        }
    }

    /// <summary>
    /// Reads every layer. The executable passes its arguments; tests may pass an environment of their own
    /// (null reads the process environment). Values set with <see cref="Set"/> survive; secret marks too.
    /// </summary>
    public static void Initialize(string[]? args, IReadOnlyDictionary<string, string>? environment = null)
    {
        args ??= [];
        var commandLine = new Layer("command line", ParseCommandLine(args));
        var env = new Layer("environment", ReadEnvironment(environment));

        // The folders themselves may be set by the layers above the files.
        string contentFolder = Path.GetFullPath(Lookup("ContentPath", commandLine, env) ?? Application.DefaultContentPath());
        var contentFile = new Layer(Path.Combine(contentFolder, FileName), ReadFile(Path.Combine(contentFolder, FileName)));
        string dataFolder = Path.GetFullPath(Lookup("DataPath", commandLine, env, contentFile) ?? Application.DefaultDataPath());
        var dataFile = new Layer(Path.Combine(dataFolder, FileName), ReadFile(Path.Combine(dataFolder, FileName)));

        lock (s_lock)
        {
            s_arguments = (string[])args.Clone();
            s_layers = [contentFile, dataFile, env, commandLine];
            s_initialized = true;
            Merge();
        }
    }

    /// <summary>Forgets every layer, override and secret mark; the next read initialises again from the process.</summary>
    public static void Reset()
    {
        lock (s_lock)
        {
            s_layers = [];
            s_overrides.Clear();
            s_secrets.Clear();
            s_arguments = [];
            s_initialized = false;
            s_merged = new Dictionary<string, Entry>(StringComparer.OrdinalIgnoreCase);
        }
    }

    /// <summary>Sets a value above every layer (null removes it again).</summary>
    public static void Set(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureInitialized();
        lock (s_lock)
        {
            if (value is null) s_overrides.Remove(key);
            else s_overrides[key] = value;
            Merge();
        }
    }

    /// <summary>Marks keys whose values must never be shown or logged.</summary>
    public static void MarkSecret(params string[] keys)
    {
        lock (s_lock)
        {
            foreach (string key in keys) s_secrets.Add(key);
        }
    }

    public static bool IsSecret(string key)
    {
        lock (s_lock) return s_secrets.Contains(key);
    }

    public static bool Has(string key) => TryGet(key, out _);

    public static bool TryGet(string key, out string value)
    {
        EnsureInitialized();
        if (key is not null && s_merged.TryGetValue(key, out Entry e))
        {
            value = e.Value;
            return true;
        }
        value = string.Empty;
        return false;
    }

    /// <summary>The value, or defaultValue when no layer sets the key.</summary>
    public static string Get(string key, string defaultValue) => TryGet(key, out string v) ? v : defaultValue;

    /// <summary>The value, or null when no layer sets the key.</summary>
    public static string? Get(string key) => TryGet(key, out string v) ? v : null;

    /// <summary>An integer (invariant culture); defaultValue when unset or not a number (with a warning).</summary>
    public static int GetInt(string key, int defaultValue)
    {
        if (!TryGet(key, out string v)) return defaultValue;
        if (int.TryParse(v.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
        WarnBadValue(key, "an integer");
        return defaultValue;
    }

    /// <summary>A float (invariant culture, '.' decimal point); defaultValue when unset or not a number (with a warning).</summary>
    public static float GetFloat(string key, float defaultValue)
    {
        if (!TryGet(key, out string v)) return defaultValue;
        if (float.TryParse(v.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return f;
        WarnBadValue(key, "a number");
        return defaultValue;
    }

    /// <summary>true/false, 1/0, yes/no, on/off (any case); defaultValue when unset or unreadable (with a warning).</summary>
    public static bool GetBool(string key, bool defaultValue)
    {
        if (!TryGet(key, out string v)) return defaultValue;
        switch (v.Trim().ToLowerInvariant())
        {
            case "true": case "1": case "yes": case "on": return true;
            case "false": case "0": case "no": case "off": return false;
            default:
                WarnBadValue(key, "true or false");
                return defaultValue;
        }
    }

    /// <summary>Every setting as "key = value  (source)" lines in key order, secret values masked.</summary>
    public static string Describe()
    {
        EnsureInitialized();
        var sb = new StringBuilder();
        lock (s_lock)
        {
            foreach (KeyValuePair<string, Entry> kv in s_merged.OrderBy(kv => kv.Key, StringComparer.OrdinalIgnoreCase))
            {
                string shown = s_secrets.Contains(kv.Key) ? Mask : kv.Value.Value;
                sb.Append(kv.Key).Append(" = ").Append(shown).Append("  (").Append(kv.Value.Source).Append(")\n");
            }
        }
        return sb.ToString();
    }

    /// <summary>Which layer the value of key comes from, or null.</summary>
    public static string? SourceOf(string key)
    {
        EnsureInitialized();
        return s_merged.TryGetValue(key, out Entry e) ? e.Source : null;
    }

    private static void EnsureInitialized()
    {
        if (s_initialized) return;
        lock (s_lock)
        {
            if (s_initialized) return;
        }
        // No executable called Initialize (a test, a tool): read the process's own layers.
        string[] all = Environment.GetCommandLineArgs();
        Initialize(all.Length > 1 ? all[1..] : []);
    }

    private static void Merge()
    {
        var merged = new Dictionary<string, Entry>(StringComparer.OrdinalIgnoreCase);
        foreach (Layer layer in s_layers)
            foreach (KeyValuePair<string, string> kv in layer.Values)
                merged[kv.Key] = new Entry(kv.Value, layer.Source);
        foreach (KeyValuePair<string, string> kv in s_overrides)
            merged[kv.Key] = new Entry(kv.Value, "set in code");
        s_merged = merged;
    }

    private static string? Lookup(string key, params Layer[] layersHighestFirst)
    {
        lock (s_lock)
        {
            if (s_overrides.TryGetValue(key, out string? o)) return o;
        }
        foreach (Layer layer in layersHighestFirst)
            if (layer.Values.TryGetValue(key, out string? v) && v.Length > 0) return v;
        return null;
    }

    private static void WarnBadValue(string key, string expected)
    {
        // The value itself is not shown: it may be a secret that was mistyped.
        EngineLog.Warning($"Setting \"{key}\" is not {expected}; using the default.");
    }

    /// <summary>"--key value", "--key=value"; a key followed by another key or by nothing is "true".</summary>
    internal static Dictionary<string, string> ParseCommandLine(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2) continue;
            string body = arg[2..];
            int eq = body.IndexOf('=');
            if (eq > 0)
            {
                values[body[..eq]] = body[(eq + 1)..];
            }
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                values[body] = args[++i];
            }
            else
            {
                values[body] = "true";
            }
        }
        return values;
    }

    private static Dictionary<string, string> ReadEnvironment(IReadOnlyDictionary<string, string>? injected)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (injected is not null)
        {
            foreach (KeyValuePair<string, string> kv in injected) AddEnvironment(values, kv.Key, kv.Value);
        }
        else
        {
            foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
                AddEnvironment(values, e.Key as string, e.Value as string);
        }
        return values;
    }

    private static void AddEnvironment(Dictionary<string, string> values, string? name, string? value)
    {
        if (name is null || value is null) return;
        if (name.Length > EnvironmentPrefix.Length && name.StartsWith(EnvironmentPrefix, StringComparison.Ordinal))
            values[name[EnvironmentPrefix.Length..]] = value;
    }

    /// <summary>
    /// "key = value" lines; '#' and ';' start comment lines; blank lines are skipped; a value in double quotes
    /// keeps its spaces. A missing file is no settings; a bad line is a warning (with its number, never its text).
    /// </summary>
    internal static Dictionary<string, string> ReadFile(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        string[] lines;
        try
        {
            if (!File.Exists(path)) return values;
            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Settings file {path} could not be read: {ex.Message}");
            return values;
        }
        ParseLines(lines, path, values);
        return values;
    }

    internal static void ParseLines(IEnumerable<string> lines, string source, Dictionary<string, string> values)
    {
        int number = 0;
        foreach (string raw in lines)
        {
            number++;
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#' || line[0] == ';') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0)
            {
                EngineLog.Warning($"{source}:{number}: expected \"key = value\"; line skipped.");
                continue;
            }
            string key = line[..eq].Trim();
            string value = line[(eq + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            values[key] = value;
        }
    }
}
