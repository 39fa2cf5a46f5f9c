// The channel SDK's configuration: what the channel and the device say about the running game (texts are null
// when the SDK does not answer).
namespace MultiSdk;

/// <summary>
/// Lets the host read channel, device and app facts through one read-only type, with the platform's
/// answer supplied by a subclass such as ConfigInterfaceImplAndroid. It holds no state of its own,
/// so how fresh a value is and what reading it costs depend on the subclass.
/// </summary>
public abstract class ConfigInterface
{
    public abstract int gameId { get; }
    public abstract string? gameKey { get; }
    public abstract int channelId { get; }
    public abstract string? deviceId { get; }
    public abstract string? mediaId { get; }
    public abstract string? mode { get; }
    public abstract string? appName { get; }
    public abstract string? networkType { get; }
    /// <summary>
    /// Numbers and flags are not nullable, so unlike the texts they have no separate form for a
    /// missing answer.
    /// </summary>
    public abstract bool isLog { get; }
    public abstract string? ip { get; }
    public abstract bool isLandscape { get; }
    public abstract string? appVersionName { get; }
    public abstract int appVersionCode { get; }
    public abstract int sdkVersion { get; }
    public abstract string? channelSdkVersion { get; }
    public abstract string? osVersion { get; }
    public abstract string? MAC { get; }
    public abstract string? IMEI { get; }
    public abstract string? IMEI2 { get; }
    public abstract string? deviceABIS { get; }
    public abstract string? deviceModel { get; }
    public abstract string? deviceCPU { get; }
    public abstract string? deviceBrand { get; }
    public abstract double deviceTotalRAM { get; }
    public abstract string? deviceScreenSize { get; }
}
