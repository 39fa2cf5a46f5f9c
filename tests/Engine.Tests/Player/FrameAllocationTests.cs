// A steady frame of a drawn scene allocates nothing: a camera, a lit mesh, particles with a sheet and trails, a
// canvas with an image and a text.

namespace Engine.Tests.Player;

public sealed class FrameAllocationTests : EngineTestBase
{
    [Fact]
    public void ASteadyFrameOfADrawnSceneAllocatesNothing()
    {
        var previous = RenderSystem.Backend;
        RenderSystem.Backend = new RecordingRenderBackend { Recording = false };
        try
        {
            Engine.Screen.SetSize(1136, 640);
            // Two cameras (one into a texture) and several opaque and transparent cubes, so every sort runs.
            var cam = new SceneObject("Camera").AddComponent<Camera>()!;
            cam.Node.Position = new Vector3(0, 1, -10);
            var mirror = new SceneObject("Mirror").AddComponent<Camera>()!;
            mirror.Node.Position = new Vector3(0, 1, 10);
            mirror.Node.LookAt(Vector3.Zero);
            mirror.TargetTexture = new RenderTexture(64, 64);
            new SceneObject("Sun").AddComponent<Light>()!.Node.Rotation = Quaternion.Euler(50, -30, 0);
            var lit = new Material(Shader.Find("Standard"));
            var flat = new Material(Shader.Find("Unlit/Color"));
            var glass = new Material(Shader.Find("Unlit/Color")) { RenderQueue = 3000 };
            var materials = new[] { lit, flat, lit, glass, glass };
            for (int i = 0; i < materials.Length; i++)
            {
                var cube = new SceneObject("Cube" + i);
                cube.AddComponent<MeshFilter>()!.SharedMesh = MeshPrimitives.Get(PrimitiveType.Cube);
                cube.AddComponent<MeshRenderer>()!.SharedMaterial = materials[i];
                cube.Node.Position = new Vector3(i * 1.5f - 3, 0, i);
            }
            // Particles born and dying every frame, each with a flip-book tile and a trail behind a moving emitter.
            var fx = new SceneObject("Sparks");
            var ps = fx.AddComponent<ParticleSystem>()!;
            ps.Main.StartLifetime = 0.2f;
            ps.Emission.RateOverTime = 100f;
            ps.TextureSheetAnimation.Enabled = true;
            ps.TextureSheetAnimation.NumTilesX = 4;
            ps.Trails.Enabled = true;
            ps.Trails.WorldSpace = true;
            ps.Trails.ColorOverTrail = new Gradient(Color.White, new Color(1, 1, 1, 0));
            fx.AddComponent<ParticleSystemRenderer>();
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            canvas.AddComponent<GraphicRaycaster>();
            var image = new SceneObject("Image");
            image.AddComponent<RectNode>();
            image.Node.SetParent(canvas.Node, false);
            image.AddComponent<Image>()!.Sprite = Sprite.Create(new Texture2D(8, 8));
            var label = new SceneObject("Label");
            label.AddComponent<RectNode>();
            label.Node.SetParent(canvas.Node, false);
            label.AddComponent<Text>()!.Content = "跳过 skip";

            void Step(int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    fx.Node.Position = new Vector3(MathF.Sin(i * 0.3f), 0, 0);
                    Frames();
                }
            }
            Step(90); // first draws, font glyphs, list growth, as many particles and trails as ever live at once
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(60);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            RenderSystem.Backend = previous;
        }
    }
}
