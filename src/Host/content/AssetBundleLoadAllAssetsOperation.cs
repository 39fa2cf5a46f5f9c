// Loading every asset of a bundle once it and its dependencies are in; the simulated form.
using Engine;

namespace AssetBundles;

public abstract class AssetBundleLoadAllAssetsOperation : AssetBundleLoadOperation
{
    public abstract EngineObject[]? GetAssets();
}

/// <summary>
/// Starts loading all assets on the first frame on which the bundle and its dependencies are loaded, taking as many
/// references as the lookup table has entries naming the bundle.
/// </summary>
public class AssetBundleLoadAllAssetsOperationFull : AssetBundleLoadAllAssetsOperation
{
    public BundleAssetRequest? m_Request;

    public AssetBundleLoadAllAssetsOperationFull(string bundleName)
    {
        m_AssetBundleName = bundleName;
    }

    public override EngineObject[]? GetAssets() => m_Request is { IsDone: true } ? m_Request.AllAssets : null;

    public override bool Update()
    {
        if (m_Request is null && !Failed && BundleWhenLoaded() is { } bundle)
        {
            m_Request = bundle.LoadAllAssetsAsync();
            AssetBundleManager.AddAssetBundleReferenceForLoadAllAssets(m_AssetBundleName);
            ReferenceTaken = true;
        }
        return !IsDone();
    }

    public override bool IsDone() => Failed || (m_Request is not null && m_Request.IsDone);
}

/// <summary>Assets that are already at hand: done at once.</summary>
public class AssetBundleLoadAllAssetsOperationSimulation : AssetBundleLoadAllAssetsOperation
{
    public EngineObject[]? m_SimulatedObjects;

    public AssetBundleLoadAllAssetsOperationSimulation(EngineObject[]? simulatedObjects)
    {
        m_SimulatedObjects = simulatedObjects;
    }

    public override EngineObject[]? GetAssets() => m_SimulatedObjects;

    public override bool Update() => false;

    public override bool IsDone() => true;
}
