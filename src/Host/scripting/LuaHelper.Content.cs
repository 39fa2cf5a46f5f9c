// Host API for Lua: the update dialog's progress and hiding, and two switches of the bundle manager.
using System.Collections;
using AssetBundles;
using Game;

public static partial class LuaHelper
{
    /// <summary>Hides the update dialog when there is one, then tells the client, when there is one.</summary>
    public static void HideDlgResourceUpdate()
    {
        DlgResourceUpdate.Instance?.Hide();
        if (Client.HasInstance) Client.Instance.onHideDlgResourceUpdate();
    }

    /// <summary>Moves the update dialog's bar towards <paramref name="progress"/>, when there is a dialog.</summary>
    public static void UpdateDlgResourceUpdateProcess(float progress, bool done) =>
        DlgResourceUpdate.Instance?.UpdateProcess(progress, done);

    /// <summary>A routine that waits for the update dialog's bar to finish; without a dialog it ends at once.</summary>
    public static IEnumerator UpdateProcessUniEnd()
    {
        var dialog = DlgResourceUpdate.Instance;
        if (dialog is not null) yield return dialog.UpdateProcessUniEnd();
    }

    /// <summary>The bundle manager's record of a loaded bundle, or none.</summary>
    public static LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName) =>
        AssetBundleManager.GetLoadedAssetBundle(assetBundleName);

    /// <summary>From now on a bundle is unloaded at once when its count falls to zero.</summary>
    public static void setAssetBundleSetUnloadabimmEnable() => AssetBundleManager.SetUnloadabimmEnable();

    /// <summary>Back to queued unloading, at most one bundle per frame.</summary>
    public static void setAssetBundleSetUnloadabimmDisable() => AssetBundleManager.SetUnloadabimmDisable();
}
