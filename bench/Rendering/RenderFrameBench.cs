// Timed window run (not BenchmarkDotNet: it needs one GL context and a display): the median frame time of a scene of
// 1,000 cubes and 200 UI images composed at 1136 x 640 through the engine, against the same window drawing 1,000 raw
// cubes and 200 raw textured quads into an offscreen target of the same size in one loop. Frame cap and vsync off.
using System.Diagnostics;
using Engine;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bench.Rendering;

public static class RenderFrameBench
{
    private const int Warmup = 60;
    private const int Measured = 600;

    public static void Run()
    {
        using var player = new WindowPlayer(new WindowOptions { TargetFps = 0, VSync = false, Hidden = true });
        BuildScene();
        for (int i = 0; i < Warmup; i++) player.Step();
        var times = new double[Measured];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var sw = new Stopwatch();
        for (int i = 0; i < Measured; i++)
        {
            sw.Restart();
            player.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;
        double engine = Median(times);
        int drawCalls = global::Engine.RenderPipeline.DrawCalls;

        var raw = RawLoop();
        Console.WriteLine($"engine scene: median {engine:0.000} ms/frame ({drawCalls} draw calls), " +
            $"{allocated / (double)Measured:0} bytes allocated per frame, {gcs} gen-0 collections");
        Console.WriteLine($"raw raylib loop: median {raw:0.000} ms/frame");
        Console.WriteLine($"ratio engine / raw: {engine / raw:0.00}");
    }

    private static void BuildScene()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>()!;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.Node.Position = new Vector3(0, 0, -40);
        new SceneObject("Sun").AddComponent<Light>()!.Node.Rotation = Quaternion.Euler(50, -30, 0);
        var mat = new Material(Shader.Find("Standard")) { Color = new Color(0.9f, 0.5f, 0.2f, 1) };
        var mesh = MeshPrimitives.Get(PrimitiveType.Cube);
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("c" + i);
            o.AddComponent<MeshFilter>()!.SharedMesh = mesh;
            o.AddComponent<MeshRenderer>()!.SharedMaterial = mat;
            o.Node.Position = new Vector3(i % 40 - 20, i / 40 % 25 - 12, i / 1000f * 10);
            o.Node.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        }
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var tex = new Texture2D(32, 32);
        Array.Fill(tex.Pixels, (byte)200);
        var sprite = Sprite.Create(tex)!;
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("i" + i);
            o.AddComponent<RectNode>();
            o.Node.SetParent(canvas.Node, false);
            var img = o.AddComponent<Image>()!;
            img.Sprite = sprite;
            img.RectNode.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40, 40),
                new Vector2(i % 20 * 50 - 500, i / 20 * 50 - 250));
        }
    }

    private static double RawLoop()
    {
        var target = RL.LoadRenderTexture(1136, 640);
        var img = RL.GenImageColor(32, 32, new Rl.Color(200, 200, 200, 200));
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        var camera = new Rl.Camera3D(new System.Numerics.Vector3(0, 0, -40), System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY, 60, Rl.CameraProjection.Perspective);
        var times = new double[Measured];
        var sw = new Stopwatch();
        for (int f = 0; f < Warmup + Measured; f++)
        {
            sw.Restart();
            RL.BeginDrawing();
            RL.BeginTextureMode(target);
            RL.ClearBackground(Rl.Color.Black);
            RL.BeginMode3D(camera);
            for (int i = 0; i < 1000; i++)
                RL.DrawCube(new System.Numerics.Vector3(i % 40 - 20, i / 40 % 25 - 12, i / 1000f * 10), 0.6f, 0.6f, 0.6f, Rl.Color.Orange);
            RL.EndMode3D();
            for (int i = 0; i < 200; i++)
                RL.DrawTexturePro(tex, new Rl.Rectangle(0, 0, 32, 32), new Rl.Rectangle(i % 20 * 50 + 48, i / 20 * 50 + 50, 40, 40),
                    System.Numerics.Vector2.Zero, 0, Rl.Color.White);
            RL.EndTextureMode();
            RL.ClearBackground(Rl.Color.Black);
            RL.DrawTexturePro(target.Texture, new Rl.Rectangle(0, 0, 1136, -640), new Rl.Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()),
                System.Numerics.Vector2.Zero, 0, Rl.Color.White);
            RL.EndDrawing();
            if (f >= Warmup) times[f - Warmup] = sw.Elapsed.TotalMilliseconds;
        }
        RL.UnloadTexture(tex);
        RL.UnloadRenderTexture(target);
        return Median(times);
    }

    private static double Median(double[] values)
    {
        var s = (double[])values.Clone();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
