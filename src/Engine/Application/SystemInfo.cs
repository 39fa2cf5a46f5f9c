// Device and processor facts read from the machine, graphics facts given by the window backend;
// a setting of the same name overrides each (so a test or a developer can pose as another device).
using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine;

public static class SystemInfo
{
    /// <summary>What a fact reads before anything could tell it (graphics without a window).</summary>
    public const string Unknown = "unknown";

    private static readonly Lazy<CpuFacts> s_cpu = new(ReadCpu);
    private static readonly Lazy<string> s_model = new(ReadDeviceModel);
    private static volatile GraphicsFacts s_graphics = new(Unknown, Unknown, Unknown, "Null");

    private sealed record CpuFacts(string Type, int FrequencyMHz);
    private sealed record GraphicsFacts(string Vendor, string Name, string Version, string Type);

    /// <summary>The processor's model name (from /proc/cpuinfo), else its architecture. Setting "ProcessorType".</summary>
    public static string ProcessorType => Settings.Get("ProcessorType") ?? s_cpu.Value.Type;

    /// <summary>Logical processors. Setting "ProcessorCount".</summary>
    public static int ProcessorCount => Settings.GetInt("ProcessorCount", Environment.ProcessorCount);

    /// <summary>Processor frequency in MHz (0 when the machine does not say). Setting "ProcessorFrequency".</summary>
    public static int ProcessorFrequency => Settings.GetInt("ProcessorFrequency", s_cpu.Value.FrequencyMHz);

    /// <summary>Vendor and product of the machine, else "PC". Setting "DeviceModel".</summary>
    public static string DeviceModel => Settings.Get("DeviceModel") ?? s_model.Value;

    /// <summary>
    /// A display name for the device. The host name would identify the user's machine to whatever logs
    /// or reports it, so the default is a plain "Desktop". Setting "DeviceName".
    /// </summary>
    public static string DeviceName => Settings.Get("DeviceName", "Desktop");

    /// <summary>Setting "DeviceType" (a name of <see cref="Engine.DeviceType"/>); Desktop by default.</summary>
    public static DeviceType DeviceType =>
        Enum.TryParse(Settings.Get("DeviceType", nameof(DeviceType.Desktop)), true, out DeviceType t) ? t : DeviceType.Desktop;

    /// <summary>Setting "GraphicsDeviceVendor", else what the window reported.</summary>
    public static string GraphicsDeviceVendor => Settings.Get("GraphicsDeviceVendor") ?? s_graphics.Vendor;

    /// <summary>Setting "GraphicsDeviceName", else what the window reported.</summary>
    public static string GraphicsDeviceName => Settings.Get("GraphicsDeviceName") ?? s_graphics.Name;

    /// <summary>Setting "GraphicsDeviceVersion", else what the window reported.</summary>
    public static string GraphicsDeviceVersion => Settings.Get("GraphicsDeviceVersion") ?? s_graphics.Version;

    /// <summary>The graphics API name ("OpenGLCore" with a window, "Null" headless). Setting "GraphicsDeviceType".</summary>
    public static string GraphicsDeviceType => Settings.Get("GraphicsDeviceType") ?? s_graphics.Type;

    /// <summary>Whether image effects can run (full-screen passes). Setting "SupportsImageEffects"; true by default.</summary>
    public static bool supportsImageEffects => Settings.GetBool("SupportsImageEffects", true);

    /// <summary>Whether render textures can be made. Setting "SupportsRenderTextures"; true by default.</summary>
    public static bool supportsRenderTextures => Settings.GetBool("SupportsRenderTextures", true);

    /// <summary>Called by the window backend once its graphics context is up.</summary>
    public static void SetGraphicsDevice(string? vendor, string? name, string? version, string? type)
    {
        s_graphics = new GraphicsFacts(Clean(vendor), Clean(name), Clean(version), string.IsNullOrWhiteSpace(type) ? "Null" : type.Trim());
    }

    private static string Clean(string? s) => string.IsNullOrWhiteSpace(s) ? Unknown : s.Trim();

    private static CpuFacts ReadCpu()
    {
        string type = RuntimeInformation.ProcessArchitecture.ToString();
        int mhz = 0;
        try
        {
            if (File.Exists("/proc/cpuinfo"))
            {
                (string? model, float? freq) = ParseCpuInfo(File.ReadLines("/proc/cpuinfo"));
                if (model is not null) type = model;
                if (freq is float f) mhz = (int)MathF.Round(f);
            }
            if (mhz == 0)
            {
                const string max = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";
                if (File.Exists(max) && long.TryParse(File.ReadAllText(max).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long khz))
                    mhz = (int)(khz / 1000);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The facts stay at their fallbacks.
        }
        return new CpuFacts(type, mhz);
    }

    /// <summary>
    /// The processor name of a cpuinfo text ("model name"; on ARM "Hardware" or a non-numeric "Processor")
    /// and the first "cpu MHz".
    /// </summary>
    internal static (string? Model, float? MHz) ParseCpuInfo(IEnumerable<string> lines)
    {
        string? modelName = null, hardware = null, processor = null;
        float? mhz = null;
        foreach (string line in lines)
        {
            int colon = line.IndexOf(':');
            if (colon <= 0) continue;
            string key = line[..colon].Trim();
            string value = line[(colon + 1)..].Trim();
            if (value.Length == 0) continue;
            if (key.Equals("model name", StringComparison.OrdinalIgnoreCase)) modelName ??= value;
            else if (key.Equals("Hardware", StringComparison.OrdinalIgnoreCase)) hardware ??= value;
            else if (key.Equals("Processor", StringComparison.OrdinalIgnoreCase) && !value.All(char.IsAsciiDigit)) processor ??= value;
            else if (key.Equals("cpu MHz", StringComparison.OrdinalIgnoreCase) && mhz is null
                && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                mhz = f;
        }
        return (modelName ?? hardware ?? processor, mhz);
    }

    private static string ReadDeviceModel()
    {
        try
        {
            string vendor = ReadDmi("sys_vendor"), product = ReadDmi("product_name");
            string model = (vendor + " " + product).Trim();
            if (model.Length > 0) return model;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return "PC";
    }

    private static string ReadDmi(string name)
    {
        string path = "/sys/devices/virtual/dmi/id/" + name;
        return File.Exists(path) ? File.ReadAllText(path).Trim() : string.Empty;
    }
}
