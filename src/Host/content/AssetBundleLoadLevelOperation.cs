// Loading a scene from its bundle once the bundle and its dependencies are in, with progress and the activation hold.
using Engine;

namespace AssetBundles;

/// <summary>
/// Starts the engine's asynchronous scene load on the first frame on which the bundle and its dependencies are
/// loaded, and takes one reference then. Progress and the activation flag read through to that request; before it
/// exists they read 0 and false, and a write of the flag is lost.
/// </summary>
public class AssetBundleLoadLevelOperation : AssetBundleLoadOperation
{
    public string m_LevelName;
    public bool m_IsAdditive;
    public AsyncOperation? m_Request;

    public AssetBundleLoadLevelOperation(string assetbundleName, string levelName, bool isAdditive)
    {
        m_AssetBundleName = assetbundleName;
        m_LevelName = levelName;
        m_IsAdditive = isAdditive;
    }

    public override float progress => m_Request?.Progress ?? 0f;

    public bool allowSceneActivation
    {
        get => m_Request?.AllowSceneActivation ?? false;
        set
        {
            if (m_Request is not null) m_Request.AllowSceneActivation = value;
        }
    }

    public override bool Update()
    {
        if (m_Request is null && !Failed && BundleWhenLoaded() is not null)
        {
            m_Request = Engine.SceneManager.LoadSceneAsync(m_LevelName, m_IsAdditive ? LoadSceneMode.Additive : LoadSceneMode.Single);
            if (m_Request is null)
            {
                // The bundle holds no scene of that name: nothing will ever load, so end here without a reference.
                MarkFailed(null);
            }
            else
            {
                AssetBundleManager.AddAssetBundleReference(m_AssetBundleName, 1);
                ReferenceTaken = true;
            }
        }
        return !IsDone();
    }

    public override bool IsDone() => Failed || (m_Request is not null && m_Request.IsDone);
}
