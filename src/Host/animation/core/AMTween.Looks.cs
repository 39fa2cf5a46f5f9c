// Turning towards a look target ("looktarget": a node, a scene object or a point; "up" as up; "axis" keeps the
// turn to one axis): to it, from it back to the object's rotation, towards it as it moves, and keeping it in view.
// Look tweens with a look target also take the late look step of every frame.
using System.Collections;
using Engine;

public sealed partial class AMTween
{
    public static void LookTo(SceneObject target, Vector3 looktarget, float time) => LookTo(target, Hash("looktarget", looktarget, "time", time)!);

    /// <summary>Turns the object over the time until it faces the look target.</summary>
    public static void LookTo(SceneObject target, Hashtable args) => LaunchLook(target, args, "to", "LookTo");

    public static void LookFrom(SceneObject target, Vector3 looktarget, float time) => LookFrom(target, Hash("looktarget", looktarget, "time", time)!);

    /// <summary>Turns the object to face the look target at once, then back to its rotation over the time.</summary>
    public static void LookFrom(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        if (!HasLookTarget(args, "LookFrom")) return;
        var node = target.Node;
        Vector3 current = node.EulerAngles;
        node.EulerAngles = LookAngles(node, args);
        args["rotation"] = current;
        args.Remove("looktarget");
        args["type"] = "rotate";
        args["method"] = "to";
        Launch(target, args);
    }

    public static void LookToFollow(SceneObject target, Node looktarget, float time) => LookToFollow(target, Hash("looktarget", looktarget, "time", time)!);

    /// <summary>Turns the object over the time towards where the look target is at each update, so it ends facing a
    /// moving target.</summary>
    public static void LookToFollow(SceneObject target, Hashtable args) => LaunchLook(target, args, "tofollow", "LookToFollow");

    public static void LookFollow(SceneObject target, Node looktarget, float time) => LookFollow(target, Hash("looktarget", looktarget, "time", time)!);

    /// <summary>Keeps the object turning towards the look target, with the late look step, for the time.</summary>
    public static void LookFollow(SceneObject target, Hashtable args) => LaunchLook(target, args, "follow", "LookFollow");

    private static void LaunchLook(SceneObject target, Hashtable args, string method, string entry)
    {
        args = CleanArgs(args);
        if (!HasLookTarget(args, entry)) return;
        args["type"] = "look";
        args["method"] = method;
        Launch(target, args);
    }

    private static bool HasLookTarget(Hashtable args, string entry)
    {
        if (args["looktarget"] is Engine.Node or Engine.SceneObject or Vector3) return true;
        EngineLog.Error("AMTween Error: " + entry + "() requires a 'looktarget' (a node, an object or a point).");
        return false;
    }

    /// <summary>The Euler angles that face the look target, with only the "axis" turned when one is named; the
    /// node is left as it was.</summary>
    private static Vector3 LookAngles(Node node, Hashtable args)
    {
        var before = node.Rotation;
        Vector3 start = node.EulerAngles;
        LookAtTarget(node, args);
        Vector3 end = node.EulerAngles;
        node.Rotation = before;
        return args["axis"] switch
        {
            "x" => new Vector3(end.x, start.y, start.z),
            "y" => new Vector3(start.x, end.y, start.z),
            "z" => new Vector3(start.x, start.y, end.z),
            _ => end,
        };
    }

    // vector3s: the start angles, the end angles, the angles now.
    private void GenerateLookTargets(Hashtable args)
    {
        Vector3 start = Node.EulerAngles;
        vector3s = new[] { start, ShortestWay(start, LookAngles(Node, args)), start };
        if (args.Contains("speed")) time = Math.Abs(Vector3.Distance(vector3s[0], vector3s[1]) / ToFloat(args["speed"]));
        apply = method switch
        {
            "to" => ApplyVector3s(v => PlaceRotation(v, false)),
            "tofollow" => ApplyLookToFollow,
            // Following is the late look step's work; the tween only measures its time.
            _ => null,
        };
    }

    private void ApplyLookToFollow()
    {
        var v = vector3s!;
        v[1] = ShortestWay(v[0], LookAngles(Node, tweenArguments));
        v[2] = percentage == 1f ? v[1] : EaseVector3(v[0], v[1]);
        PlaceRotation(v[2], false);
    }
}
