// Tweens of nodes, rectangles and canvas groups in one call; each has its node or canvas group as target.

namespace Engine;

public static class ShortcutExtensions
{
    public static Tweener DOMove(this Node node, Vector3 endValue, float duration, bool snapping = false) =>
        Targeted(DOTween.To(() => node.Position, v => node.Position = v, endValue, duration), node, snapping);

    public static Tweener DOLocalMove(this Node node, Vector3 endValue, float duration, bool snapping = false) =>
        Targeted(DOTween.To(() => node.LocalPosition, v => node.LocalPosition = v, endValue, duration), node, snapping);

    public static Tweener DOLocalMoveX(this Node node, float endValue, float duration, bool snapping = false) =>
        Targeted(DOTween.To(() => node.LocalPosition.x, x =>
        {
            Vector3 p = node.LocalPosition;
            p.x = x;
            node.LocalPosition = p;
        }, endValue, duration), node, snapping);

    public static Tweener DOScale(this Node node, Vector3 endValue, float duration) =>
        Targeted(DOTween.To(() => node.LocalScale, v => node.LocalScale = v, endValue, duration), node, false);

    public static Tweener DORotateQuaternion(this Node node, Quaternion endValue, float duration) =>
        RotationTween(node, () => node.Rotation, q => node.Rotation = q, endValue, duration);

    /// <summary>Local rotation to Euler angles in degrees, by the shortest way.</summary>
    public static Tweener DOLocalRotate(this Node node, Vector3 endValue, float duration) =>
        RotationTween(node, () => node.LocalRotation, q => node.LocalRotation = q, Quaternion.Euler(endValue), duration);

    /// <summary>
    /// World rotation to Euler angles in degrees: the shortest way, or with <see cref="RotateMode.FastBeyond360"/>
    /// angle by angle the full difference, turning more than once when it is beyond 360 degrees.
    /// </summary>
    public static Tweener DORotate(this Node node, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        if (mode == RotateMode.Fast)
            return RotationTween(node, () => node.Rotation, q => node.Rotation = q, Quaternion.Euler(endValue), duration);
        Vector3 start = Vector3.Zero;
        var tween = new Tweener(duration, () => start = node.EulerAngles, x => node.Rotation = Quaternion.Euler(start + (endValue - start) * x));
        return Targeted(DOTween.Add(tween), node, false);
    }

    public static Tweener DOSizeDelta(this RectNode rect, Vector2 endValue, float duration, bool snapping = false) =>
        Targeted(DOTween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, endValue, duration), rect, snapping);

    public static Tweener DOFade(this CanvasGroup group, float endValue, float duration) =>
        Targeted(DOTween.To(() => group.Alpha, a => group.Alpha = a, endValue, duration), group, false);

    /// <summary>The source's volume from where it is to <paramref name="endValue"/>.</summary>
    public static Tweener DOFade(this AudioSource source, float endValue, float duration) =>
        Targeted(DOTween.To(() => source.Volume, v => source.Volume = v, endValue, duration), source, false);

    /// <summary>The material's main texture offset from where it is to <paramref name="endValue"/>.</summary>
    public static Tweener DOOffset(this Material material, Vector2 endValue, float duration) =>
        Targeted(DOTween.To(() => material.MainTextureOffset, v => material.MainTextureOffset = v, endValue, duration), material, false);

    /// <summary>
    /// Local position along a Catmull-Rom path in full 3D from where the node stands through <paramref name="path"/>,
    /// laid as 10 straight segments per point interval and run at an even speed.
    /// </summary>
    public static Tweener DOLocalPath(this Node node, Vector3[] path, float duration)
    {
        var samples = new List<Vector3>();
        var lengths = new List<float>();
        Tweener? tween = null;
        tween = new Tweener(duration, () => BuildPath(node.LocalPosition, path, samples, lengths), x =>
        {
            if (samples.Count > 0) node.LocalPosition = PointAt(samples, lengths, x);
        });
        return Targeted(DOTween.Add(tween), node, false);
    }

    internal const int SegmentsPerInterval = 10;

    private static void BuildPath(Vector3 start, Vector3[] path, List<Vector3> samples, List<float> lengths)
    {
        var points = new List<Vector3>(path.Length + 1) { start };
        points.AddRange(path);
        samples.Add(start);
        lengths.Add(0f);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Vector3 p0 = points[Math.Max(i - 1, 0)], p1 = points[i], p2 = points[i + 1], p3 = points[Math.Min(i + 2, points.Count - 1)];
            for (int s = 1; s <= SegmentsPerInterval; s++)
            {
                Vector3 p = CatmullRom(p0, p1, p2, p3, s / (float)SegmentsPerInterval);
                lengths.Add(lengths[^1] + Vector3.Distance(samples[^1], p));
                samples.Add(p);
            }
        }
    }

    private static Vector3 PointAt(List<Vector3> samples, List<float> lengths, float x)
    {
        float total = lengths[^1];
        if (samples.Count == 1 || total <= 0f) return samples[^1];
        float d = Mathf.Clamp01(x) * total;
        int i = 1;
        while (i < lengths.Count - 1 && lengths[i] < d) i++;
        float seg = lengths[i] - lengths[i - 1];
        return Vector3.Lerp(samples[i - 1], samples[i], seg > 0f ? (d - lengths[i - 1]) / seg : 1f);
    }

    internal static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((2f * p1) + (-1f * p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-1f * p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    private static Tweener RotationTween(Node node, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    {
        Quaternion start = Quaternion.Identity;
        var tween = new Tweener(duration, () => start = getter(), x => setter(Quaternion.SlerpUnclamped(start, end, x)));
        return Targeted(DOTween.Add(tween), node, false);
    }

    private static Tweener Targeted(Tweener tween, object target, bool snapping)
    {
        tween.target = target;
        tween.snapping = snapping;
        return tween;
    }
}

public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast = 0,

    /// <summary>Each angle runs its full difference, even beyond 360 degrees.</summary>
    FastBeyond360 = 1,
}
