// Timed window run (not BenchmarkDotNet: it needs one GL context and a display): the median frame time of a scene of
// 1,000 cubes and 200 UI images composed at 1136 x 640 through the engine, against the same window drawing the 1,000
// cubes as one raw instanced draw (as the engine batches them) and 200 raw textured quads into an offscreen target of
// the same size. The two loops run in alternating rounds in the one window. Frame cap and vsync off.
using System.Diagnostics;
using Engine;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bench.Rendering;

/// <summary>
/// Builds the engine scene and the raw raylib loop in one window, warms both up, then times them in
/// turn, round after round, and prints the two medians and their ratio. BuildScene and RawLoop
/// repeat the same cube positions, scale and camera position by hand, so a change to one side needs
/// the same change on the other or the ratio compares different work. Allocation and collection
/// counts cover only the engine's frames. RawLoop draws through the window that the player opens,
/// so it has to be created after the player and released before it.
/// </summary>
public static class RenderFrameBench
{
    private const int Warmup = 60;
    private const int Measured = 600;

    /// <summary>
    /// Has to divide Measured exactly: 600 / 10 gives 60 frames a round. With 7 rounds, 85 * 7 =
    /// 595 would leave five slots at 0, which sort first and pull the median down.
    /// </summary>
    private const int Rounds = 10;

    public static void Run()
    {
        using var player = new WindowPlayer(new WindowOptions { TargetFps = 0, VSync = false, Hidden = true });
        BuildScene();
        // Needs the GL context the player has just opened. Using declarations are disposed in
        // reverse order, so the raw textures, mesh and shader are unloaded before the player goes.
        using var raw = new RawLoop();
        for (int i = 0; i < Warmup; i++)
        {
            player.Step();
            raw.Frame();
        }
        int perRound = Measured / Rounds;
        // Both arrays are made before the allocation counter is first read, so storing a frame's
        // time adds nothing to the engine's byte count.
        var engineTimes = new double[Measured];
        var rawTimes = new double[Measured];
        long allocated = 0;
        int gcs = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < Rounds; r++)
        {
            // Read around the engine's inner loop only, which keeps the raw frames out of the
            // figures. The byte counter covers this thread alone, while the collection counter
            // covers the whole process and also rises for collections of higher generations.
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            int gcBefore = GC.CollectionCount(0);
            for (int i = 0; i < perRound; i++)
            {
                sw.Restart();
                player.Step();
                // Rounds fill consecutive blocks of the array: round 2, frame 5 lands in slot 2 *
                // 60 + 5 = 125.
                engineTimes[r * perRound + i] = sw.Elapsed.TotalMilliseconds;
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            gcs += GC.CollectionCount(0) - gcBefore;
            for (int i = 0; i < perRound; i++)
            {
                sw.Restart();
                raw.Frame();
                rawTimes[r * perRound + i] = sw.Elapsed.TotalMilliseconds;
            }
        }
        double engine = Median(engineTimes);
        double rawMedian = Median(rawTimes);
        // Read once after the rounds, so the printed figure is the counter's value at that moment
        // and not an average over the frames.
        int drawCalls = global::Engine.RenderPipeline.DrawCalls;
        Console.WriteLine($"engine scene: median {engine:0.000} ms/frame ({drawCalls} draw calls), " +
            $"{allocated / (double)Measured:0} bytes allocated per frame, {gcs} gen-0 collections");
        Console.WriteLine($"raw raylib loop (instanced cubes): median {rawMedian:0.000} ms/frame");
        Console.WriteLine($"ratio engine / raw: {engine / rawMedian:0.00} ({Rounds} alternating rounds of {perRound} frames each)");
    }

