// Timed window run: 20 animated skinned characters (the demo's hero, about 3,000 triangles and 19 bones), drawn by
// the engine (the file imported by the content tool, clips playing, skinned on the GPU) against raylib's own glTF
// path on the same file (LoadModel, LoadModelAnimations, UpdateModelAnimation, DrawModel) into an offscreen target
// of the same size, interleaved in one process and one window. Frame cap and vsync off; medians of the frames.
using System.Diagnostics;
using ContentTool;
using Engine;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bench.Rendering;

/// <summary>
/// Writes the hero as a glTF binary into a temporary folder, compiles it into a bundle for the
/// engine, and loads the same binary with raylib, so both sides draw one source model. After a
/// shared warm-up, rounds of engine frames and raylib frames alternate, and the medians, their
/// ratio and the engine's allocation are printed. Place gives both sides their positions. The
/// raylib resources live inside the player's window and are unloaded before it closes; the bundles
/// and the folder go last, even after an exception.
/// </summary>
public static unsafe class SkinnedCharactersBench
{
    private const int Characters = 20;
    private const int Warmup = 60;
    private const int Rounds = 5;
    private const int FramesPerRound = 120;

    public static void Run()
    {
        // The process id keeps two runs at the same time from writing into each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "qx-skinned-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(dir, "models"));
        var file = Path.Combine(dir, "models", "hero.glb");
        var hero = new ArtGen.Humanoid(ArtGen.Program.Hero);
        File.WriteAllBytes(file, hero.ToGlb());
        var compiled = BundleCompiler.Compile("models.ab", dir, "models");
        var bundleFile = Path.Combine(dir, "models.ab");
        File.WriteAllBytes(bundleFile, compiled.Data);
        try
        {
            // Has to come before raylib's load calls, which upload to the GL context of this
            // window. Declared inside the try, it is disposed before the finally block runs.
            using var player = new WindowPlayer(new WindowOptions { TargetFps = 0, VSync = false, Hidden = true });
            var bundle = Bundle.LoadFromFile(bundleFile, 0)!;
            var template = (SceneObject)bundle.LoadAsset("hero", typeof(SceneObject))!;
            var cam = new SceneObject("Camera").AddComponent<Camera>()!;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Black;
            cam.Node.Position = new Vector3(0, 2, -12);
            new SceneObject("Sun").AddComponent<Light>()!.Node.Rotation = Quaternion.Euler(50, -30, 0);
            for (int i = 0; i < Characters; i++)
            {
                var c = (SceneObject)EngineObject.Instantiate(template);
                c.Node.Position = Place(i);
                var clips = c.GetComponent<ClipAnimation>()!;
                // Looping keeps the characters moving through all 60 warm-up and 600 timed frames,
                // however short the clip is.
                clips.WrapMode = WrapMode.Loop;
                clips.Play("run");
            }

            var model = RL.LoadModel(file);
            int count = 0;
            var anims = RL.LoadModelAnimations(file, ref count);
            // Index 0 is the fallback when no valid clip is called "run". The loop doesn't stop at
            // a match, so the last one wins.
            int run = 0;
            for (int a = 0; a < count; a++)
                if (Rl.Raylib.IsModelAnimationValid(model, anims[a]) && new string((sbyte*)anims[a].Name) == "run") run = a;
            var target = RL.LoadRenderTexture(1136, 640);
            var camera = new Rl.Camera3D(new System.Numerics.Vector3(0, 2, -12), new System.Numerics.Vector3(0, 2, 0), System.Numerics.Vector3.UnitY, 60, Rl.CameraProjection.Perspective);
            int frame = 0;
            // One whole raylib frame. The frame counter it advances also runs during the warm-up,
            // so the first timed frame starts at 60.
            void RaylibFrame()
            {
                RL.BeginDrawing();
                RL.BeginTextureMode(target);
                RL.ClearBackground(Rl.Color.Black);
                RL.BeginMode3D(camera);
                // All characters share one model, and each update overwrites its pose, so update
                // and draw have to stay paired inside this loop. The modulo wraps the clip: with
                // 24 frames, frame 23 and i = 3 give 26 % 24 = 2. Math.Max avoids a division by
                // zero for an empty clip.
                for (int i = 0; i < Characters; i++)
                {
                    // Each character at its own point of the clip, as the engine's are in step: one update each.
                    RL.UpdateModelAnimation(model, anims[run], (frame + i) % Math.Max(1, anims[run].FrameCount));
                    var p = Place(i);
                    // x is negated because raylib's view is right-handed: looking along +z, its +x
                    // runs to the left of the screen.
                    RL.DrawModel(model, new System.Numerics.Vector3(-p.x, p.y, p.z), 1, Rl.Color.White);
                }
                RL.EndMode3D();
                RL.EndTextureMode();
                RL.ClearBackground(Rl.Color.Black);
                // A negative source height turns the bottom-up render texture the right way round.
                RL.DrawTexturePro(target.Texture, new Rl.Rectangle(0, 0, 1136, -640), new Rl.Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()),
                    System.Numerics.Vector2.Zero, 0, Rl.Color.White);
                RL.EndDrawing();
                frame++;
            }

            for (int i = 0; i < Warmup; i++) { player.Step(); RaylibFrame(); }
            var engine = new List<double>();
            var raylib = new List<double>();
            var sw = new Stopwatch();
            long alloc = 0;
            for (int r = 0; r < Rounds; r++)
            {
                // Taken around the engine's frames only; the total is later divided by 5 * 120 =
                // 600 frames. Other threads' allocations aren't counted.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < FramesPerRound; i++)
                {
                    sw.Restart();
                    player.Step();
                    engine.Add(sw.Elapsed.TotalMilliseconds);
                }
                alloc += GC.GetAllocatedBytesForCurrentThread() - before;
                for (int i = 0; i < FramesPerRound; i++)
                {
                    sw.Restart();
                    RaylibFrame();
                    raylib.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            double e = Median(engine), rl = Median(raylib);
            Console.WriteLine($"{Characters} skinned characters, {hero.TriangleCount} triangles and {hero.BoneCount} bones each");
            Console.WriteLine($"engine (GPU skinning): median {e:0.000} ms/frame, {alloc / (double)(Rounds * FramesPerRound):0} bytes allocated per frame");
            Console.WriteLine($"raylib (UpdateModelAnimation + DrawModel): median {rl:0.000} ms/frame");
            Console.WriteLine($"ratio engine / raylib: {e / rl:0.00}");
            // These unloads need the window's GL context, so they stay inside the try, ahead of
            // the player's disposal. The count from loading tells raylib how many clips to free.
            RL.UnloadRenderTexture(target);
            RL.UnloadModelAnimations(anims, count);
            RL.UnloadModel(model);
        }
        finally
        {
            // Bundles go before the folder, so a bundle that holds its file open can't block the
            // delete. An IOException from the delete is swallowed and leaves the folder behind,
            // which doesn't spoil a finished run.
            Bundle.UnloadAllBundles(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Rows of five, centred on x = 0, each row 1.8 further back. The integer division picks the
    /// row: i = 0 gives (-3.2, 0, 0), i = 7 gives (0, 0, 1.8) and i = 19 gives (3.2, 0, 5.4).
    /// </summary>
    private static Vector3 Place(int i) => new((i % 5 - 2) * 1.6f, 0, (i / 5) * 1.8f);

    /// <summary>
    /// Sorts a copy and averages the middle two for an even count, as with the 600 times here. An
    /// empty list would fail on the index.
    /// </summary>
    private static double Median(List<double> values)
    {
        var s = values.ToArray();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
