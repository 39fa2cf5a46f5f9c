// Derives a default graphics quality level for an unknown device from the GPU the platform reports: one rule per
// GPU vendor on Android, the model table on iOS, and the scene content's fixed level when neither decides.
using System.Globalization;
using Engine;

namespace QualityManagement;

/// <summary>
/// Levels run from 0 to 3, stronger GPUs higher; -1 means undecided. The Android analysis runs when the component is
/// created; Lua reads the result with <see cref="GetDefaultLevel"/> and may overwrite it.
/// </summary>
[Lua.HotPatchable]
public class SystemInfoDefaultQualityLevel : Behaviour
{
    /// <summary>The fixed level of the scene content, used when the GPU decides nothing; -1 when unset.</summary>
    public int editorDefaultLevel = -1;

    /// <summary>The iOS model table of the scene content.</summary>
    public IOSDeviceTireConfig? iosConfig;

    private int mDefaultLevel = -1;

    protected override void Awake()
    {
        try
        {
            AnalyseAndroidSystemInfo();
        }
        catch (Exception ex)
        {
            EngineLog.Error(ex.ToString());
        }

        if (mDefaultLevel == -1)
        {
            mDefaultLevel = editorDefaultLevel;
            EngineLog.Warning("[DefaultQualityLevel] unable to determine default quality level,using fixed value");
            PrintSystemInfo();
        }
    }

    public int GetDefaultLevel() => mDefaultLevel;

    public void SetIOSDefaultLevel(int level) => mDefaultLevel = level;

    /// <summary>Picks the level by the GPU vendor's rule; other vendors get the fixed level.</summary>
    public void AnalyseAndroidSystemInfo()
    {
        string vendor = SystemInfo.GraphicsDeviceVendor;
        switch (vendor)
        {
            case "Qualcomm":
                mDefaultLevel = OrFixed(HandleQualcommDevice());
                break;
            case "ARM":
                mDefaultLevel = OrFixed(HandleARMDevice());
                break;
            case "Imagination Technologies":
                mDefaultLevel = OrFixed(HandlePowerVRDevice());
                break;
            default:
                EngineLog.Warning("Unhandle graphicsDeviceVendor [" + vendor + "]");
                mDefaultLevel = editorDefaultLevel;
                break;
        }
        EngineLog.Log("[DefaultQualityLevel]  AnalyseAndroidSystemInfo mDefaultLevel [" + mDefaultLevel + "]");
    }

    /// <summary>Looks the device model up in the iOS table; a model it lacks gets the fixed level.</summary>
    public void AnalyseIOSSystemInfo()
    {
        if (!Alive(iosConfig))
        {
            iosConfig = new IOSDeviceTireConfig();
            EngineLog.Error("缺少IOS数据");
        }
        iosConfig.Initialize();
        string model = SystemInfo.DeviceModel;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "ios type:{0}", model));
        mDefaultLevel = OrFixed(iosConfig.GetTire(model));
        EngineLog.Log("[DefaultQualityLevel] AnalyseIOSSystemInfo mDefaultLevel [" + mDefaultLevel + "]");
    }

    /// <summary>Adreno: the series number (the GPU name's last word); 530 and above is 2, below is 1.</summary>
    public int HandleQualcommDevice()
    {
        if (!TryParse(LastWord(SystemInfo.GraphicsDeviceName), out int series)) return -1;
        return series < 530 ? 1 : 2;
    }

    /// <summary>Mali: the G series from 70 is 3, below is 1; the T series from 700 is 1, below is 0; others 0.</summary>
    public int HandleARMDevice()
    {
        string name = SystemInfo.GraphicsDeviceName;
        if (name.Length < 6)
            throw new FormatException("GPU name \"" + name + "\" is too short for the Mali rule");
        int series;
        switch (name[5])
        {
            case 'G':
                if (!TryParse(name.Substring(6), out series)) return -1;
                return series < 70 ? 1 : 3;
            case 'T':
                if (!TryParse(name.Substring(6), out series)) return -1;
                return series >= 700 ? 1 : 0;
            default:
                return 0;
        }
    }

    /// <summary>PowerVR: SGX is 0; otherwise by the four-digit series number that ends the last word.</summary>
    public int HandlePowerVRDevice()
    {
        string name = SystemInfo.GraphicsDeviceName;
        if (name.Contains("SGX", StringComparison.Ordinal)) return 0;
        string word = LastWord(name);
        if (word.Length < 4)
            throw new FormatException("GPU name \"" + name + "\" has no four-digit series number for the PowerVR rule");
        if (!TryParse(word.Substring(word.Length - 4), out int series)) return -1;
        if (series < 6400) return 1;
        if (series < 7000) return 2;
        if (series < 8000) return 3;
        if (series < 8400) return 2;
        return 3;
    }

    /// <summary>Writes one warning line describing the device.</summary>
    public void PrintSystemInfo()
    {
        EngineLog.Warning("SystemInfo:" + string.Join(",",
            SystemInfo.DeviceModel,
            SystemInfo.DeviceName,
            SystemInfo.DeviceType.ToString(),
            SystemInfo.ProcessorType,
            SystemInfo.ProcessorCount.ToString(CultureInfo.InvariantCulture),
            SystemInfo.ProcessorFrequency.ToString(CultureInfo.InvariantCulture),
            SystemInfo.GraphicsDeviceName,
            SystemInfo.GraphicsDeviceType,
            SystemInfo.GraphicsDeviceVersion));
    }

    private int OrFixed(int level) => level == -1 ? editorDefaultLevel : level;

    private static string LastWord(string name) => name.Substring(name.LastIndexOf(' ') + 1);

    private static bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
