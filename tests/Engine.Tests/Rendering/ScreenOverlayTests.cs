// Screen overlays: drawn over the composed frame after every camera and before the overlay canvases, in depth order,
// tinted by their colour, through their material when they have one; clear, disabled and destroyed ones draw nothing.
namespace Engine.Tests.Rendering;

public class ScreenOverlayTests : EngineTestBase
{
    private readonly RecordingRenderBackend _backend = new();

    public ScreenOverlayTests()
    {
        RenderSystem.Backend = _backend;
        Engine.Screen.SetSize(1136, 640);
    }

    /// <summary>
    /// Each overlay gets an object of its own. Without a texture it is expected to draw with the
    /// plain white one, so its colour alone shows.
    /// </summary>
    private static ScreenOverlay Overlay(string name, int depth, Color color, Texture? texture = null)
    {
        var overlay = new SceneObject(name).AddComponent<ScreenOverlay>();
        overlay.Depth = depth;
        overlay.Color = color;
        overlay.Texture = texture;
        return overlay;
    }

    /// <summary>
    /// The label separates overlay draws from anything else recorded as triangles, and the list
    /// keeps the recorded order.
    /// </summary>
    private List<RenderCommand> OverlayDraws() =>
        _backend.Commands.Where(c => c.Kind == RenderCommandKind.DrawTriangles && c.Label == "screen overlay").ToList();

    [Fact]
    public void Overlays_draw_over_the_frame_after_the_cameras_in_depth_order_and_before_the_canvases()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var cube = new SceneObject("cube");
        cube.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Get(PrimitiveType.Cube);
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Color"));
        cube.Node.Position = new Vector3(0, 0, 5);
        var black = new Texture2D(1, 1) { Name = "black" };
        // Created before "under" but given the greater depth, so drawing in creation order would
        // fail the check below.
        var top = Overlay("top", 10, new Color(1, 0, 0, 0.5f));
        var under = Overlay("under", -3, Color.White, black);
        Overlay("clear", 0, new Color(1, 1, 1, 0));

        Frames();

        var draws = OverlayDraws();
        // Depth -3 with the black texture comes first, then depth 10, which has no texture and
        // falls back to white. The overlay with alpha 0 has no material and is missing.
        Assert.Equal(new Texture[] { black, Texture2D.WhiteTexture }, draws.Select(d => d.Texture!));
        var first = draws[0].Vertices;
        // Six vertices are two triangles, which cover the screen as one rectangle. Its x positions
        // are just 0 and 1, so they are fractions of the width, not pixels.
        Assert.Equal(6, first.Length);
        // The tint travels in the vertex colours as bytes: alpha 0.5 * 255 = 127.5 is rounded up
        // to 128.
        Assert.Equal((255, 0, 0, 128), (draws[1].Vertices[0].R, draws[1].Vertices[0].G, draws[1].Vertices[0].B, draws[1].Vertices[0].A));
        Assert.Equal(new[] { 0f, 1f }, first.Select(v => v.Position.X).Distinct().OrderBy(x => x));
        Assert.Equal(draws[0].Target, _backend.Commands.First(c => c.Kind == RenderCommandKind.DrawMesh).Target);
        int lastMesh = _backend.Commands.FindLastIndex(c => c.Kind == RenderCommandKind.DrawMesh);
        int firstOverlay = _backend.Commands.IndexOf(draws[0]);
        int canvases = _backend.Commands.FindIndex(c => c.Kind == RenderCommandKind.Label && c.Label == "overlay");
        // FindIndex gives -1 when the canvas label is absent, so a missing label fails the second
        // comparison as well.
        Assert.True(lastMesh < firstOverlay && firstOverlay < canvases);

        under.Enabled = false;
        EngineObject.Destroy(top.SceneObject);
        // One overlay is disabled and the other destroyed. The recording is not reset here, so the
        // empty result also needs the earlier frame's draws to be gone from it.
        Frames(2);
        Assert.Empty(OverlayDraws());
        Assert.True(cam.IsAlive);
    }

    [Fact]
    public void An_overlay_with_a_material_draws_through_it_even_when_clear()
    {
        var material = new Material(Shader.Find("Hidden/CameraFade")) { Name = "wipe" };
        material.SetFloat("_Progress", 0.25f);
        var image = new RenderTexture(32, 32);
        // The colour has alpha 0, which would skip an overlay without a material. Here the
        // material decides the output, so the draw must still happen and carry the image and the
        // material's floats.
        var overlay = Overlay("wipe", 0, new Color(1, 1, 1, 0), image);
        overlay.Material = material;

        Frames();

        var draw = Assert.Single(OverlayDraws());
        Assert.Same(material, draw.Material);
        Assert.Same(image, draw.Texture);
        Assert.Equal(0.25f, draw.Floats["_Progress"]);
    }
}
