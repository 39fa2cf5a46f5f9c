// The renderer of a particle system: each live particle as a camera-facing quad (a billboard) of its current
// size, rotation and colour, drawn with the renderer's material among the transparent geometry.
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
/// Without a material the built-in particle material draws them.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    [Stored] private ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;
    [Stored] private Material? trailMaterial;

    private ParticleSystem? _system;
    private static Material? s_default;

    public ParticleSystemRenderMode RenderMode { get => renderMode; set => renderMode = value; }

    /// <summary>Kept for content that sets it; trails are not drawn.</summary>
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

    public override Bounds Bounds
    {
        get
        {
            var ps = System;
            var b = new Bounds(Node.Position, Vector3.Zero);
            if (ps is null || ps.ParticleCount == 0) return b;
            bool local = ps.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
            var m = Node.LocalToWorldMatrix;
            float scale = SizeScale(ps);
            bool first = true;
            foreach (ref readonly var p in ps.Live)
            {
                var w = local ? m.MultiplyPoint3x4(p.Position) : p.Position;
                float half = p.GetCurrentSize(ps) * scale * 0.5f;
                var e = new Bounds(w, new Vector3(half * 2, half * 2, half * 2));
                if (first) { b = e; first = false; }
                else b.Encapsulate(e);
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
        int n = offset;
        foreach (ref readonly var p in live)
        {
            var center = local ? m.MultiplyPoint3x4(p.Position) : p.Position;
            float half = p.GetCurrentSize(ps) * scale * 0.5f;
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
            buffer[n++] = new RenderVertex(bl, rgba, new SN.Vector2(0, 0));
            buffer[n++] = new RenderVertex(br, rgba, new SN.Vector2(1, 0));
            buffer[n++] = new RenderVertex(tr, rgba, new SN.Vector2(1, 1));
            buffer[n++] = new RenderVertex(bl, rgba, new SN.Vector2(0, 0));
            buffer[n++] = new RenderVertex(tr, rgba, new SN.Vector2(1, 1));
            buffer[n++] = new RenderVertex(tl, rgba, new SN.Vector2(0, 1));
        }
        return n - offset;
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
