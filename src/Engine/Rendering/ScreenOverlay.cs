// Textures drawn over the whole composed frame, after the cameras and before the overlay canvases: a camera fade, or
// the image of one camera over another's during a transition. Each overlay is tinted by its colour and drawn through
// its material (a plain alpha blend without one); a greater depth draws later, on top.
using SN = System.Numerics;

namespace Engine;

public sealed class ScreenOverlay : Behaviour
{
    private static readonly List<ScreenOverlay> s_enabled = new();
    private static readonly List<ScreenOverlay> s_drawing = new();
    private static readonly RenderVertex[] s_quad = new RenderVertex[6];
    private static long s_sequence;
    private static Material? s_plain;

    private static readonly Comparison<ScreenOverlay> s_order = static (a, b) =>
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a._sequence.CompareTo(b._sequence);
    };

    private long _sequence;

    /// <summary>The texture stretched over the screen; white when none is set.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The tint (its alpha fades the overlay); an overlay without a material draws nothing at alpha 0.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The material it draws through (the texture is its main texture); null for a plain alpha blend.</summary>
    public Material? Material { get; set; }

    /// <summary>Overlays of a greater depth draw later, over the others.</summary>
    public int Depth { get; set; }

    internal static List<ScreenOverlay> EnabledOverlays => s_enabled;

    private static Material PlainMaterial =>
        s_plain is { IsAlive: true } m ? m : s_plain = new Material(BuiltinShaders.Get(BuiltinShaders.UIDefault)) { Name = "ScreenOverlay" };

    protected override void OnEnable()
    {
        _sequence = ++s_sequence;
        s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    /// <summary>Draws every overlay over the frame in depth order; the number of draws made.</summary>
    internal static int DrawAll(IRenderBackend backend, int width, int height)
    {
        for (int i = s_enabled.Count - 1; i >= 0; i--)
            if (!s_enabled[i].IsAlive) s_enabled.RemoveAt(i);
        if (s_enabled.Count == 0) return 0;
        s_drawing.Clear();
        s_drawing.AddRange(s_enabled);
        s_drawing.Sort(s_order);
        backend.Label("screen overlay");
        backend.SetViewport(new PixelRect(0, 0, width, height));
        backend.SetCamera(SN.Matrix4x4.Identity, GlMatrix.OrthoOffCenter(0, 1, 0, 1, -1, 1));
        int draws = 0;
        foreach (var overlay in s_drawing)
        {
            if (!overlay.IsActiveAndEnabled) continue;
            var material = overlay.Material is { IsAlive: true } own ? own : null;
            var c = overlay.Color;
            if (material is null && c.a <= 0f) continue;
            uint rgba = RenderVertex.Pack(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
            s_quad[0] = new RenderVertex(new SN.Vector3(0, 0, 0), rgba, new SN.Vector2(0, 0));
            s_quad[1] = new RenderVertex(new SN.Vector3(1, 0, 0), rgba, new SN.Vector2(1, 0));
            s_quad[2] = new RenderVertex(new SN.Vector3(1, 1, 0), rgba, new SN.Vector2(1, 1));
            s_quad[3] = new RenderVertex(new SN.Vector3(0, 0, 0), rgba, new SN.Vector2(0, 0));
            s_quad[4] = new RenderVertex(new SN.Vector3(1, 1, 0), rgba, new SN.Vector2(1, 1));
            s_quad[5] = new RenderVertex(new SN.Vector3(0, 1, 0), rgba, new SN.Vector2(0, 1));
            var texture = overlay.Texture is { IsAlive: true } t ? t : Texture2D.WhiteTexture;
            backend.DrawTriangles(s_quad, material ?? PlainMaterial, texture);
            draws++;
        }
        s_drawing.Clear();
        return draws;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Forgets the overlays of an old world.</summary>
    internal static void Reset() => s_enabled.Clear();
}
