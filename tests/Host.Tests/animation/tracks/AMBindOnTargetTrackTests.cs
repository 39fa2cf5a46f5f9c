// The bind-on-target track: one pooled effect per target at its named bone, taken when the take starts, shown by
// show keys at the bone's pose of the moment, given back by a hide key or when the run is released.
using System.Collections;
using Engine;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Tests build a track with Track, start it with Run and move the clock with Seconds, then compare
/// the effects recorded in Taken with the bones. Taken keeps the order of taking, so entry i
/// belongs to target i of the run, and AMEffectPool.IdleCount tells how many effects have gone
/// back. Takes run at 30 frames a second from frame 1, which puts a key at frame 10 at 0.3 seconds.
/// The last test drives the stored track directly, without a runtime.
/// </summary>
public sealed class AMBindOnTargetTrackTests : EffectTrackWorld
{
    private readonly SceneObject _fx = Effect("fx_hit", 0.5f);
    private readonly List<Node> _targets = new();
    /// <summary>
    /// Runs parallel to _targets: entry i is the node where the effect of target i is expected.
    /// </summary>
    private readonly List<Node> _bones = new();

    /// <summary>
    /// Puts three enemies at x = 0, 2 and 4. The first two carry the bone two levels down, under
    /// root, so a search of direct children alone would miss it.
    /// </summary>
    public AMBindOnTargetTrackTests()
    {
        for (int i = 0; i < 3; i++)
        {
            var enemy = new SceneObject("enemy" + i);
            enemy.Node.Position = new Vector3(i * 2f, 0f, 6f);
            _targets.Add(enemy.Node);
            if (i == 2)
            {
                // No bone of that name: the effect goes to the target itself.
                _bones.Add(enemy.Node);
                continue;
            }
            var root = new SceneObject("root");
            root.Node.SetParent(enemy.Node, false);
            var spine = new SceneObject("spine");
            spine.Node.SetParent(root.Node, false);
            spine.Node.LocalPosition = new Vector3(0f, 1f, 0f);
            spine.Node.LocalRotation = Quaternion.Euler(0f, 0f, 30f);
            spine.Node.LocalScale = new Vector3(2f, 2f, 2f);
            // An inactive bone must still be found by its name and give its pose.
            spine.SetActive(false);
            _bones.Add(spine.Node);
        }
    }

    /// <summary>
    /// A frame listed twice would leave one key with the later value, because addKey does not add a
    /// second key at a frame. updateCache comes last, as it builds the actions from the finished
    /// keys.
    /// </summary>
    private AMBindOnTargetTrack Track(params (int Frame, bool Show)[] keys)
    {
        var track = new AMBindOnTargetTrack { name = "hits", obj = _fx, bindTransformPath = "spine" };
        foreach (var (frame, show) in keys)
        {
            track.addKey(frame);
            ((AMBindOnTargetKey)track.keys.Single(k => k.frame == frame)).isBind = show;
        }
        track.updateCache();
        return track;
    }

    /// <summary>
    /// Targets and parameters are handed over before rebind and Execute, so they are in place when
    /// the run starts. A null target list is passed on as it is, while null parameters skip the
    /// call.
    /// </summary>
    private AMTakeRuntime Run(AMTrack track, List<Node>? targets, Hashtable? parameters = null, float fromFrame = 1f)
    {
        var runtime = AMTakeRuntime.Create(Take(track));
        runtime.SetAnimatorDataBind(TakePlayer);
        runtime.SetTarget(targets);
        if (parameters is not null) runtime.HandleCustomParam(parameters);
        runtime.rebind(new KW.RebindOption { rootTr = Hero.Node });
        runtime.Execute(fromFrame);
        return runtime;
    }

    [Fact]
    public void Each_target_gets_an_effect_at_its_bone_shown_by_the_show_key_and_given_back_by_the_hide_key()
    {
        Run(Track((10, true), (40, false)), _targets);
        Assert.Equal(3, Taken.Count);
        Assert.All(Taken, e => Assert.False(e.ActiveSelf));

        // The show key is due after (10 - 1) / 30 = 0.3 seconds and the hide key after 1.3, so 0.4
        // seconds pass only the first.
        Seconds(0.4f);
        for (int i = 0; i < 3; i++)
        {
            var effect = Taken[i].Node;
            Assert.True(Taken[i].ActiveSelf);
            Assert.NotSame(_bones[i], effect.Parent);
            Near(_bones[i].Position, effect.Position);
            Near(_bones[i].Rotation, effect.Rotation);
            // The effect is not a child of the bone, so its local scale has to carry the bone's
            // whole world scale: 2 for the spines, 1 for the bare target.
            Near(_bones[i].LossyScale, effect.LocalScale);
        }

        // A target that moves after the show key leaves its effect where it was shown.
        _targets[0].Position = new Vector3(10f, 0f, 0f);
        Near(new Vector3(0f, 1f, 6f), Taken[0].Node.Position);

        Seconds(1f);
        Assert.All(Taken, e => Assert.False(e.ActiveSelf));
        Assert.Equal(3, AMEffectPool.IdleCount(_fx));
    }

    /// <summary>
    /// The keys fall at 0, 0.1 and 0.2 seconds. Taken stays at 3, so the last show key takes no new
    /// effects once the hide key has given the first ones back.
    /// </summary>
    [Fact]
    public void After_a_hide_key_a_later_show_key_shows_nothing()
    {
        Run(Track((1, true), (4, false), (7, true)), _targets);
        Seconds(0.3f);
        Assert.Equal(3, Taken.Count);
        Assert.All(Taken, e => Assert.False(e.ActiveSelf));
        Assert.Equal(3, AMEffectPool.IdleCount(_fx));
    }

