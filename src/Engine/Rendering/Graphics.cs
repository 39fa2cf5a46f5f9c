// Copies between textures on the render backend, plain or through the passes of a material (image effects).
using SN = System.Numerics;

namespace Engine;

public static class Graphics
{
    private static readonly RenderVertex[] s_quad = new RenderVertex[6];
    private static readonly int s_texelSizeId = Shader.PropertyToID("_MainTex_TexelSize");
    private static Material? s_copy;

    /// <summary>Draws the other side of every face while set (for views through a mirroring matrix).</summary>
    public static bool InvertCulling { get; set; }

    private static Material CopyMaterial =>
        s_copy is { IsAlive: true } m ? m : s_copy = new Material(BuiltinShaders.Get(BuiltinShaders.BlitCopy)) { Name = "Blit" };

    /// <summary>Draws the whole of <paramref name="source"/> over the whole of <paramref name="dest"/>, scaling it (an opaque copy).</summary>
    public static void Blit(Texture source, RenderTexture dest)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(dest);
        Draw(source, dest, CopyMaterial, 0, new PixelRect(0, 0, dest.Width, dest.Height), clear: true);
    }

    /// <summary>
    /// Draws <paramref name="source"/> over <paramref name="dest"/> through <paramref name="material"/>: one pass, or
    /// every pass in order when <paramref name="pass"/> is -1. The shader reads the source as texture0 and its texel
    /// size as "_MainTex_TexelSize" (1/w, 1/h, w, h).
    /// </summary>
    public static void Blit(Texture source, RenderTexture dest, Material material, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(dest);
        ArgumentNullException.ThrowIfNull(material);
        material.SetVector(s_texelSizeId, new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height));
        var rect = new PixelRect(0, 0, dest.Width, dest.Height);
        if (pass >= 0)
        {
            Draw(source, dest, material, pass, rect, clear: true);
            return;
        }
        int passes = material.PassCount;
        for (int p = 0; p < passes; p++) Draw(source, dest, material, p, rect, clear: p == 0);
    }

    /// <summary>Copies <paramref name="source"/> into a rectangle of <paramref name="dest"/>, leaving the rest as it is.</summary>
    internal static void CopyInto(Texture source, RenderTexture dest, PixelRect rect) => Draw(source, dest, CopyMaterial, 0, rect, clear: false);

    private static void Draw(Texture source, RenderTexture dest, Material material, int pass, PixelRect rect, bool clear)
    {
        var backend = RenderSystem.Backend;
        backend.PushTarget(dest);
        try
        {
            backend.SetViewport(rect);
            if (clear) backend.Clear(ClearMode.ColorAndDepth, Color.Clear, rect);
            backend.SetCamera(SN.Matrix4x4.Identity, GlMatrix.OrthoOffCenter(0, 1, 0, 1, -1, 1));
            uint white = RenderVertex.Pack(255, 255, 255, 255);
            s_quad[0] = new RenderVertex(new SN.Vector3(0, 0, 0), white, new SN.Vector2(0, 0));
            s_quad[1] = new RenderVertex(new SN.Vector3(1, 0, 0), white, new SN.Vector2(1, 0));
            s_quad[2] = new RenderVertex(new SN.Vector3(1, 1, 0), white, new SN.Vector2(1, 1));
            s_quad[3] = new RenderVertex(new SN.Vector3(0, 0, 0), white, new SN.Vector2(0, 0));
            s_quad[4] = new RenderVertex(new SN.Vector3(1, 1, 0), white, new SN.Vector2(1, 1));
            s_quad[5] = new RenderVertex(new SN.Vector3(0, 1, 0), white, new SN.Vector2(0, 1));
            backend.DrawTriangles(s_quad, material, source, pass);
        }
        finally
        {
            backend.PopTarget();
        }
    }
}
