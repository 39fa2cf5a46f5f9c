// The rest of the tween family that editor actions and previews use: moves, scales and rotations from a value or by
// an amount, a float delivered to a callback, a one-shot clip, and the per-frame step helpers.
using System.Collections;
using Engine;

public sealed partial class AMTween
{
    /// <summary>The full-screen fade object of the camera-fade kinds (none while no fade exists).</summary>
    public static SceneObject? cameraFade;

    public static readonly string[] TransitionNames =
    {
        "Crossfade", "Venetian Blinds", "Doors", "Iris Box", "Iris Round", "None", "Iris Shape", "Shape Wipe", "Linear Wipe", "Radial Wipe", "Wedge Wipe",
    };

    public static readonly int[] TransitionOrder = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    // ---- entry points ----

    public static void MoveFrom(SceneObject target, Hashtable args)
    {
        // Jumps to the given position and tweens back to where the object is.
        args = CleanArgs(args);
        bool local = args.Contains("islocal") ? (bool)args["islocal"]! : Defaults.isLocal;
        var node = target.Node;
        Vector3 current = local ? node.LocalPosition : node.Position;
        Vector3 from = args.Contains("position") ? ReadPoint(args["position"]) : ReadAxes(args, current);
        if (local) node.LocalPosition = from;
        else node.Position = from;
        args["position"] = current;
        args.Remove("x");
        args.Remove("y");
        args.Remove("z");
        args["type"] = "move";
        args["method"] = "to";
        Launch(target, args);
    }

    public static void MoveAdd(SceneObject target, Hashtable args) => LaunchKind(target, args, "move", "add");

    public static void MoveBy(SceneObject target, Hashtable args) => LaunchKind(target, args, "move", "by");

    public static void ScaleTo(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        if (args["scale"] is Node tr) args["scale"] = tr.LocalScale;
        args["type"] = "scale";
        args["method"] = "to";
        Launch(target, args);
    }

    public static void ScaleFrom(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        var node = target.Node;
        Vector3 current = node.LocalScale;
        node.LocalScale = args["scale"] is Node tr ? tr.LocalScale : args.Contains("scale") ? (Vector3)args["scale"]! : ReadAxes(args, current);
        args["scale"] = current;
        args.Remove("x");
        args.Remove("y");
        args.Remove("z");
        args["type"] = "scale";
        args["method"] = "to";
        Launch(target, args);
    }

    public static void ScaleAdd(SceneObject target, Hashtable args) => LaunchKind(target, args, "scale", "add");

    public static void ScaleBy(SceneObject target, Hashtable args) => LaunchKind(target, args, "scale", "by");

    public static void RotateFrom(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        bool local = args.Contains("islocal") ? (bool)args["islocal"]! : Defaults.isLocal;
        var node = target.Node;
        Vector3 current = local ? node.LocalEulerAngles : node.EulerAngles;
        Vector3 from = args["rotation"] is Node tr ? tr.EulerAngles : args.Contains("rotation") ? (Vector3)args["rotation"]! : ReadAxes(args, current);
        if (local) node.LocalEulerAngles = from;
        else node.EulerAngles = from;
        args["rotation"] = current;
        args.Remove("x");
        args.Remove("y");
        args.Remove("z");
        args["type"] = "rotate";
        args["method"] = "to";
        Launch(target, args);
    }

    public static void RotateAdd(SceneObject target, Hashtable args) => LaunchKind(target, args, "rotate", "add");

    public static void RotateBy(SceneObject target, Hashtable args) => LaunchKind(target, args, "rotate", "by");

    /// <summary>A float from "from" to "to", delivered every update to the "onupdate" callback.</summary>
    public static void ValueTo(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        if (!args.Contains("onupdate") || !args.Contains("from") || !args.Contains("to"))
        {
            EngineLog.Error("AMTween Error: ValueTo() requires an 'onupdate' callback function and a 'from' and 'to' property.");
            return;
        }
        args["type"] = "value";
        args["method"] = args["from"] switch
        {
            Vector3 => "vector3",
            Vector2 => "vector2",
            Color => "color",
            Rect => "rect",
            _ => "float",
        };
        if (!args.Contains("easetype")) args["easetype"] = EaseType.linear;
        Launch(target, args);
    }

