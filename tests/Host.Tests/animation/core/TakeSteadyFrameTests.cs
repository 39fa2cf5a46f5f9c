// A playing take's steady frames (every action under way, none starting) allocate nothing: the moves and turns
// along their tweens, a projectile looking along its flight, a material float, a camera blend and a sound.
using Engine;
using Host.Tests.Animation.Tracks;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Plays one take that holds six kinds of track and measures the managed memory its frames allocate
/// once every action is running. Scene objects come first, then tracks and keys, then updateCache,
/// Prepare, SetTargets and Play in that order. Ten frames pass unmeasured, sixty are measured, and
/// the closing checks confirm that the take was really at work. A change that allocates in a
/// per-frame path of these tracks makes the test fail.
/// </summary>
public sealed class TakeSteadyFrameTests : HitTrackWorld
{
    /// <summary>
    /// Ten warm-up and sixty measured steps of this size cover about 1.17 seconds, so every
    /// duration in the take has to be longer than that.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_steady_frames_of_a_playing_take_allocate_nothing()
    {
        var provider = new SceneObject("Brain").AddComponent<AMDefaultCinemachineProvider>();
        provider.brain = provider.SceneObject.AddComponent<CameraBrain>();
        var scene = new SceneObject("VCam_Scene").AddComponent<VirtualCamera>();
        provider.originalVCamTr = scene.Node;
        Child("head");
        var hand = Child("hand");
        hand.Node.LocalPosition = new Vector3(0f, 1f, 0f);
        var mesh = Child("mesh");
        mesh.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Get(PrimitiveType.Cube);
        var material = new Material(Shader.Find("Standard"));
        mesh.AddComponent<MeshRenderer>().SharedMaterial = material;
        Child("vcam").AddComponent<VirtualCamera>().Priority = 0;
        var target = Target("enemy", new Vector3(0f, 0f, 5f));
        var fx = Effect("fx_empty", 20f);

        var move = new AMTranslationTrack { name = "move", _obj = new KW.RebindTr("Hero") };
        move.addKey(1, Vector3.Zero);
        move.addKey(300, new Vector3(0f, 0f, 3f));
        var turn = new AMRotationTrack { name = "turn", _obj = new KW.RebindTr("Hero/head") };
        turn.addKey(1, Quaternion.Identity);
        turn.addKey(300, Quaternion.Euler(0f, 90f, 0f));
        var glow = new AMMaterialFloatPropertyTrack { name = "glow", obj = material.Shader, propName = "_Glow", affectObjOnly = true, _obj = new KW.RebindTr("Hero/mesh") };
        glow.keys.Add(new AMMaterialFloatPropertyKey { frame = 1, propValue = 0f });
        glow.keys.Add(new AMMaterialFloatPropertyKey { frame = 300, propValue = 1f });
        var view = new AMCinemachineTrack { name = "view" };
        // The ten-second ease keeps the camera blend in progress through all measured frames. The
        // 20-second sound further down serves the same end.
        view.keys.Add(new AMCinemachineKey { frame = 1, vCam = new KW.RebindTr("Hero/vcam"), isActive = true, easeTime = 10f });
        var bolt = new AMFlyTrack { name = "bolt", source = new KW.RebindTr("Hero/hand"), flyEffectPrefab = fx, moveSpeed = 0.25f, targetBoneName = "spine" };
        bolt.keys.Add(new AMFlyKey { frame = 2, isPlay = true, audioSourceType = OnHitAudioSourceType.Custom });
        var voice = new AMAudioTrack { name = "voice", audioSourceType = OnHitAudioSourceType.SimpleCreate };
        voice.keys.Add(new AMAudioKey { frame = 2, audioClip = AudioClip.Create("hum", 44100 * 20, 1, 44100) });
        var tracks = new AMTrack[] { move, turn, glow, view, bolt, voice };
        // Must follow the adding of keys, since the cached actions are built from them.
        foreach (var track in tracks) track.updateCache();
        var take = Take(tracks);
        take.numFrames = 300;
        TakePlayer.takes.Add(take);
        TakePlayer.Prepare(take);
        TakePlayer.SetTargets(new List<Node> { target });
        TakePlayer.Play(take.name!, true, 1f, false);
        // The keys sit at frames 1 and 2, so these steps take in the starts of the actions and
        // their one-time allocations before counting begins.
        for (int i = 0; i < 10; i++) Player.Step(Frame);

        var moved = Hero.Node.Position;
        // Counts the current thread alone, so work on other threads does not disturb the figure.
        // Anything placed between the two readings is measured as well.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) Player.Step(Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A stalled take would allocate nothing and pass for the wrong reason, so movement, the
        // material value and isPlaying are checked too. They come after the second reading, which
        // keeps their own cost out of the count.
        Assert.True(Hero.Node.Position.z > moved.z, "the take does not move the hero on");
        Assert.True(material.IsAlive && mesh.GetComponent<Renderer>()!.Materials[0]!.GetFloat("_Glow") > 0f, "the float does not run");
        Assert.True(TakePlayer.isPlaying);
        Assert.Equal(0, allocated);
    }
}
