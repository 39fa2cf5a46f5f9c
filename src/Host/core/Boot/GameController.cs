// Starts the game once the splash is over, builds the persistent roots and the main component, restarts the host
// when the scripts ask, and tears the host down in a fixed order.
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;

public partial class GameController
{
    public const string ObjectName = "GameController";
    public const string PersistentRootName = "DontDestroyRoot";
    public const string MainObjectName = "Main";

    private static GameController? instance;

    /// <summary>Called with the name of each tear-down step before it runs (tests record and fail steps).</summary>
    internal static Action<string>? TearDownObserver;

    /// <summary>
    /// The live controller, or a new one on its own scene object. The object survives scene loads, so a restart
    /// that the scripts start just before a scene change still completes.
    /// </summary>
    [AllowNull]
    public static GameController Instance
    {
        get
        {
            if (Alive(instance)) return instance;
            var go = new SceneObject(ObjectName);
            DontDestroyOnLoad(go);
            instance = go.AddComponent<GameController>();
            return instance;
        }
        set => instance = value;
    }

    /// <summary>A first start builds the roots at once; a restart makes the front-end bundle and the manager root again first.</summary>
    public void StartGame(bool isRestart)
    {
        if (!isRestart) StartMain();
        else GameManagerCenter.Instance.DoStartLogic(true, StartMain);
    }

    /// <summary>Builds "DontDestroyRoot" and the persistent "Main" below it, then wakes the host.</summary>
    public void StartMain()
    {
        Logger.AndroidLogError("StartMain 1");
        SceneObject root;
        var template = Resources.Load<SceneObject>(PersistentRootName);
        if (template is null)
        {
            EngineLog.Error("The built-in template \"DontDestroyRoot\" is missing; the persistent root is made empty");
            root = new SceneObject(PersistentRootName);
            DontDestroyOnLoad(root);
        }
        else
        {
            root = Instantiate(template);
        }
        root.Name = PersistentRootName;
        var mainObject = new SceneObject(MainObjectName);
        mainObject.AddComponent<DontDestroyOnLoad>();
        mainObject.Node.SetParent(root.Node);
        var main = mainObject.AddComponent<Main>();
        Logger.AndroidLogError("StartMain main init");
        main.Init();
    }

    /// <summary>Resets the Lua state and starts again without the splash (with <paramref name="isTest"/>, stays without Lua).</summary>
    public void RestartGame(bool isTest) => StartRoutine(ResetLuaVm(isTest));

    private IEnumerator ResetLuaVm(bool isTest)
    {
        yield return null;
        yield return null;
        Logger.AndroidLogError("ResetLuaVm 1");
        Game.LuaManager.Instance.ResetLuaVm();
        yield return null;
        yield return null;
        Game.LuaManager.Instance.Gc();
        if (isTest) yield break;
        Logger.AndroidLogError("ResetLuaVm 2");
        StartGame(true);
    }

    /// <summary>Asks the Lua state host to run the scripts' restart function at its next late frame.</summary>
    public void SetRestartGameTag()
    {
        if (LuaVM.Instance is { } vm) vm.IsFlagRestart = true;
        else EngineLog.Warning("SetRestartGameTag: there is no Lua state host");
    }

    /// <summary>
    /// The tear-down, in its fixed order. Each step runs on its own: a step that fails is logged and the later
    /// steps still run, so a restart never meets the leftovers of a half-done tear-down.
    /// </summary>
    public void DisposeHostCallback()
    {
        TearDownStep("GameManagerCenter.Dispose", () => GameManagerCenter.Instance.Dispose());
        TearDownStep("MyMonoTools.Reset", () => MyMonoTools.Instance?.Reset());
        TearDownStep("ResourceManager.UnloadAllAssets", () =>
        {
            Game.ResourceManager.Instance.UnloadAllAssets();
            Game.ResourceManager.Instance.Dispose();
        });
        TearDownStep("PlatformManager.Dispose", () => PlatformManager.GetInstance().Dispose());
        TearDownStep("Client.UnRegisterMonoMethod", () => Game.Client.Instance.UnRegisterMonoMethod());
        TearDownStep("UIBaseManager.Dispose", () => UIBaseManager.Instance.Dispose());
        TearDownStep("FreeCoroutine.Dispose", () => FreeCoroutine.Instance.Dispose());
        TearDownStep("StaticManagerRoot.Dispose", () => StaticManagerRoot.Instance.Dispose());
        TearDownStep("Main.Dispose", () =>
        {
            Main.Instance?.Dispose();
        });
        TearDownStep("Client.Dispose", () => Game.Client.Instance.Dispose());
        TearDownStep("LuaMonoBehaviour.UnloadFunction", () =>
        {
            foreach (var behaviour in SceneObject.FindObjectsOfType<LuaMonoBehaviour>()) behaviour.UnloadFunction();
        });
        TearDownStep("IntervalTimer.UnloadFunction", () =>
        {
            foreach (var timer in SceneObject.FindObjectsOfType<IntervalTimer>())
            {
                timer.UnloadFunction();
                Destroy(timer.SceneObject);
            }
        });
        TearDownStep("Coroutine_Runner.Destroy", () =>
        {
            foreach (var runner in SceneObject.FindObjectsOfType<Coroutine_Runner>()) Destroy(runner.SceneObject);
        });
        TearDownStep("GameManagerCenter.SetCameraEnable", () => GameManagerCenter.Instance.SetCameraEnable(true));
        TearDownStep("Destroy roots", () =>
        {
            foreach (string name in new[] { PersistentRootName, "BattleCharRoot", "UICenterNode" })
            {
                var found = SceneObject.Find(name);
                if (found is not null) Destroy(found);
            }
        });
        TearDownStep("PoolManager.ROOT", () =>
        {
            // Only a root that exists: reading ROOT would make one.
            var poolRoot = Game.PoolManager.Instance.root;
            if (Alive(poolRoot)) Destroy(poolRoot);
        });
        TearDownStep("AssetBundleManager.Dispose", AssetBundles.AssetBundleManager.Dispose);
    }

    /// <summary>Drops the callback of every active interval timer.</summary>
    public void DisponseLua()
    {
        foreach (var timer in SceneObject.FindObjectsOfType<IntervalTimer>()) timer.Gc();
    }

    private static void TearDownStep(string name, Action step)
    {
        try
        {
            TearDownObserver?.Invoke(name);
            step();
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Tear-down step {0} failed; the next steps still run: {1}", name, e));
        }
    }
}
