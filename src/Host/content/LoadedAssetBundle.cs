// The record of one loaded bundle: the engine bundle, its reference count and the stream it is read from.
using Engine;

namespace AssetBundles;

/// <summary>
/// One loaded bundle. <see cref="m_ReferenceCount"/> counts the asset, scene and load-all requests holding it;
/// <see cref="stream"/> is the byte-substitution stream of the alternate package, open while the bundle is.
/// </summary>
[Lua.HotPatchable]
public class LoadedAssetBundle
{
    public Bundle? m_AssetBundle;
    public int m_ReferenceCount;
    public Stream? stream;

    public LoadedAssetBundle(Bundle? assetBundle, Stream? stream = null)
    {
        m_AssetBundle = assetBundle;
        this.stream = stream;
    }

    /// <summary>Unloads the engine bundle (with <paramref name="b"/>: every object loaded from it too), then closes the stream.</summary>
    public void Unload(bool b)
    {
        if (m_AssetBundle is not null) m_AssetBundle.Unload(b);
        if (stream is not null)
        {
            stream.Dispose();
            stream = null;
        }
    }
}
