// The screen-aspect adaptor on the screens that matter: the design size, a 16:9 phone, the widest phone still
// shown whole, a wider one with side bars and a 4:3 tablet with top and bottom bands; skipped cameras, the
// registration lists, the measurement taken once, the band sprites and the portrait guard.
using Engine;

namespace Host.Tests.UI.Adaptation;

/// <summary>
/// Runs the screen-aspect adaptor on simulated screens and checks the camera viewports, the scaler
/// matching and the band overlay it produces. Each test starts with NewAdaptor, which sets the
/// screen size and then puts the component on the shared manager root. AddCamera drives the rest:
/// it fits the camera, matches the scalers found in the scene and, on a tablet, builds or shows the
/// bands. Screen, Resources and the manager root are reached through static members, so the
/// constructor has to remove leftovers before a test begins.
/// </summary>
public sealed class AutoCheckUIAdaptorTests : UIWorld
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so this runs
    /// before all of them, whatever the previous one left registered.
    /// </summary>
    public AutoCheckUIAdaptorTests()
    {
        // Built-in resources outlive a world: start every test without band sprites.
        Resources.Unregister("common_ipad_top");
        Resources.Unregister("common_ipad_bottom");
    }

    private AutoCheckUIAdaptor NewAdaptor(int width, int height)
    {
        // The size has to be in place before AddComponent, because the adaptor measures the screen
        // as it wakes and AddCamera goes on using that reading. Set afterwards, it would be
        // ignored and the test would check whatever screen was there before.
        Screen.SetSize(width, height);
        return StaticManagerRoot.Instance.SceneObject.AddComponent<AutoCheckUIAdaptor>();
    }

    /// <summary>
    /// The name matters, since the adaptor leaves a camera called "3DScene Main Camera" alone; the
    /// default name gives one that is adapted.
    /// </summary>
    private static Camera NewCamera(string name = "Main Camera") => new SceneObject(name).AddComponent<Camera>();

    private static CanvasScaler NewScaler() => new SceneObject("screen").AddComponent<CanvasScaler>();

    // Hand-computed: design aspect 1136 / 640 = 1.775; letterbox height (1 / 1.775) x w / h; pillarbox width
    // 2.1875 x h / w; scale w / 1136 on tablets, else h / 640.
    [Theory]
    [InlineData(1136, 640, 0f, 0f, 1f, 1f, 1f, 1f, false, 1f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f, 1f, 1f, false, 1.6875f)]
    [InlineData(2340, 1080, 0f, 0f, 1f, 1f, 1f, 1f, false, 1.6875f)]              // 2.1667 : 1 is not past 2.1875
    [InlineData(2400, 1080, 0.0078125f, 0f, 0.984375f, 1f, 0.984375f, 1f, false, 1.6875f)]
    [InlineData(2048, 1536, 0f, 0.1244131f, 1f, 0.7511737f, 1f, 0.7511737f, true, 1.8028169f)]
    public void Fits_the_camera_viewport_the_scalers_and_reports_the_scales(
        int width, int height, float x, float y, float w, float h, float xScale, float yScale, bool pad, float scale)
    {
        var adaptor = NewAdaptor(width, height);
        var camera = NewCamera();
        // The scaler is not handed to the adaptor, yet it ends up matched and in
        // canvasScalerArray, so AddCamera collects scalers from the scene. It must therefore exist
        // before that call.
        var scaler = NewScaler();

        adaptor.AddCamera(camera);

        Rect r = camera.Rect;
        // The viewport stays centred, so x and y are half of what the shrunken side leaves free.
        // At 2400 x 1080 the width is 2.1875 x 1080 / 2400 = 0.984375 and x is 0.015625 / 2 =
        // 0.0078125; at 2048 x 1536 the height is 1.33333 / 1.775 = 0.7511737 and y is 0.1244131.
        Assert.Equal(x, r.x, 5);
        Assert.Equal(y, r.y, 5);
        Assert.Equal(w, r.width, 5);
        Assert.Equal(h, r.height, 5);
        Assert.Equal(xScale, adaptor.XScale, 5);
        Assert.Equal(yScale, adaptor.YScale, 5);
        Assert.Equal(pad, adaptor.IsPadScreen());
        Assert.Equal(scale, adaptor.GetAdaptorScale(), 5);
        Assert.Equal(pad ? 0f : 1f, scaler.MatchWidthOrHeight);         // tablets match the width, others the height
        Assert.Contains(scaler, adaptor.canvasScalerArray!);
        // The overlay goes with the letterbox; the 2400 x 1080 row has side bars and still expects
        // none.
        Assert.Equal(pad, SceneObject.Find("UICanvasOverlayForBlack") is not null);
    }

    [Fact]
    public void Both_scales_are_one_until_a_camera_is_adapted()
    {
        // This screen would give an XScale of 0.984375 once a camera is fitted, so reading 1 shows
        // that waking alone does not set the scales.
        var adaptor = NewAdaptor(2400, 1080);
        Assert.Equal((1f, 1f), (adaptor.XScale, adaptor.YScale));
    }

    [Fact]
    public void A_tablet_gets_black_bands_over_the_letterbox_on_an_overlay_under_the_manager_root()
    {
        var adaptor = NewAdaptor(2048, 1536);
        adaptor.AddCamera(NewCamera());

        SceneObject overlay = SceneObject.Find("UICanvasOverlayForBlack")!;
        Assert.Same(StaticManagerRoot.Instance.Node, overlay.Node.Parent);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, overlay.GetComponent<Canvas>()!.RenderMode);
        Assert.Equal(CanvasScaler.ScaleMode.ConstantPixelSize, overlay.GetComponent<CanvasScaler>()!.UiScaleMode);

        // Band height 1536 x (1 - 0.7511737) / 2 = 191.0986; offsets ceil(-95.5493) = -95 and ceil(95.5493) = 96.
        var top = overlay.Node.Find("TopArea")!;
        var bottom = overlay.Node.Find("BottomArea")!;
        var topRect = (RectNode)top;
        var bottomRect = (RectNode)bottom;
        Assert.Equal((new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)), (topRect.AnchorMin, topRect.AnchorMax));
        Assert.Equal((new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)), (bottomRect.AnchorMin, bottomRect.AnchorMax));
        // Each offset is half the band height, rounded up. That moves both bands slightly up the
        // screen, the top one from -95.5493 to -95 and the bottom one from 95.5493 to 96, while
        // the height keeps its fraction.
        Assert.Equal(new Vector2(0f, -95f), topRect.AnchoredPosition);
        Assert.Equal(new Vector2(0f, 96f), bottomRect.AnchoredPosition);
        Assert.Equal(2048f, topRect.SizeDelta.x);
        Assert.Equal(191.0986f, topRect.SizeDelta.y, 3);
        Assert.Equal(topRect.SizeDelta, bottomRect.SizeDelta);

        var topImage = top.SceneObject.GetComponent<Image>()!;
        var bottomImage = bottom.SceneObject.GetComponent<Image>()!;
        Assert.Equal(Image.ImageType.Tiled, topImage.Type);
        Assert.Equal(Image.ImageType.Tiled, bottomImage.Type);
        Assert.Same(Resources.Load<Sprite>("common_ipad_top"), topImage.Sprite);
        Assert.Same(Resources.Load<Sprite>("common_ipad_bottom"), bottomImage.Sprite);
        // Assert.Same also passes for two nulls, so this check is what proves a sprite was there.
        // The constructor unregistered both names, so the sprites were supplied during this test.
        Assert.NotNull(topImage.Sprite);
    }

    [Fact]
    public void Band_sprites_the_content_provides_win_over_the_plain_black_ones()
    {
        var texture = new Texture2D(2, 2) { Name = "artwork" };
        Sprite artwork = Sprite.Create(texture)!;
        // Registered before AddCamera, because the bands take their sprites when they are built.
        Resources.Register("common_ipad_top", artwork);
        try
        {
            var adaptor = NewAdaptor(2048, 1536);
            adaptor.AddCamera(NewCamera());
            var top = SceneObject.Find("StaticManagerRoot/UICanvasOverlayForBlack/TopArea")!;
            Assert.Same(artwork, top.GetComponent<Image>()!.Sprite);
        }
        finally
        {
            // Runs even when the assert fails, so the artwork cannot reach a test of another
            // class, which does not go through this constructor.
            Resources.Unregister("common_ipad_top");
        }
    }

    [Fact]
    public void ReplaceAdaptorImg_swaps_both_bands_and_a_sprite_given_before_they_exist_is_used_when_built()
    {
        Sprite early = Sprite.Create(new Texture2D(2, 2))!;
        Sprite later = Sprite.Create(new Texture2D(2, 2))!;
        var adaptor = NewAdaptor(2048, 1536);
        adaptor.ReplaceAdaptorImg(early);

        adaptor.AddCamera(NewCamera());
        Assert.Same(early, SceneObject.Find("StaticManagerRoot/UICanvasOverlayForBlack/TopArea")!.GetComponent<Image>()!.Sprite);
        Assert.Same(early, SceneObject.Find("StaticManagerRoot/UICanvasOverlayForBlack/BottomArea")!.GetComponent<Image>()!.Sprite);

        // The bands exist by now, so the sprite is replaced on the images already on screen, with
        // no further AddCamera.
        adaptor.ReplaceAdaptorImg(later);
        Assert.Same(later, SceneObject.Find("StaticManagerRoot/UICanvasOverlayForBlack/TopArea")!.GetComponent<Image>()!.Sprite);
        Assert.Same(later, SceneObject.Find("StaticManagerRoot/UICanvasOverlayForBlack/BottomArea")!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void An_overlay_hidden_later_is_shown_again_and_built_only_once()
    {
        var adaptor = NewAdaptor(2048, 1536);
        adaptor.AddCamera(NewCamera());
        SceneObject overlay = SceneObject.Find("UICanvasOverlayForBlack")!;
        overlay.SetActive(false);

        // Adding a second camera applies the adaptation again, and that also switches the hidden
        // overlay back on.
        adaptor.AddCamera(NewCamera("second"));
        Assert.True(overlay.ActiveSelf);
        // Inactive canvases are included so that a hidden duplicate would be counted too.
        Assert.Single(SceneObject.FindObjectsOfType<Canvas>(includeInactive: true), c => c.SceneObject.Name == "UICanvasOverlayForBlack");
    }

    [Fact]
    public void The_3D_scene_camera_and_projector_shadow_cameras_keep_their_viewports()
    {
        var adaptor = NewAdaptor(2048, 1536);
        var scene3D = NewCamera("3DScene Main Camera");
        var shadow = NewCamera("shadow");
        shadow.SceneObject.AddComponent<ShadowProjector>();
        // A rectangle unlike both the full screen and the tablet letterbox, so either of them
        // being written would show.
        var keep = new Rect(0.1f, 0.2f, 0.3f, 0.4f);
        scene3D.Rect = keep;
        shadow.Rect = keep;

        adaptor.AddCamera(scene3D);
        adaptor.AddCamera(shadow);

        Assert.Equal((keep, keep), (scene3D.Rect, shadow.Rect));
        // On this tablet an adapted camera would leave YScale at 0.7511737; it stays at 1 because
        // both cameras were skipped.
        Assert.Equal((1f, 1f), (adaptor.XScale, adaptor.YScale));
    }

    [Fact]
    public void The_lists_ignore_missing_and_repeated_entries_and_RemoveAll_reapplies_nothing()
    {
        var adaptor = NewAdaptor(2400, 1080);
        var camera = NewCamera();
        adaptor.AddCamera(null);
        adaptor.AddCamera(camera);
        adaptor.AddCamera(camera);
        Assert.Single(adaptor.cameras);

        adaptor.AddCanvasScaler(null);
        var scaler = NewScaler();
        adaptor.AddCanvasScaler(scaler);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);

        adaptor.RemoveCamera(camera);
        Assert.Empty(adaptor.cameras);
        // AddCamera below fits the camera again and overwrites this rectangle; the one that counts
        // is set after RemoveAll.
        camera.Rect = new Rect(0f, 0f, 0.5f, 0.5f);
        adaptor.AddCamera(camera);
        adaptor.RemoveAll();
        // A marker value: a fit on this screen would set the width to 0.984375, so finding 0.5 at
        // the end proves that the camera was left alone.
        camera.Rect = new Rect(0f, 0f, 0.5f, 0.5f);
        adaptor.AddCanvasScaler(NewScaler());              // re-applies, but to no camera any more
        Assert.Equal(new Rect(0f, 0f, 0.5f, 0.5f), camera.Rect);
        Assert.Empty(adaptor.cameras);
    }

    [Fact]
    public void The_screen_is_measured_once_so_a_later_resize_changes_nothing()
    {
        var adaptor = NewAdaptor(2048, 1536);
        adaptor.AddCamera(NewCamera());
        Screen.SetSize(2400, 1080);
        var wide = NewCamera("wide");
        adaptor.AddCamera(wide);

        Assert.True(adaptor.IsPadScreen());
        // This camera was added after the resize. Measured afresh, the 2400 x 1080 screen would
        // give it a height of 1.
        Assert.Equal(0.7511737f, wide.Rect.height, 5);
        Assert.True(SceneObject.Find("UICanvasOverlayForBlack")!.ActiveSelf);

        Assert.True(adaptor.GetAspectInfo());              // the width changed since the wake
        // No resize lies between the two calls, so the first one must have stored the new width as
        // its reference.
        Assert.False(adaptor.GetAspectInfo());
    }

    [Theory]
    [InlineData(ScreenOrientation.Portrait, true, ScreenOrientation.LandscapeLeft)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, true, ScreenOrientation.LandscapeLeft)]
    [InlineData(ScreenOrientation.LandscapeRight, true, ScreenOrientation.LandscapeRight)]
    [InlineData(ScreenOrientation.Portrait, false, ScreenOrientation.Portrait)]
    public void Regaining_focus_in_portrait_turns_the_screen_to_landscape_left(ScreenOrientation before, bool focus, ScreenOrientation after)
    {
        NewAdaptor(1136, 640);
        // Set after the adaptor is made, so that the focus event is what turns the screen.
        // LandscapeRight is already landscape and stays, and losing the focus changes nothing even
        // in portrait.
        Screen.Orientation = before;
        Player.Focus(focus);
        Assert.Equal(after, Screen.Orientation);
    }
}

/// <summary>Stands for the projector-shadow component: the adaptor recognises it by its type name.</summary>
public sealed class ShadowProjector : Behaviour
{
}
