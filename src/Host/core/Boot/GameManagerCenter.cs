// The boot: from the first scene to the start splash. It sets up the data roots, starts the platform facade and
// waits for the channel SDK, copies the store and its configuration to the writable folder, opens the store,
// the byte-substitution map and the build configuration, opens the front-end bundle, makes the manager root and
// the splash canvas, resolves the channel's short name and reports the first funnel steps. It keeps what it
// loaded until the host is torn down or restarts.
using System.Collections;
using System.Globalization;
using Engine;
using Lua;

[Lua.HotPatchable]
public class GameManagerCenter
{
    public const string GameName = "QX";
    public const string FrontendBundlePath = "{0}/frontend/frontend_prefab.ab";
    public const string SplashTemplate = "UIFrontendCanvas";
    public const string ManagerRootTemplate = "StaticManagerRoot";
    public const string ChannelShortChunk =
        "require 'qx.assets.ConfigReader'\n" +
        "require 'engine.Lua53Adaptor'\n" +
        "channelShort = ConfigReader:getDataByNameIdAndKey('ChannelInfo', channelId, 'short')";

    /// <summary>Seconds between the warnings while the channel SDK has not reported its initialisation.</summary>
    internal const float SdkWaitWarningInterval = 10f;

    private SceneObject? _splashCanvasRootGO;
    private Action? _initMainCallback;
    private Camera? _bgCamera;
    private Bundle? _frontendAB;
    private Stream? _frontendstream;
    private string? _channelIDShort;

    private static readonly object _objLock = new();
    private static volatile GameManagerCenter? _instance;

    /// <summary>Called with the name of each boot step as it starts (tests record the order).</summary>
    internal static Action<string>? StepObserver;

    /// <summary>Called once a copy's bytes are in the temporary file, before it takes the destination's name.</summary>
    internal static Action<string>? CopyWrittenObserver;

    public static GameManagerCenter Instance
    {
        get
        {
            if (_instance is null)
            {
                lock (_objLock)
                {
                    _instance ??= new GameManagerCenter();
                }
            }
            return _instance;
        }
    }

    /// <summary>Forgets the instance (tests only: the host keeps one for the whole process).</summary>
    internal static void ResetForTests() => _instance = null;

    /// <summary>
    /// Starts deriving the keys of the package's sealed files on pool threads, so that the boot's checks and the store
    /// find them ready; the boot starts it itself, a launcher may start it before the first scene loads.
    /// </summary>
    public static void PrepareStoreKeys() => StoreFileCheck.PrepareKeys();

    /// <summary>Starts the boot from the first scene's entrance; the boot's first step runs within this call.</summary>
    public void InitGame(GameEntrance entrance)
    {
        EngineLog.SetStackTrace(LogKind.Log, false);
        _bgCamera = entrance.GetComponent<Camera>();
        FreeCoroutine.Instance.StartRoutine(InitNativeAndSDK());
    }

    /// <summary>The boot routine: platform facade and SDK wait, file copies, then the store and the start logic.</summary>
    public IEnumerator InitNativeAndSDK()
    {
        Step("DataPathRoot");
        string appData = Application.DataPath;
        string parent = Path.GetDirectoryName(appData) ?? appData;
        QX.Util.DataPathRoot = string.Format(CultureInfo.InvariantCulture, "{0}/", parent.Replace('\\', '/'));
        // The sealed files' keys take a while to derive: start now (unless started already), so the copies below find
        // them ready.
        PrepareStoreKeys();

        Step("PlatformManager.Init");
        var platform = PlatformManager.GetInstance();
        platform.Init();

        Step("PeltoSDk.GetInitState");
        float waitStart = Engine.Time.RealtimeSinceStartup;
        float nextWarning = waitStart + SdkWaitWarningInterval;
        while (!(PlatformManager.GetInstance().sdk?.GetInitState() ?? false))
        {
            float now = Engine.Time.RealtimeSinceStartup;
            if (now >= nextWarning)
            {
                EngineLog.Warning(string.Format(CultureInfo.InvariantCulture,
                    "Boot: still waiting for the channel SDK to report its initialisation ({0:0} s)", now - waitStart));
                nextWarning = now + SdkWaitWarningInterval;
            }
            yield return null;
        }

        Step("Copy reslib");
        yield return CopyFileFromApp2DataPath("reslib", false);
        Step("Copy game.conf");
        yield return CopyFileFromApp2DataPath("game.conf", false);

        Step("PlatformManager.InitBasicSDK");
        platform = PlatformManager.GetInstance();
        platform.InitBasicSDK();
        Step("PCDBManager.AddSearchPath");
        PCDBManager.AddSearchPath(QX.Util.AppContentRootPath);
        Step("BasicSDK.init");
        platform.basic_sdk?.init();
        Step("PraVik_Framework.InitPCDBManager");
        long opening = StartupProfile.Begin();
        PraVik_Framework.InitPCDBManager();
        StartupProfile.End(StartupProfile.StoreOpening, opening);
        Step("PravikCryptoStream.LoadMapFromFile");
        PravikCryptoStream.LoadMapFromFile("mapping.bytes");
        Step("VersionManager.SetDevGameConfigBean");
        VersionManager.Instance.SetDevGameConfigBean("config/DevGameConfigBean.json");
        Step("DoStartLogic");
        DoStartLogic(false, null);
        if (_frontendAB is null)
        {
            EngineLog.Error("Boot stopped: the front-end bundle could not be opened, so there is no splash and no update dialog");
            Game.StartupOutcome.Stop("the front-end bundle could not be opened");
            yield break;
        }
        Step("VersionManager.InitReadLuaType");
        VersionManager.Instance.InitReadLuaType();
        Step("GetChannelShortFromConfig");
        GetChannelShortFromConfig();
        Step("PlatformManager.InitThinkingSDK");
        platform.InitThinkingSDK();
        foreach (string step in new[] { "1000", "1001", "1002", "1003", "1004", "1005" })
        {
            Step("PlatformManager.CSClientGuildStep " + step);
            platform.CSClientGuildStep(step);
        }
        Step("Boot done");
    }

