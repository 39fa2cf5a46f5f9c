// Drawing the video players' pictures, called by the render pipeline: over a camera's viewport, behind the camera's
// geometry (far plane) or in front of it and behind its interface (near plane), with the player's opacity and aspect
// rule; and into render textures before the cameras draw, so the frame's cameras and images see this frame's picture.
using SN = System.Numerics;

namespace Engine;

internal static class VideoDrawing
{
    private static readonly RenderVertex[] s_quad = new RenderVertex[6];
    private static Material? s_material;

    private static Material Material =>
        s_material is { IsAlive: true } m ? m : s_material = new Material(BuiltinShaders.Get(BuiltinShaders.UIDefault)) { Name = "VideoPlayer" };

    /// <summary>Draws the pictures shown on <paramref name="camera"/> in one of the two camera modes; returns the draw calls.</summary>
    public static int DrawForCamera(IRenderBackend backend, Camera camera, bool farPlane)
    {
        var players = VideoPlayer.Players;
        if (players.Count == 0) return 0;
        var mode = farPlane ? VideoRenderMode.CameraFarPlane : VideoRenderMode.CameraNearPlane;
        int calls = 0;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p is null || !p.IsAlive || p.RenderMode != mode || !p.HasPicture || p.DisplayCamera != camera) continue;
            var vp = camera.ViewportPixels;
            if (vp.Width <= 0 || vp.Height <= 0) continue;
            if (calls == 0) backend.SetCamera(SN.Matrix4x4.Identity, GlMatrix.OrthoOffCenter(0, 1, 0, 1, -1, 1));
            DrawQuad(backend, p, vp.Width, vp.Height, p.TargetCameraAlpha);
            calls++;
        }
        if (calls > 0) backend.SetCamera(camera.ViewNumerics(), camera.ProjectionNumerics());
        return calls;
    }

    /// <summary>Copies new pictures into the render textures of players in that mode (before the cameras draw, so
    /// they show this frame's picture); returns the draw calls.</summary>
    public static int BlitRenderTextures(IRenderBackend backend)
    {
        var players = VideoPlayer.Players;
        int calls = 0;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p is null || !p.IsAlive || p.RenderMode != VideoRenderMode.RenderTexture || p.TargetTexture is not { IsAlive: true } rt) continue;
            if (!p.TakeBlit()) continue;
            backend.PushTarget(rt);
            try
            {
                backend.Clear(ClearMode.ColorAndDepth, Color.Clear, new PixelRect(0, 0, rt.Width, rt.Height));
                if (!p.HasPicture) continue;
                backend.SetCamera(SN.Matrix4x4.Identity, GlMatrix.OrthoOffCenter(0, 1, 0, 1, -1, 1));
                DrawQuad(backend, p, rt.Width, rt.Height, 1f);
                calls++;
            }
            finally
            {
                backend.PopTarget();
            }
        }
        return calls;
    }

    /// <summary>The picture as a quad in viewport units (0..1), placed by the player's aspect rule.</summary>
    private static void DrawQuad(IRenderBackend backend, VideoPlayer p, int targetWidth, int targetHeight, float alpha)
    {
        var tex = (Texture2D)p.Texture!;
        float video = (float)tex.Width / tex.Height, target = (float)targetWidth / targetHeight;
        float w = 1f, h = 1f;
        switch (p.AspectRatio)
        {
            case VideoAspectRatio.NoScaling:
                w = (float)tex.Width / targetWidth;
                h = (float)tex.Height / targetHeight;
                break;
            case VideoAspectRatio.FitVertically:
                w = video / target;
                break;
            case VideoAspectRatio.FitHorizontally:
                h = target / video;
                break;
            case VideoAspectRatio.FitInside:
                if (video > target) h = target / video; else w = video / target;
                break;
            case VideoAspectRatio.FitOutside:
                if (video > target) w = video / target; else h = target / video;
                break;
        }
        float x0 = (1f - w) / 2f, y0 = (1f - h) / 2f, x1 = x0 + w, y1 = y0 + h;
        uint rgba = RenderVertex.Pack(255, 255, 255, (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));
        s_quad[0] = new RenderVertex(new SN.Vector3(x0, y0, 0), rgba, new SN.Vector2(0, 0));
        s_quad[1] = new RenderVertex(new SN.Vector3(x1, y0, 0), rgba, new SN.Vector2(1, 0));
        s_quad[2] = new RenderVertex(new SN.Vector3(x1, y1, 0), rgba, new SN.Vector2(1, 1));
        s_quad[3] = new RenderVertex(new SN.Vector3(x0, y0, 0), rgba, new SN.Vector2(0, 0));
        s_quad[4] = new RenderVertex(new SN.Vector3(x1, y1, 0), rgba, new SN.Vector2(1, 1));
        s_quad[5] = new RenderVertex(new SN.Vector3(x0, y1, 0), rgba, new SN.Vector2(0, 1));
        backend.DrawTriangles(s_quad, Material, tex);
    }
}
