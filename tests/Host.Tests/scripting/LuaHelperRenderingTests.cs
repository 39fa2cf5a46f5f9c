// The host API's camera, ray-cast, sorting, capture, lighting and audio functions over small headless scenes.
using Engine;
using Host.Tests.Support;
using static Host.Tests.Support.AdaptedMain;

namespace Host.Tests.Scripting;

/// <summary>
/// Sets up each scene by hand, calls a LuaHelper function and reads the outcome from its result,
/// the components or the engine-wide settings. Screen size, layer names, fog and lightmaps are
/// static and outlive a test. The constructor and Dispose therefore put back the screen size,
/// Dispose also clears the name of layer 20, and the lighting test restores its own settings in a
/// finally block. Child and CanvasAt build the hierarchies, whose sibling order matters to the
/// sorting test. The blur capture needs Frames, because its result appears only after the call has
/// returned.
/// </summary>
public sealed class LuaHelperRenderingTests : HostWorld
{
    /// <summary>
    /// The test framework makes a new instance for each test and each data row, so every one starts
    /// at 1136 by 640, whatever size the previous row chose.
    /// </summary>
    public LuaHelperRenderingTests() => Screen.SetSize(1136, 640);

    public override void Dispose()
    {
        Screen.SetSize(1136, 640);
        // The ground ray test names layer 20. Clearing it here works even if that test fails
        // halfway, and is harmless for tests that did not name it.
        Layers.SetName(20, "");
        base.Dispose();
    }

    /// <summary>
    /// A request within 1136 by 640 is only cut to whole numbers, so 100.7 by 50.2 gives 100 by 50
    /// whatever the scales are. One side too large is enough to replace both, as 1137 by 10 shows.
    /// An x scale below 1 then makes the width 640 * 2000 / 800 = 1600, and a y scale below 1 makes
    /// the height 1136 * 768 / 1024 = 852. With both, each side is worked out from the design size
    /// on its own: 640 * 1600 / 800 = 1280 and 1136 * 800 / 1600 = 568.
    /// </summary>
    [Theory]
    [InlineData(1136f, 640f, 1f, 1f, 1136, 640, 1136, 640)]
    [InlineData(100.7f, 50.2f, 0.5f, 0.5f, 1136, 640, 100, 50)]    // a size within the design size is kept
    [InlineData(1137f, 10f, 1f, 1f, 1136, 640, 1136, 640)]
    [InlineData(2000f, 900f, 0.9f, 1f, 2000, 800, 1600, 640)]       // pillarboxed: as wide as the screen's aspect
    [InlineData(2000f, 900f, 1f, 0.9f, 1024, 768, 1136, 852)]       // letterboxed: as high as the screen's aspect
    [InlineData(2000f, 900f, 0.9f, 0.9f, 1600, 800, 1280, 568)]       // both
    public void TheCaptureSizeIsCappedAtTheDesignSizeFittedToTheScreen(float w, float h, float xScale, float yScale,
        int screenW, int screenH, int expectedW, int expectedH)
    {
        WithAdaptor(xScale, yScale);
        Screen.SetSize(screenW, screenH);
        Assert.Equal(new[] { expectedW, expectedH }, LuaHelper.GetRenderTextureMaxSize(w, h));
    }

    [Fact]
    public void WithoutTheInterfaceAdaptorTheCaptureSizeIsTheDesignSize()
    {
        // This guards the precondition: an instance left over from another test would bring its
        // scales into the result.
        Assert.Null(Main.Instance);
        Assert.Equal(new[] { 1136, 640 }, LuaHelper.GetRenderTextureMaxSize(3000, 3000));
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var go = new SceneObject(name);
        go.Node.SetParent(parent.Node, false);
        return go;
    }

