// The planar reflection in a real window under Xvfb: a mirror floor shows the figure standing on it upside down
// below its feet, and the sky the render settings give, which the reflection's camera draws too.
using Engine;
using Engine.WindowTests;

namespace Game.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowedReflectionTests
{
    private static readonly Color Sky = new(0.1f, 0.75f, 0.8f, 1);
    private static readonly Color Body = new(0.9f, 0.15f, 0.1f, 1);
    private static readonly Color Head = new(0.95f, 0.85f, 0.1f, 1);

    private static Material OneColourSky()
    {
        var faces = Enumerable.Range(0, 6).Select(_ =>
        {
            var t = new Texture2D(4, 4);
            t.SetPixels(Enumerable.Repeat(Sky, 16).ToArray());
            return t;
        }).ToArray();
        var sky = new Material(Shader.Find("Skybox/Cubemap"));
        sky.SetTexture("_Tex", Cubemap.FromFaces("sky", faces));
        return sky;
    }

    [Fact]
    public void TheMirrorFloorShowsTheFigureUpsideDownBelowItAndTheSky()
    {
        var saved = (RenderSettings.Skybox, RenderSettings.AmbientLight, RenderSettings.AmbientIntensity);
        try
        {
            using var player = SceneKit.Window();
            RenderSettings.Skybox = OneColourSky();
            RenderSettings.AmbientLight = new Color(0.5f, 0.5f, 0.5f, 1);
            RenderSettings.AmbientIntensity = 1;
            var cam = SceneKit.Camera(new Vector3(0, 1.6f, -6), new Vector3(0, 0.2f, 0), Color.Black);
            cam.ClearFlags = CameraClearFlags.Skybox;
            var (figure, upper) = SceneKit.SkinnedFigure(SceneKit.Flat(Body));
            var head = SceneKit.Shape("Head", PrimitiveType.Cube, Vector3.Zero, SceneKit.Flat(Head));
            head.Node.SetParent(upper, false);
            head.Node.LocalPosition = new Vector3(0, 1.3f, 0); // 2.0 to 2.6 above the floor
            head.Node.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);

            var mirror = new Material(Shader.Find("Mirror/Reflective")) { Color = new Color(0.5f, 0.5f, 0.5f, 1) };
            mirror.SetFloat("_ReflectionStrength", 0.6f);
            var floor = SceneKit.Shape("Floor", PrimitiveType.Plane, Vector3.Zero, mirror);
            var reflect = floor.AddComponent<PlanarReflect>()!;
            reflect.textureSize = 512;

            player.Run(3);
            var shown = CapturedFrame.Capture(player);
            reflect.Enabled = false;
            player.Run(3);
            var plain = CapturedFrame.Capture(player);
            if (Environment.GetEnvironmentVariable("QX_TEST_SHOTS") is { Length: > 0 } dir) shown.SavePng(Path.Combine(dir, "reflection.png"));

            // The floor pixel in line with a point's mirror image below the floor shows that point.
            (int r, int g, int b) Mirrored(CapturedFrame f, Vector3 above) => f.At(cam.WorldToScreenPoint(new Vector3(above.x, -above.y, above.z)));
            var grey = new Color(0.25f, 0.25f, 0.25f, 1); // the floor's colour lit by the ambient light
            foreach (var (point, colour, what) in new[] { (new Vector3(0, 0.6f, 0), Body, "the body"), (new Vector3(0, 2.3f, 0), Head, "the head"), (new Vector3(3, 1f, 0), Sky, "the sky") })
            {
                // Without a reflection the floor mixes in black where the image would be.
                CapturedFrame.AssertNear(grey * 0.4f, Mirrored(plain, point), 8, $"the plain floor under {what}");
                CapturedFrame.AssertNear(Color.Lerp(grey, colour, 0.6f), Mirrored(shown, point), 14, $"the mirror showing {what}");
            }
            // Upside down: the head's image lies farther below the feet than the body's.
            Assert.True(cam.WorldToScreenPoint(new Vector3(0, -2.3f, 0)).y < cam.WorldToScreenPoint(new Vector3(0, -0.6f, 0)).y);
            CapturedFrame.AssertNear(Body, shown.At(cam.WorldToScreenPoint(new Vector3(0, 0.6f, -0.2f))), 10, "the figure itself");
            Assert.True(figure.IsAlive);
        }
        finally
        {
            (RenderSettings.Skybox, RenderSettings.AmbientLight, RenderSettings.AmbientIntensity) = saved;
        }
    }
}
