// Interface helpers shared across the widgets.
using Engine;

/// <summary>Small helpers for interface objects; each does nothing, or answers false, for a missing object.</summary>
[Lua.HotPatchable]
public class UITools
{
    public static void SetActive(SceneObject? obj, bool active)
    {
        if (EngineObject.Alive(obj) && obj.ActiveSelf != active) obj.SetActive(active);
    }

    /// <summary>Whether the object is active in the hierarchy.</summary>
    public static bool GetActive(SceneObject? obj) => EngineObject.Alive(obj) && obj.ActiveInHierarchy;
}
