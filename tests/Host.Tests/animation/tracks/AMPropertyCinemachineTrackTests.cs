// The camera-noise track: keys set the noise gains of the character's camera and stopping the take resets them,
// keys that do not control noise and cameras without the noise stage are left alone, the editor's preview, and
// both camera families loading from a bundle.
using Engine;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// The tests build a track for a camera path, run it with Play and Seconds or preview it directly,
/// and then read the noise component. Because the gains are plain component values that outlive a
/// run, the expected numbers are picked to differ from what the component held before wherever a
/// missing or unwanted write must show.
/// </summary>
public sealed class AMPropertyCinemachineTrackTests : TrackWorld
{
    private readonly VirtualCamera _skillCam;
    private readonly VirtualCameraNoise _noise;

    /// <summary>
    /// The camera and its noise stage are separate components on one node, which lets a later test
    /// build a camera that has the first without the second.
    /// </summary>
    public AMPropertyCinemachineTrackTests()
    {
        var node = Child("SkillCam");
        _skillCam = node.AddComponent<VirtualCamera>();
        _noise = node.AddComponent<VirtualCameraNoise>();
    }

    private static AMPropertyCinemachineTrack Track(string path, params (int Frame, bool Control, float Amp, float Freq)[] keys)
    {
        var track = new AMPropertyCinemachineTrack { name = "noise", vCam = new KW.RebindTr(path) };
        foreach (var (frame, control, amp, freq) in keys)
            track.keys.Add(new AMPropertyCinemachineKey { frame = frame, controlNoise = control, noiseAmp = amp, noiseFreq = freq });
        // Playing and previewing work from the cached actions, so the cache is rebuilt once all
        // keys are in.
        track.updateCache();
        return track;
    }

    /// <summary>
    /// Watches the SkillCam node only, so in a test that aims a track at another node it shows
    /// whether the wrong camera was touched.
    /// </summary>
    private (float, float) Gains => (_noise.AmplitudeGain, _noise.FrequencyGain);

    [Fact]
    public void Keys_set_the_gains_in_turn_and_stopping_the_take_sets_both_back_to_1()
    {
        // The key at frame 1 applies as soon as the take plays; the one at frame 7 is due at (7 -
        // 1) / 30 = 0.2 s, which the 0.3 s step passes.
        var runtime = Play(Take(Track("Hero/SkillCam", (1, true, 3f, 0.5f), (7, true, 2f, 4f))));
        // The camera's object is inactive at this point, and the gains are written to it all the
        // same.
        Assert.False(_skillCam.SceneObject.ActiveSelf);
        Assert.Same(_skillCam, runtime.tracks![0].trackArgs!["VCam"]);
        Assert.Equal((3f, 0.5f), Gains);
        Seconds(0.3f);
        Assert.Equal((2f, 4f), Gains);
        runtime.Stop();
        Assert.Equal((1f, 1f), Gains);
    }

    [Fact]
    public void A_key_that_does_not_control_noise_neither_sets_nor_resets_the_gains()
    {
        // Starts from 2, which is neither the key's 5 nor the reset value 1, so an unwanted set
        // and an unwanted reset would both show.
        _noise.AmplitudeGain = 2f;
        _noise.FrequencyGain = 2f;
        var runtime = Play(Take(Track("Hero/SkillCam", (1, false, 5f, 5f))));
        Assert.Equal((2f, 2f), Gains);
        runtime.Stop();
        Assert.Equal((2f, 2f), Gains);
    }

    [Fact]
    public void A_node_without_a_virtual_camera_is_left_alone_and_a_camera_without_noise_is_reported()
    {
        var plain = Child("plain");
        var runtime = Play(Take(Track("Hero/plain", (1, true, 3f, 3f))));
        runtime.Stop();
        Assert.Equal((1f, 1f), Gains);
        // A node with no camera is passed over in silence; the warning is kept for a camera that
        // lacks the noise component, which the same node becomes below.
        Assert.False(Log.Has(LogKind.Warning, "noise stage"));

        plain.AddComponent<VirtualCamera>();
        Play(Take(Track("Hero/plain", (1, true, 3f, 3f))));
        Assert.True(Log.Has(LogKind.Warning, "camera \"plain\" has no noise stage"));
    }

