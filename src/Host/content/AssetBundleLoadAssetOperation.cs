// Loading one asset from a bundle once the bundle and its dependencies are in; the manifest load; the simulated form.
using Engine;

namespace AssetBundles;

public abstract class AssetBundleLoadAssetOperation : AssetBundleLoadOperation
{
    /// <summary>The asset as <typeparamref name="T"/> once loaded, else none; an asset of another type is a type error.</summary>
    public abstract T? GetAsset<T>() where T : EngineObject;
}

/// <summary>
/// Starts its asset request on the first frame on which the bundle and all its dependencies are loaded, and takes
/// one reference on each of them then, exactly once.
/// </summary>
public class AssetBundleLoadAssetOperationFull : AssetBundleLoadAssetOperation
{
    public string m_AssetName = string.Empty;
    public Type? m_Type;
    public BundleAssetRequest? m_Request;

    public AssetBundleLoadAssetOperationFull(string bundleName, string assetName, Type? type)
    {
        Init(bundleName, assetName, type);
    }

    public void Init(string bundleName, string assetName, Type? type)
    {
        m_AssetBundleName = bundleName;
        m_AssetName = assetName;
        m_Type = type;
    }

    public void BeforePooled()
    {
        m_Request = null;
    }

    public override T? GetAsset<T>() where T : class
    {
        if (m_Request is not { IsDone: true }) return null;
        var asset = m_Request.Asset;
        return asset is null ? null : (T)asset;
    }

    public override bool Update()
    {
        if (m_Request is null && !Failed && BundleWhenLoaded() is { } bundle)
        {
            m_Request = bundle.LoadAssetAsync(m_AssetName, m_Type!);
            AssetBundleManager.AddAssetBundleReference(m_AssetBundleName, 1);
            ReferenceTaken = true;
        }
        return !IsDone();
    }

    public override bool IsDone() => Failed || (m_Request is not null && m_Request.IsDone);
}

/// <summary>Loads the manifest asset and hands it to the manager when done.</summary>
public class AssetBundleLoadManifestOperation : AssetBundleLoadAssetOperationFull
{
    public AssetBundleLoadManifestOperation(string bundleName, string assetName, Type type)
        : base(bundleName, assetName, type)
    {
    }

    public override bool Update()
    {
        base.Update();
        if (m_Request is { IsDone: true })
        {
            AssetBundleManager.AssetBundleManifestObject = GetAsset<BundleManifest>();
            return false;
        }
        return !Failed;
    }
}

/// <summary>An asset that is already at hand: done at once.</summary>
public class AssetBundleLoadAssetOperationSimulation : AssetBundleLoadAssetOperation
{
    public EngineObject? m_SimulatedObject;

    public AssetBundleLoadAssetOperationSimulation(EngineObject? simulatedObject)
    {
        m_SimulatedObject = simulatedObject;
    }

    public override T? GetAsset<T>() where T : class => m_SimulatedObject as T;

    public override bool Update() => false;

    public override bool IsDone() => true;
}