    /// <summary>Plays "audioclip" once on "audiosource" (or the object's own source) when the tween starts.</summary>
    public static void Stab(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        args["type"] = "stab";
        args["method"] = "";
        Launch(target, args);
    }

    private static void LaunchKind(SceneObject target, Hashtable args, string type, string method)
    {
        args = CleanArgs(args);
        args["type"] = type;
        args["method"] = method;
        Launch(target, args);
    }

    // ---- one step towards a value, called every frame by the caller ----

    public static float FloatUpdate(float currentValue, float targetValue, float speed) =>
        currentValue + (targetValue - currentValue) * speed * Time.DeltaTime;

    public static Vector2 Vector2Update(Vector2 currentValue, Vector2 targetValue, float speed) =>
        currentValue + (targetValue - currentValue) * (speed * Time.DeltaTime);

    public static Vector3 Vector3Update(Vector3 currentValue, Vector3 targetValue, float speed) =>
        currentValue + (targetValue - currentValue) * (speed * Time.DeltaTime);

    /// <summary>One step of the object's position towards "position" (or "x", "y", "z") over "time".</summary>
    public static void MoveUpdate(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        float time = StepTime(args);
        bool local = args.Contains("islocal") ? (bool)args["islocal"]! : Defaults.isLocal;
        var node = target.Node;
        Vector3 current = local ? node.LocalPosition : node.Position;
        Vector3 goal = args.Contains("position") ? ReadPoint(args["position"]) : ReadAxes(args, current);
        var next = new Vector3(
            Mathf.SmoothDamp(current.x, goal.x, ref s_velocityScratch, time),
            Mathf.SmoothDamp(current.y, goal.y, ref s_velocityScratch, time),
            Mathf.SmoothDamp(current.z, goal.z, ref s_velocityScratch, time));
        s_velocityScratch = 0f;
        if (local) node.LocalPosition = next;
        else node.Position = next;
    }

    /// <summary>One step of the object's local scale towards "scale" (or "x", "y", "z") over "time".</summary>
    public static void ScaleUpdate(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        float time = StepTime(args);
        var node = target.Node;
        Vector3 current = node.LocalScale;
        Vector3 goal = args["scale"] is Node tr ? tr.LocalScale : args.Contains("scale") ? (Vector3)args["scale"]! : ReadAxes(args, current);
        node.LocalScale = new Vector3(
            Mathf.SmoothDamp(current.x, goal.x, ref s_velocityScratch, time),
            Mathf.SmoothDamp(current.y, goal.y, ref s_velocityScratch, time),
            Mathf.SmoothDamp(current.z, goal.z, ref s_velocityScratch, time));
        s_velocityScratch = 0f;
    }

    /// <summary>One step of the object's angles towards "rotation" (or "x", "y", "z") over "time".</summary>
    public static void RotateUpdate(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        float time = StepTime(args);
        bool local = args.Contains("islocal") ? (bool)args["islocal"]! : Defaults.isLocal;
        var node = target.Node;
        Vector3 current = local ? node.LocalEulerAngles : node.EulerAngles;
        Vector3 goal = args["rotation"] is Node tr ? tr.EulerAngles : args.Contains("rotation") ? (Vector3)args["rotation"]! : ReadAxes(args, current);
        var next = new Vector3(
            Mathf.SmoothDampAngle(current.x, goal.x, ref s_velocityScratch, time),
            Mathf.SmoothDampAngle(current.y, goal.y, ref s_velocityScratch, time),
            Mathf.SmoothDampAngle(current.z, goal.z, ref s_velocityScratch, time));
        s_velocityScratch = 0f;
        if (local) node.LocalEulerAngles = next;
        else node.EulerAngles = next;
    }

    // Each step starts from rest, as the look-at step does.
    private static float s_velocityScratch;

    private static float StepTime(Hashtable args) =>
        args.Contains("time") ? ToFloat(args["time"]) * Defaults.updateTimePercentage : Defaults.updateTime;

    // ---- targets and apply steps of the family ----

