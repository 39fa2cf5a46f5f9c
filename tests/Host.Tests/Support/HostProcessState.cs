// The host's process-wide state put back as a new process would find it, for tests that start the game (or its
// bundle layer) more than once in one test process. Shared with the game's window tests.
using AssetBundles;
using Engine;

namespace Host.Tests.Support;

internal static class HostProcessState
{
    /// <summary>The bundle layer and the managers over it: no bundle, asset or record left, default offsets.</summary>
    public static void ResetBundles()
    {
        AssetBundleManager.UnloadAllAsset();
        AssetBundleManager.Dispose();
        AssetBundleManager.unloadabimm = false;
        AssetBundleManager.logUnloadAssetBundle = false;
        AssetBundleManager.logBundleName = null;
        AssetBundleManager.logBundleRef = null;
        AssetBundleManager.logDependBundleName = null;
        Bundle.UnloadAllBundles(true);
        Utility.bundleOffSize = 17;
        Utility.beBundle = false;
        Game.ResourceManager.Instance.Dispose();
        Game.PoolManager.Instance.Destroy();
        Game.PoolManager.Instance.Dispose();
        Game.SceneManager.Instance.Dispose();
        VersionManager.Instance.Dispose();
        AssetManager.assetNameList.Clear();
        AssetManager.m_LoadingList.Clear();
    }

    /// <summary>Everything a start leaves behind: the bundle layer, the boot, the Lua managers and the client.</summary>
    public static void Reset()
    {
        ResetBundles();
        UIBaseManager.Instance = null;
        MyMonoTools.Instance = null;
        GameManagerCenter.ResetForTests();
        // The animation engine's pools and clock belong to the world they were started in.
        AMManager.Instance.Stop();
        LuaVM.Instance = null;
        Game.LuaManager.Instance = null;
        Game.Client.Instance = null;
        PravikCryptoStream.ClearMap();
        GameSetting.RemoteAssetRootURL = null;
        GameSetting.IS_ABMode = false;
        Logger.isEnabelDebugConfig = true;
    }
}
