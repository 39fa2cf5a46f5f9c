// The build configuration that ships as "config/DevGameConfigBean.json".

/// <summary>Filled from the JSON object with these member names; missing members keep false or 0.</summary>
public sealed class DevGameConfigBean
{
    /// <summary>Editor build: bundles come from plain folders and are read from byte 0.</summary>
    public bool m_IsEditorBuild;

    /// <summary>Branch of the configuration tables, handed to Lua as <c>ExcelBranch</c>.</summary>
    public int m_branchCode;

    public int m_buildNumber;
}