    [Fact]
    public void Without_targets_or_a_template_nothing_is_taken_or_shown()
    {
        Run(Track((1, true)), new List<Node>());
        Run(Track((1, true)), null);
        var noTemplate = Track((1, true));
        noTemplate.obj = null;
        Run(noTemplate, _targets);
        Assert.Empty(Taken);
    }

    /// <summary>
    /// The override replaces the bone's rotation instead of adding to it: the spines are rolled by
    /// 30 degrees, yet their effects end at a pure yaw of 90.
    /// </summary>
    [Fact]
    public void A_rotation_override_before_play_turns_every_effect_in_world_space_at_its_bones_position_and_scale()
    {
        Run(Track((1, true)), _targets, new Hashtable
        {
            { AMBindOnTargetActionRuntime.BIND_ON_TARGET_ROTATION_OVERRIDE, new Vector3(0f, 90f, 0f) },
        });
        for (int i = 0; i < 3; i++)
        {
            Near(_bones[i].Position, Taken[i].Node.Position);
            Near(_bones[i].LossyScale, Taken[i].Node.LocalScale);
            Near(Quaternion.Euler(0f, 90f, 0f), Taken[i].Node.Rotation);
        }
        // The value must be a Vector3 of Euler angles; a quaternion makes the parameter call
        // itself throw.
        var runtime = Run(Track((1, true)), _targets);
        Assert.Throws<InvalidCastException>(() => runtime.HandleCustomParam(new Hashtable
        {
            { AMBindOnTargetActionRuntime.BIND_ON_TARGET_ROTATION_OVERRIDE, Quaternion.Identity },
        }));
    }

    /// <summary>
    /// Frame 20 lies between the keys, so the show key applies with no time passing. Frames 5 and
    /// 50 lie before the show key and after the hide key, yet neither seek, nor Stop, hides an
    /// effect or gives it back.
    /// </summary>
    [Fact]
    public void A_late_start_shows_the_passed_show_key_at_once_and_seeks_leave_the_effects_alone()
    {
        var runtime = Run(Track((10, true), (40, false)), _targets, fromFrame: 20f);
        Assert.All(Taken, e => Assert.True(e.ActiveSelf));
        runtime.Stop();
        runtime.previewFrame(5f, false, false, false, false);
        runtime.previewFrame(50f, false, false, false, false);
        Assert.All(Taken, e => Assert.True(e.ActiveSelf));
        Assert.Equal(0, AMEffectPool.IdleCount(_fx));
    }

    [Fact]
    public void Releasing_the_run_gives_hidden_effects_back_at_once_and_shown_ones_once_they_have_played_out()
    {
        var runtime = Run(Track((1, true)), _targets.GetRange(0, 2));
        // This run is started second, so its effect is entry 2 of Taken and the range check below
        // covers the shown pair alone. Its show key at frame 30 is never reached.
        var hidden = Run(Track((30, true)), _targets.GetRange(2, 1));
        AMTakeRuntime.Destroy(hidden);
        Assert.Equal(1, AMEffectPool.IdleCount(_fx));

        AMTakeRuntime.Destroy(runtime);
        Assert.All(Taken.GetRange(0, 2), e => Assert.True(e.ActiveSelf));
        Seconds(0.6f);
        Assert.All(Taken, e => Assert.False(e.ActiveSelf));
        Assert.Equal(3, AMEffectPool.IdleCount(_fx));
    }

    [Fact]
    public void The_stored_track_keeps_its_targets_with_pooled_instances_and_previews_them_on_the_bones()
    {
        var track = Track((20, false), (5, true));
        Assert.Equal("BindOnTarget", track.getTrackType());
        Assert.Equal(new[] { (5, true), (20, false) }, track.cache!.Cast<AMBindOnTargetAction>().Select(a => (a.startFrame, a.isBind)));
        // A frame that already has a key keeps it with its value: the list stays at two and key 5
        // still shows.
        track.addKey(5);
        Assert.Equal(2, track.keys.Count);
        var key = (AMBindOnTargetKey)track.keys[0];
        Assert.True(((AMBindOnTargetKey)key.CreateClone()) is { frame: 5, isBind: true });
        Assert.False(key.SetBindObj(true));
        Assert.Null(track.GetPooledFXInstanceNameImpl());

        track.SetTarget(_targets);
        Assert.Equal(_bones.Cast<Node?>(), track.bindTransformList);
        Assert.Equal(3, track.instateObj.Count);
        Assert.All(track.instateObj, e => Assert.False(e!.ActiveSelf));
        // Going from three targets to one leaves two of the three instances idle.
        track.SetTarget(_targets.GetRange(0, 1));
        Assert.Equal(2, AMEffectPool.IdleCount(_fx));

        track.offset = new Vector3(0f, 0.5f, 0f);
        // Frame 10 lies between the keys at 5 and 20. Unlike a run, the preview parents the
        // instance to the bone, so the offset is read in the bone's local space.
        track.previewFrame(10f, 30, null, false);
        var shown = track.instateObj.Single()!;
        Assert.True(shown.ActiveSelf);
        Assert.Same(_bones[0], shown.Node.Parent);
        Near(new Vector3(0f, 0.5f, 0f), shown.Node.LocalPosition);
        track.previewFrame(25f, 30, null, false);
        Assert.False(shown.ActiveSelf);

        track.CleanUp();
        Assert.Empty(track.instateObj);
        Assert.Equal(3, AMEffectPool.IdleCount(_fx));
    }
}
