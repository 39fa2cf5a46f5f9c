// The resource face the scripts use: starts the bundle layer, loads assets by name and type name, records what it
// handed out so that it can give the references back, and pools or destroys clones for the scripts.
using System.Collections;
using AssetBundles;
using Engine;

namespace Game;

/// <summary>
/// Every entry of <see cref="assetNameList"/> stands for one reference on the asset's bundle and its dependencies.
/// A load that gives no asset records nothing and gives back whatever references it took. Main thread only; the
/// routines run on <see cref="FreeCoroutine"/>.
/// </summary>
[Lua.HotPatchable]
public class ResourceManager : Singleton<ResourceManager>
{
    public bool m_IsInited;
    public Action<string, EngineObject?>? action;
    public List<string> assetNameList = new();

    private Action<string, Action<SpriteAtlas?>>? _atlasHandler;

    protected ResourceManager()
    {
    }

    public bool isReady => m_IsInited;

    /// <summary>The writable data folder.</summary>
    public string ResPath => QX.Util.DataPathRoot;

    public string? logBundleName
    {
        get => AssetBundleManager.logBundleName;
        set => AssetBundleManager.logBundleName = value;
    }

    /// <summary>
    /// Starts the bundle layer: the manifest, then the lookup table. Ready once both are in; when either cannot be
    /// opened the manager stays not ready (<see cref="AssetBundleManager.InitializeError"/> says why) and a later
    /// run tries again.
    /// </summary>
    public IEnumerator Initialize()
    {
        if (m_IsInited) yield break;
        if (_atlasHandler is null)
        {
            _atlasHandler = OnAtlasRequested;
            SpriteAtlasManager.AtlasRequested += _atlasHandler;
        }
        AssetBundleManager.SetSourceAssetBundleURL(ResPath + "/AssetBundles/");
        yield return AssetBundleManager.Initialize();
        if (AssetBundleManager.InitializeError is null) m_IsInited = true;
    }

    // ---- loading ----

    public EngineObject? LoadAssetSync(string assetName, string typeName)
    {
        var asset = AssetBundleManager.LoadAssetSync(assetName, typeName);
        if (asset is not null) assetNameList.Add(assetName);
        else AssetBundleManager.GiveBackFailedSyncLoad(assetName);
        return asset;
    }

    public T? LoadAssetSync<T>(string assetName) where T : EngineObject => LoadAssetSync(assetName, typeof(T).FullName!) as T;

    /// <summary>Loads on <see cref="FreeCoroutine"/>; the <see cref="OnLoad"/> listener hears of it, with none on failure.</summary>
    public void LoadAssetAsync(string assetName, string typeName)
    {
        FreeCoroutine.StartCoroutineRequest(LoadAssetAsyncRoutine(assetName, typeName));
    }

    private IEnumerator LoadAssetAsyncRoutine(string assetName, string typeName)
    {
        var operation = AssetBundleManager.LoadAssetAsync(assetName, LuaHelper.GetType(typeName));
        yield return operation;
        var asset = operation?.GetAsset<EngineObject>();
        if (asset is not null) assetNameList.Add(assetName);
        else AssetBundleManager.GiveBackFailedAsyncLoad(operation, assetName);
        action?.Invoke(assetName, asset);
    }

    /// <summary>Loads on <see cref="FreeCoroutine"/> and calls back with the asset, or none on failure, never inside this call.</summary>
    public void LoadAsset<T>(string assetName, Action<T?>? callback) where T : EngineObject
    {
        FreeCoroutine.StartCoroutineRequest(LoadAssetCoroutine(assetName, callback));
    }

    public IEnumerator LoadAssetCoroutine<T>(string assetName, Action<T?>? callback) where T : EngineObject
    {
        var operation = AssetBundleManager.LoadAssetAsync<T>(assetName);
        T? asset = null;
        if (operation is null)
        {
            yield return null;
            Logger.ErrorLog("Can't load asset : {0}", assetName);
        }
        else
        {
            yield return operation;
            asset = operation.GetAsset<T>();
            if (asset is not null) assetNameList.Add(assetName);
            else AssetBundleManager.GiveBackFailedAsyncLoad(operation, assetName);
        }
        callback?.Invoke(asset);
    }

    public void OnLoad(Action<string, EngineObject?>? callback)
    {
        action = callback;
    }

    /// <summary>Does nothing; the callback is never called.</summary>
    public void LoadAllAssets(string assetBundleName, Action<EngineObject[]?>? callback)
    {
    }

    // ---- releasing ----

    /// <summary>Gives back one reference this manager recorded for the name; a name it did not load gives back nothing.</summary>
    public void UnloadAsset(string assetName)
    {
        int index = assetNameList.IndexOf(assetName);
        if (index < 0) return;
        AssetBundleManager.UnloadAsset(assetName);
        assetNameList.RemoveAt(index);
    }

    /// <summary>Gives back every recorded reference, then unloads the queued bundles and pending creations at once.</summary>
    public void UnloadAllAssets()
    {
        foreach (var name in assetNameList) AssetBundleManager.UnloadAsset(name);
        assetNameList.Clear();
        AssetBundleManager.UnloadAllAsset();
    }

    // ---- atlases and preloads ----

    /// <summary>With assets from bundles, the sprite atlas of that name from the bundle of that name (one reference on it only, not recorded).</summary>
    public SpriteAtlas? LoadAtlasReference(string assetname)
    {
        if (!Utility.beBundle) return null;
        return AssetBundleManager.LoadAssetBundleSync(assetname, "default")?.LoadAsset<SpriteAtlas>(assetname);
    }

    /// <summary>Answers the engine's late-bound atlas requests once ready; before that the request is dropped.</summary>
    private void OnAtlasRequested(string tag, Action<SpriteAtlas?> reply)
    {
        if (!isReady)
        {
            EngineLog.Log("ResourceManager is not ready init , Loss atlas:" + Environment.StackTrace);
            return;
        }
        EngineLog.Log("atlasRequested:" + tag);
        reply(LoadAssetSync<SpriteAtlas>(tag));
    }

    /// <summary>Stops answering atlas requests, so that a manager made after a restart is the only one that does.</summary>
    public override void Dispose()
    {
        if (_atlasHandler is not null) SpriteAtlasManager.AtlasRequested -= _atlasHandler;
        _atlasHandler = null;
        base.Dispose();
    }


    /// <summary>Loads the bundle ahead of use, holding one reference on it only; not recorded.</summary>
    public void LoadAssetsReference(string abName)
    {
        if (Utility.beBundle) AssetBundleManager.LoadAssetBundleSync(abName, "default");
    }

    public void LoadPrecedenceAssetBundle(string abName)
    {
        if (Utility.beBundle) AssetBundleManager.LoadAssetBundleSync(abName, "default");
    }

    // ---- clones ----

    /// <summary>Parks a pool clone in its pool (its reference stays); destroys any other object and gives its reference back.</summary>
    public void Destroy(SceneObject? obj, string assetName)
    {
        if (!EngineObject.Alive(obj) || PoolManager.Instance.Put(obj)) return;
        EngineObject.Destroy(obj);
        UnloadAsset(assetName);
    }

    public static void Release()
    {
        PoolManager.Instance.Destroy();
    }

    public int GetLoadedBundleCount() => AssetBundleManager.m_LoadedAssetBundles.Count;
}
