// The build configuration, the choice between device and editor builds, and the path of a bundle or content file.
using System.Globalization;
using Engine;
using Content;

/// <summary>
/// A device build (no configuration, or one that is not an editor build) finds its files through the packed store;
/// an editor build reads plain bundle folders below the read-only content folder.
/// </summary>
[Lua.HotPatchable]
public class VersionManager : Game.Singleton<VersionManager>
{
    public DevGameConfigBean? m_devGameConfigBean;

    protected VersionManager()
    {
    }

    public DevGameConfigBean? GetDevGameConfigBean => m_devGameConfigBean;

    public int ExcelBranch => m_devGameConfigBean?.m_branchCode ?? 0;

    /// <summary>Reads the configuration file below the read-only content folder; a missing or invalid one keeps the previous record.</summary>
    public void SetDevGameConfigBean(string filePath)
    {
        string path = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", QX.Util.AppContentRootPath, filePath);
        var content = PCDBManager.GetFileContent(path, out int size);
        if (content is null)
        {
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Does not have configFile : {0}", path));
            return;
        }
        if (!DevGameConfigFile.TryParse(content.AsSpan(0, Math.Min(size, content.Length)), out var data, out _))
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Invalid configFile : {0}", path));
            return;
        }
        m_devGameConfigBean = new DevGameConfigBean
        {
            m_IsEditorBuild = data!.IsEditorBuild,
            m_branchCode = data.BranchCode,
            m_buildNumber = data.BuildNumber,
        };
    }

    public void InitReadLuaType()
    {
        if (m_devGameConfigBean is { m_IsEditorBuild: true })
        {
            AssetBundles.Utility.bundleOffSize = 0;
            EngineLog.Log("Use local lua and local AssetBundles");
        }
    }

    public string GetRealPathByAssetName(string abName)
    {
        if (m_devGameConfigBean is not { m_IsEditorBuild: true }) return PCDBManager.GetRealFileName(abName);
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}",
            QX.Util.AppContentRootPath, AssetBundles.Utility.GetPlatformName(), abName);
    }

    public bool IsDevABMode() => m_devGameConfigBean is { m_IsEditorBuild: true };

    public int GetBuildNumber()
    {
        if (m_devGameConfigBean is null)
        {
            EngineLog.Error("VersionManager class is not ready!");
            return -1;
        }
        return m_devGameConfigBean.m_buildNumber;
    }
}
