// Editor utilities the take engine calls; in the running game undo does not exist, so they do nothing.
using Engine;

namespace KW;

public static class AMUtil
{
    public static void recordObject(EngineObject? obj, string label) { }

    public static void regUndoSelectedTrack(string label) { }

    public static void regUndoSelectedTake(string label) { }

    public static void submitUndoGrp() { }

    public static void submitUndoGrp(string label) { }

    public static void destroyObjImm(EngineObject? obj) => EngineObject.DestroyImmediate(obj);

    /// <summary>Only the editor computes node paths; the game gets the empty string.</summary>
    public static string CalculateTransformPath(Node? obj, Node? root) => string.Empty;
}

public static class AMTakeSav
{
    public static void AddObjectToAsset(EngineObject? obj, EngineObject? owner) { }
}
