// Puts the desktop device's Java classes in place: the channel SDK's game and configuration bridges and the
// device utility class, under the names the host calls them by.
using Engine;

namespace Host.Platform;

public static class DeviceStandIns
{
    /// <summary>
    /// Registers the stand-ins. With <paramref name="replace"/> false a class that is already registered (a test's
    /// scripted one, say) is kept.
    /// </summary>
    public static void Install(bool replace = false)
    {
        Put(MultiSdk.GameInterfaceImplAndroid.ClassName, static () => new ChannelGameBridgeStandIn(), replace);
        Put(MultiSdk.ConfigInterfaceImplAndroid.ClassName, static () => new ChannelConfigBridgeStandIn(), replace);
        Put(SDKUtilsStandIn.ClassName, static () => new SDKUtilsStandIn(), replace);
    }

    private static void Put(string className, Func<object> make, bool replace)
    {
        if (replace || !JavaRuntime.IsRegistered(className)) JavaRuntime.Register(className, make());
    }
}