    private static void BuildScene()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>()!;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.Node.Position = new Vector3(0, 0, -40);
        new SceneObject("Sun").AddComponent<Light>()!.Node.Rotation = Quaternion.Euler(50, -30, 0);
        // One material and one mesh are shared by all the cubes, which lets the engine batch them
        // as the raw side's single instanced draw does. A material for each cube would change what
        // is compared.
        var mat = new Material(Shader.Find("Standard")) { Color = new Color(0.9f, 0.5f, 0.2f, 1) };
        var mesh = MeshPrimitives.Get(PrimitiveType.Cube);
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("c" + i);
            o.AddComponent<MeshFilter>()!.SharedMesh = mesh;
            o.AddComponent<MeshRenderer>()!.SharedMaterial = mat;
            // Fills a grid 40 wide and 25 high that drifts away from the camera: i = 0 sits at
            // (-20, -12, 0) and i = 999 at (19, 12, 9.99). RawLoop's constructor uses the same
            // formula.
            o.Node.Position = new Vector3(i % 40 - 20, i / 40 % 25 - 12, i / 1000f * 10);
            o.Node.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        }
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var tex = new Texture2D(32, 32);
        // Sets each byte to 200, matching the raw side's image colour of (200, 200, 200, 200).
        Array.Fill(tex.Pixels, (byte)200);
        var sprite = Sprite.Create(tex)!;
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("i" + i);
            o.AddComponent<RectNode>();
            o.Node.SetParent(canvas.Node, false);
            var img = o.AddComponent<Image>()!;
            img.Sprite = sprite;
            // Twenty columns and ten rows at a pitch of 50 with images of 40, so neighbours stay
            // 10 apart and none overlap. Offsets run from -500 to 450 across and from -250 to 200
            // up.
            img.RectNode.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40, 40),
                new Vector2(i % 20 * 50 - 500, i / 20 * 50 - 250));
        }
    }

    /// <summary>The raw raylib side: one instanced draw of the cubes with a small lit shader, 200 textured quads.</summary>
    private sealed unsafe class RawLoop : IDisposable
    {
        /// <summary>
        /// The instance matrix arrives as a vertex attribute, one per cube, instead of a model
        /// uniform. Normalizing removes the 0.6 scale from the normal; this holds for uniform
        /// scales only.
        /// </summary>
        private const string Vs = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            in mat4 instanceTransform;
            uniform mat4 mvp;
            out vec3 normal;
            void main()
            {
                normal = normalize(mat3(instanceTransform) * vertexNormal);
                gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
            }
            """;
        /// <summary>
        /// Brightness runs from 0.25 for faces turned away from the light to 1 for faces straight
        /// at it. A face with normal (0, 0, -1) has a dot product of about 0.49 and comes out near
        /// 0.62.
        /// </summary>
        private const string Fs = """
            #version 330
            in vec3 normal;
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main()
            {
                float lit = max(dot(normal, normalize(vec3(0.4, 0.8, -0.5))), 0.0);
                finalColor = vec4(colDiffuse.rgb * (0.25 + 0.75 * lit), 1.0);
            }
            """;

        private readonly Rl.RenderTexture2D _target;
        private readonly Rl.Texture2D _tex;
        private readonly Rl.Mesh _cube;
        private Rl.Material _material;
        private readonly System.Numerics.Matrix4x4[] _transforms = new System.Numerics.Matrix4x4[1000];
        private readonly Rl.Camera3D _camera;

        public RawLoop()
        {
            _target = RL.LoadRenderTexture(1136, 640);
            var img = RL.GenImageColor(32, 32, new Rl.Color(200, 200, 200, 200));
            _tex = RL.LoadTextureFromImage(img);
            // The pixels are already uploaded to the texture, so the copy in main memory can be
            // freed here.
            RL.UnloadImage(img);
            _cube = RL.GenMeshCube(1, 1, 1);
            var shader = RL.LoadShaderFromMemory(Vs, Fs);
            shader.Locs[(int)Rl.ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(shader, "mvp");
            // DrawMeshInstanced takes the location of the per-instance matrices from the
            // MatrixModel slot, so that slot holds an attribute location here, not a uniform's.
            shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
            shader.Locs[(int)Rl.ShaderLocationIndex.ColorDiffuse] = RL.GetShaderLocation(shader, "colDiffuse");
            _material = RL.LoadMaterialDefault();
            _material.Shader = shader;
            _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = Rl.Color.Orange;
            // Scale comes first and translation second. Swapped, the translation would be scaled
            // too, and the cube at x = -20 would land at -12.
            for (int i = 0; i < 1000; i++)
                _transforms[i] = Rl.Raymath.MatrixMultiply(Rl.Raymath.MatrixScale(0.6f, 0.6f, 0.6f),
                    Rl.Raymath.MatrixTranslate(i % 40 - 20, i / 40 % 25 - 12, i / 1000f * 10));
            _camera = new Rl.Camera3D(new System.Numerics.Vector3(0, 0, -40), System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY, 60, Rl.CameraProjection.Perspective);
        }

        public void Frame()
        {
            // raylib's own defaults: the engine's frames in the same window leave their last state behind.
            Rl.Rlgl.EnableDepthTest();
            Rl.Rlgl.EnableDepthMask();
            Rl.Rlgl.EnableBackfaceCulling();
            Rl.Rlgl.SetCullFace(1);
            RL.BeginDrawing();
            RL.BeginTextureMode(_target);
            RL.ClearBackground(Rl.Color.Black);
            RL.BeginMode3D(_camera);
            // The array is pinned for the length of the native call, so the collector can't move
            // it while raylib reads the matrices.
            fixed (System.Numerics.Matrix4x4* t = _transforms) RL.DrawMeshInstanced(_cube, _material, t, _transforms.Length);
            // Ends the 3D pass before the quads: it flushes the batch, brings back the 2D
            // projection and turns the depth test off, so the quads lie over the cubes in pixel
            // coordinates.
            RL.EndMode3D();
            for (int i = 0; i < 200; i++)
                RL.DrawTexturePro(_tex, new Rl.Rectangle(0, 0, 32, 32), new Rl.Rectangle(i % 20 * 50 + 48, i / 20 * 50 + 50, 40, 40),
                    System.Numerics.Vector2.Zero, 0, Rl.Color.White);
            RL.EndTextureMode();
            RL.ClearBackground(Rl.Color.Black);
            // The negative source height flips the picture, since a render texture is stored
            // bottom row first.
            RL.DrawTexturePro(_target.Texture, new Rl.Rectangle(0, 0, 1136, -640), new Rl.Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()),
                System.Numerics.Vector2.Zero, 0, Rl.Color.White);
            RL.EndDrawing();
        }

        public void Dispose()
        {
            // Set to a file name, the variable saves the last raw frame as an image for checking
            // by eye; unset or empty, nothing is written. It has to run before the target is
            // unloaded below.
            if (Environment.GetEnvironmentVariable("QX_BENCH_SNAPSHOT") is { Length: > 0 } file)
            {
                var shot = RL.LoadImageFromTexture(_target.Texture);
                RL.ExportImage(shot, file);
                RL.UnloadImage(shot);
            }
            // Also unloads the custom shader held by the material, so the shader needs no call of
            // its own.
            RL.UnloadMaterial(_material);
            RL.UnloadMesh(_cube);
            RL.UnloadTexture(_tex);
            RL.UnloadRenderTexture(_target);
        }
    }

    private static double Median(double[] values)
    {
        // Sorts a copy, so the caller's times stay in frame order. An even count averages the
        // middle two: 1, 2, 3, 10 gives 2.5. The array must not be empty.
        var s = (double[])values.Clone();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
