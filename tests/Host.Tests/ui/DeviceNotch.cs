// What the desktop device reports as its notch height, for the notch adaptation tests: the device stand-in's
// setting, read through the platform facade's device bridge.
using System.Globalization;
using Engine;
using Host.Platform;

namespace Host.Tests.UI;

internal static class DeviceNotch
{
    public static void Set(string text)
    {
        DeviceStandIns.Install();
        Settings.Set(DeviceFacts.NotchHeightSetting, text);
        PlatformManager platform = PlatformManager.GetInstance();
        if (platform.basic_sdk is null) platform.InitBasicSDK();
    }

    public static void Set(float pixels) => Set(pixels.ToString(CultureInfo.InvariantCulture));

    public static void Clear() => Settings.Set(DeviceFacts.NotchHeightSetting, null);
}
