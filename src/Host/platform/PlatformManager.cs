// The one persistent component through which the host and the game's scripts reach the platform: it owns the
// channel SDK facade and the device bridge, sends the start-up analytics events, records the start-up funnel steps
// once per installation, and receives the screenshot results.
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Host.Platform;

[Lua.HotPatchable]
public class PlatformManager : Behaviour
{
    public const string ObjectName = "PlatformManager";
    public const string GuideStepKeyPrefix = "BIPoint_";
    public const string GameID = "qx";
    public const string UnknownPlatform = "unknown";
    public const string LaunchPointFormat = "yyyy-MM-dd HH:mm:ss.fff";
    public const string ScreenShotIOSResult = "{\"status\":18,\"data\":\"\"}";

    private static readonly JsonSerializerOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static PlatformManager? instance;

    /// <summary>Set by <see cref="InitEnd"/>.</summary>
    public bool isInit;

    /// <summary>The channel SDK facade, made by <see cref="Init"/>.</summary>
    public PeltoSDk? sdk;

    /// <summary>The device bridge, made by <see cref="InitBasicSDK"/>.</summary>
    public BasicSDK? basic_sdk;

    /// <summary>The game configuration's "APP_PLATFORM", or "unknown"; read by <see cref="InitThinkingSDK"/>.</summary>
    public string? platformID;

    /// <summary>
    /// The component on its own scene object "PlatformManager", which survives scene loads; made on the first call.
    /// This is the host's first contact with the device, so the device's Java classes are put in place here.
    /// </summary>
    public static PlatformManager GetInstance()
    {
        if (!Alive(instance))
        {
            DeviceStandIns.Install();
            var go = new SceneObject();
            instance = go.AddComponent<PlatformManager>();
            go.AddComponent<DontDestroyOnLoad>();
            go.Name = ObjectName;
        }
        return instance;
    }

    /// <summary>Makes the channel SDK facade and starts its initialisation; the result comes later.</summary>
    public void Init()
    {
        sdk = new PeltoSDk();
        sdk.InitSDK();
    }

    /// <summary>Makes the device bridge and asks for the device id once.</summary>
    public void InitBasicSDK()
    {
        basic_sdk = new BasicSDK();
        DeviceCall(basic_sdk.getDeviceID, "getDeviceID");
    }

    public void InitEnd() => isInit = true;

    public bool GetInit() => isInit;

    public string? CallSDKAPI(string functionName, string paramJson) => AndroidHelper.CallSDKAPI(functionName, paramJson);

    /// <summary>Sends the start-up events "identify", "setSuperProperties" and "user_setOnce".</summary>
    public void InitThinkingSDK() => thinkInitData();

    /// <summary>Sends the start-up step's event unless it was sent before on this installation, then records it.</summary>
    public void CSClientGuildStep(string StepID)
    {
        if (basic_sdk is null || IsAlreadyGuideStep(StepID)) return;
        // Unsent (the device failed it): not recorded, so a later start sends it.
        if (!Track(ClientGuildStepEvent(StepID))) return;
        GetInstance().RecordGuideStep(StepID);
    }

    /// <summary>Sends the step's event every time; records nothing.</summary>
    public void ClientGuildStep(string StepID)
    {
        if (basic_sdk is null) return;
        Track(ClientGuildStepEvent(StepID));
    }

    public bool IsAlreadyGuideStep(string stepID) => Prefs.GetInt(GuideStepKeyPrefix + stepID, 0) == 1;

    public void RecordGuideStep(string stepID) => Prefs.SetInt(GuideStepKeyPrefix + stepID, 1);

    public void LoadingDuration(float loadingDuration)
    {
        if (basic_sdk is null) return;
        Track(new JsonObject
        {
            ["LoadingDuration"] = loadingDuration,
            ["distinct_id"] = DistinctId(),
        });
    }

    public void LoadingBeginStep(string loadingType, int count) => Track(LoadingEvent(loadingType, 0, count, false));

    public void LoadingTimeStep(string loadingType, int duration, int count) => Track(LoadingEvent(loadingType, duration, count, false));

    public void LoadingEndStep(string loadingType, int duration, int count) => Track(LoadingEvent(loadingType, duration, count, true));

    /// <summary>Passes an event the scripts built, unchanged, to the analytics sink.</summary>
    public void SendThinkingTrack(string jsonStr) => Send(jsonStr);

    /// <summary>A screenshot result from the platform, for the scripts' callback.</summary>
    public void OnCallResult(string jsonParam) => basic_sdk?.CallScreenShotLuaCallback(jsonParam);

    /// <summary>The iOS screenshot notice: always status 18 with empty data.</summary>
    public void OnScreenShotIOS(string jsonParam) => basic_sdk?.CallScreenShotLuaCallback(ScreenShotIOSResult);

    /// <summary>Drops the Lua callbacks of both bridges; the bridges stay.</summary>
    public void Dispose()
    {
        sdk?.Dispose();
        basic_sdk?.UnloadFunction();
    }

