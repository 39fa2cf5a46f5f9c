// The desktop form of the channel SDK's configuration-bridge class: the channel's configuration from settings, the
// device's facts from DeviceFacts, and empty texts for the hardware identifiers a phone would give away.
using System.Globalization;
using Engine;

namespace Host.Platform;

/// <summary>
/// Settings: "ChannelId" (1 by default), "ChannelGameId" (1), "ChannelGameKey" (empty), "ChannelMediaId" (empty),
/// "ChannelMode" ("release"), "AppName" ("QX"), "ChannelSdkVersion" ("1.0.0"), "SdkVersion" (1), "ChannelIsLog"
/// (false), "IsLandscape" (true). MAC, IMEI and the IP address are empty: a desktop never hands out the machine's
/// identifiers.
/// </summary>
public class ChannelConfigBridgeStandIn
{
    public const string ChannelIdSetting = "ChannelId";

    public virtual int gameId() => Settings.GetInt("ChannelGameId", 1);
    public virtual string gameKey() => Settings.Get("ChannelGameKey", string.Empty);
    public virtual int channelId() => Settings.GetInt(ChannelIdSetting, 1);
    public virtual string deviceId() => DeviceFacts.DeviceId;
    public virtual string mediaId() => Settings.Get("ChannelMediaId", string.Empty);
    public virtual string mode() => Settings.Get("ChannelMode", "release");
    public virtual string appName() => Settings.Get("AppName", "QX");
    public virtual string networkType() => DeviceFacts.Network;
    public virtual bool isLog() => Settings.GetBool("ChannelIsLog", false);
    public virtual string ip() => string.Empty;
    public virtual bool isLandscape() => Settings.GetBool("IsLandscape", true);
    public virtual string appVersionName() => DeviceFacts.VersionName;

    public virtual int appVersionCode() =>
        int.TryParse(DeviceFacts.VersionCode, NumberStyles.Integer, CultureInfo.InvariantCulture, out int code) ? code : 0;

    public virtual int sdkVersion() => Settings.GetInt("SdkVersion", 1);
    public virtual string channelSdkVersion() => Settings.Get("ChannelSdkVersion", "1.0.0");
    public virtual string osVersion() => DeviceFacts.OsVersion;
    public virtual string MAC() => string.Empty;
    public virtual string IMEI() => string.Empty;
    public virtual string IMEI2() => string.Empty;
    public virtual string deviceABIS() => DeviceFacts.Abis;
    public virtual string deviceModel() => SystemInfo.DeviceModel;
    public virtual string deviceCPU() => SystemInfo.ProcessorType;
    public virtual string deviceBrand() => "PC";
    public virtual double deviceTotalRAM() => DeviceFacts.TotalMemoryMB;
    public virtual string deviceScreenSize() => string.Empty;
}