    private static Canvas CanvasAt(SceneObject parent, string name, int order)
    {
        var canvas = Child(name, parent).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    [Fact]
    public void TheHighestSortingOrderSkipsCanvasesNotAboveItWithTheirRenderers()
    {
        var root = new SceneObject("root");
        // Without any canvas the answer is -1, one below a canvas of order 0.
        Assert.Equal(-1, LuaHelper.GetMaxSortingOrderInParentUI(root.Node));
        CanvasAt(root, "five", 5);
        var three = CanvasAt(root, "three", 3);
        Child("fx", three.SceneObject).AddComponent<MeshRenderer>().SortingOrder = 9;
        CanvasAt(root, "four", 4);
        // Canvas five sets the highest value to 5. Canvas three is not above it and is passed over
        // together with its renderer, so the 9 below it does not count, and four changes nothing
        // either. Looking at all renderers would give 9.
        Assert.Equal(5, LuaHelper.GetMaxSortingOrderInParentUI(root.Node));

        var other = new SceneObject("other");
        var low = CanvasAt(other, "two", 2);
        Child("particles", low.SceneObject).AddComponent<ParticleSystemRenderer>().SortingOrder = 7;
        CanvasAt(other, "six", 6);
        // Here two comes first and raises the value from -1 to 2, so its particles are looked at
        // and raise it to 7. Canvas six is then too low. The result thus depends on the order of
        // the canvases.
        Assert.Equal(7, LuaHelper.GetMaxSortingOrderInParentUI(other.Node));
    }

    [Fact]
    public void AddCanvasAndSetSortingOrder()
    {
        Assert.Null(LuaHelper.AddCanvas(null, 3));
        var root = new SceneObject("root");
        root.AddComponent<Canvas>();
        var panel = Child("panel", root);
        var canvas = LuaHelper.AddCanvas(panel, 12)!;
        // The node is read after the call, since the cast needs the RectNode that the panel has
        // once its canvas is there.
        var rect = (RectNode)panel.Node;
        // Anchors from zero to one with no offset and no extra size stretch the panel over its
        // whole parent.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta));
        Assert.Equal(Vector3.One, rect.LocalScale);
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(12, canvas.SortingOrder);

        var hero = new SceneObject("hero");
        var body = hero.AddComponent<MeshRenderer>();
        var hidden = Child("hidden", hero);
        var cape = hidden.AddComponent<MeshRenderer>();
        hidden.SetActive(false);
        LuaHelper.SetSortingOrder(hero, "Effects", 40);
        Assert.Equal(("Effects", 40), (body.SortingLayerName, body.SortingOrder));
        // The cape's object is inactive, so its renderer keeps the default layer and order.
        Assert.Equal(("Default", 0), (cape.SortingLayerName, cape.SortingOrder));
        // Given the renderer instead of its scene object, the function leaves the order at 40 and
        // does not throw.
        LuaHelper.SetSortingOrder(body, "Other", 1);
        Assert.Equal(40, body.SortingOrder);
    }

    [Fact]
    public void GroundRayCastsGiveTheHitPointOrZero()
    {
        var ray = new Ray(new Vector3(2, 10, 3), Vector3.Down);
        // No layer bears the ground name yet, so there is nothing to hit and the answer is zero,
        // the same as for the ray that points upwards below.
        Assert.Equal(Vector3.Zero, LuaHelper.GetRayRaycastHitInfo(ray));
        Layers.SetName(20, LuaHelper.GroundLayerName);
        var ground = new SceneObject("ground") { Layer = 20 };
        // A box without height lies in the plane y = 0, so a ray from y = 10 straight down meets
        // it at (2, 0, 3) after a distance of 10.
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 0, 100);
        Assert.Equal(Vector3.Zero, LuaHelper.GetRayRaycastHitInfo(new Ray(new Vector3(2, 10, 3), Vector3.Up)));
        Assert.Equal(new Vector3(2, 0, 3), LuaHelper.GetRayRaycastHitInfo(ray));

        var hit = LuaHelper.Get3DRayRaycastHitInfo(ray, LuaHelper.GroundLayerName);
        Assert.Equal((new Vector3(2, 0, 3), Vector3.Up, 10f), (hit.point, hit.normal, hit.distance));
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.collider);
        // The ground is on layer 20, so a cast limited to the Default layer passes through it and
        // returns an empty hit instead of throwing.
        Assert.Equal(default, LuaHelper.Get3DRayRaycastHitInfo(ray, "Default"));
    }

    [Fact]
    public void CamerasAndCoordinates()
    {
        // IsInCamera is given no camera, so the tag is what lets it find this one.
        var camObj = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>();
        Assert.True(LuaHelper.IsInCamera(new Vector3(0, 0, 10)));
        Assert.False(LuaHelper.IsInCamera(new Vector3(100, 0, 10)));

        var canvasObj = new SceneObject("canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        var marker = new SceneObject("marker");
        // The marker needs a RectNode, because its place on the canvas is written to
        // AnchoredPosition, which is read back below.
        marker.AddComponent<RectNode>();
        marker.Node.SetParent(canvasObj.Node, false);
        var target = new SceneObject("target");
        target.Node.LocalPosition = new Vector3(0, 0, 10);
        // The target is straight ahead of the camera, so it falls on the middle of the screen,
        // which is the canvas origin. Two decimals are compared to allow for rounding in the
        // projection.
        var centre = LuaHelper.SetUIBindWorldPosition(canvas, camObj.GetComponent<Camera>()!, target, marker);
        Assert.Equal(0f, centre.x, 2);
        Assert.Equal(0f, centre.y, 2);
        Assert.Equal(centre, ((RectNode)marker.Node).AnchoredPosition);
        // Without a camera the position is taken as screen pixels. The top right corner less half
        // the screen, 1136 / 2 and 640 / 2, gives 568 and 320.
        var corner = LuaHelper.ConvertWorldPosToUGUIPos(canvas, null!, new Vector3(1136, 640, 0));
        Assert.Equal((568f, 320f), (corner.x, corner.y));

        var node = new SceneObject("spin").Node;
        node.LocalRotation = Quaternion.Euler(90, 0, 0);
        // The last argument chooses the axes: 1 turns about the node's own, which equals the start
        // rotation multiplied by the turn, as the final check states. The start must be tilted,
        // since from no rotation at all both modes would agree.
        LuaHelper.Rotate(node, Vector3.Up, 90, 1);
        var self = node.LocalRotation;
        node.LocalRotation = Quaternion.Euler(90, 0, 0);
        LuaHelper.Rotate(node, Vector3.Up, 90, 0);
        Assert.NotEqual(self, node.LocalRotation);
        Assert.True(Quaternion.Angle(Quaternion.Euler(90, 0, 0) * Quaternion.AngleAxis(90, Vector3.Up), self) < 0.01f);
    }

    [Fact]
    public void SetBlurHidesTheImageUntilTheCaptureShowsIt()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var target = new SceneObject("dialog");
        var image = new SceneObject("bg").AddComponent<RawImage>();
        LuaHelper.SetBlur(target, image, camera);
        Assert.False(image.SceneObject.ActiveSelf);
        // One frame is enough for the capture to finish, show the image with the captured texture
        // and leave the camera without a target texture.
        Frames(1);
        var tool = target.GetComponent<CaptureCameraTool>()!;
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.Same(tool.dest, image.Texture);
        Assert.Equal((1136, 640), (tool.dest!.Width, tool.dest.Height));
        Assert.Null(camera.TargetTexture);

        // The image is gone before the capture ends: nothing touches it, and the tool gives its textures back.
        var second = new SceneObject("bg2").AddComponent<RawImage>();
        LuaHelper.SetBlur(target, second, camera);
        EngineObject.DestroyImmediate(second.SceneObject);
        Frames(2);
        // Two calls on the same target leave a single tool on it, not one for each call.
        Assert.Single(target.GetComponents<CaptureCameraTool>());
        Assert.DoesNotContain(Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void TheBattleCameraShowsAndHidesWithItsPostProcessing()
    {
        LuaHelper.ControlBattleCamera("nowhere", true);
        var obj = new SceneObject("BattleCamera");
        LuaHelper.ControlBattleCamera("BattleCamera", true);    // no camera: nothing
        var camera = obj.AddComponent<Camera>();
        camera.Enabled = false;
        // Without a post-processing component the call throws, but only after the camera was
        // switched on, so a caller that catches the exception still has a changed camera.
        Assert.Throws<InvalidOperationException>(() => LuaHelper.ControlBattleCamera("BattleCamera", true));
        Assert.True(camera.Enabled);                             // the camera comes first
        var post = obj.AddComponent<PostProcessingBehaviour>();
        LuaHelper.ControlBattleCamera("BattleCamera", false);
        Assert.Equal((false, false), (camera.Enabled, post.Enabled));
        LuaHelper.ControlBattleCamera("BattleCamera", true);
        Assert.Equal((true, true), (camera.Enabled, post.Enabled));
    }

    [Fact]
    public void MirroringACharacterTurnsItsVirtualCamerasAndResetUndoesIt()
    {
        var hero = new SceneObject("hero");
        var vcam = Child("vcam", hero).AddComponent<VirtualCamera>();
        vcam.Node.LocalEulerAngles = new Vector3(20, 30, 0);
        LuaHelper.mirrorCharacter(hero.Node);
        // The mirror is a negative z scale on the character, and the virtual camera below it gets
        // the same scale.
        Assert.Equal(new Vector3(1, 1, -1), hero.Node.LocalScale);
        Assert.Equal(new Vector3(1, 1, -1), vcam.Node.LocalScale);
        // The pitch changes sign and the yaw gains 180 degrees: (20, 30, 0) becomes (-20, 210, 0).
        // The angle between the rotations is compared because different Euler triples can describe
        // the same rotation.
        Assert.True(Quaternion.Angle(Quaternion.Euler(-20, 210, 0), vcam.Node.LocalRotation) < 0.01f);
        LuaHelper.resetMirrorCharacter(hero.Node);
        Assert.Equal(Vector3.One, hero.Node.LocalScale);
        Assert.Equal(Vector3.One, vcam.Node.LocalScale);
        Assert.True(Quaternion.Angle(Quaternion.Euler(20, 30, 0), vcam.Node.LocalRotation) < 0.01f);
    }

    [Fact]
    public void ReflectionsAreSwitchedEverywhere()
    {
        var a = new SceneObject("water").AddComponent<Game.PlanarReflect>();
        var b = new SceneObject("mirror").AddComponent<Game.PlanarReflect>();
        // One reflection starts disabled, so switching on has to reach disabled components too; a
        // search for enabled ones only would miss it.
        b.Enabled = false;
        LuaHelper.SetReflectOn(true);
        Assert.Equal((true, true), (a.Enabled, b.Enabled));
        LuaHelper.SetReflectOn(false);
        Assert.Equal((false, false), (a.Enabled, b.Enabled));
    }

    [Fact]
    public void SceneLightingIsSavedOnceAndLoadedBack()
    {
        var root = new SceneObject("SceneRoot");
        var lit = Child("rock", root);
        var litRenderer = lit.AddComponent<MeshRenderer>();
        var record = lit.AddComponent<RendererLightMapSetting>();   // wakes and applies its empty record first
        litRenderer.LightmapIndex = 1;
        var colour = new Texture2D(4, 4);
        // Only entry 1 has a texture. The saved list must keep the null at 0, or the renderer's
        // index 1 would point to the wrong place.
        LightmapSettings.Lightmaps = new[] { new LightmapData(), new LightmapData { lightmapColor = colour } };
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Color.Red;
        var scene = root.Scene;
        try
        {
            LuaHelper.SaveLightingData(scene);
            var setting = root.GetComponent<SceneLightMapSetting>()!;
            Assert.True(setting.fogInfo.fog);
            Assert.Equal(new Texture2D?[] { null, colour }, setting.lightmapNear);
            Assert.Equal(1, record.lightmapIndex);

            // The live settings are wiped before the second save. If that save wrote again, the
            // stored fog flag would turn false and the later load would have nothing to bring
            // back.
            RenderSettings.Fog = false;
            LightmapSettings.Lightmaps = null!;
            LuaHelper.SaveLightingData(scene);                    // saved already: kept as it was
            Assert.True(setting.fogInfo.fog);
            Assert.Single(root.GetComponents<SceneLightMapSetting>());

            LuaHelper.LoadLightingData(scene);
            Assert.True(RenderSettings.Fog);
            Assert.Equal(Color.Red, RenderSettings.FogColor);
            Assert.Same(colour, LightmapSettings.Lightmaps[1].lightmapColor);

            RenderSettings.Fog = false;
            LuaHelper.LoadLightingDataForMainCity(root);
            Assert.True(RenderSettings.Fog);
            // The main city variant takes the object that holds the saved setting. The rock has
            // none, which is an error here and not a silent return.
            Assert.Throws<InvalidOperationException>(() => LuaHelper.LoadLightingDataForMainCity(lit));
        }
        finally
        {
            // Fog and lightmaps belong to the engine and not to this scene, so they are put back
            // even when a check fails.
            RenderSettings.Fog = false;
            RenderSettings.FogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
            LightmapSettings.Lightmaps = null!;
        }
    }

    [Fact]
    public void WidgetsAndAudio()
    {
        var label = new SceneObject("label");
        var text = label.AddComponent<Text>();
        var fitter = label.AddComponent<ContentSizeFitter>();
        // With the preferred fit the width follows the text, so the returned width must be that of
        // the new content and not of the empty label.
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        float width = LuaHelper.updateTextPos(text, fitter, "十连抽 x10", new Vector3(5, 6, 0));
        Assert.Equal("十连抽 x10", text.Content);
        Assert.Equal(text.PreferredWidth, width, 3);
        Assert.True(width > 0);
        Assert.Equal(new Vector3(5, 6, 0), text.RectNode.LocalPosition);

        var image = new SceneObject("img").AddComponent<RawImage>();
        var material = new Material((Shader?)null);
        LuaHelper.SetRawImageMaterial(image, material);
        Assert.Same(material, image.Material);
        // The image is destroyed but still referenced; setting a material on it is ignored and the
        // earlier one stays.
        EngineObject.DestroyImmediate(image.SceneObject);
        LuaHelper.SetRawImageMaterial(image, new Material((Shader?)null));
        Assert.Same(material, image.Material);

        var clip = AudioClip.Create("hit", 100, 1, 22050);
        Assert.Same(clip, LuaHelper.GetAudioClip(clip));
        // An asset that is not an audio clip gives null instead of a failed cast.
        Assert.Null(LuaHelper.GetAudioClip(material));
        var source = LuaHelper.AddAudioSource(new SceneObject("sfx"), true);
        Assert.True(source.Loop);
        Assert.False(LuaHelper.AddAudioSource(source.SceneObject, false).Loop);
    }
}
