// The root that stored scene paths of a take are resolved under, with the path-prefix remaps applied first.
using Engine;

namespace KW;

[Serializable]
public class RebindOption
{
    // Root used by editor tools; the game never sets it.
    private static Node? ms_editTimeRoot;

    [Stored] private Node? m_rootTr;
    [Stored] private List<StringPair> m_trPathRemap = new();

    public static Node? editTimeRoot
    {
        get => ms_editTimeRoot;
        set => ms_editTimeRoot = value;
    }

    /// <summary>The node paths are resolved under; the take player puts its own node here while it is empty.</summary>
    public Node? rootTr
    {
        get => m_rootTr;
        set => m_rootTr = value;
    }

    public List<StringPair> trPathRemap => m_trPathRemap ??= new List<StringPair>();

    public bool hasOption => m_trPathRemap is { Count: > 0 };

    /// <summary>
    /// The node at <paramref name="path"/> below the root, after replacing the prefix of the first remap that
    /// matches (only that one). Null for a null path, without a root, or when no node is there.
    /// </summary>
    public Node? FindTr(string? path)
    {
        if (path is null) return null;
        if (m_trPathRemap is { Count: > 0 } remaps)
        {
            for (int i = 0; i < remaps.Count; i++)
            {
                var pair = remaps[i];
                if (pair?.first is null || !path.StartsWith(pair.first, StringComparison.Ordinal)) continue;
                path = (pair.second ?? string.Empty) + path.Substring(pair.first.Length);
                break;
            }
        }
        return EngineObject.Alive(m_rootTr) ? m_rootTr.Find(path) : null;
    }
}