    [Fact]
    public void The_preview_gives_the_camera_the_gains_of_the_last_key_and_1_before_the_first()
    {
        // The second key does not control noise, so its 9s must never reach the camera, even past
        // frame 20.
        var track = Track("Hero/SkillCam", (10, true, 3f, 0.5f), (20, false, 9f, 9f));
        Assert.Equal("Cinemachine", track.getTrackType());
        // The path can only be resolved to a node once the track knows its player, so this comes
        // before vCamTr is read.
        track.animData = TakePlayer;
        Assert.Same(_skillCam.Node, track.vCamTr);
        track.previewFrame(12f, 30, null, false);
        Assert.Equal((3f, 0.5f), Gains);
        // Frame 25 lies after both keys, yet the gains of frame 10 still hold, because the later
        // key writes none.
        track.previewFrame(25f, 30, null, false);
        Assert.Equal((3f, 0.5f), Gains);
        track.previewFrame(5f, 30, null, false);
        Assert.Equal((1f, 1f), Gains);

        var clone = (AMPropertyCinemachineKey)track.keys[0].CreateClone();
        Assert.Equal((10, true, 3f, 0.5f), (clone.frame, clone.controlNoise, clone.noiseAmp, clone.noiseFreq));
    }

    [Fact]
    public void Both_camera_families_load_from_a_bundle_with_the_noise_defaults_for_missing_fields()
    {
        var take = TrackLoadingTests.LoadTake(Document);

        var blend = Assert.IsType<AMCinemachineTrack>(take.trackValues[0]);
        var key = Assert.IsType<AMCinemachineKey>(Assert.Single(blend.keys));
        Assert.Equal(("Hero/SkillCam", true, 0.3f), (key.vCam.trPath, key.isActive, key.easeTime));
        var action = Assert.IsType<AMCinemachineAction>(Assert.Single(blend.cache!));
        Assert.Equal(("Hero/SkillCam", 0.3f), (action.vCam.trPath, action.easeTime));

        var noise = Assert.IsType<AMPropertyCinemachineTrack>(take.trackValues[1]);
        Assert.Equal("Hero/SkillCam", noise.vCam.trPath);
        var noiseKey = Assert.IsType<AMPropertyCinemachineKey>(Assert.Single(noise.keys));
        // The stored key leaves out both gains, so these are the field defaults. The stored action
        // below has an amplitude of 3, which shows that the cache is read as stored and not
        // rebuilt from the keys.
        Assert.Equal((true, 1f, 1f), (noiseKey.controlNoise, noiseKey.noiseAmp, noiseKey.noiseFreq));
        var noiseAction = Assert.IsType<AMPropertyCinemachineAction>(Assert.Single(noise.cache!));
        Assert.Equal((true, 3f, 1f), (noiseAction.controlNoise, noiseAction.noiseAmp, noiseAction.noiseFreq));
    }

    /// <summary>
    /// Objects point to each other by id through $ref. Key 21 omits both gains and action 22 omits
    /// only the frequency; the last test assertions depend on exactly those gaps and on the
    /// differing amplitude, so keep them when editing.
    /// </summary>
    private const string Document = """
        {"format": 1, "kind": "asset", "root": 1, "objects": [
          {"id": 1, "kind": "data", "type": "AMTake", "fields": {"name": "Skill",
            "trackKeys": [2, 3], "trackValues": [{"$ref": 10}, {"$ref": 20}]}},
          {"id": 10, "kind": "data", "type": "AMCinemachineTrack", "fields": {"name": "cam_blend", "keys": [{"$ref": 11}], "cache": [{"$ref": 12}]}},
          {"id": 11, "kind": "data", "type": "AMCinemachineKey", "fields": {"frame": 5, "vCam": {"m_trPath": "Hero/SkillCam"},
            "isActive": true, "easeTime": 0.3}},
          {"id": 12, "kind": "data", "type": "AMCinemachineAction", "fields": {"startFrame": 5, "vCam": {"m_trPath": "Hero/SkillCam"},
            "isActive": true, "easeTime": 0.3}},
          {"id": 20, "kind": "data", "type": "AMPropertyCinemachineTrack", "fields": {"name": "cam_noise", "vCam": {"m_trPath": "Hero/SkillCam"},
            "keys": [{"$ref": 21}], "cache": [{"$ref": 22}]}},
          {"id": 21, "kind": "data", "type": "AMPropertyCinemachineKey", "fields": {"frame": 24, "controlNoise": true}},
          {"id": 22, "kind": "data", "type": "AMPropertyCinemachineAction", "fields": {"startFrame": 24, "controlNoise": true, "noiseAmp": 3}}
        ]}
        """;
}
