// A component reference stored in a shared take as a node path and a class name, resolved against the character
// that plays the take. Class names come from downloaded takes, so only component classes are ever taken.
using Engine;

namespace KW;

[Serializable]
public class RebindCp
{
    private Component? m_editTimeCp;
    [Stored] private string? m_trPath;
    [Stored] private string? m_compType;
    private Component? m_runtimeCp;

    public RebindCp() { }

    public RebindCp(string? trPath, string? compType)
    {
        m_trPath = trPath;
        m_compType = compType;
    }

    /// <summary>While the game runs, the component found by the last <see cref="Rebind"/>; otherwise the editor's.
    /// Setting it while the game runs is refused with a warning; in the editor it also records the class name.</summary>
    public Component? cp
    {
        get => Application.IsPlaying ? m_runtimeCp : m_editTimeCp;
        set
        {
            if (Application.IsPlaying)
            {
                Dbg.LogWarn("set cp during runtime is not allowed: {0}", value);
                return;
            }
            m_editTimeCp = value;
            m_compType = value is null ? string.Empty : value.GetType().FullName ?? string.Empty;
        }
    }

    public string? trPath => m_trPath;

    public string? CompType => m_compType;

    /// <summary>Finds the node with <paramref name="option"/> and takes its component of the stored class;
    /// a missing node or component is a warning and leaves the reference empty.</summary>
    public void Rebind(RebindOption option)
    {
        if (Application.IsPlaying)
        {
            m_runtimeCp = null;
            var node = option.FindTr(m_trPath);
            if (node is null)
            {
                Dbg.LogWarn("RebindCp.Rebind: failed to find \"" + m_trPath + "\"");
                return;
            }
            m_runtimeCp = FindComponent(node);
            if (m_runtimeCp is null)
                Dbg.LogWarn("RebindCp.Rebind: failed to get cp \"" + m_compType + "\" on \"" + m_trPath + "\"");
            return;
        }
        var editNode = option.FindTr(m_trPath);
        if (editNode is not null) m_editTimeCp = FindComponent(editNode);
    }

    public void Unbind() => m_runtimeCp = null;

    private Component? FindComponent(Node node)
    {
        var type = RCall.GetTypeFromString(m_compType, true);
        if (type is null || !typeof(Component).IsAssignableFrom(type)) return null;
        return node.GetComponent(type);
    }

    /// <summary>Takes the components the other reference points to (a copied take keeps the editor's references).</summary>
    internal void CopyComponentsFrom(RebindCp source)
    {
        m_editTimeCp = source.m_editTimeCp;
        m_runtimeCp = source.m_runtimeCp;
    }
}
