// Smoothed paths (uniform Catmull-Rom splines through padded control points), placing objects on them, and the
// look-at step that turns a mover towards its look target late in each frame.
using System.Collections;
using Engine;

public sealed partial class AMTween
{
    /// <summary>A spline over padded control points; the curve runs from the second to the second-last point.</summary>
    public sealed class CRSpline
    {
        public Vector3[] pts;

        public CRSpline(params Vector3[] pts)
        {
            this.pts = new Vector3[pts.Length];
            Array.Copy(pts, this.pts, pts.Length);
        }

        public Vector3 Interp(float t) => AMTween.Interp(pts, t);
    }

    /// <summary>The path with an extra control point at each end (each end reflected through its neighbour, or
    /// wrapped round when the path is closed).</summary>
    public static Vector3[] PathControlPointGenerator(Vector3[] path)
    {
        var pts = new Vector3[path.Length + 2];
        Array.Copy(path, 0, pts, 1, path.Length);
        PadEnds(pts);
        return pts;
    }

    // pts[1..^2] hold the curve points; fills pts[0] and pts[^1].
    private static void PadEnds(Vector3[] pts)
    {
        int n = pts.Length;
        pts[0] = pts[1] + (pts[1] - pts[2]);
        pts[n - 1] = pts[n - 2] + (pts[n - 2] - pts[n - 3]);
        if ((pts[1] - pts[n - 2]).SqrMagnitude < 1e-10f)
        {
            // A closed loop: continue through the joint.
            pts[0] = pts[n - 3];
            pts[n - 1] = pts[2];
        }
    }

