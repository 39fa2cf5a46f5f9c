// The composed frame of a real window under Xvfb with a video on the camera's near plane and particles in front of
// a camera: the decoded picture and the billboards are where they must be, in their colours.
using System.Diagnostics;
using Engine;

namespace Engine.WindowTests.Video;

/// <summary>A test that needs Debian's ffmpeg; skipped, saying why, only when it is not installed.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        bool found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "ffmpeg")));
        if (!found) Skip = "ffmpeg is not installed (Debian package \"ffmpeg\")";
    }
}

[Collection(WindowCollection.Name)]
public class WindowedMediaTests
{
    /// <summary>A 1 s video of 32 x 16 in four quarters: green and blue on top, yellow and magenta below.</summary>
    private static string TwoColourVideo(string folder)
    {
        string path = Path.Combine(folder, "halves.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[]
        {
            "-nostdin", "-v", "error", "-y",
            "-f", "lavfi", "-i", "color=c=0x00ff00:size=16x8:rate=10:duration=1",
            "-f", "lavfi", "-i", "color=c=0x0000ff:size=16x8:rate=10:duration=1",
            "-f", "lavfi", "-i", "color=c=0xffff00:size=16x8:rate=10:duration=1",
            "-f", "lavfi", "-i", "color=c=0xff00ff:size=16x8:rate=10:duration=1",
            "-filter_complex", "[0:v][1:v]hstack[top];[2:v][3:v]hstack[bottom];[top][bottom]vstack",
            "-c:v", "mpeg4", "-q:v", "2", "file:" + path,
        }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
        return path;
    }

    [FfmpegFact]
    public void AVideoShowsOverItsCameraAndParticlesShowInFrontOfTheCamera()
    {
        string folder = Path.Combine(Path.GetTempPath(), "qx-media-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string video = TwoColourVideo(folder);
            foreach (var n in BuiltinShaders.Names) BuiltinShaders.Get(n)!.GpuHandle = null; // HACK
            using var player = new WindowPlayer(new WindowOptions { Hidden = true, TargetFps = 0, VSync = false });
            var camObj = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            var cam = camObj.AddComponent<Camera>()!;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Black;
            camObj.Node.Position = new Vector3(0, 0, -10);

            var vpObj = new SceneObject("Video Player");
            vpObj.SetActive(false);
            var vp = vpObj.AddComponent<VideoPlayer>()!;
            vp.Source = VideoSource.Url;
            vp.Url = video;
            vp.RenderMode = VideoRenderMode.CameraFarPlane;
            vp.TargetCamera = cam;
            vp.AspectRatio = VideoAspectRatio.FitInside; // 2:1 in 1136 x 640: bars above and below
            vp.AudioOutputMode = VideoAudioOutputMode.None;
            vpObj.SetActive(true);

            var fx = new SceneObject("Particles");
            var ps = fx.AddComponent<ParticleSystem>()!;
            ps.Main.PlayOnAwake = false;
            ps.Main.StartSpeed = 0f;
            ps.Main.StartSize = 2f;
            ps.Main.StartLifetime = 100f;
            ps.Main.StartColor = new Color(1f, 0f, 0f, 1f);
            ps.Emission.Enabled = false;
            ps.Shape.Enabled = false;
            fx.AddComponent<ParticleSystemRenderer>();
            ps.Play();
            ps.Emit(1);

            var sw = Stopwatch.StartNew();
            while (!vp.IsPrepared && sw.ElapsedMilliseconds < 10_000) player.Step();
            Assert.True(vp.IsPrepared, vp.LastError ?? "the video did not prepare");
            player.Run(2);
            var d = CapturedFrame.Capture(player);

            // Rows of the frame are bottom first: y 460 is in the upper half of the picture.
            var (r, g, b) = d.At(200, 460);
            Assert.True(g > 200 && r < 60 && b < 60, $"top left of the video: {r},{g},{b}");
            (r, g, b) = d.At(1136 - 100, 460);
            Assert.True(b > 200 && r < 60 && g < 60, $"top right of the video: {r},{g},{b}");
            (r, g, b) = d.At(200, 180);
            Assert.True(r > 200 && g > 200 && b < 60, $"bottom left of the video: {r},{g},{b}");
            (r, g, b) = d.At(1136 - 100, 180);
            Assert.True(r > 200 && b > 200 && g < 60, $"bottom right of the video: {r},{g},{b}");
            (r, g, b) = d.At(568, 20);
            Assert.True(r < 20 && g < 20 && b < 20, $"letterbox bar: {r},{g},{b}");
            // The particle at the origin, 2 units wide, 10 units in front of the camera: drawn over the video.
            var centre = cam.WorldToScreenPoint(Vector3.Zero);
            (r, g, b) = d.At((int)centre.x, (int)centre.y);
            Assert.True(r > 200 && g < 60 && b < 60, $"particle: {r},{g},{b}");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
