// Sorting layers: named bands of drawing order for renderers and canvases, drawn in the order they are listed
// ("Default" first unless the list says otherwise); within a band, the sorting order decides.
namespace Engine;

public static class SortingLayer
{
    private static readonly List<string> s_names = ["Default"];

    /// <summary>The layers, in drawing order (first drawn first).</summary>
    public static IReadOnlyList<string> Layers => s_names;

    /// <summary>Replaces the list of layers; "Default" is added at the front when it is missing.</summary>
    public static void SetLayers(IEnumerable<string> names)
    {
        s_names.Clear();
        foreach (var n in names)
            if (!string.IsNullOrEmpty(n) && !s_names.Contains(n)) s_names.Add(n);
        if (!s_names.Contains("Default")) s_names.Insert(0, "Default");
    }

    /// <summary>Where a layer draws among the others; an unknown name draws as "Default".</summary>
    public static int GetLayerValueFromName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return ValueOfDefault;
        int i = s_names.IndexOf(name);
        return i < 0 ? ValueOfDefault : i;
    }

    private static int ValueOfDefault => s_names.IndexOf("Default");

    internal static void Reset() => SetLayers(["Default"]);
}

/// <summary>
/// Sorts the renderers on its object and below it as one: each of them takes the group's sorting layer and order
/// in place of its own (the nearest group above a renderer wins).
/// </summary>
public sealed class SortingGroup : Behaviour
{
    [field: Stored] public string SortingLayerName { get; set; } = "Default";
    [field: Stored] public int SortingOrder { get; set; }

    /// <summary>The sorting layer and order a renderer on <paramref name="node"/> draws with.</summary>
    internal static (int Layer, int Order) For(Renderer renderer)
    {
        for (Node? n = renderer.Node; n is not null; n = n.Parent)
        {
            if (n.SceneObject.GetComponent<SortingGroup>() is { IsActiveAndEnabled: true } g)
                return (SortingLayer.GetLayerValueFromName(g.SortingLayerName), g.SortingOrder);
        }
        return (SortingLayer.GetLayerValueFromName(renderer.SortingLayerName), renderer.SortingOrder);
    }
}
