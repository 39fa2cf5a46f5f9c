// The component asset facade: it records the names it loaded and gives their references back when its scene
// object is destroyed.
using System.Collections;
using AssetBundles;
using Engine;

/// <summary>Each recorded name stands for one reference; a failed load records nothing and gives back what it took.</summary>
public class AssetLoader : Behaviour
{
    public List<AssetBundleLoadOperation> m_LoadingList = new();
    public List<string>? assetNameList;

    public T? LoadAssetSync<T>(string assetName) where T : EngineObject
    {
        var asset = AssetBundleManager.LoadAssetSync<T>(assetName);
        if (asset is not null) (assetNameList ??= new List<string>()).Add(assetName);
        else AssetBundleManager.GiveBackFailedSyncLoad(assetName);
        return asset;
    }

    public void LoadAsset<T>(string assetName, AssetManager.LoadAssetCallback? callback) where T : EngineObject
    {
        StartRoutine(LoadAssetAsync<T>(assetName, callback));
    }

    public IEnumerator LoadAssetAsync<T>(string assetName, AssetManager.LoadAssetCallback? callback) where T : EngineObject =>
        AssetManager.LoadRecorded<T>(assetName, m_LoadingList, name => (assetNameList ??= new List<string>()).Add(name), callback);

    public AssetLoadOperation LoadAssetAsync<T>(string assetName) where T : EngineObject
    {
        var result = new AssetLoadOperation();
        StartRoutine(LoadAssetAsync<T>(assetName, asset =>
        {
            result.LoadDone();
            result.Current = asset;
        }));
        return result;
    }

    public bool IsDone() => m_LoadingList.Count == 0;

    /// <summary>0 with nothing recorded; otherwise the share of recorded names not waiting on an operation.</summary>
    public float Progress()
    {
        int recorded = assetNameList?.Count ?? 0;
        if (recorded == 0) return 0f;
        return Math.Clamp((float)(recorded - m_LoadingList.Count) / recorded, 0f, 1f);
    }

    protected override void OnDestroy()
    {
        if (assetNameList is null) return;
        foreach (var name in assetNameList) AssetBundleManager.UnloadAsset(name);
        assetNameList.Clear();
    }
}
