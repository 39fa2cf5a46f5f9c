// Shakes and punches of position, scale and rotation. A shake puts the object at a random offset of up to "amount"
// from where it started, shrinking to nothing by the end; a punch swings it out by "amount" and lets it ring back
// with a damped oscillation. Both end exactly where they started. Position offsets lie in the tween's space.
using System.Collections;
using Engine;

public sealed partial class AMTween
{
    // The period of the punch's oscillation, as a share of the tween (the elastic easings use the same).
    private const float PunchPeriod = 0.3f;

    public static void ShakePosition(SceneObject target, Vector3 amount, float time) => ShakePosition(target, Hash("amount", amount, "time", time)!);

    public static void ShakePosition(SceneObject target, Hashtable args) => LaunchKind(target, args, "shake", "position");

    public static void ShakeScale(SceneObject target, Vector3 amount, float time) => ShakeScale(target, Hash("amount", amount, "time", time)!);

    public static void ShakeScale(SceneObject target, Hashtable args) => LaunchKind(target, args, "shake", "scale");

    public static void ShakeRotation(SceneObject target, Vector3 amount, float time) => ShakeRotation(target, Hash("amount", amount, "time", time)!);

    public static void ShakeRotation(SceneObject target, Hashtable args) => LaunchKind(target, args, "shake", "rotation");

    public static void PunchPosition(SceneObject target, Vector3 amount, float time) => PunchPosition(target, Hash("amount", amount, "time", time)!);

    public static void PunchPosition(SceneObject target, Hashtable args) => LaunchPunch(target, args, "position");

    public static void PunchRotation(SceneObject target, Vector3 amount, float time) => PunchRotation(target, Hash("amount", amount, "time", time)!);

    public static void PunchRotation(SceneObject target, Hashtable args) => LaunchPunch(target, args, "rotation");

    public static void PunchScale(SceneObject target, Vector3 amount, float time) => PunchScale(target, Hash("amount", amount, "time", time)!);

    public static void PunchScale(SceneObject target, Hashtable args) => LaunchPunch(target, args, "scale");

    private static void LaunchPunch(SceneObject target, Hashtable args, string method)
    {
        args = CleanArgs(args);
        args["easetype"] = EaseType.punch;
        args["type"] = "punch";
        args["method"] = method;
        Launch(target, args);
    }

    /// <summary>The punch's swing at a progress: out by the amplitude, then ringing down to rest at 0 and 1.</summary>
    internal static float Punch(float amplitude, float value)
    {
        if (value <= 0f || value >= 1f) return 0f;
        return amplitude * MathF.Pow(2f, -10f * value) * MathF.Sin(value * 2f * MathF.PI / PunchPeriod);
    }

    // vector3s: the start, the amount, the value now.
    private void GenerateShakeTargets(Hashtable args)
    {
        Vector3 start = method switch
        {
            "position" => isLocal ? Node.LocalPosition : Node.Position,
            "rotation" => isLocal ? Node.LocalEulerAngles : Node.EulerAngles,
            _ => Node.LocalScale,
        };
        Vector3 amount = args.Contains("amount") ? (Vector3)args["amount"]! : ReadAxes(args, Vector3.Zero);
        vector3s = new[] { start, amount, start };
        apply = type == "shake" ? ApplyShake : ApplyPunch;
    }

    private void ApplyShake()
    {
        var v = vector3s!;
        Vector3 offset = Vector3.Zero;
        if (percentage < 1f)
        {
            float left = 1f - Mathf.Clamp01(percentage);
            offset = new Vector3(
                Engine.Random.Range(-v[1].x, v[1].x) * left,
                Engine.Random.Range(-v[1].y, v[1].y) * left,
                Engine.Random.Range(-v[1].z, v[1].z) * left);
        }
        WriteOffset(v, offset);
    }

    private void ApplyPunch()
    {
        var v = vector3s!;
        var offset = new Vector3(Punch(v[1].x, percentage), Punch(v[1].y, percentage), Punch(v[1].z, percentage));
        WriteOffset(v, offset);
    }

    private void WriteOffset(Vector3[] v, Vector3 offset)
    {
        switch (method)
        {
            case "position":
                v[2] = v[0] + (isLocal ? offset : InSpace(offset));
                PlacePosition(v[2], isLocal);
                break;
            case "rotation":
                v[2] = v[0] + offset;
                PlaceRotation(v[2], isLocal);
                break;
            default:
                v[2] = v[0] + offset;
                Node.LocalScale = v[2];
                break;
        }
    }
}