    private void GenerateFamilyTargets()
    {
        var args = tweenArguments;
        switch (type)
        {
            case "move" when method is "add" or "by":
            {
                Vector3 amount = args.Contains("amount") ? (Vector3)args["amount"]! : ReadAxes(args, Vector3.Zero);
                vector3s = new Vector3[] { Node.Position, Node.Position + (space == Space.World ? amount : Node.Rotation * amount), Node.Position };
                if (args.Contains("speed")) time = Math.Abs(amount.Magnitude / ToFloat(args["speed"]));
                apply = ApplyVector3s(v => Node.Position = v);
                break;
            }
            case "scale" when method == "to":
            {
                Vector3 start = Node.LocalScale;
                Vector3 end = args.Contains("scale") ? (Vector3)args["scale"]! : ReadAxes(args, start);
                vector3s = new[] { start, end, start };
                if (args.Contains("speed")) time = Math.Abs(Vector3.Distance(start, end) / ToFloat(args["speed"]));
                apply = ApplyVector3s(v => Node.LocalScale = v);
                break;
            }
            case "scale" when method is "add" or "by":
            {
                Vector3 start = Node.LocalScale;
                Vector3 amount = args.Contains("amount") ? (Vector3)args["amount"]! : ReadAxes(args, method == "by" ? Vector3.One : Vector3.Zero);
                Vector3 end = method == "add" ? start + amount : new Vector3(start.x * amount.x, start.y * amount.y, start.z * amount.z);
                vector3s = new[] { start, end, start };
                if (args.Contains("speed")) time = Math.Abs(Vector3.Distance(start, end) / ToFloat(args["speed"]));
                apply = ApplyVector3s(v => Node.LocalScale = v);
                break;
            }
            case "rotate" when method is "add" or "by":
            {
                Vector3 start = Node.EulerAngles;
                Vector3 amount = args.Contains("amount") ? (Vector3)args["amount"]! : ReadAxes(args, Vector3.Zero);
                // "by" counts in whole turns.
                if (method == "by") amount *= 360f;
                vector3s = new[] { start, start + amount, start };
                if (args.Contains("speed")) time = Math.Abs(amount.Magnitude / ToFloat(args["speed"]));
                apply = ApplyVector3s(v => Node.EulerAngles = v);
                break;
            }
            case "value" when method == "float":
                floats = new[] { ToFloat(args["from"]), ToFloat(args["to"]), 0f };
                if (args.Contains("speed")) time = Math.Abs(floats[1] - floats[0]) / ToFloat(args["speed"]);
                apply = () =>
                {
                    var f = floats!;
                    f[2] = percentage == 1f ? f[1] : ease(f[0], f[1], percentage);
                    tweenArguments["onupdateparams"] = f[2];
                };
                // The value reaches its callback through "onupdate", which reads "onupdateparams".
                args["onupdateparams"] = floats[0];
                break;
            case "value" when method == "vector3":
                vector3s = new[] { (Vector3)args["from"]!, (Vector3)args["to"]!, (Vector3)args["from"]! };
                if (args.Contains("speed")) time = Math.Abs(Vector3.Distance(vector3s[0], vector3s[1]) / ToFloat(args["speed"]));
                apply = ApplyVector3s(v => tweenArguments["onupdateparams"] = v);
                args["onupdateparams"] = vector3s[0];
                break;
            case "stab":
                audioSource = args["audiosource"] as AudioSource ?? SceneObject.GetComponent<AudioSource>();
                if (audioSource is not null && args["audioclip"] is AudioClip clip)
                {
                    audioSource.Clip = clip;
                    time = clip.Length;
                }
                break;
        }
    }

    private ApplyTween ApplyVector3s(Action<Vector3> write) => () =>
    {
        var v = vector3s!;
        v[2] = new Vector3(ease(v[0].x, v[1].x, percentage), ease(v[0].y, v[1].y, percentage), ease(v[0].z, v[1].z, percentage));
        if (percentage == 1f) v[2] = v[1];
        write(v[2]);
    };

    // The camera-fade kinds are not built in this engine: no fade object exists, so there is nothing to clean up
    // beyond forgetting a destroyed one.
    private static void CameraFadeCleanup()
    {
        if (!EngineObject.Alive(cameraFade)) cameraFade = null;
    }
}
