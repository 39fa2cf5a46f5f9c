// The bundle manager's reference side: releases with the unload rule, reference changes without it, and the
// switches of immediate unloading.
using System.Globalization;
using Engine;

namespace AssetBundles;

public partial class AssetBundleManager
{
    /// <summary>Gives back one reference of the asset's bundle and of each of its dependencies.</summary>
    public static void UnloadAsset(string assetName)
    {
        string? bundleName = assetName is null ? null : m_AssetLookup?[assetName];
        if (bundleName is null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "UnloadAsset:{0} assetBundleName is nil", assetName));
            return;
        }
        UnloadAssetBundle(bundleName, assetName!);
    }

    /// <summary>Releases by the asset object's name.</summary>
    public static void UnloadAsset(EngineObject asset)
    {
        if (asset is null)
        {
            EngineLog.Error("UnloadAsset: no asset");
            return;
        }
        UnloadAsset(asset.Name);
    }

    public static void UnloadAssetBundle(string assetBundleName, string assetName)
    {
        UnloadAssetBundleInternal(assetBundleName, assetName);
        foreach (var dependency in GetAssetBundleDependencies(assetBundleName)) UnloadAssetBundleInternal(dependency, assetName);
    }

    /// <summary>
    /// One reference less. A count going from 1 to 0 retires the bundle (queued, or unloaded at once with
    /// <see cref="unloadabimm"/>) unless a running request still needs it; any other count, below zero included, stays.
    /// </summary>
    protected static void UnloadAssetBundleInternal(string assetBundleName, string assetName)
    {
        if (assetBundleName is null || !m_LoadedAssetBundles.TryGetValue(assetBundleName, out var record))
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "{0} not find", assetBundleName));
            return;
        }
        int before = record.m_ReferenceCount;
        record.m_ReferenceCount--;
        if (assetBundleName == logBundleRef)
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "BundleRef.UnloadAssetBundleInternal{2}###############{0} {1}",
                assetName, assetBundleName, record.m_ReferenceCount));
        if (before != 1 || record.m_ReferenceCount != 0) return;
        Retire(assetBundleName, record);
    }

    private static void Retire(string assetBundleName, LoadedAssetBundle record)
    {
        if (NeededByRunningOperation(assetBundleName)) return;
        m_LoadedAssetBundles.Remove(assetBundleName);
        if (unloadabimm)
        {
            if (logUnloadAssetBundle) EngineLog.Log("UnloadAssetBundle[" + assetBundleName + "]");
            record.Unload(true);
        }
        else if (record.m_AssetBundle is not null)
        {
            unloadqueue.Add(assetBundleName, record);
        }
        else
        {
            // Its bundle went before (unloaded keeping its objects); only the stream is left to close.
            record.Unload(true);
        }
    }

    /// <summary>True when an unfinished asset, load-all or scene request names the bundle or has it among its dependencies.</summary>
    private static bool NeededByRunningOperation(string assetBundleName)
    {
        foreach (var operation in m_InProgressOperations)
        {
            if (operation is not (AssetBundleLoadAssetOperationFull or AssetBundleLoadAllAssetsOperationFull or AssetBundleLoadLevelOperation)) continue;
            if (operation.IsDone()) continue;
            string name = operation.assetBundleName;
            if (name == assetBundleName || Array.IndexOf(GetAssetBundleDependencies(name), assetBundleName) >= 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Gives back what a load that produced no asset took: one reference on each of the bundle and its dependencies
    /// that is loaded (a synchronous load takes one on exactly those), with the unload rule.
    /// </summary>
    internal static void ReleaseFailedLoad(string assetBundleName, string assetName)
    {
        if (m_LoadedAssetBundles.ContainsKey(assetBundleName)) UnloadAssetBundleInternal(assetBundleName, assetName);
        foreach (var dependency in GetAssetBundleDependencies(assetBundleName))
        {
            if (m_LoadedAssetBundles.ContainsKey(dependency)) UnloadAssetBundleInternal(dependency, assetName);
        }
    }

    /// <summary>Gives back what a synchronous load of <paramref name="assetName"/> took when it produced no asset.</summary>
    internal static void GiveBackFailedSyncLoad(string assetName)
    {
        if (assetName is not null && m_AssetLookup?[assetName] is { } bundleName) ReleaseFailedLoad(bundleName, assetName);
    }

    /// <summary>Gives back what an asynchronous load took when it produced no asset (nothing when it took nothing).</summary>
    internal static void GiveBackFailedAsyncLoad(AssetBundleLoadOperation? operation, string assetName)
    {
        if (operation is { ReferenceTaken: true }) UnloadAssetBundle(operation.assetBundleName, assetName);
    }

    /// <summary>Adds <paramref name="reference"/> on the bundle and on each dependency that has a record; no unload check.</summary>
    public static void AddAssetBundleReference(string assetBundleName, int reference)
    {
        foreach (var dependency in GetAssetBundleDependencies(assetBundleName))
        {
            if (!m_LoadedAssetBundles.TryGetValue(dependency, out var dep)) continue;
            dep.m_ReferenceCount += reference;
            if (dependency == logBundleRef)
                EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "BundleRef.AddAssetBundleReference##############{0} {1} {2}",
                    assetBundleName, dependency, dep.m_ReferenceCount));
        }
        if (assetBundleName is not null && m_LoadedAssetBundles.TryGetValue(assetBundleName, out var record))
        {
            record.m_ReferenceCount += reference;
            if (assetBundleName == logBundleRef)
                EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "BundleRef.AddAssetBundleReference##############{0} {1}",
                    assetBundleName, record.m_ReferenceCount));
        }
    }

    /// <summary>Subtracts <paramref name="reference"/> on the bundle and on each dependency that has a record; no unload check.</summary>
    public static void DelAssetBundleReference(string assetBundleName, int reference)
    {
        foreach (var dependency in GetAssetBundleDependencies(assetBundleName))
        {
            if (!m_LoadedAssetBundles.TryGetValue(dependency, out var dep)) continue;
            dep.m_ReferenceCount -= reference;
            if (dependency == logBundleRef)
                EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "BundleRef.DelAssetBundleReference##############{0} {1} {2}",
                    assetBundleName, dependency, dep.m_ReferenceCount));
        }
        if (assetBundleName is not null && m_LoadedAssetBundles.TryGetValue(assetBundleName, out var record))
        {
            record.m_ReferenceCount -= reference;
            if (assetBundleName == logBundleRef)
                EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "BundleRef.DelAssetBundleReference##############{0} {1}",
                    assetBundleName, record.m_ReferenceCount));
        }
    }

    /// <summary>The references of a load-all request: as many as the lookup has entries naming the bundle.</summary>
    public static void AddAssetBundleReferenceForLoadAllAssets(string assetBundleName) =>
        AddAssetBundleReference(assetBundleName, m_AssetLookup?.GetAssetCountInAssetBundle(assetBundleName) ?? 0);

    public static void DelAssetBundleReferenceForLoadAllAssets(string assetBundleName) =>
        DelAssetBundleReference(assetBundleName, m_AssetLookup?.GetAssetCountInAssetBundle(assetBundleName) ?? 0);

    /// <summary>Unloads a loaded bundle's engine bundle keeping the objects loaded from it; the record stays with its count.</summary>
    public static void UnloadAssetBundleFalse(string assetBundleName)
    {
        if (assetBundleName is null || !m_LoadedAssetBundles.TryGetValue(assetBundleName, out var record) || record.m_AssetBundle is null) return;
        record.m_AssetBundle.Unload(false);
        record.m_AssetBundle = null;
    }

    public static void SetUnloadabimmEnable() => unloadabimm = true;

    public static void SetUnloadabimmDisable() => unloadabimm = false;
}
