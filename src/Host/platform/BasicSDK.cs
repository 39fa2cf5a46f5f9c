// The device bridge: device id and facts, app version, notch height, the analytics sink, push, clipboard and photo
// folder, each one call of the device's utility class; and the Lua callback for screenshot results.
using System.Globalization;
using Engine;

[Lua.HotPatchable]
public class BasicSDK : IUnloadCSRefLua
{
    public delegate void CallLuaWithString(string jsonParam);

    /// <summary>The Lua function that receives screenshot results.</summary>
    public CallLuaWithString? screenShotCallback;

    public void init() => AndroidHelper.CallSDKAPI("init", string.Empty);

    public string? getDeviceID() => AndroidHelper.CallSDKAPI("getDeviceID", string.Empty);

    /// <summary>A JSON object with at least "total_memory", "model", "system_name", "os_version" and "network".</summary>
    public string? getDeviceInfo() => AndroidHelper.CallSDKAPI("getDeviceInfo", string.Empty);

    public void loadUrl(string json) => AndroidHelper.CallSDKAPI("loadUrl", json);

    /// <summary>The analytics sink: one event as a JSON text.</summary>
    public void thinkingTrack(string json) => AndroidHelper.CallSDKAPI("thinkingTrack", json);

    public string? getVersionCode() => AndroidHelper.CallSDKAPI("getVersionCode", string.Empty);

    public string? getVersionText() => AndroidHelper.CallSDKAPI("getVersionText", string.Empty);

    /// <summary>The notch height the device reports; 0 when its answer is empty or not a number.</summary>
    public float getNotchHeight()
    {
        string? text = AndroidHelper.CallSDKAPI("getNotchHeight", string.Empty);
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float height) && float.IsFinite(height)
            ? height
            : 0f;
    }

    public void initPushSDK(string jsonStr) => AndroidHelper.CallSDKAPI("initXgPush", jsonStr);

    public string? getXgDeviceToken() => AndroidHelper.CallSDKAPI("getXgDeviceToken", string.Empty);

    public string? getAddrByName(string jsonStr) => AndroidHelper.CallSDKAPI("getAddrByName", jsonStr);

    public void CopyContentToSystemClipBoard(string jsonStr) => AndroidHelper.CallSDKAPI("copyContentToClipboard", jsonStr);

    public string? getDCIMPath(string jsonStr) => AndroidHelper.CallSDKAPI("getDCIMPath", jsonStr);

    /// <summary>True when the device answers "true" (any letter case, blanks around ignored); anything else is false.</summary>
    public bool isEmulator(string jsonStr)
    {
        string? text = AndroidHelper.CallSDKAPI("isEmulator", jsonStr);
        return bool.TryParse(text?.Trim(), out bool emulator) && emulator;
    }

    public void refreshDCIM(string jsonParam) => AndroidHelper.CallSDKAPI("refreshDCIM", jsonParam);

    public void RegisterFunction(CallLuaWithString? luaFunction)
    {
        if (luaFunction is null) EngineLog.Log("RegisterFunction不能为空");
        screenShotCallback = luaFunction;
    }

    public void CallScreenShotLuaCallback(string jsonParam) => screenShotCallback?.Invoke(jsonParam);

    public void UnloadFunction() => screenShotCallback = null;
}
