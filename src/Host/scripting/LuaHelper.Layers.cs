// Host API for Lua: object layers and layer masks.
using Engine;

public static partial class LuaHelper
{
    /// <summary>Sets the object's own layer; its children keep theirs.</summary>
    public static void SetLayerSelf(SceneObject obj, int layer) => obj.Layer = layer;

    /// <summary>
    /// Sets the layer on the object and, recursively, on its children. An object already on the layer stops the
    /// walk there: its children are left as they are.
    /// </summary>
    public static void SetLayer(SceneObject obj, int layer)
    {
        if (obj.Layer == layer) return;
        obj.Layer = layer;
        SetLayerOnChildren(obj, layer);
    }

    /// <summary>Sets the layer of that name on the object, then <see cref="SetLayer"/> on every direct child.</summary>
    public static void SetLayerByName(SceneObject obj, string layerName)
    {
        int layer = Layers.NameToLayer(layerName);
        obj.Layer = layer;
        SetLayerOnChildren(obj, layer);
    }

    /// <summary>The mask with the bit of every named layer.</summary>
    public static int GetLayerMask(string[] layerNames) => Layers.GetMask(layerNames);

    private static void SetLayerOnChildren(SceneObject obj, int layer)
    {
        var node = obj.Node;
        for (int i = 0; i < node.ChildCount; i++) SetLayer(node.GetChild(i).SceneObject, layer);
    }
}
