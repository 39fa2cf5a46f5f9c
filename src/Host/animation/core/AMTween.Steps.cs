// One step towards a value, for callers that call it every frame (no tween component). The value forms move the
// current value by (target - current) x speed x frame time; the object forms take a critically damped step over a
// share of "time", starting from rest at every call as the look step does.
using System.Collections;
using Engine;

public sealed partial class AMTween
{
    // ---- values ----

    public static float FloatUpdate(float currentValue, float targetValue, float speed) =>
        currentValue + (targetValue - currentValue) * speed * Time.DeltaTime;

    public static Vector2 Vector2Update(Vector2 currentValue, Vector2 targetValue, float speed) =>
        currentValue + (targetValue - currentValue) * (speed * Time.DeltaTime);

    public static Vector3 Vector3Update(Vector3 currentValue, Vector3 targetValue, float speed) =>
        currentValue + (targetValue - currentValue) * (speed * Time.DeltaTime);

    public static Rect RectUpdate(Rect currentValue, Rect targetValue, float speed) => new(
        FloatUpdate(currentValue.x, targetValue.x, speed),
        FloatUpdate(currentValue.y, targetValue.y, speed),
        FloatUpdate(currentValue.width, targetValue.width, speed),
        FloatUpdate(currentValue.height, targetValue.height, speed));

    // ---- objects ----

    public static void MoveUpdate(SceneObject target, Vector3 position, float time) => MoveUpdate(target, Hash("position", position, "time", time)!);

    /// <summary>One step of the object's position towards "position" (or "x", "y", "z") over "time".</summary>
    public static void MoveUpdate(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        float time = StepTime(args);
        bool local = args.Contains("islocal") ? (bool)args["islocal"]! : Defaults.isLocal;
        var node = target.Node;
        Vector3 current = local ? node.LocalPosition : node.Position;
        Vector3 goal = args.Contains("position") ? ReadPoint(args["position"]) : ReadAxes(args, current);
        var next = DampStep(current, goal, time, angles: false);
        if (local) node.LocalPosition = next;
        else node.Position = next;
    }

    public static void ScaleUpdate(SceneObject target, Vector3 scale, float time) => ScaleUpdate(target, Hash("scale", scale, "time", time)!);

    /// <summary>One step of the object's local scale towards "scale" (or "x", "y", "z") over "time".</summary>
    public static void ScaleUpdate(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        float time = StepTime(args);
        var node = target.Node;
        Vector3 current = node.LocalScale;
        Vector3 goal = args["scale"] is Node tr ? tr.LocalScale : args.Contains("scale") ? (Vector3)args["scale"]! : ReadAxes(args, current);
        node.LocalScale = DampStep(current, goal, time, angles: false);
    }

    public static void RotateUpdate(SceneObject target, Vector3 rotation, float time) => RotateUpdate(target, Hash("rotation", rotation, "time", time)!);

    /// <summary>One step of the object's angles towards "rotation" (or "x", "y", "z") over "time".</summary>
    public static void RotateUpdate(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        float time = StepTime(args);
        bool local = args.Contains("islocal") ? (bool)args["islocal"]! : Defaults.isLocal;
        var node = target.Node;
        Vector3 current = local ? node.LocalEulerAngles : node.EulerAngles;
        Vector3 goal = args["rotation"] is Node tr ? tr.EulerAngles : args.Contains("rotation") ? (Vector3)args["rotation"]! : ReadAxes(args, current);
        var next = DampStep(current, goal, time, angles: true);
        if (local) node.LocalEulerAngles = next;
        else node.EulerAngles = next;
    }

    public static void LookUpdate(SceneObject target, Vector3 looktarget, float time) => LookUpdate(target, Hash("looktarget", looktarget, "time", time)!);

    public static void ColorUpdate(SceneObject target, Color color, float time) => ColorUpdate(target, Hash("color", color, "time", time)!);

    /// <summary>One step of the material colour of the object (and, unless "includechildren" is false, of every
    /// object below it) towards "color" (or "r", "g", "b", "a") over "time".</summary>
    public static void ColorUpdate(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        ForChildren(target, args, ColorUpdate);
        float time = StepTime(args);
        string property = ColorPropertyOf(args);
        var materials = OwnMaterials(target);
        Color current = ReadColor(materials, property);
        Color goal = ReadColorArgs(args, current);
        float vr = 0f, vg = 0f, vb = 0f, va = 0f;
        WriteColor(materials, property, new Color(
            Mathf.SmoothDamp(current.r, goal.r, ref vr, time),
            Mathf.SmoothDamp(current.g, goal.g, ref vg, time),
            Mathf.SmoothDamp(current.b, goal.b, ref vb, time),
            Mathf.SmoothDamp(current.a, goal.a, ref va, time)));
    }

    public static void FadeUpdate(SceneObject target, float alpha, float time) => FadeUpdate(target, Hash("alpha", alpha, "time", time)!);

    /// <summary>One step of the material alpha towards "alpha" (or "amount") over "time".</summary>
    public static void FadeUpdate(SceneObject target, Hashtable args) => ColorUpdate(target, WithAlpha(args));

    public static void AudioUpdate(SceneObject target, float volume, float pitch, float time) =>
        AudioUpdate(target, Hash("volume", volume, "pitch", pitch, "time", time)!);

    /// <summary>One step of the volume and pitch of "audiosource" (or the object's own source) over "time".</summary>
    public static void AudioUpdate(SceneObject target, Hashtable args)
    {
        args = CleanArgs(args);
        var source = SourceOf(target, args, "AudioUpdate");
        if (source is null) return;
        float time = StepTime(args);
        float vv = 0f, vp = 0f;
        if (args.Contains("volume")) source.Volume = Mathf.SmoothDamp(source.Volume, ToFloat(args["volume"]), ref vv, time);
        if (args.Contains("pitch")) source.Pitch = Mathf.SmoothDamp(source.Pitch, ToFloat(args["pitch"]), ref vp, time);
    }

    private static Vector3 DampStep(Vector3 current, Vector3 goal, float time, bool angles)
    {
        float vx = 0f, vy = 0f, vz = 0f;
        return angles
            ? new Vector3(
                Mathf.SmoothDampAngle(current.x, goal.x, ref vx, time),
                Mathf.SmoothDampAngle(current.y, goal.y, ref vy, time),
                Mathf.SmoothDampAngle(current.z, goal.z, ref vz, time))
            : new Vector3(
                Mathf.SmoothDamp(current.x, goal.x, ref vx, time),
                Mathf.SmoothDamp(current.y, goal.y, ref vy, time),
                Mathf.SmoothDamp(current.z, goal.z, ref vz, time));
    }

    private static float StepTime(Hashtable args) =>
        args.Contains("time") ? ToFloat(args["time"]) * Defaults.updateTimePercentage : Defaults.updateTime;
}