    /// <summary>Copies <paramref name="filePath"/> from the read-only content folder to the writable one, unless it is there and <paramref name="cover"/> is false.</summary>
    public IEnumerator CopyFileFromApp2DataPath(string filePath, bool cover)
    {
        string src = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", QX.Util.AppContentRootPathForWWW, filePath);
        string dest = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", QX.Util.DataPathRoot, filePath);
        if (File.Exists(dest) && !cover)
        {
            // A store file left damaged in the writable folder would shadow the package's sound one for good.
            if (!StoreFileCheck.Applies(filePath) || StoreFileCheck.ProblemOfFile(filePath, dest) is not { } problem) yield break;
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture,
                "{0} in the writable folder fails its check ({1}); it is replaced by the package's", dest, problem));
        }
        yield return CopyFile(src, dest);
    }

    /// <summary>
    /// One copy through the engine's URL loader. The bytes go to a temporary file beside the destination, which
    /// then takes the destination's name, so an interrupted copy never leaves a partial file under the real name.
    /// </summary>
    public IEnumerator CopyFile(string srcPath, string destPath)
    {
        var request = UrlRequest.Get(srcPath);
        try
        {
            yield return request;
            string name = Path.GetFileName(destPath);
            if (string.IsNullOrEmpty(request.Error))
            {
                var bytes = request.Bytes ?? Array.Empty<byte>();
                if (StoreFileCheck.Applies(name) && StoreFileCheck.Problem(name, bytes) is { } problem)
                {
                    EngineLog.Error(string.Format(CultureInfo.InvariantCulture,
                        "{0} in the package fails its check ({1}); it is not copied", srcPath, problem));
                    Game.StartupOutcome.Stop(string.Format(CultureInfo.InvariantCulture, "{0} in the package fails its check ({1})", name, problem));
                }
                else
                {
                    WriteAtomically(srcPath, destPath, bytes);
                }
            }
            else if (srcPath.Contains("DevGameConfigBean", StringComparison.Ordinal))
            {
                EngineLog.Log("This is CICD AB mode.");
            }
            else
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "File Copy error:{0} -> {1}\n{2}", srcPath, destPath, request.Error));
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    private static void WriteAtomically(string srcPath, string destPath, byte[] bytes)
    {
        try
        {
            AtomicFile.Write(destPath, bytes, ".copying", CopyWrittenObserver);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "File Copy error:{0} -> {1}\n{2}", srcPath, destPath, e.Message));
        }
    }

    /// <summary>The start logic: front-end bundle, manager root, splash canvas on a first start, then the completion.</summary>
    public void DoStartLogic(bool isRestart, Action? callback)
    {
        _initMainCallback = callback;
        InitResourceManager(isRestart);
    }

    public void InitResourceManager(bool isRestart)
    {
        LoadFrontendAssetBundle();
        if (_frontendAB is null)
        {
            EngineLog.Error("Start logic stopped: no front-end bundle");
            return;
        }
        InitSplash(isRestart);
    }

    /// <summary>Opens the front-end bundle (from byte 0; through the substitution stream in the alternate package). A bundle still open from an earlier start is released first.</summary>
    public void LoadFrontendAssetBundle()
    {
        if (_frontendAB is not null || _frontendstream is not null) UnloadHotUpdateAsset();
        string path = string.Format(CultureInfo.InvariantCulture, FrontendBundlePath, QX.Util.AppContentRootPath);
        long loading = StartupProfile.Begin();
        try
        {
            OpenFrontendBundle(path);
        }
        finally
        {
            StartupProfile.End(StartupProfile.BundleLoads, loading);
        }
    }

    private void OpenFrontendBundle(string path)
    {
        if (PCDBManager.IsMajiaPackage)
        {
            try
            {
                _frontendstream = new PravikCryptoStream(path, FileMode.Open, FileAccess.Read);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Front-end bundle {0}: {1}", path, e.Message));
                return;
            }
            _frontendAB = Bundle.LoadFromStream(_frontendstream);
        }
        else
        {
            _frontendAB = Bundle.LoadFromFile(path);
        }
        if (_frontendAB is null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Front-end bundle {0} could not be opened", path));
            _frontendstream?.Close();
            _frontendstream = null;
        }
    }

    public void InitSplash(bool isRestart)
    {
        var rootTemplate = Resources.Load<SceneObject>(ManagerRootTemplate);
        if (rootTemplate is null)
        {
            EngineLog.Error("The built-in template \"StaticManagerRoot\" is missing; the manager root is made empty");
            _ = StaticManagerRoot.Instance;
        }
        else
        {
            var root = EngineObject.Instantiate(rootTemplate);
            root.Name = ManagerRootTemplate;
        }
        if (!isRestart)
        {
            var splash = LoadFrontendAssetMirror<SceneObject>(SplashTemplate);
            if (splash is null)
            {
                EngineLog.Error("The front-end bundle holds no \"UIFrontendCanvas\"; there is no splash");
            }
            else
            {
                _splashCanvasRootGO = EngineObject.Instantiate(splash);
                var scaler = _splashCanvasRootGO.GetComponent<CanvasScaler>()
                             ?? _splashCanvasRootGO.GetComponentInChildren<CanvasScaler>(true);
                if (scaler is not null) scaler.MatchWidthOrHeight = SplashMatch(Screen.Width, Screen.Height);
            }
        }
        _initMainCallback?.Invoke();
    }

    /// <summary>Match width (0) below a 2:1 screen in whole numbers, match height (1) from 2:1 on.</summary>
    internal static float SplashMatch(int width, int height) => height > 0 && width / height < 2 ? 0f : 1f;

    public T? LoadFrontendAssetMirror<T>(string assetName) where T : EngineObject
    {
        if (_frontendAB is not { IsOpen: true } bundle) return null;
        long loading = StartupProfile.Begin();
        var asset = bundle.LoadAsset<T>(assetName);
        StartupProfile.End(StartupProfile.BundleLoads, loading);
        return asset;
    }

    public Camera? GetBgCamera() => _bgCamera;

    /// <summary>Switches the entrance camera; nothing happens once the first scene (and its camera) is gone.</summary>
    public void SetCameraEnable(bool enable)
    {
        if (EngineObject.Alive(_bgCamera)) _bgCamera.Enabled = enable;
    }

    public void UnloadSplashAsset()
    {
        if (EngineObject.Alive(_splashCanvasRootGO)) EngineObject.Destroy(_splashCanvasRootGO);
        _splashCanvasRootGO = null;
        _initMainCallback = null;
    }

    public void UnloadHotUpdateAsset()
    {
        if (_frontendAB is not null)
        {
            if (_frontendAB.IsOpen) _frontendAB.Unload(true);
            _frontendAB = null;
        }
        if (_frontendstream is not null)
        {
            _frontendstream.Close();
            _frontendstream = null;
        }
    }

    /// <summary>
    /// Resolves the channel's short name through a throw-away Lua state: the row of the channel id in the table
    /// "ChannelInfo", column "short"; the decimal channel id when there is none.
    /// </summary>
    public void GetChannelShortFromConfig()
    {
        string channelId = ChannelIdText();
        long creating = StartupProfile.Begin();
        LuaEngineHooks.Install();
        var state = LuaVM.ConfineModules(new LuaState(new[] { typeof(GameManagerCenter).Assembly, typeof(EngineObject).Assembly }, LuaMemoryLimit.Bytes));
        StartupProfile.End(StartupProfile.LuaStateCreation, creating);
        try
        {
            state.AddLoader(Game.LuaManager.Instance.loader);
            state.SetGlobal("channelId", channelId);
            try
            {
                state.DoString(ChannelShortChunk, "chunk");
            }
            catch (Exception e)
            {
                EngineLog.Error(e is LuaException { LuaTraceback: { Length: > 0 } trace } ? e.Message + "\n" + trace : e.ToString());
            }
            try
            {
                _channelIDShort = state.GetGlobal<string?>("channelShort");
            }
            catch (Exception e)
            {
                EngineLog.Error("channelShort is not a text: " + e.Message);
                _channelIDShort = null;
            }
        }
        finally
        {
            try
            {
                state.Dispose();
            }
            catch (Exception)
            {
                state.ForceDispose();
            }
        }
        if (string.IsNullOrEmpty(_channelIDShort)) _channelIDShort = ChannelIdText();
    }

    private static string ChannelIdText()
    {
        int id = PlatformManager.GetInstance().sdk?.GetConfig().channelId ?? 0;
        return id.ToString(CultureInfo.InvariantCulture);
    }

    public string? GetChannelIDShort() => _channelIDShort;

    public virtual void Dispose() => UnloadSplashAsset();

    private static void Step(string name) => StepObserver?.Invoke(name);
}
