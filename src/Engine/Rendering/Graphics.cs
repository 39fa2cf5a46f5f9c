// Copies between textures on the render backend.
using Engine.Rendering;
using SN = System.Numerics;

namespace Engine;

public static class Graphics
{
    private static readonly RenderVertex[] s_quad = new RenderVertex[6];
    private static Material? s_copy;

    private static Material CopyMaterial =>
        s_copy is { IsAlive: true } m ? m : s_copy = new Material(BuiltinShaders.Get(BuiltinShaders.UIDefault)) { Name = "Blit" };

    /// <summary>Draws the whole of <paramref name="source"/> over the whole of <paramref name="dest"/>, scaling it.</summary>
    public static void Blit(Texture source, RenderTexture dest)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(dest);
        var backend = RenderSystem.Backend;
        backend.PushTarget(dest);
        try
        {
            backend.SetViewport(new PixelRect(0, 0, dest.Width, dest.Height));
            backend.Clear(ClearMode.ColorAndDepth, Color.Clear, new PixelRect(0, 0, dest.Width, dest.Height));
            backend.SetCamera(SN.Matrix4x4.Identity, GlMatrix.OrthoOffCenter(0, 1, 0, 1, -1, 1));
            uint white = RenderVertex.Pack(255, 255, 255, 255);
            s_quad[0] = new RenderVertex(new SN.Vector3(0, 0, 0), white, new SN.Vector2(0, 0));
            s_quad[1] = new RenderVertex(new SN.Vector3(1, 0, 0), white, new SN.Vector2(1, 0));
            s_quad[2] = new RenderVertex(new SN.Vector3(1, 1, 0), white, new SN.Vector2(1, 1));
            s_quad[3] = new RenderVertex(new SN.Vector3(0, 0, 0), white, new SN.Vector2(0, 0));
            s_quad[4] = new RenderVertex(new SN.Vector3(1, 1, 0), white, new SN.Vector2(1, 1));
            s_quad[5] = new RenderVertex(new SN.Vector3(0, 1, 0), white, new SN.Vector2(0, 1));
            backend.DrawTriangles(s_quad, CopyMaterial, source);
        }
        finally
        {
            backend.PopTarget();
        }
    }
}