    private void thinkInitData()
    {
        if (basic_sdk is null) return;
        JsonObject? info = ReadDeviceInfo();

        string value = PCDBManager.GetGameConfInfo("APP_PLATFORM");
        if (string.IsNullOrEmpty(value))
        {
            platformID = UnknownPlatform;
            EngineLog.Log("获取platformID失败...  ");
        }
        else
        {
            platformID = value;
            EngineLog.Log("获取platformID...  " + value);
        }

        Track(new JsonObject
        {
            ["type"] = "identify",
            ["identify"] = DistinctId(),
        });

        var superProperties = new JsonObject
        {
            ["type"] = "setSuperProperties",
            ["PlatformID"] = platformID,
            ["ChannelID"] = ChannelShort(),
        };
        Copy(info, "total_memory", superProperties, "REGClientMemory");
        superProperties["ClientVersion"] = DeviceCall(basic_sdk.getVersionText, "getVersionText");
        superProperties["DeviceID"] = DeviceCall(basic_sdk.getDeviceID, "getDeviceID");
        superProperties["GameID"] = GameID;
        Track(superProperties);

        var userSetOnce = new JsonObject
        {
            ["type"] = "user_setOnce",
            ["DeviceID"] = DeviceCall(basic_sdk.getDeviceID, "getDeviceID"),
            ["PlatformID"] = platformID,
            ["GameID"] = GameID,
            ["LaunchPoint"] = Clock.Now.ToString(LaunchPointFormat, CultureInfo.InvariantCulture),
        };
        Copy(info, "model", userSetOnce, "REGClientHardware");
        Copy(info, "system_name", userSetOnce, "REGClientOS");
        Copy(info, "os_version", userSetOnce, "REGClientOSVersion");
        Copy(info, "total_memory", userSetOnce, "REGClientMemory");
        userSetOnce["ClientVersion"] = DeviceCall(basic_sdk.getVersionText, "getVersionText");
        userSetOnce["REGCpuHardware"] = string.Format(CultureInfo.InvariantCulture, "{0} {1}GHz Core_{2}",
            SystemInfo.ProcessorType, SystemInfo.ProcessorFrequency, SystemInfo.ProcessorCount);
        userSetOnce["REGGpuHardware"] = SystemInfo.GraphicsDeviceName;
        Copy(info, "network", userSetOnce, "REGNetwork");
        string json = userSetOnce.ToJsonString(s_json);
        Send(json);
        EngineLog.Log("user_setOnce=====>>>>>   " + json);
    }

    /// <summary>The device information as a JSON object; null (logged) when the device gives none or garbage.</summary>
    private JsonObject? ReadDeviceInfo()
    {
        string? text = DeviceCall(basic_sdk!.getDeviceInfo, "getDeviceInfo");
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            if (JsonNode.Parse(text) is JsonObject info) return info;
        }
        catch (JsonException)
        {
            // Reported below like any other unreadable answer.
        }
        EngineLog.Error("getDeviceInfo: not a JSON object; the start-up events go out without device facts");
        return null;
    }

    private static void Copy(JsonObject? from, string key, JsonObject to, string asKey)
    {
        if (from is not null && from.TryGetPropertyValue(key, out var node)) to[asKey] = node?.DeepClone();
    }

    private JsonObject ClientGuildStepEvent(string stepID) => new()
    {
        ["type"] = "ClientGuildStep",
        ["StepID"] = stepID,
        ["ChannelID"] = ChannelShort(),
        ["distinct_id"] = DistinctId(),
    };

    private static JsonObject LoadingEvent(string loadingType, int spend, int count, bool end)
    {
        var ev = new JsonObject
        {
            ["type"] = "LoadingEvent",
            ["LoadingType"] = loadingType,
            ["LoadingSpend"] = spend,
            ["loadingSequence"] = count,
        };
        if (end) ev["LoadingResult"] = "1";
        return ev;
    }

    /// <summary>The platform id immediately followed by the device id; both asked for anew.</summary>
    private string DistinctId() =>
        platformID + (basic_sdk is null ? null : DeviceCall(basic_sdk.getDeviceID, "getDeviceID"));

    private static string? ChannelShort() => GameManagerCenter.Instance.GetChannelIDShort();

    private bool Track(JsonObject ev) => basic_sdk is not null && Send(ev.ToJsonString(s_json));

    /// <summary>Hands one event to the device's analytics sink; false when there is no bridge or the call failed.</summary>
    private bool Send(string json)
    {
        if (basic_sdk is null) return false;
        try
        {
            basic_sdk.thinkingTrack(json);
            return true;
        }
        catch (Exception ex)
        {
            EngineLog.Error("thinkingTrack failed: " + ex.Message);
            return false;
        }
    }

    // The host's own start-up calls must not stop the boot: a failing device call is logged and answers null.
    private static string? DeviceCall(Func<string?> call, string name)
    {
        try
        {
            return call();
        }
        catch (Exception ex)
        {
            EngineLog.Error(name + " failed: " + ex.Message);
            return null;
        }
    }
}
