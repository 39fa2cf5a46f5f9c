// Changing the game's scene through its bundle: gives back the previous scene's reference, loads the new scene,
// exposes the load's progress and activation flag, and tells the scripts when the change is over.
using System.Collections;
using AssetBundles;
using Engine;

namespace Game;

/// <summary>
/// Its routines run on <see cref="Main"/>. A change started while another runs is not refused: both run, each
/// ending with its own call of the registered callback.
/// </summary>
[Lua.HotPatchable]
public class SceneManager : Singleton<SceneManager>, IUnloadCSRefLua
{
    public Scene currentScene;
    public bool isChangingScene;
    public string? currentSceneName;
    public AssetBundleLoadLevelOperation? operation;
    public Action<bool, Scene>? m_OnLoadFinish;

    // The scene operation of the change that named currentSceneName; none after a synchronous change.
    private AssetBundleLoadLevelOperation? _nameOperation;

    protected SceneManager()
    {
    }

    /// <summary>The scene operation's progress (0 to 1); 0 without one.</summary>
    public float progress => operation?.progress ?? 0f;

    /// <summary>Reads false until the scene request exists; a write before then is lost.</summary>
    public bool allowSceneActivation
    {
        get => operation?.allowSceneActivation ?? false;
        set
        {
            if (operation is not null) operation.allowSceneActivation = value;
        }
    }

    /// <summary>Changes to the scene of that name; the registered callback, if any, hears of the end.</summary>
    public void ChangeScene(string sceneIndex)
    {
        isChangingScene = true;
        RunOnMain(ChangeSceneRoutine(sceneIndex));
    }

    public void ChangeScene(string sceneIndex, Action<bool, Scene>? callback)
    {
        LuaVM.Instance?.AddRefUnloader(this);
        isChangingScene = true;
        m_OnLoadFinish = callback;
        RunOnMain(ChangeSceneRoutine(sceneIndex));
    }

    /// <summary>Loads the scene's bundle, dependencies and scene at once; gives no reference back.</summary>
    public Scene ChangeSceneSync(string scenename)
    {
        currentSceneName = scenename;
        _nameOperation = null;
        AssetBundleManager.LoadLevelSync(scenename, false);
        currentScene = Engine.SceneManager.GetSceneByName(scenename);
        return currentScene;
    }

    public void RegisterOnSceneLoaded(Action<bool, Scene>? callback)
    {
        m_OnLoadFinish = callback;
    }

    /// <summary>Drops the callback and the scene name and stops every routine on <see cref="Main"/>: a change under way ends without its callback.</summary>
    public void UnloadFunction()
    {
        currentSceneName = null;
        m_OnLoadFinish = null;
        Main.Instance?.StopAllRoutines();
    }

    private void RunOnMain(IEnumerator routine)
    {
        var main = Main.Instance;
        if (main is not null)
        {
            main.StartRoutine(routine);
            return;
        }
        EngineLog.Error("[Map] no Main to change the scene on");
        isChangingScene = false;
        m_OnLoadFinish?.Invoke(false, currentScene);
    }

    private IEnumerator ChangeSceneRoutine(string scenename)
    {
        if (string.IsNullOrEmpty(scenename))
        {
            isChangingScene = false;
            EngineLog.Error("[Map] Scene index error: " + scenename);
            m_OnLoadFinish?.Invoke(false, currentScene);
            yield break;
        }
        // A change that ended without its scene request took no reference, so it has none to give back: taking one
        // anyway would release a reference some other holder of that bundle still counts on.
        bool previousHeldNothing = _nameOperation is { Failed: true } previous && previous.m_LevelName == currentSceneName;
        if (currentSceneName is not null && !previousHeldNothing) AssetBundleManager.UnloadAsset(currentSceneName);
        currentSceneName = scenename;
        var request = AssetBundleManager.LoadLevelAsync(scenename, false);
        operation = request;
        _nameOperation = request;
        yield return request;
        currentScene = Engine.SceneManager.GetSceneByName(scenename);
        bool success = request is not null && request.IsDone() && !request.Failed;
        yield return FinishRoutine(success, currentScene);
    }

    private IEnumerator FinishRoutine(bool success, Scene scene)
    {
        yield return new WaitForEndOfFrame();
        isChangingScene = false;
        m_OnLoadFinish?.Invoke(success, scene);
    }
}
