// Opening one bundle file asynchronously, by the bundle read rule (file offset, or the substitution stream).
using Engine;

namespace AssetBundles;

/// <summary>
/// Creates one engine bundle. In the alternate package a file inside the application package is read through the
/// byte-substitution stream from its first byte; that stream stays open with the bundle. Every other file is read
/// from byte <see cref="Utility.bundleOffSize"/>. A file that cannot be opened ends the operation without a bundle.
/// </summary>
public class AssetBundleCreateOperation : AssetBundleLoadOperation
{
    public BundleCreateRequest? m_Request;
    public Stream? stream;

    public AssetBundleCreateOperation()
    {
    }

    public AssetBundleCreateOperation(string assetBundleName, string url)
    {
        Init(assetBundleName, url);
    }

    public void Init(string assetBundleName, string url)
    {
        m_AssetBundleName = assetBundleName;
        if (assetBundleName == AssetBundleManager.logDependBundleName)
            EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "logDependBundleName#########AssetBundleCreateOperation####{0}", assetBundleName));
        if (string.IsNullOrEmpty(url))
        {
            EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "AssetBundle not exists: {0}", assetBundleName));
            return;
        }
        if (Utility.ReadsThroughSubstitution(url))
        {
            stream = Utility.OpenSubstitutionStream(url, assetBundleName);
            if (stream is not null) m_Request = Bundle.LoadFromStreamAsync(stream);
        }
        else
        {
            m_Request = Bundle.LoadFromFileAsync(url, Utility.bundleOffSize);
        }
    }

    /// <summary>The created bundle, or none; asking completes the creation at once.</summary>
    public Bundle? assetBundle => m_Request?.Bundle;

    public override bool Update() => m_Request is { IsDone: false };

    public override bool IsDone() => m_Request is null || m_Request.IsDone;

    /// <summary>Unloads the bundle the creation produced (with <paramref name="b"/>: with its objects), then closes the stream.</summary>
    public void Unload(bool b)
    {
        m_Request?.Bundle?.Unload(b);
        if (stream is not null)
        {
            stream.Dispose();
            stream = null;
        }
    }

    public void BeforePooled()
    {
        m_Request = null;
    }
}
