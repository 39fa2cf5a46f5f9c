// The virtual-camera track: blends to a key's camera and back to the scene's original camera through the brain's
// override, a chain of cameras, stop and replay, the brain found without targets, the editor's preview, and the
// scene's default provider.
using Engine;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// The scene has a main camera with a brain, a provider that names the original camera, and two
/// cameras under the hero that keys reach by path. Tests start a take and advance it with Run, then
/// read the brain's single override through Shown and the run's own state through Args. A blend
/// goes from CameraA to CameraB, with WeightB as its progress. One Run frame lasts 0.1 seconds, or
/// three take frames, so an ease time of 0.4 moves the weight by 0.25 each frame. The preview test
/// and the last two work without a runtime.
/// </summary>
public sealed class AMCinemachineTrackTests : TrackWorld
{
    private readonly CameraBrain _brain;
    private readonly VirtualCamera _original;
    private readonly VirtualCamera _camA;
    private readonly VirtualCamera _camB;
    private readonly AMDefaultCinemachineProvider _provider;

    /// <summary>
    /// The provider is given both the brain and the original camera's node, and a run finds the
    /// brain through it. Cameras A and B are children of the hero, so their paths can be resolved.
    /// </summary>
    public AMCinemachineTrackTests()
    {
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        _brain = main.AddComponent<CameraBrain>();
        _original = new SceneObject("VCam_Original").AddComponent<VirtualCamera>();
        _provider = new SceneObject("CameraProvider").AddComponent<AMDefaultCinemachineProvider>();
        _provider.brain = _brain;
        _provider.originalVCamTr = _original.Node;
        _camA = Child("CamA").AddComponent<VirtualCamera>();
        _camB = Child("CamB").AddComponent<VirtualCamera>();
    }

    private static AMCinemachineTrack Track(params (int Frame, string Path, bool Active, float Ease)[] keys)
    {
        var track = new AMCinemachineTrack { name = "cam" };
        foreach (var (frame, path, active, ease) in keys)
            track.keys.Add(new AMCinemachineKey { frame = frame, vCam = new KW.RebindTr(path), isActive = active, easeTime = ease });
        track.updateCache();
        return track;
    }

