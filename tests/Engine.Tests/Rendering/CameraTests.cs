
/*
 * Drives the rendering code through whole frames and checks the commands that reach a recording
 * backend, with no real drawing needed. Most tests place cameras and cubes with the two helpers,
 * run Frames() and then read the backend's command list, either directly or as short strings from
 * Sequence(). Others call a camera, material, shader or texture directly and need no frame. The
 * constructor installs the backend in static state and fixes the screen at 1136 by 640, and the
 * expected pixel values depend on that size. Tests that change other static settings put them back
 * in a finally block.
 */
namespace Engine.Tests.Rendering;

public class CameraTests : EngineTestBase
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with its own
    /// backend and command list.
    /// </summary>
    private readonly RecordingRenderBackend _backend = new();

    public CameraTests()
    {
        RenderSystem.Backend = _backend;
        // Expected pixel values below follow from this size: half of it is 568 by 320.
        Engine.Screen.SetSize(1136, 640);
    }

    private static Camera MakeCamera(string name, float depth, Vector3 position)
    {
        var cam = new SceneObject(name).AddComponent<Camera>()!;
        cam.Depth = depth;
        cam.Node.Position = position;
        return cam;
    }

    /// <summary>
    /// Without a material given, the cube gets one of its own named after the object, which is how
    /// a recorded draw is traced back to its cube. Passing the same material to several cubes is
    /// what lets them batch.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 position, int layer = 0, Material? material = null)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.AddComponent<MeshFilter>()!.SharedMesh = MeshPrimitives.Get(PrimitiveType.Cube);
        var r = obj.AddComponent<MeshRenderer>()!;
        r.SharedMaterial = material ?? new Material(Shader.Find("Unlit/Color")) { Name = name };
        obj.Node.Position = position;
        return r;
    }

    /// <summary>
    /// Reduces the recording to clears and mesh draws in the order they were issued, such as "clear
    /// back" followed by "back:cube". The part before the colon is the command's label, here the
    /// camera's name, and the part after it is the material's name. Other kinds of command, such as
    /// lines, are left out.
    /// </summary>
    private List<string> Sequence() => _backend.Commands
        .Where(c => c.Kind is RenderCommandKind.Clear or RenderCommandKind.DrawMesh or RenderCommandKind.DrawMeshInstanced)
        .Select(c => c.Kind == RenderCommandKind.Clear ? "clear " + c.Label : c.Label + ":" + c.Material!.Name)
        .ToList();

    [Fact]
    public void CamerasDrawInDepthOrderAfterOffscreenOnes()
    {
        var target = new RenderTexture(64, 64);
        MakeCamera("front", 5, new Vector3(0, 0, -10));
        MakeCamera("back", -1, new Vector3(0, 0, -10));
        // Its depth of 10 is the highest of the three, so by depth alone it would draw last. It
        // comes first because it draws into a texture.
        var off = MakeCamera("offscreen", 10, new Vector3(0, 0, -10));
        off.TargetTexture = target;
        Cube("cube", Vector3.Zero);
        Frames();
        // After the offscreen camera the order is by rising depth: -1 for "back", then 5 for
        // "front". Clears whose label starts with "Frame" belong to no camera here and are
        // filtered out.
        Assert.Equal(new[] { "clear offscreen", "offscreen:cube", "clear back", "back:cube", "clear front", "front:cube" },
            Sequence().Where(s => !s.StartsWith("clear Frame", StringComparison.Ordinal)));
        Assert.Same(target, _backend.Commands.First(c => c.Kind == RenderCommandKind.DrawMesh).Target);
    }

    [Fact]
    public void CullingByLayerAndByView()
    {
        var cam = MakeCamera("cam", 0, new Vector3(0, 0, -10));
        // The mask has one bit per layer: 1 << 3 lets layer 3 through and stops layer 4. The three
        // cubes after "other layer" are on layer 3 too, so only their positions can keep them from
        // being drawn.
        cam.CullingMask = 1 << 3;
        Cube("seen", Vector3.Zero, layer: 3);
        Cube("other layer", Vector3.Zero, layer: 4);
        // The camera stands at z = -10 and looks along +z, so z = -20 is 10 units behind it.
        Cube("behind", new Vector3(0, 0, -20), layer: 3);
        Cube("far off to the side", new Vector3(500, 0, 0), layer: 3);
        Cube("beyond the far plane", new Vector3(0, 0, 2000), layer: 3);
        Frames();
        Assert.Equal(new[] { "cam:seen" }, Sequence().Where(s => !s.StartsWith("clear")));
    }

    [Fact]
    public void ClearFlagsAndDisabledCameras()
    {
        var solid = MakeCamera("solid", 0, Vector3.Zero);
        solid.ClearFlags = CameraClearFlags.SolidColor;
        solid.BackgroundColor = Color.Red;
        var depth = MakeCamera("depth", 1, Vector3.Zero);
        depth.ClearFlags = CameraClearFlags.Depth;
        // The rectangle is in fractions of the screen. On 1136 by 640 it starts at x = 568 and
        // measures 568 by 320 pixels, the area the depth clear is expected to cover.
        depth.Rect = new Rect(0.5f, 0, 0.5f, 0.5f);
        MakeCamera("nothing", 2, Vector3.Zero).ClearFlags = CameraClearFlags.Nothing;
        MakeCamera("off", 3, Vector3.Zero).Enabled = false;
        Frames();
        var clears = _backend.Commands.Where(c => c.Kind == RenderCommandKind.Clear && c.Label != "Frame").ToList();
        // Only two cameras clear: CameraClearFlags.Nothing records no clear, and a disabled camera
        // leaves no command of any kind under its name.
        Assert.Equal(new[] { "solid", "depth" }, clears.Select(c => c.Label));
        Assert.Equal(ClearMode.ColorAndDepth, clears[0].ClearMode);
        Assert.Equal(Color.Red, clears[0].Color);
        Assert.Equal(ClearMode.DepthOnly, clears[1].ClearMode);
        Assert.Equal(new PixelRect(568, 0, 568, 320), clears[1].Rect);
        Assert.DoesNotContain(_backend.Commands, c => c.Label == "off");
    }

    [Fact]
    public void SameMeshAndMaterialBatchIntoOneInstancedDraw()
    {
        MakeCamera("cam", 0, new Vector3(0, 0, -10));
        var mat = new Material(Shader.Find("Standard")) { Name = "shared" };
        // All five share one mesh and one material and differ only in position, with x running
        // from -2 to 2. The cube after them has its own material, so it can't join the batch.
        for (int i = 0; i < 5; i++) Cube("c" + i, new Vector3(i - 2, 0, 0), material: mat);
        Cube("alone", Vector3.Zero);
        Frames();
        var inst = _backend.Commands.Where(c => c.Kind == RenderCommandKind.DrawMeshInstanced).ToList();
        // The recorder keeps one entry per instance, each carrying the size of the whole batch, so
        // one draw of five cubes shows up as five entries with InstanceCount 5. The pipeline's own
        // counter shows the real cost: one instanced draw plus one plain draw makes 2.
        Assert.Equal(5, inst.Count);
        Assert.All(inst, c => Assert.Equal(5, c.InstanceCount));
        Assert.Single(_backend.Commands, c => c.Kind == RenderCommandKind.DrawMesh);
        Assert.Equal(2, RenderPipeline.DrawCalls);
    }

    [Fact]
    public void MainCameraIsFoundByTag()
    {
        MakeCamera("untagged", 0, Vector3.Zero);
        var main = MakeCamera("main", 1, Vector3.Zero);
        main.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        // The untagged camera is still enabled, yet it isn't used as a substitute: with the tagged
        // one disabled the result is null.
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenViewportAndWorldPointsConvertBothWays(bool orthographic)
    {
        var cam = MakeCamera("cam", 0, new Vector3(1, 2, -10));
        cam.Orthographic = orthographic;
        cam.Node.Rotation = Quaternion.Euler(10, 20, 0);
        // The viewport covers the middle half of the width, pixels 284 to 852, so its centre stays
        // at 568 while a conversion that ignored the rectangle's offset or width would go wrong.
        cam.Rect = new Rect(0.25f, 0, 0.5f, 1);
        // The point is off the axis by 0.5 but exactly 7 units along the view direction, and that
        // depth is what the screen point carries in z. ScreenToWorldPoint needs it to find the way
        // back.
        var world = cam.Node.Position + cam.Node.Forward * 7 + cam.Node.Right * 0.5f;
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(7f, screen.z, 3);
        var back = cam.ScreenToWorldPoint(screen);
        // The round trip goes through floating-point matrices, so it is compared by distance and
        // not for equality.
        Assert.True((back - world).Magnitude < 1e-3f, $"{back} vs {world}");
        var vp = cam.ScreenToViewportPoint(screen);
        Assert.Equal(screen.x, cam.ViewportToScreenPoint(vp).x, 3);
        // The view's centre is the middle of the viewport rectangle in pixels.
        var centre = cam.WorldToScreenPoint(cam.Node.Position + cam.Node.Forward * 3);
        Assert.Equal(568f, centre.x, 2);
        Assert.Equal(320f, centre.y, 2);
        var ray = cam.ScreenPointToRay(new Vector3(568, 320, 0));
        // Both vectors have to be nearly parallel: a dot product of 0.999 for unit vectors is an
        // angle of about 2.6 degrees.
        Assert.True(Vector3.Dot(ray.direction, cam.Node.Forward) > 0.999f);
    }

    [Fact]
    public void PerRendererMaterialsAreMadeOnceAndLeaveTheSharedOneAlone()
    {
        var shared = new Material(Shader.Find("Unlit/Color")) { Name = "m" };
        var a = Cube("a", Vector3.Zero, material: shared);
        var b = Cube("b", Vector3.Zero, material: shared);
        // The first read of Material gives this renderer its own copy, and later reads return that
        // same copy. Colouring it therefore changes neither the shared material nor the other
        // renderer that uses it.
        var first = a.Material!;
        Assert.NotSame(shared, first);
        Assert.Same(first, a.Material);
        first.Color = Color.Blue;
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void EachSubMeshDrawsWithItsMaterialAndOwnCopiesKeepTheirPlaces()
    {
        MakeCamera("cam", 0, new Vector3(0, 0, -10));
        var cube = MeshPrimitives.Get(PrimitiveType.Cube);
        var mesh = new Mesh { Name = "three parts", Vertices = cube.Vertices };
        var all = cube.Triangles;
        // Integer division keeps each cut on a triangle boundary: 36 indices are 12 triangles, a
        // third is 4 triangles, which is 12 indices. The last slice runs to the end and so takes
        // in any remainder.
        int third = all.Length / 3 / 3 * 3;
        mesh.SetTriangles(all[..third], 0);
        mesh.SetTriangles(all[third..(2 * third)], 1);
        mesh.SetTriangles(all[(2 * third)..], 2);
        mesh.RecalculateBounds();
        var obj = new SceneObject("parts");
        obj.AddComponent<MeshFilter>()!.SharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>()!;
        var a = new Material(Shader.Find("Unlit/Color")) { Name = "a" };
        var b = new Material(Shader.Find("Unlit/Color")) { Name = "b" };
        r.SharedMaterials = new[] { a, b }; // fewer materials than parts: the last one draws the rest
        Frames();
        var draws = _backend.Commands.Where(c => c.Kind == RenderCommandKind.DrawMesh).ToList();
        Assert.Equal(new[] { (0, "a"), (1, "b"), (2, "b") }, draws.Select(d => (d.SubMesh, d.Material!.Name)));

        // Reading Materials copies the two assigned materials, not one per submesh, and keeps
        // their order. A second read returns the same copies.
        var own = r.Materials;
        Assert.Equal(new[] { "a (Instance)", "b (Instance)" }, own.Select(m => m!.Name));
        Assert.Same(own[1], r.Materials[1]);
        Assert.NotSame(b, own[1]);
        own[0]!.Color = Color.Red;
        Assert.Equal(Color.White, a.Color);
        // Emptied so that the first draw found below is from the next frame and not from before
        // the copies were made.
        _backend.Commands.Clear();
        Frames();
        // The copies were never assigned back to the renderer; reading the array was enough for it
        // to draw with them.
        Assert.Same(own[0], _backend.Commands.First(c => c.Kind == RenderCommandKind.DrawMesh).Material);
        r.SharedMaterials = new[] { b }; // setting the shared array draws the assets again
        _backend.Commands.Clear();
        Frames();
        Assert.All(_backend.Commands.Where(c => c.Kind == RenderCommandKind.DrawMesh), c => Assert.Same(b, c.Material));
    }

    [Fact]
    public void MissingShaderFallsBackToPlain()
    {
        Assert.Null(Shader.Find("No/Such/Shader"));
        Assert.Contains(LoggedOf(LogKind.Warning), l => l.Message.Contains("No/Such/Shader"));
        // A material without a shader is still usable, because EffectiveShader supplies the
        // built-in plain one.
        var m = new Material((Shader?)null);
        Assert.Equal("Hidden/Plain", m.EffectiveShader.Name);
        Assert.True(Shader.Find("Standard")!.HasProperty("_MainTex"));
    }

    [Fact]
    public void TheLitShaderGetsTheDirectionalLightAndTheAmbientColour()
    {
        // RenderSettings is static, so its values are kept here and put back in the finally block,
        // even when an assertion fails.
        var (ambient, intensity, sun) = (RenderSettings.AmbientLight, RenderSettings.AmbientIntensity, RenderSettings.Sun);
        try
        {
            RenderSettings.AmbientLight = new Color(0.1f, 0.2f, 0.3f, 1);
            RenderSettings.AmbientIntensity = 0.5f;
            MakeCamera("cam", 0, new Vector3(0, 0, -10));
            var point = new SceneObject("point").AddComponent<Light>()!;
            point.Type = LightType.Point; // only a directional light lights the lit shader
            var key = new SceneObject("key").AddComponent<Light>()!;
            key.Color = new Color(1, 0.5f, 0.25f, 1);
            // Intensity scales the colour: (1, 0.5, 0.25) times 2 gives the expected (2, 1, 0.5).
            // Ambient works the same way: (0.1, 0.2, 0.3) times 0.5 is (0.05, 0.1, 0.15).
            key.Intensity = 2;
            key.Node.Rotation = Quaternion.Euler(90, 0, 0); // pointing down
            var fill = new SceneObject("fill").AddComponent<Light>()!;
            fill.Node.Rotation = Quaternion.Euler(0, 90, 0); // pointing along +x
            Frames();
            var l = _backend.Lighting;
            Assert.True(l.HasLight);
            Near(new Vector3(0, -1, 0), l.LightDirection);
            Near(new Vector3(2, 1, 0.5f), l.LightColor);
            Near(new Vector3(0.05f, 0.1f, 0.15f), l.Ambient);

            RenderSettings.Sun = fill; // the sun wins over the first directional light
            Frames();
            Near(new Vector3(1, 0, 0), _backend.Lighting.LightDirection);
            fill.Enabled = false;
            // This takes away the last directional light by way of its inactive object, while the
            // point light stays on. HasLight must be false regardless, and the ambient colour must
            // still arrive.
            key.SceneObject.SetActive(false);
            Frames();
            Assert.False(_backend.Lighting.HasLight);
            Near(new Vector3(0.05f, 0.1f, 0.15f), _backend.Lighting.Ambient);
        }
        finally
        {
            (RenderSettings.AmbientLight, RenderSettings.AmbientIntensity, RenderSettings.Sun) = (ambient, intensity, sun);
        }

        // Directions come out of quaternion rotations with small rounding errors, so vectors match
        // when they lie within 1e-4 of each other.
        static void Near(Vector3 expected, System.Numerics.Vector3 got) =>
            Assert.True((expected - new Vector3(got.X, got.Y, got.Z)).Magnitude < 1e-4f, $"expected {expected}, got {got}");
    }

    [Fact]
    public void LinesJoinThePointsWithColoursRunningFromStartToEnd()
    {
        var cam = MakeCamera("cam", 0, new Vector3(0, 0, -10));
        var obj = new SceneObject("path") { Layer = 2 };
        obj.Node.Position = new Vector3(10, 0, 0);
        var line = obj.AddComponent<LineRenderer>()!;
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) });
        line.StartColor = new Color(1, 0, 0, 1);
        line.EndColor = new Color(0, 0, 1, 1);
        // In local space the node's position is added to each point, so x values of 0 and 1 are
        // recorded as 10 and 11.
        line.UseWorldSpace = false;
        line.Loop = true;
        Frames();
        var v = Assert.Single(_backend.Commands, c => c.Kind == RenderCommandKind.DrawLines).Vertices;
        // Three segments (the loop closes back to the first point), in the node's space.
        Assert.Equal(new[] { 10f, 11f, 11f, 11f, 11f, 10f }, v.Select(p => p.Position.X));
        Assert.Equal(new[] { 0f, 0f, 0f, 1f, 1f, 0f }, v.Select(p => p.Position.Y));
        Assert.Equal(((byte)255, (byte)0), (v[0].R, v[0].B));
        // Colours belong to points, not to segments. The middle of three points lies halfway, and
        // 127.5 rounds to 128; v[3] is the second end of the second segment, the last point, and
        // has the full end colour.
        Assert.Equal(((byte)128, (byte)128), (v[1].R, v[1].B));
        Assert.Equal(((byte)0, (byte)255), (v[3].R, v[3].B));

        line.UseWorldSpace = true;
        // Every layer but 2, the line's own, so lines obey the culling mask as meshes do.
        cam.CullingMask = ~(1 << 2);
        _backend.Commands.Clear();
        Frames();
        Assert.DoesNotContain(_backend.Commands, c => c.Kind == RenderCommandKind.DrawLines);
    }

    [Fact]
    public void ReadPixelsCopiesTheActiveTargetIntoTheTexture()
    {
        var target = new RenderTexture(16, 8);
        var cam = MakeCamera("into texture", 0, new Vector3(0, 0, -10));
        cam.TargetTexture = target;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(1, 0, 0, 1);
        // Nothing is in view, so the camera's clear alone turns the whole target red.
        Frames();
        var tex = new Texture2D(4, 4);
        try
        {
            RenderTexture.Active = target;
            // Two columns would land beyond the texture's right edge and one row lies below the target: both are left out.
            tex.ReadPixels(new Rect(10, -1, 4, 3), 2, 1);
        }
        finally
        {
            // The active target is static, and it has to be null again for the read of the
            // composed frame below.
            RenderTexture.Active = null;
        }
        // Pixels holds four bytes per pixel, and only the red byte is looked at. Source columns 10
        // to 13 go to columns 2 to 5, of which 2 and 3 exist; source rows -1 to 1 go to rows 1 to
        // 3, and row 1 stays untouched because its source row is outside the target.
        string Row(int y) => string.Join(" ", Enumerable.Range(0, 4).Select(x => tex.Pixels[(y * 4 + x) * 4] == 255 ? "R" : "."));
        Assert.Equal(new[] { ". . . .", ". . . .", ". . R R", ". . R R" }, Enumerable.Range(0, 4).Select(Row));

        // Without an active target the composed frame is read (cleared to black here).
        Array.Fill(tex.Pixels, (byte)7);
        tex.ReadPixels(new Rect(0, 0, 1, 1), 0, 0);
        // The 7s written beforehand would still be here if nothing had been copied, so this shows
        // that all four bytes were replaced, alpha included.
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, tex.Pixels[..4]);
        tex.ReadPixels(new Rect(0, 0, 4, 4), 9, 9); // entirely outside: nothing to copy
    }

    [Fact]
    public void TemporaryRenderTexturesAreReused()
    {
        var a = RenderTexture.GetTemporary(32, 16, 16);
        RenderTexture.ReleaseTemporary(a);
        // Same size and depth as the texture just released, so that one is handed out again. It is
        // still in use when the third request comes, which must get a different one.
        var b = RenderTexture.GetTemporary(32, 16, 16);
        Assert.Same(a, b);
        var c = RenderTexture.GetTemporary(32, 16, 16);
        Assert.NotSame(b, c);
        Assert.Equal(16, c.Depth);
    }
}
