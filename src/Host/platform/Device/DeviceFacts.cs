// What the desktop "device" answers about itself: its per-installation id, memory, operating system, network and
// the app's version, each overridable by a setting. Hardware identifiers of the machine are never read.
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;

namespace Host.Platform;

public static class DeviceFacts
{
    /// <summary>Folder of the device's own files in the writable folder.</summary>
    public const string FolderName = "Device";
    /// <summary>File holding the per-installation device id.</summary>
    public const string DeviceIdFileName = "device_id.txt";

    public const string DeviceIdSetting = "DeviceId";
    public const string TotalMemorySetting = "DeviceTotalMemory";
    public const string NetworkSetting = "DeviceNetwork";
    public const string VersionCodeSetting = "AppVersionCode";
    public const string VersionNameSetting = "AppVersionName";
    public const string NotchHeightSetting = "NotchHeight";

    private static readonly object s_lock = new();
    private static readonly Lazy<long> s_memoryMB = new(ReadTotalMemoryMB);
    private static (string Path, string Id)? s_id;

    /// <summary>
    /// A random id made on first use and kept in "Device/device_id.txt" of the writable folder, so it stays the same
    /// for one installation and says nothing about the machine. Setting "DeviceId" overrides it.
    /// </summary>
    public static string DeviceId
    {
        get
        {
            string? fixedId = Settings.Get(DeviceIdSetting);
            if (!string.IsNullOrEmpty(fixedId)) return fixedId;
            string path = Path.Combine(Application.PersistentDataPath, FolderName, DeviceIdFileName);
            lock (s_lock)
            {
                if (s_id is { } cached && cached.Path == path) return cached.Id;
                string id = ReadOrMakeId(path);
                s_id = (path, id);
                return id;
            }
        }
    }

    /// <summary>Total memory of the machine in MiB (from /proc/meminfo; 0 when unknown). Setting "DeviceTotalMemory".</summary>
    public static long TotalMemoryMB =>
        long.TryParse(Settings.Get(TotalMemorySetting), NumberStyles.Integer, CultureInfo.InvariantCulture, out long mb) ? mb : s_memoryMB.Value;

    /// <summary>The operating system's name: "Linux", "Windows" or "macOS".</summary>
    public static string SystemName =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Unknown";

    /// <summary>The operating system's version.</summary>
    public static string OsVersion => Environment.OSVersion.Version.ToString();

    /// <summary>The network kind the device reports: "wifi" unless setting "DeviceNetwork" says otherwise.</summary>
    public static string Network => Settings.Get(NetworkSetting, "wifi");

    /// <summary>The app's version code (setting "AppVersionCode", "1" by default).</summary>
    public static string VersionCode => Settings.Get(VersionCodeSetting, "1");

    /// <summary>The app's version name (setting "AppVersionName", "1.0.0" by default).</summary>
    public static string VersionName => Settings.Get(VersionNameSetting, "1.0.0");

    /// <summary>The screen's notch height in pixels as the device writes it (setting "NotchHeight", "0" by default).</summary>
    public static string NotchHeight => Settings.Get(NotchHeightSetting, "0");

    /// <summary>The processor architecture as an ABI list ("x64", "arm64", ...).</summary>
    public static string Abis => RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();

    /// <summary>Forgets the id read this run, as a new process starts without it.</summary>
    internal static void ForgetCachedId()
    {
        lock (s_lock) s_id = null;
    }

    private static string ReadOrMakeId(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (IsId(stored)) return stored;
                EngineLog.Warning("Device id file is not an id; a new one is made: " + path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Cannot read the device id: " + ex.Message);
        }
        string id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(id));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The id still serves this run; the next one makes another.
            EngineLog.Warning("Cannot store the device id: " + ex.Message);
        }
        return id;
    }

    private static bool IsId(string s)
    {
        if (s.Length != 32) return false;
        foreach (char c in s)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    private static long ReadTotalMemoryMB()
    {
        try
        {
            const string meminfo = "/proc/meminfo";
            if (!File.Exists(meminfo)) return 0;
            foreach (string line in File.ReadLines(meminfo))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                    return kb / 1024;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Cannot read the memory size: " + ex.Message);
        }
        return 0;
    }
}