    /// <summary>Frames of 0.1 s: the engine's frame, then the take's frame update as the player makes it.</summary>
    private void Run(AMTakeRuntime runtime, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Player.Step(0.1f);
            runtime.FrameUpdate(0.1f);
        }
    }

    /// <summary>
    /// Each read asserts that exactly one override exists, so it fails when none or several are
    /// present. Code that may run without an override has to check the count first.
    /// </summary>
    private CameraOverride Shown => Assert.Single(_brain.Overrides);

    /// <summary>
    /// The table holds what the track's keys share during a run: the override's id, the current
    /// camera and the one it blends from. The takes here have a single track, hence index 0.
    /// </summary>
    private static System.Collections.Hashtable Args(AMTakeRuntime runtime) => runtime.tracks![0].trackArgs!;

    /// <summary>
    /// Starting the take sets no override yet; the first frame update does. With an ease time of 0
    /// the weight goes straight to 1, without a division by that time showing up in the result.
    /// </summary>
    [Fact]
    public void An_active_key_with_no_ease_time_shows_its_camera_fully_on_the_first_frame()
    {
        var runtime = Play(Take(Track((1, "Hero/CamA", true, 0f))));
        Assert.Empty(_brain.Overrides);
        Run(runtime, 1);
        Assert.Equal((1, _original, _camA, 1f), (Shown.Id, Shown.CameraA, Shown.CameraB, Shown.WeightB));
        Assert.Equal(1, Args(runtime)["mVCamOverrideId"]);
        Assert.Same(_camA.Node, Args(runtime)["VCamTr"]);
    }

    [Fact]
    public void Two_active_keys_blend_from_the_original_to_A_then_from_A_to_B_in_one_override()
    {
        var runtime = Play(Take(Track((1, "Hero/CamA", true, 0.2f), (10, "Hero/CamB", true, 0.4f))));
        Run(runtime, 1);
        Assert.Equal((_original, _camA, 0.5f), (Shown.CameraA, Shown.CameraB, Shown.WeightB));
        Run(runtime, 1);
        Assert.Equal(1f, Shown.WeightB);
        int id = Shown.Id;

        var weights = new List<float>();
        // The second key is due at 0.3 seconds. Weights are kept only once camera B is the goal,
        // so the frames still showing A drop out and the list starts at 0.1 / 0.4 = 0.25.
        for (int i = 0; i < 8; i++)
        {
            Run(runtime, 1);
            if (Shown.CameraB == _camB) weights.Add(Shown.WeightB);
        }
        // The id is unchanged, so the second key reuses the running override instead of opening
        // another.
        Assert.Equal((id, _camA), (Shown.Id, Shown.CameraA));
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], weights.Take(4).Select(w => MathF.Round(w, 3)));
        Assert.Equal(1f, weights[^1]);
    }

    [Fact]
    public void An_active_blend_that_ends_between_frames_ends_exactly_on_its_camera()
    {
        var runtime = Play(Take(Track((1, "Hero/CamA", true, 0.25f))));
        Run(runtime, 2);
        // Two frames give 0.2 / 0.25 = 0.8. The third would give 1.2, and the weight is held at 1.
        Assert.Equal(0.8f, Shown.WeightB, 3);
        Run(runtime, 1);
        Assert.Equal(1f, Shown.WeightB);
        // Writes a weight by hand to show that a finished key no longer touches the override: 0.3
        // is still there two frames later.
        _brain.SetCameraOverride(Shown.Id, _original, _camA, 0.3f, -1f);
        Run(runtime, 2);
        Assert.Equal(0.3f, Shown.WeightB);
    }

    [Fact]
    public void An_inactive_key_blends_back_to_the_original_camera_over_its_ease_time_and_then_releases()
    {
        var runtime = Play(Take(Track((1, "Hero/CamA", true, 0f), (4, "Hero/CamA", false, 0.5f))));
        Run(runtime, 1);
        Assert.Equal(1f, Shown.WeightB);

        var weights = new List<float>();
        // The count is tested before Shown is read because the override disappears when the blend
        // ends. The limit of ten keeps the loop finite if it is never released.
        while (_brain.Overrides.Count == 1 && weights.Count < 10)
        {
            Run(runtime, 1);
            if (_brain.Overrides.Count == 1) weights.Add(MathF.Round(Shown.WeightB, 3));
        }
        Assert.Empty(_brain.Overrides);
        Assert.Equal(-1, Args(runtime)["mVCamOverrideId"]);
        // Frames before the inactive key takes effect still read 1 and are skipped. From there
        // each frame takes off 0.1 / 0.5 = 0.2.
        Assert.Equal([0.8f, 0.6f, 0.4f, 0.2f], weights.SkipWhile(w => w == 1f).Take(4));
        Assert.Same(_original, Args(runtime)["prevVCam"]);
    }

    /// <summary>
    /// The inactive key at frame 4 has no ease time and releases the override early. The key at 13
    /// opens a new one at 0.4 seconds, which must survive the later frames. Its blend starts from
    /// camera A, the camera of the keys before it.
    /// </summary>
    [Fact]
    public void A_finished_inactive_key_leaves_the_override_of_a_later_key_alone()
    {
        var runtime = Play(Take(Track((1, "Hero/CamA", true, 0f), (4, "Hero/CamA", false, 0f), (13, "Hero/CamB", true, 0.1f))));
        Run(runtime, 3);
        Assert.Empty(_brain.Overrides);
        Run(runtime, 10);
        Assert.Equal((_camA, _camB, 1f), (Shown.CameraA, Shown.CameraB, Shown.WeightB));
    }

    /// <summary>
    /// Stop has to remove the override itself, as no later frame would; an id of -1 means that none
    /// is held. The replay reads 0.1 / 0.4 = 0.25 after one frame, so nothing of the earlier
    /// progress is left.
    /// </summary>
    [Fact]
    public void Stopping_in_the_middle_of_a_blend_releases_the_override_at_once_and_a_replay_blends_again()
    {
        var runtime = Play(Take(Track((1, "Hero/CamA", true, 0.4f))));
        Run(runtime, 2);
        Assert.Equal(0.5f, Shown.WeightB, 3);
        runtime.Stop();
        Assert.Empty(_brain.Overrides);
        Assert.Equal(-1, Args(runtime)["mVCamOverrideId"]);

        runtime.Execute(1f);
        Run(runtime, 1);
        Assert.Equal((_original, _camA, 0.25f), (Shown.CameraA, Shown.CameraB, MathF.Round(Shown.WeightB, 3)));
    }

    /// <summary>
    /// The third key asks for B while B is already current. Had it moved the current camera into
    /// prevVCam, it would blend from B to B; A stays there instead.
    /// </summary>
    [Fact]
    public void A_second_active_key_on_the_current_camera_keeps_the_camera_it_blends_from()
    {
        var runtime = Play(Take(Track((1, "Hero/CamA", true, 0f), (4, "Hero/CamB", true, 0f), (7, "Hero/CamB", true, 0.2f))));
        Run(runtime, 2);
        Assert.Same(_camA, Args(runtime)["prevVCam"]);
        Run(runtime, 2);
        Assert.Same(_camA, Args(runtime)["prevVCam"]);
        Assert.Same(_camB, Args(runtime)["VCam"]);
        Assert.Equal((_camA, _camB), (Shown.CameraA, Shown.CameraB));
    }

    [Fact]
    public void The_brain_comes_from_the_targets_hand_over_or_later_from_the_provider_and_without_one_nothing_happens()
    {
        var runtime = Play(Take(Track((1, "Hero/CamA", true, 0f))));
        runtime.SetTarget(new List<Node>());
        Run(runtime, 1);
        Assert.Single(_brain.Overrides);
        runtime.Stop();

        // DestroyImmediate removes the provider before the next take starts, so that run finds no
        // brain. Its active key, its inactive key and Stop must all pass without an override or a
        // logged error.
        EngineObject.DestroyImmediate(_provider.SceneObject);
        var orphan = Play(Take(Track((1, "Hero/CamA", true, 0f), (4, "Hero/CamA", false, 0f))));
        Run(orphan, 5);
        orphan.Stop();
        Assert.Empty(_brain.Overrides);
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void The_preview_shows_the_blend_of_the_last_key_at_the_frame()
    {
        var track = Track((10, "CamA", true, 1f), (40, "CamB", true, 0f), (70, "CamB", false, 0.5f));
        Assert.Equal("Cinemachine", track.getTrackType());
        track.rebind(new KW.RebindOption { rootTr = Hero.Node });
        Assert.Same(_camA.Node, ((AMCinemachineKey)track.keys[0]).vCamTr);

        // Frame 25 is 15 frames, or 0.5 seconds, after the first key, half of its ease time of 1
        // second.
        track.previewFrame(25f, 30, null, false);
        Assert.Equal((_original, _camA, 0.5f), (Shown.CameraA, Shown.CameraB, Shown.WeightB));
        track.previewFrame(45f, 30, null, false);
        Assert.Equal((_camA, _camB, 1f), (Shown.CameraA, Shown.CameraB, Shown.WeightB));
        // Here 7.5 frames are 0.25 of the 0.5 seconds, so the weight of B has fallen halfway from
        // 1. By frame 90 the blend is over and the override is gone.
        track.previewFrame(77.5f, 30, null, false);
        Assert.Equal((_original, _camB, 0.5f), (Shown.CameraA, Shown.CameraB, Shown.WeightB));
        track.previewFrame(90f, 30, null, false);
        Assert.Empty(_brain.Overrides);
        // Jumps back from a shown camera to a frame before the first key, which has to release the
        // override as well.
        track.previewFrame(50f, 30, null, false);
        track.previewFrame(5f, 30, null, false);
        Assert.Empty(_brain.Overrides);
    }

    [Fact]
    public void Keys_copy_their_camera_and_blend_into_clones_and_actions()
    {
        var track = Track((4, "Hero/CamA", true, 0.3f));
        var clone = (AMCinemachineKey)track.keys[0].CreateClone();
        Assert.Equal((4, "Hero/CamA", true, 0.3f), (clone.frame, clone.vCam.trPath, clone.isActive, clone.easeTime));
        var action = Assert.IsType<AMCinemachineAction>(Assert.Single(track.cache!));
        Assert.Equal((4, "Hero/CamA", true, 0.3f), (action.startFrame, action.vCam.trPath, action.isActive, action.easeTime));
        // The action holds its own copy of the camera reference, so a change to one object does
        // not reach the other.
        Assert.NotSame(((AMCinemachineKey)track.keys[0]).vCam, action.vCam);
    }

    [Fact]
    public void The_default_provider_serves_its_brain_and_the_camera_on_its_original_node()
    {
        Assert.True(_provider.IsValid);
        Assert.Same(_brain, _provider.ActiveCBrain);
        Assert.Same(_original, _provider.OriginalVCam);
        Assert.Same(_original.Node, _provider.OriginalVCamTr);
        // The camera is looked up on the node as it is now: the hero's node has none, which gives
        // null.
        _provider.originalVCamTr = Hero.Node;
        Assert.Null(_provider.OriginalVCam);
        Assert.False(new AMDefaultCinemachineProvider().IsValid);
    }
}
