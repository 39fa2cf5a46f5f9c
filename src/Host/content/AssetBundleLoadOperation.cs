// The base of the bundle layer's asynchronous work: an object the manager advances once per frame and a routine
// can wait on.
using System.Collections;
using Engine;

namespace AssetBundles;

/// <summary>
/// Advanced once per frame by the bundle manager until <see cref="Update"/> answers false. Yielded from a routine
/// it keeps the routine waiting, frame after frame, until <see cref="IsDone"/>; its current value is always none.
/// </summary>
public abstract class AssetBundleLoadOperation : IEnumerator
{
    public string m_AssetBundleName = string.Empty;

    public string assetBundleName => m_AssetBundleName;

    public object? Current => null;

    public bool MoveNext() => !IsDone();

    public void Reset()
    {
    }

    /// <summary>True while the operation wants to be called again, false once it is finished.</summary>
    public abstract bool Update();

    public abstract bool IsDone();

    public virtual float progress => 0f;

    /// <summary>
    /// True once a request that waits for its bundles has ended without starting, because its bundle or one of its
    /// dependencies could not be created. Such an operation is done, holds no reference and gives no asset.
    /// </summary>
    public bool Failed { get; private set; }

    /// <summary>True once the operation took its references on the bundle and its dependencies.</summary>
    public bool ReferenceTaken { get; protected set; }

    /// <summary>
    /// The open bundle once the bundle and every dependency are loaded; none while any is still coming. When one
    /// of them failed to be created, the operation ends as <see cref="Failed"/>.
    /// </summary>
    protected Bundle? BundleWhenLoaded()
    {
        var record = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName);
        if (record is not null)
        {
            if (record.m_AssetBundle is { IsOpen: true } bundle) return bundle;
            MarkFailed(m_AssetBundleName);
            return null;
        }
        if (AssetBundleManager.FindFailedBundle(m_AssetBundleName) is { } failed) MarkFailed(failed);
        return null;
    }

    /// <summary>Ends the operation without a request; <paramref name="failedBundle"/> names the bundle that could not be created, if that is why.</summary>
    protected void MarkFailed(string? failedBundle)
    {
        Failed = true;
        AssetBundleManager.OnOperationFailed(this, failedBundle);
    }
}
