// Application facts: the folders (read-only content, writable data, application), platform name and mode flags.
// Each comes from a setting, with a default for a desktop install.
namespace Engine;

public static partial class Application
{
    /// <summary>Setting: the read-only content folder.</summary>
    public const string ContentPathKey = "ContentPath";
    /// <summary>Setting: the writable data folder.</summary>
    public const string DataPathKey = "DataPath";
    /// <summary>Setting: the application folder.</summary>
    public const string AppDataPathKey = "AppDataPath";
    /// <summary>Setting: the platform name.</summary>
    public const string PlatformKey = "Platform";
    /// <summary>Setting: run as in the editor.</summary>
    public const string EditorKey = "Editor";

    private static volatile bool s_isPlaying = true;
    private static volatile string? s_createdDataFolder;

    /// <summary>The read-only content folder (full path, no trailing separator).</summary>
    public static string StreamingAssetsPath => FullPath(Settings.Get(ContentPathKey) ?? DefaultContentPath());

    /// <summary>The read-only content folder as a "file://" URL, for URL requests.</summary>
    public static string StreamingAssetsUrl => "file://" + StreamingAssetsPath;

    /// <summary>The writable data folder (created when missing).</summary>
    public static string PersistentDataPath => EnsureFolder(FullPath(Settings.Get(DataPathKey) ?? DefaultDataPath()));

    /// <summary>
    /// The application folder. By default the folder that holds the read-only content, as an installed
    /// package holds its assets, so "is this path inside the package" tests keep their meaning.
    /// </summary>
    public static string DataPath
    {
        get
        {
            string? set = Settings.Get(AppDataPathKey);
            if (set is not null) return FullPath(set);
            return Path.GetDirectoryName(StreamingAssetsPath) ?? StreamingAssetsPath;
        }
    }

    /// <summary>
    /// The platform name. "Android" by default: the content and scripts are those of the Android build,
    /// and the host stands in for that device.
    /// </summary>
    public static string Platform => Settings.Get(PlatformKey, "Android");

    /// <summary>True only when the "Editor" setting says so: the desktop host runs as a player.</summary>
    public static bool IsEditor => Settings.GetBool(EditorKey, false);

    /// <summary>True while the game runs; the player clears it when it shuts down.</summary>
    public static bool IsPlaying
    {
        get => s_isPlaying;
        internal set => s_isPlaying = value;
    }

    /// <summary>The default read-only content folder: "content" beside the executable.</summary>
    internal static string DefaultContentPath() => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The default writable folder: $XDG_DATA_HOME/qx, else ~/.local/share/qx.</summary>
    internal static string DefaultDataPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "qx");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "qx");
    }

    private static string FullPath(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    private static string EnsureFolder(string path)
    {
        if (path == s_createdDataFolder && Directory.Exists(path)) return path;
        try
        {
            Directory.CreateDirectory(path);
            s_createdDataFolder = path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The writable data folder {path} cannot be created: {ex.Message}");
        }
        return path;
    }
}
