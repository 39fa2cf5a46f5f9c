// The activation track: showing and hiding the target, handing the view to a camera on it and back, its field of
// view on the screen, the seek at the start of a take, and the main camera given back when a take stops early.
using Engine;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// The tests play a take with one activation track on a target that has a camera on a child, and
/// watch which of the target and the main camera is active. Keys sit on a scale of 30 frames per
/// second counted from the start frame, so a key at 31 is due one second into a take started at 1.
/// </summary>
public sealed class AMActivationTrackTests : TrackWorld
{
    private readonly SceneObject _closeUp;
    private readonly SceneObject _main;

    /// <summary>
    /// Both the target and the child carrying its camera start out inactive, so the track has to
    /// find a camera that an active-only search would miss. The main camera is then the only active
    /// one, and is found by its tag.
    /// </summary>
    public AMActivationTrackTests()
    {
        _closeUp = Child("closeUp");
        var lens = new SceneObject("lens");
        lens.Node.SetParent(_closeUp.Node);
        lens.SetActive(false);
        lens.AddComponent<Camera>();
        _closeUp.SetActive(false);
        _main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        _main.AddComponent<Camera>();
    }

    public override void Dispose()
    {
        // The screen size outlives a test, so the sizes set by the field-of-view cases are undone
        // here.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        base.Dispose();
    }

    private static AMActivationTrack Track(string path, params (int Frame, bool Show)[] keys)
    {
        var track = new AMActivationTrack { name = "show" };
        track._obj = new KW.RebindTr(path);
        foreach (var (frame, show) in keys)
        {
            // The new key is looked up again by its frame, so each frame may be given only once; a
            // duplicate could make the lookup throw.
            track.addKey(frame);
            ((AMActivationKey)track.keys.Single(k => k.frame == frame)).isActive = show;
        }
        // Rebuilt last, after each key has its final state.
        track.updateCache();
        return track;
    }

    private Camera Lens => _closeUp.Node.GetChild(0).SceneObject.GetComponent<Camera>()!;

    [Fact]
    public void Showing_a_target_with_a_camera_turns_the_main_camera_off_and_hiding_it_turns_it_back_on()
    {
        Play(Take(Track("Hero/closeUp", (1, true), (31, false))), 1f);
        Assert.True(_closeUp.ActiveSelf);
        Assert.False(_main.ActiveSelf);
        // Passes the hide key, which is due at 1.0 seconds.
        Seconds(1.2f);
        Assert.False(_closeUp.ActiveSelf);
        Assert.True(_main.ActiveSelf);
    }

    [Fact]
    public void A_target_without_a_camera_only_changes_its_own_state()
    {
        var plain = Child("plain");
        Play(Take(Track("Hero/plain", (1, false))), 1f);
        Assert.False(plain.ActiveSelf);
        Assert.True(_main.ActiveSelf);
    }

    [Fact]
    public void Without_a_main_camera_at_binding_showing_sets_the_field_of_view_and_switches_no_camera()
    {
        // Turned off before Play, because the track looks for the main camera while binding and
        // would otherwise switch it.
        _main.SetActive(false);
        Play(Take(Track("Hero/closeUp", (1, true))), 1f);
        Assert.True(_closeUp.ActiveSelf);
        Assert.False(_main.ActiveSelf);
        Assert.NotEqual(60f, Lens.FieldOfView);
    }

    /// <summary>
    /// The vertical angle is 2 x atan(tan(22.5°) x height / width). At 1920 x 1080 that is 2 x
    /// atan(0.4142 x 0.5625) = 26.23 degrees, and at 1080 x 1920 it is 2 x atan(0.4142 x 1.7778) =
    /// 72.73.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 26.23f)]
    [InlineData(1080, 1920, 72.73f)]
    public void The_shown_camera_gets_a_45_degree_horizontal_view_of_the_screen(int width, int height, float expected)
    {
        Screen.SetSize(width, height);
        Play(Take(Track("Hero/closeUp", (1, true))), 1f);
        Assert.Equal(expected, Lens.FieldOfView, 0.01f);
    }

    [Fact]
    public void A_take_started_after_a_show_and_a_hide_key_leaves_the_target_hidden_and_the_main_camera_on()
    {
        // The start at frame 20 is past both keys, so the target must end in the state of the
        // later one, with no camera switch left over from the earlier.
        Play(Take(Track("Hero/closeUp", (5, true), (10, false))), 20f);
        Assert.False(_closeUp.ActiveSelf);
        Assert.True(_main.ActiveSelf);
    }

    [Fact]
    public void Seeking_before_the_first_key_changes_nothing_and_a_seek_after_it_leaves_the_cameras_alone()
    {
        var runtime = Play(Take(Track("Hero/closeUp", (10, true))), 1f);
        Assert.False(_closeUp.ActiveSelf);
        runtime.Stop();
        // Frame 12 is past the key, so the target is shown, but a seek does not hand the view over
        // as playing does.
        runtime.previewFrame(12f, false, false, false, false);
        Assert.True(_closeUp.ActiveSelf);
        Assert.True(_main.ActiveSelf);
    }

    [Fact]
    public void A_take_stopped_between_show_and_hide_gives_the_main_camera_back_when_released()
    {
        var runtime = Play(Take(Track("Hero/closeUp", (1, true), (61, false))), 1f);
        Seconds(0.5f);
        // Stopping alone leaves the main camera off. It is destroying the runtime that gives it
        // back, and the target stays shown.
        runtime.Stop();
        Assert.False(_main.ActiveSelf);
        AMTakeRuntime.Destroy(runtime);
        Assert.True(_main.ActiveSelf);
        Assert.True(_closeUp.ActiveSelf);
    }

    [Fact]
    public void The_editor_seek_and_rebind_follow_the_stored_track_and_keys_copy_their_state()
    {
        var track = Track("Hero/closeUp", (5, true), (10, false));
        Assert.Equal("Activation", track.getTrackType());
        var editing = Track("closeUp", (1, true));
        // The path is relative to the root handed over here, hence closeUp without the Hero part
        // that the played tracks use.
        editing.rebind(new KW.RebindOption { rootTr = Hero.Node });
        Assert.Same(_main, editing.mainCamera);
        track.animData = TakePlayer;
        track.previewFrame(7f, 30, null, false);
        Assert.True(_closeUp.ActiveSelf);
        // Frame 2 lies before the first key, so the target keeps the state from the previous seek
        // and is not hidden again.
        track.previewFrame(2f, 30, null, false);
        Assert.True(_closeUp.ActiveSelf);

        var key = (AMActivationKey)track.keys[0];
        // The result tells whether the key's state changed: it already holds true, so setting true
        // gives false, and setting false gives true.
        Assert.False(key.SetObjActive(true));
        Assert.True(key.SetObjActive(false));
        Assert.True(((AMActivationKey)track.keys[1].CreateClone()) is { frame: 10, isActive: false });
    }
}
