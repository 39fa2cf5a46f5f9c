// A node reference stored in a shared take as a path, resolved against the character that plays the take.
using Engine;

namespace KW;

[Serializable]
public class RebindTr
{
    private Node? m_editTimeTr;
    [Stored] private string? m_trPath;
    private Node? m_runtimeTr;

    public RebindTr() { }

    public RebindTr(string? trPath) => m_trPath = trPath;

    /// <summary>While the game runs, the node found by the last <see cref="Rebind"/>; otherwise the editor's node.
    /// Setting it while the game runs is refused with a warning.</summary>
    public Node? tr
    {
        get => Application.IsPlaying ? m_runtimeTr : m_editTimeTr;
        set
        {
            if (Application.IsPlaying)
            {
                Dbg.LogWarn("set tr during runtime is not allowed: {0}", value);
                return;
            }
            m_editTimeTr = value;
        }
    }

    public string? trPath => m_trPath;

    public SceneObject? gameObject => tr is { IsAlive: true } node ? node.SceneObject : null;

    /// <summary>Resolves the stored path with <paramref name="option"/> (null when nothing is there).</summary>
    public void Rebind(RebindOption option)
    {
        var found = option.FindTr(m_trPath);
        if (Application.IsPlaying) m_runtimeTr = found;
        else m_editTimeTr = found;
    }

    public void Unbind() => m_runtimeTr = null;

    /// <summary>Takes the nodes the other reference points to (a copied take keeps the editor's references).</summary>
    internal void CopyNodesFrom(RebindTr source)
    {
        m_editTimeTr = source.m_editTimeTr;
        m_runtimeTr = source.m_runtimeTr;
    }
}