    /// <summary>The point at <paramref name="t"/> on the spline of the control points; t is not clamped.</summary>
    public static Vector3 Interp(Vector3[] pts, float t)
    {
        int numSections = pts.Length - 3;
        int currPt = Math.Min((int)MathF.Floor(t * numSections), numSections - 1);
        float u = t * numSections - currPt;
        Vector3 a = pts[currPt];
        Vector3 b = pts[currPt + 1];
        Vector3 c = pts[currPt + 2];
        Vector3 d = pts[currPt + 3];
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u)
            + (2f * a - 5f * b + 4f * c - d) * (u * u)
            + (-a + c) * u
            + 2f * b);
    }

    public static float PathLength(Node[] path) => PathLength(Positions(path));

    /// <summary>Approximate length of the smoothed path.</summary>
    public static float PathLength(Vector3[] path)
    {
        if (!UsablePath(path)) return 0f;
        if (path.Length == 1) return 0f;
        var pts = PathControlPointGenerator(path);
        float length = 0f;
        Vector3 prev = Interp(pts, 0f);
        int smoothAmount = path.Length * 20;
        for (int i = 1; i <= smoothAmount; i++)
        {
            Vector3 curr = Interp(pts, (float)i / smoothAmount);
            length += Vector3.Distance(prev, curr);
            prev = curr;
        }
        return length;
    }

    public static void PutOnPath(SceneObject target, Vector3[] path, float percent) => PutOnPath(target.Node, path, percent);

    public static void PutOnPath(SceneObject target, Node[] path, float percent) => PutOnPath(target.Node, Positions(path), percent);

    public static void PutOnPath(Node target, Node[] path, float percent) => PutOnPath(target, Positions(path), percent);

    /// <summary>Sets the target's world position to the point at <paramref name="percent"/> (not clamped).</summary>
    public static void PutOnPath(Node target, Vector3[] path, float percent)
    {
        if (!UsablePath(path)) return;
        target.Position = PointOnPath(path, percent);
    }

    public static Vector3 PointOnPath(Node[] path, float percent) => PointOnPath(Positions(path), percent);

    /// <summary>The point at <paramref name="percent"/> of the smoothed path (not clamped).</summary>
    public static Vector3 PointOnPath(Vector3[] path, float percent)
    {
        if (!UsablePath(path)) return Vector3.Zero;
        if (path.Length == 1) return path[0];
        return Interp(PathControlPointGenerator(path), percent);
    }

    public static Vector3 PositionOnPath(Node[] path, float percent) => PointOnPath(path, percent);

    public static Vector3 PositionOnPath(Vector3[] path, float percent) => PointOnPath(path, percent);

    /// <summary>The rotation that looks along the path at <paramref name="t"/>, world up as up.</summary>
    public static Quaternion RotationOnPath(Vector3[] path, float t)
    {
        if (!UsablePath(path) || path.Length == 1) return Quaternion.Identity;
        var pts = PathControlPointGenerator(path);
        Vector3 position = Interp(pts, t);
        int numSections = pts.Length - 3;
        int s = Math.Clamp((int)MathF.Floor(t * numSections), 0, pts.Length - 4);
        return Quaternion.LookRotation(position - pts[s], Vector3.Up);
    }

    /// <summary>An editor aid: paths are drawn only in the editor's scene view, so a running game draws nothing.</summary>
    public static void DrawPath(Vector3[] path) => DrawPath(path, Defaults.color);

    public static void DrawPath(Vector3[] path, Color color) { }

    public static void DrawPath(Node[] path) => DrawPath(path, Defaults.color);

    public static void DrawPath(Node[] path, Color color) { }

    /// <summary>
    /// One look-at step: turns the object towards "looktarget" ("up" as up), smoothed over "looktime" when the turn
    /// is more than a degree; "axis" keeps the turn to one axis.
    /// </summary>
    public static void LookUpdate(SceneObject target, Hashtable args) => LookStep(target, CleanArgs(args));

    private static void LookStep(SceneObject target, Hashtable args)
    {
        float lookTime;
        if (args.Contains("looktime")) lookTime = ToFloat(args["looktime"]) * Defaults.updateTimePercentage;
        else if (args.Contains("time")) lookTime = ToFloat(args["time"]) * 0.15f * Defaults.updateTimePercentage;
        else lookTime = Defaults.updateTime;

        var node = target.Node;
        Vector3 startRotation = node.EulerAngles;
        Vector3 startForward = node.Forward;
        if (!args.Contains("looktarget"))
        {
            EngineLog.Error("AMTween Error: LookUpdate needs a 'looktarget' property!");
            return;
        }
        LookAtTarget(node, args);

        Vector3 endRotation = node.EulerAngles;
        bool changed = false;
        if (Vector3.Angle(startForward, node.Forward) > 1f)
        {
            float dt = Time.DeltaTime;
            float vx = 0f, vy = 0f, vz = 0f;
            endRotation = new Vector3(
                Mathf.SmoothDampAngle(startRotation.x, endRotation.x, ref vx, lookTime, float.PositiveInfinity, dt),
                Mathf.SmoothDampAngle(startRotation.y, endRotation.y, ref vy, lookTime, float.PositiveInfinity, dt),
                Mathf.SmoothDampAngle(startRotation.z, endRotation.z, ref vz, lookTime, float.PositiveInfinity, dt));
            changed = true;
        }
        if (args["axis"] is string axis)
        {
            switch (axis)
            {
                case "x": endRotation = new Vector3(endRotation.x, startRotation.y, startRotation.z); changed = true; break;
                case "y": endRotation = new Vector3(startRotation.x, endRotation.y, startRotation.z); changed = true; break;
                case "z": endRotation = new Vector3(startRotation.x, startRotation.y, endRotation.z); changed = true; break;
            }
        }
        if (changed) node.EulerAngles = endRotation;
    }

    /// <summary>Turns the node to face "looktarget" (a node, a scene object or a point), "up" as up.</summary>
    private static void LookAtTarget(Node node, Hashtable args)
    {
        Vector3 up = args["up"] is Vector3 u ? u : Defaults.up;
        switch (args["looktarget"])
        {
            case Node t: node.LookAt(t, up); break;
            case SceneObject o: node.LookAt(o.Node, up); break;
            default: node.LookAt((Vector3)args["looktarget"]!, up); break;
        }
    }

    private static bool UsablePath(Vector3[]? path)
    {
        if (path is { Length: > 0 }) return true;
        EngineLog.Error("AMTween Error: a path needs at least one point!");
        return false;
    }

    private static Vector3[] Positions(Node[] path)
    {
        var points = new Vector3[path.Length];
        for (int i = 0; i < path.Length; i++) points[i] = path[i].Position;
        return points;
    }

    private static Vector3 ReadPoint(object? value) => value is Node t ? t.Position : (Vector3)value!;
}
