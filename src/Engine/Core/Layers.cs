// The 32 named layers and the masks made from their names.
namespace Engine;

/// <summary>
/// Names of the 32 object layers. Layers 0, 1, 2, 4 and 5 carry the engine's usual names
/// ("Default", "TransparentFX", "Ignore Raycast", "Water", "UI"); the game names the others with <see cref="SetName"/>.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    private static readonly string[] s_names = new string[Count];
    private static readonly object s_lock = new();

    static Layers()
    {
        for (int i = 0; i < Count; i++) s_names[i] = string.Empty;
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (s_lock)
        {
            for (int i = 0; i < Count; i++)
                if (string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= Count) return string.Empty;
        lock (s_lock) return s_names[layer];
    }

    /// <summary>A mask with the bit of every named layer set; unknown names add nothing.</summary>
    public static int GetMask(params string[]? names)
    {
        if (names is null) return 0;
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names a layer (an empty name clears it).</summary>
    public static void SetName(int layer, string? name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        lock (s_lock) s_names[layer] = name ?? string.Empty;
    }
}
