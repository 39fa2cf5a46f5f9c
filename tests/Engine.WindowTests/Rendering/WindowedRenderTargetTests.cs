// The render-target stack in a real window under Xvfb: a camera rendered into a texture from a before-render hook,
// while the main camera draws, fills the texture, and the main camera's pass goes on in the frame.
using Engine;

namespace Engine.WindowTests.Rendering;

/// <summary>
/// Checks that a camera rendered from inside another camera's draw leaves the outer draw intact.
/// Two cameras share one scene but see different layers: the main one sees layer 0, the disabled
/// inner one sees layer 3 and writes to a texture. The mirror's hook triggers the inner render, the
/// screen quad shows its result, and four pixels of the captured frame tell which pass drew where.
/// The collection's fixture provides the display the window opens on.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowedRenderTargetTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f, 1);
    private static readonly Color MirrorColor = new(0.9f, 0.2f, 0.2f, 1);
    private static readonly Color ReflectedColor = new(0.2f, 0.8f, 0.3f, 1);
    private static readonly Color ReflectionBackground = new(0.1f, 0.2f, 0.9f, 1);

    public sealed class RenderOnWill : Behaviour
    {
        public Camera? ToRender;

        /// <summary>
        /// ToRender stays null until the test assigns it after AddComponent, so a hook that runs
        /// earlier renders nothing.
        /// </summary>
        protected override void OnWillRenderObject() => ToRender?.Render();
    }

    private static SceneObject Shape(string name, PrimitiveType type, Vector3 position, int layer, Material material)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.AddComponent<MeshFilter>()!.SharedMesh = MeshPrimitives.Get(type);
        obj.AddComponent<MeshRenderer>()!.SharedMaterial = material;
        obj.Node.Position = position;
        return obj;
    }

    [Fact]
    public void ACameraRenderedIntoATextureInsideTheMainCamerasPassShowsThereAndTheMainPassGoesOnInTheFrame()
    {
        using var player = new WindowPlayer(new WindowOptions { Hidden = true, TargetFps = 0, VSync = false });
        var main = new SceneObject("Main").AddComponent<Camera>()!;
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = Background;
        main.CullingMask = 1 << 0;
        main.Node.Position = new Vector3(0, 0, -6);

        var texture = new RenderTexture(128, 128) { Name = "reflection" };
        var inner = new SceneObject("Reflection").AddComponent<Camera>()!;
        inner.TargetTexture = texture;
        inner.ClearFlags = CameraClearFlags.SolidColor;
        inner.BackgroundColor = ReflectionBackground;
        inner.CullingMask = 1 << 3;
        inner.Node.Position = new Vector3(0, 50, -4);
        // Kept out of the normal camera rendering, so the texture's content comes from the
        // explicit Render call in the mirror's hook.
        inner.Enabled = false;
        Shape("Reflected", PrimitiveType.Cube, new Vector3(0, 50, 0), 3, new Material(Shader.Find("Unlit/Color")) { Color = ReflectedColor });

        // The mirror's hook renders the reflection camera while the main camera draws; the screen drawn after it
        // shows the texture.
        var mirror = Shape("Mirror", PrimitiveType.Cube, new Vector3(-1.5f, 0, 0), 0, new Material(Shader.Find("Unlit/Color")) { Color = MirrorColor });
        mirror.AddComponent<RenderOnWill>()!.ToRender = inner;
        var screen = Shape("Screen", PrimitiveType.Quad, new Vector3(1.5f, 0, 0), 0, new Material(Shader.Find("Unlit/Texture")) { MainTexture = texture });
        screen.Node.LocalScale = new Vector3(2, 2, 1);

        player.Run(3);
        var d = CapturedFrame.Capture(player);
        void Near(Color expected, Vector3 world, string what)
        {
            // Screen points and At both count rows from the bottom, so the projected point is used
            // without a flip.
            var p = main.WorldToScreenPoint(world);
            CapturedFrame.AssertNear(expected, d.At(p), 8, $"{what} at {p}");
        }
        Near(MirrorColor, new Vector3(-1.5f, 0, -0.5f), "the mirror, drawn in the frame after the nested pass");
        Near(ReflectedColor, new Vector3(1.5f, 0, 0), "the screen's centre: the reflected cube");
        // The quad is scaled to 2 x 2 around x = 1.5, so it spans x 0.5 to 2.5 and y -1 to 1;
        // (2.4, 0.9) lies 0.1 inside its top-right corner, away from the cube in the texture's
        // middle.
        Near(ReflectionBackground, new Vector3(1.5f + 0.9f, 0.9f, 0), "the screen's corner: the reflection's background");
        Near(Background, new Vector3(0, 2.2f, 0), "the background");
    }
}
