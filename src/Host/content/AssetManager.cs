// The older static asset facade over the bundle manager, with one global record of the names it loaded.
using System.Collections;
using AssetBundles;
using Engine;

/// <summary>
/// Each recorded name stands for one reference held on the asset's bundle and dependencies. A load that gives no
/// asset records nothing and gives back what it took. Main thread only; routines run on <see cref="FreeCoroutine"/>.
/// </summary>
public static class AssetManager
{
    public delegate void LoadAssetCallback(EngineObject? asset);

    public delegate void LoadAllAssetsCallback(EngineObject[]? assets);

    public delegate void LoadSoundFinish(string modelName, AudioClip? audioClip, object? param1, object? param2, object? param3);

    public static List<AssetBundleLoadOperation> m_LoadingList = new();
    public static Dictionary<string, Shader> preloadedShaders = new(StringComparer.Ordinal);
    public static Dictionary<string, EngineObject> preloadedAssets = new(StringComparer.Ordinal);
    public static List<string> assetNameList = new();

    public static IEnumerator Initialize()
    {
        AssetBundleManager.SetSourceAssetBundleURL(QX.Util.DataPathRoot + "/AssetBundles/");
        yield return AssetBundleManager.Initialize();
    }

    public static T? LoadAssetSync<T>(string assetName) where T : EngineObject
    {
        var asset = AssetBundleManager.LoadAssetSync<T>(assetName);
        if (asset is not null) assetNameList.Add(assetName);
        else AssetBundleManager.GiveBackFailedSyncLoad(assetName);
        return asset;
    }

    public static void LoadAsset<T>(string assetName, LoadAssetCallback? callback) where T : EngineObject
    {
        FreeCoroutine.StartCoroutineRequest(LoadAssetCoroutine<T>(assetName, callback));
    }

    public static IEnumerator LoadAssetCoroutine<T>(string assetName, LoadAssetCallback? callback) where T : EngineObject =>
        LoadRecorded<T>(assetName, m_LoadingList, name => assetNameList.Add(name), callback);

    /// <summary>
    /// A routine load that keeps its operation in <paramref name="loading"/> while it runs and records the name of
    /// an asset it got; a load that gets none gives back what it took. The callback gets the asset or none.
    /// </summary>
    internal static IEnumerator LoadRecorded<T>(string assetName, List<AssetBundleLoadOperation> loading,
        Action<string> record, LoadAssetCallback? callback) where T : EngineObject
    {
        var operation = AssetBundleManager.LoadAssetAsync<T>(assetName);
        if (operation is not null) loading.Add(operation);
        yield return operation;
        var asset = operation?.GetAsset<T>();
        if (asset is not null)
        {
            record(assetName);
        }
        else
        {
            Logger.ErrorLog("LoadAssetCoroutine {0} fail", assetName);
            AssetBundleManager.GiveBackFailedAsyncLoad(operation, assetName);
        }
        if (operation is not null) loading.Remove(operation);
        callback?.Invoke(asset);
    }

    /// <summary>An awaitable that completes, with the asset as its current value, when the load ends.</summary>
    public static AssetLoadOperation LoadAssetAsync<T>(string assetName) where T : EngineObject
    {
        var result = new AssetLoadOperation();
        LoadAsset<T>(assetName, asset =>
        {
            result.LoadDone();
            result.Current = asset;
        });
        return result;
    }

    public static void LoadAllAssets(string assetBundleName, LoadAllAssetsCallback? callback)
    {
        FreeCoroutine.StartCoroutineRequest(LoadAllAssetsCoroutine(assetBundleName, callback));
    }

    public static IEnumerator LoadAllAssetsCoroutine(string assetBundleName, LoadAllAssetsCallback? callback)
    {
        var operation = AssetBundleManager.LoadAllAssetsAsync(assetBundleName);
        yield return operation;
        var assets = operation?.GetAssets();
        if (assets is not null) assetNameList.Add(assetBundleName);
        if (CommonUtils.IsValidCallBack(callback)) callback!(assets);
    }

    /// <summary>Loads an audio clip at once (recorded when found), then calls back with it and the three values as given.</summary>
    public static void LoadSound(string soundName, LoadSoundFinish? finishCallback, object? param1, object? param2, object? param3)
    {
        var clip = AssetBundleManager.LoadAssetSync<AudioClip>(soundName);
        if (clip is not null) assetNameList.Add(soundName);
        else AssetBundleManager.GiveBackFailedSyncLoad(soundName);
        finishCallback?.Invoke(soundName, clip, param1, param2, param3);
    }

    /// <summary>Gives back one recorded reference of the name.</summary>
    public static void UnloadAsset(string assetName)
    {
        int index = assetNameList.IndexOf(assetName);
        if (index < 0) return;
        AssetBundleManager.UnloadAsset(assetName);
        assetNameList.RemoveAt(index);
    }

    public static void ClearBundle()
    {
        foreach (var name in assetNameList) AssetBundleManager.UnloadAsset(name);
        assetNameList.Clear();
    }

    public static Shader? GetPreloadedShader(string shaderName) =>
        shaderName is not null && preloadedShaders.TryGetValue(shaderName, out var shader) ? shader : null;

    public static int LoadingCount() => m_LoadingList.Count;

    public static bool IsDone() => m_LoadingList.Count == 0;

    public static void Clear() => m_LoadingList.Clear();
}
