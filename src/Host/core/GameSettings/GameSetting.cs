// Names, keys and defaults shared by the host and the game's scripts.
using Engine;

/// <summary>
/// Scene-object names of the UI root, configuration keys, scene and version-index names, remote roots, notch and
/// resolution defaults and a few mode switches. The four secrets come from the host settings (secret keys), never
/// from the source, and are checked for their form when read.
/// </summary>
[Lua.HotPatchable]
public static class GameSetting
{
    public const string UI_ROOT_OBJECT_NAME = "UICanvasRoot";
    public const string UI_3DROOT_OBJECT_NAME = "UICanvas3DRoot";
    public const string UI_ROOT_NODE_NAME = "UI_Root";
    public const string UI_ROOT_CAMERA_NAME = "Camera";

    public const string KEY_enableHotUpdate = "enableHotUpdate";
    public const string KEY_RemoteAssetRootURL = "RemoteAssetRootURL";
    public const string KEY_RemoteAPKRootURL = "RemoteAPKRootURL";
    public const string KEY_GateServerURLType = "GateServerURLType";
    public const string KEY_BuildTime = "KEY_BuildTime";

    public const string TRANSIT_SCENE_NAME = "scene_transit";
    public const string LOGIN_SCENE_NAME = "scene_login";

    public const string IndexFileName = "VersionIndexFile_Android.txt";
    public const string IndexFileStreamingName = "VersionIndexFile_Android_FromStreaming.txt";
    public const string IndexFileNameNew = "VersionIndexFile_Android_new.txt";
    public const string remoteIndexFileName = "VersionIndexFile_Android_new.txt";

    public const string GameVersionKey = "GameVersionKey";
    public const string frontend_prefab = "frontend_prefab";
    public const string codePath = "";
    public const string assetPath = "";

    public const float defaultNotchHeight = 80.0f;
    public const float defaultNotchWidth = 324.0f;

    public const string kVirtualCodingMode = "VirtualCodingMode";
    public const string kNotchMode = "NotchMode";
    public const string kSfxTestSceneMode = "SfxTestSceneMode";

    public static bool IS_ABMode = false;
    public static string? RemoteAssetRootURL = null;
    public static string? RemoteAPKRootURL = null;
    public static string? GateServerURLType = "3";
    public static string? versionInfoStr = null;
    public static Vector2 defaultResolution = new Vector2(1136f, 640f);
    public static bool ENABLE_HOTUPDATE = false;
    public static float EffectPlayTimeScale = 1.0f;
    public static int m_VirtualCodingInEditor = -1;
    public static int m_NotchModeInEditor = -1;
    public static int m_SfxTestSceneInEditor = -1;

    /// <summary>The host settings that hold the secrets; marked secret as soon as the class is used.</summary>
    internal static readonly string[] SecretKeys = { "HttpAesKey", "HttpAesIv", "HttpOneKey", "LUAKEY" };

    static GameSetting()
    {
        Settings.MarkSecret(SecretKeys);
    }

    /// <summary>AES key of the HTTP layer: 16 printable ASCII characters, from the secret setting "HttpAesKey".</summary>
    public static string HttpAesKey => SecretSetting.Read("HttpAesKey", SecretSetting.Form.PrintableAscii16);

    /// <summary>AES initialisation vector of the HTTP layer: 16 printable ASCII characters ("HttpAesIv").</summary>
    public static string HttpAesIv => SecretSetting.Read("HttpAesIv", SecretSetting.Form.PrintableAscii16);

    /// <summary>Combined key token for the scripts: 48 Base64 characters ("HttpOneKey").</summary>
    public static string HttpOneKey => SecretSetting.Read("HttpOneKey", SecretSetting.Form.Base64Of48);

    /// <summary>Key given to the scripts: 6 capital letters ("LUAKEY").</summary>
    public static string LUAKEY => SecretSetting.Read("LUAKEY", SecretSetting.Form.Capitals6);

    /// <summary>Name of the server part that serves, from <see cref="GateServerURLType"/>.</summary>
    public static string GetAPKNameOfServerPart => GateServerURLType switch
    {
        "1" => "Tencent",
        "2" => "Aliyun",
        "4" => "VersionApply",
        _ => "Pravik",
    };

    /// <summary>The read-only content folder, separators normalised.</summary>
    public static string respath => LuaHelper.StandardlizePath(Application.StreamingAssetsPath);

    // The three switches belong to the editor: in a player build they read false and writes change nothing.
    public static bool VirtualCodingModeInEditor
    {
        get => false;
        set { }
    }

    public static bool NotchModeInEditor
    {
        get => false;
        set { }
    }

    public static bool SfxTestSceneModeInEditor
    {
        get => false;
        set { }
    }

    public static bool IsVMode => VirtualCodingModeInEditor;

    public static bool IsSfxTestSceneMode => SfxTestSceneModeInEditor;

    /// <summary>True only inside the editor.</summary>
    public static bool IsOnlyDesignMode => Application.IsEditor;
}
