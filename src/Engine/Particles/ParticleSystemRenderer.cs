// The renderer of a particle system: each live particle as a camera-facing quad (a billboard) of its current
// size, rotation, colour and sheet tile, and each trail as a camera-facing ribbon, drawn with the renderer's
// materials among the transparent geometry.
using SN = System.Numerics;

namespace Engine;

public enum ParticleSystemRenderMode
{
    Billboard = 0,
    Stretch = 1,
    HorizontalBillboard = 2,
    VerticalBillboard = 3,
    Mesh = 4,
}

/// <summary>
/// Draws the particle system on its object. Every mode draws camera-facing billboards here except
/// <see cref="ParticleSystemRenderMode.HorizontalBillboard"/> (flat on the world's xz plane) and
/// <see cref="ParticleSystemRenderMode.VerticalBillboard"/> (upright, facing the camera around the world's y axis).
/// Sizes follow the system's scaling mode: the node's world scale (hierarchy), its own scale (local), or none (shape).
/// With texture-sheet animation on, each quad shows its particle's tile of the texture. Trails draw with
/// <see cref="TrailMaterial"/>, or with the particles' material when it is not set. Without a material the
/// built-in particle material draws them.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    [Stored] private ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;
    [Stored] private Material? trailMaterial;

    private ParticleSystem? _system;
    private static Material? s_default;

    public ParticleSystemRenderMode RenderMode { get => renderMode; set => renderMode = value; }

    /// <summary>The material of the system's trails (none: the particles' own).</summary>
    public Material? TrailMaterial { get => trailMaterial; set => trailMaterial = value; }

    internal ParticleSystem? System => _system is { IsAlive: true } s ? s : _system = GetComponent<ParticleSystem>();

    /// <summary>The material particles draw with: the renderer's first, else the built-in one.</summary>
    internal Material DrawMaterial
    {
        get
        {
            var mats = DrawMaterials;
            if (mats.Length > 0 && mats[0] is { IsAlive: true } m) return m;
            if (s_default is null || !s_default.IsAlive)
                s_default = new Material(BuiltinShaders.Get(ParticleDefaultShader) ?? BuiltinShaders.Get(BuiltinShaders.UIDefault)) { Name = "Default-Particle" };
            return s_default;
        }
    }

    internal const string ParticleDefaultShader = "Particles/Default";

    /// <summary>The material trails draw with: the trail material, else the particles'.</summary>
    internal Material TrailDrawMaterial => trailMaterial is { IsAlive: true } m ? m : DrawMaterial;

    /// <summary>Whether a camera has anything of it to draw: live particles, or trails.</summary>
    internal bool HasSomethingToDraw => System is { } ps && (ps.ParticleCount > 0 || (ps.TrailsInUse > 0 && ps.Trails.Enabled));

    public override Bounds Bounds
    {
        get
        {
            var ps = System;
            var b = new Bounds(Node.Position, Vector3.Zero);
            if (ps is null || !HasSomethingToDraw) return b;
            bool local = ps.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
            var m = Node.LocalToWorldMatrix;
            float scale = SizeScale(ps);
            bool first = true;
            foreach (ref readonly var p in ps.Live)
            {
                var w = local ? m.MultiplyPoint3x4(p.Position) : p.Position;
                float half = p.GetCurrentSize(ps) * scale * 0.5f;
                Encapsulate(ref b, ref first, new Bounds(w, new Vector3(half * 2, half * 2, half * 2)));
            }
            if (ps.TrailsInUse > 0 && ps.Trails.Enabled)
            {
                bool world = ps.TrailsInWorld;
                for (int s = 0; s < ps.TrailSlotsMade; s++)
                {
                    if (!ps.TrailInUse(s)) continue;
                    var t = ps.TrailSlot(s);
                    for (int i = 0; i < t.Count; i++) Encapsulate(ref b, ref first, new Bounds(world ? t.Point(i) : m.MultiplyPoint3x4(t.Point(i)), Vector3.Zero));
                }
            }
            return b;
        }
    }

    /// <summary>
    /// Writes six vertices (two triangles) per live particle into <paramref name="buffer"/> from
    /// <paramref name="offset"/>, growing it when needed, for a camera whose world axes are given; returns how many
    /// vertices were written.
    /// </summary>
    internal int BuildBillboards(Vector3 cameraRight, Vector3 cameraUp, Vector3 cameraForward, ref RenderVertex[] buffer, int offset)
    {
        var ps = System;
        if (ps is null || ps.ParticleCount == 0) return 0;
        var live = ps.Live;
        int needed = offset + live.Length * 6;
        if (buffer.Length < needed) Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
        bool local = ps.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var m = Node.LocalToWorldMatrix;
        float scale = SizeScale(ps);
        Vector3 right = cameraRight, up = cameraUp;
        if (renderMode == ParticleSystemRenderMode.HorizontalBillboard)
        {
            right = Vector3.Right;
            up = Vector3.Forward;
        }
        else if (renderMode == ParticleSystemRenderMode.VerticalBillboard)
        {
            var flat = new Vector3(cameraForward.x, 0f, cameraForward.z);
            right = flat.SqrMagnitude > 1e-8f ? Vector3.Cross(Vector3.Up, flat).Normalized : cameraRight;
            up = Vector3.Up;
        }
        var sheet = ps.TextureSheetAnimation;
        bool tiled = sheet.Enabled;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        int n = offset;
        foreach (ref readonly var p in live)
        {
            var center = local ? m.MultiplyPoint3x4(p.Position) : p.Position;
            float half = p.GetCurrentSize(ps) * scale * 0.5f;
            if (tiled) (u0, v0, u1, v1) = sheet.TileRect(sheet.TileAt(p.Age01, p.RandomValue));
            float rad = p.Rotation * Mathf.Deg2Rad;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            var r = (right * cos + up * sin) * half;
            var u = (up * cos - right * sin) * half;
            var c = p.GetCurrentColor(ps);
            uint rgba = RenderVertex.Pack(c.r, c.g, c.b, c.a);
            var bl = ToNumerics(center - r - u);
            var br = ToNumerics(center + r - u);
            var tr = ToNumerics(center + r + u);
            var tl = ToNumerics(center - r + u);
            buffer[n++] = new RenderVertex(bl, rgba, new SN.Vector2(u0, v0));
            buffer[n++] = new RenderVertex(br, rgba, new SN.Vector2(u1, v0));
            buffer[n++] = new RenderVertex(tr, rgba, new SN.Vector2(u1, v1));
            buffer[n++] = new RenderVertex(bl, rgba, new SN.Vector2(u0, v0));
            buffer[n++] = new RenderVertex(tr, rgba, new SN.Vector2(u1, v1));
            buffer[n++] = new RenderVertex(tl, rgba, new SN.Vector2(u0, v1));
        }
        return n - offset;
    }

    /// <summary>
    /// Writes every trail of the system as camera-facing ribbons (two triangles per segment) into
    /// <paramref name="buffer"/> from <paramref name="offset"/>, growing it when needed, for a camera at
    /// <paramref name="cameraPosition"/>; returns how many vertices were written. The texture's u runs along the
    /// trail by age (0 at the particle), its v across it.
    /// </summary>
    internal int BuildTrails(Vector3 cameraPosition, ref RenderVertex[] buffer, int offset)
    {
        var ps = System;
        if (ps is null || ps.TrailsInUse == 0 || !ps.Trails.Enabled) return 0;
        var ribbon = new Ribbon(ps, this, cameraPosition);
        int n = offset;
        foreach (ref readonly var p in ps.Live)
            if (p.Trail != 0) n = ribbon.Append(ps.TrailSlot(p.Trail - 1), p, head: true, ref buffer, n);
        for (int s = 0; s < ps.TrailSlotsMade; s++)
        {
            if (!ps.TrailInUse(s) || ps.TrailSlot(s).Orphan is not { } orphan) continue;
            n = ribbon.Append(ps.TrailSlot(s), orphan, head: false, ref buffer, n);
        }
        return n - offset;
    }

    // The points of the ribbon being built (world space, newest first) and their ages: one ribbon at a time, on
    // the main thread, so one set serves them all.
    private static Vector3[] s_ribbonPoints = new Vector3[32];
    private static double[] s_ribbonTimes = new double[32];

    /// <summary>What every trail of one system shares while its ribbons are built.</summary>
    private readonly struct Ribbon(ParticleSystem ps, ParticleSystemRenderer renderer, Vector3 camera)
    {
        private readonly Matrix4x4 _local = renderer.Node.LocalToWorldMatrix;
        private readonly bool _world = ps.TrailsInWorld;
        private readonly bool _localParticles = ps.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        private readonly float _scale = renderer.SizeScale(ps);
        private readonly double _clock = ps.TrailClock;
        private readonly ParticleTrailModule _module = ps.Trails;

        public int Append(ParticleTrail t, in Particle p, bool head, ref RenderVertex[] buffer, int n)
        {
            if (s_ribbonPoints.Length < t.Count + 1)
            {
                int grown = Math.Max(t.Count + 1, s_ribbonPoints.Length * 2);
                s_ribbonPoints = new Vector3[grown];
                s_ribbonTimes = new double[grown];
            }
            var points = s_ribbonPoints;
            var times = s_ribbonTimes;
            int k = 0, skip = 0;
            if (head)
            {
                points[0] = _localParticles ? _local.MultiplyPoint3x4(p.Position) : p.Position;
                times[0] = _clock;
                k = 1;
                // A point dropped this very step lies under the particle: it would make a segment of no length.
                if (t.Count > 0 && (World(t.Newest) - points[0]).SqrMagnitude < 1e-10f) skip = 1;
            }
            int count = k + t.CopyNewestFirst(skip, points.AsSpan(k), times.AsSpan(k));
            if (count < 2) return n;
            if (!_world)
                for (int i = k; i < count; i++) points[i] = _local.MultiplyPoint3x4(points[i]);
            int needed = n + (count - 1) * 6;
            if (buffer.Length < needed) Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
            float size = _module.SizeAffectsWidth ? p.GetCurrentSize(ps) * _scale : 1f;
            Color tint = (_module.InheritParticleColor ? (Color)p.GetCurrentColor(ps) : Color.White)
                         * _module.ColorOverLifetime.Evaluate(p.Age01, p.RandomValue);
            var width = _module.WidthOverTrail;
            var colour = _module.ColorOverTrail;
            // Settings that do not change along the trail are worked out once for the whole ribbon.
            bool fixedWidth = width.Mode is ParticleSystemCurveMode.Constant or ParticleSystemCurveMode.TwoConstants;
            bool fixedColour = colour.Mode is ParticleSystemGradientMode.Color or ParticleSystemGradientMode.TwoColors;
            float half = width.Evaluate(0f, p.RandomValue) * size * 0.5f;
            uint rgba = fixedColour ? Pack(tint * colour.Evaluate(0f, p.RandomValue)) : 0;
            float invLife = t.Lifetime > 0f ? 1f / t.Lifetime : 0f;
            Vector3 side = Vector3.Zero;
            RenderVertex a0 = default, b0 = default;
            for (int j = 0; j < count; j++)
            {
                var at = points[j];
                // Across the ribbon: square to the way the trail runs here and to the line of sight.
                var along = points[j == 0 ? 0 : j - 1] - points[j + 1 < count ? j + 1 : j];
                var across = Vector3.Cross(along, at - camera);
                float len = across.Magnitude;
                if (len > 1e-6f) side = across * (1f / len);
                float age = invLife > 0f ? Math.Clamp((float)(_clock - times[j]) * invLife, 0f, 1f) : (j == 0 && head ? 0f : 1f);
                if (!fixedWidth) half = width.Evaluate(age, p.RandomValue) * size * 0.5f;
                if (!fixedColour) rgba = Pack(tint * colour.Evaluate(age, p.RandomValue));
                var a1 = new RenderVertex(ToNumerics(at - side * half), rgba, new SN.Vector2(age, 0));
                var b1 = new RenderVertex(ToNumerics(at + side * half), rgba, new SN.Vector2(age, 1));
                if (j > 0)
                {
                    buffer[n++] = a0;
                    buffer[n++] = b0;
                    buffer[n++] = b1;
                    buffer[n++] = a0;
                    buffer[n++] = b1;
                    buffer[n++] = a1;
                }
                a0 = a1;
                b0 = b1;
            }
            return n;
        }

        private Vector3 World(Vector3 trailPoint) => _world ? trailPoint : _local.MultiplyPoint3x4(trailPoint);

        private static uint Pack(Color32 c) => RenderVertex.Pack(c.r, c.g, c.b, c.a);
    }

    private float SizeScale(ParticleSystem ps)
    {
        Vector3 s = ps.Main.ScalingMode switch
        {
            ParticleSystemScalingMode.Hierarchy => Node.LossyScale,
            ParticleSystemScalingMode.Local => Node.LocalScale,
            _ => Vector3.One,
        };
        return MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
    }

    private static SN.Vector3 ToNumerics(Vector3 v) => new(v.x, v.y, v.z);
}
