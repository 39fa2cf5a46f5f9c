// Bones by name, effect and animation lengths, placement, seeking, the material swap and the frame arithmetic.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Exercises the static SkeleUtil helpers on small hierarchies built in each test: name lookup,
/// effect and clip lengths, pose copying, path and frame arithmetic, seeking, and the material
/// swap. Most helpers are judged by their return value, the others by the state they leave on
/// nodes, audio sources, particle systems and renderers. Lengths share one convention: 0 when there
/// is nothing to measure and -1 when something loops. Child and Particles build the fixtures, and
/// the order in which children are added matters where a search or a list order is checked.
/// </summary>
public sealed class SkeleUtilTests : HostWorld
{
    private static SceneObject Child(SceneObject parent, string name)
    {
        var go = new SceneObject(name);
        go.Node.SetParent(parent.Node);
        return go;
    }

    [Fact]
    public void Bones_are_found_depth_first_from_the_object_itself_inactive_ones_included()
    {
        // The tree is Root/{Spine/Arm/Hand, Hand/Hidden/Tip}, with Hidden inactive. Spine must be
        // added before the second Hand for the order check to mean anything.
        var root = new SceneObject("Root");
        var spine = Child(root, "Spine");
        var firstHand = Child(Child(spine, "Arm"), "Hand");
        var secondHand = Child(root, "Hand");
        var hidden = Child(secondHand, "Hidden");
        hidden.SetActive(false);
        Child(hidden, "Tip");

        Assert.Same(root.Node, SkeleUtil.GetTransformByName(root, "Root"));
        // The whole Spine branch is searched before Root's next child, so the deeper Hand wins. A
        // level-by-level search would return the shallower one.
        Assert.Same(firstHand.Node, SkeleUtil.GetTransformByName(root, "Hand"));
        Assert.Same(hidden.Node.GetChild(0), SkeleUtil.GetTransformByName(root, "Tip"));
        // Names are compared with case, so "hand" does not match "Hand" and the result is null, as
        // for a name that is absent.
        Assert.Null(SkeleUtil.GetTransformByName(root, "hand"));
        Assert.Null(SkeleUtil.GetTransformByName(root, "Foot"));
    }

    /// <summary>
    /// Delay and lifetime are set as constant curves, which keeps the expected lengths simple to
    /// work out. By default the system emits and does not loop.
    /// </summary>
    private static ParticleSystem Particles(SceneObject go, float delay, float duration, float lifetime, bool loop = false, bool emit = true)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartDelay = new MinMaxCurve(delay);
        ps.Main.Duration = duration;
        ps.Main.StartLifetime = new MinMaxCurve(lifetime);
        ps.Main.Loop = loop;
        ps.Emission.Enabled = emit;
        return ps;
    }

    [Fact]
    public void An_effect_lasts_until_its_last_particle_is_gone_and_loops_forever()
    {
        var fx = new SceneObject("fx");
        Assert.Equal(0f, SkeleUtil.GetEffectDelay(fx));
        // A system counts for its delay plus the longer of duration and lifetime, not their sum.
        // The first gives 0.2 + 1.5 = 1.7 and the second 0 + 2 = 2, so the effect lasts 2.
        Particles(fx, 0.2f, 1f, 1.5f);
        Particles(Child(fx, "b"), 0f, 2f, 0.5f);
        Assert.Equal(2f, SkeleUtil.GetEffectDelay(fx), 5);

        // Neither addition may change the result. The looping system does not emit, or it would
        // force -1, and the other sits on an inactive object, or it would raise the length to 10.
        Particles(Child(fx, "quiet"), 0f, 1f, 9f, loop: true, emit: false);
        Particles(Child(fx, "off"), 5f, 5f, 5f).SceneObject.SetActive(false);
        Assert.Equal(2f, SkeleUtil.GetEffectDelay(fx), 5);

        // One active, emitting loop makes the whole effect endless, however short its own cycle
        // is.
        Particles(Child(fx, "loop"), 0f, 0.1f, 0.1f, loop: true);
        Assert.Equal(-1f, SkeleUtil.GetEffectDelay(fx));
    }

    [Fact]
    public void Curve_maxima_start_from_zero_and_ignore_the_multiplier()
    {
        // Both keys lie below zero. Because the maximum starts from 0, this curve yields 0 and not
        // -1.
        var negative = new AnimationCurve(new Keyframe(0f, -2f), new Keyframe(1f, -1f));
        var rising = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(1f, 3f));
        Assert.Equal(1.5f, SkeleUtil.GetParticleMinMaxCurveMaxValue(new MinMaxCurve(1.5f)));
        Assert.Equal(4f, SkeleUtil.GetParticleMinMaxCurveMaxValue(new MinMaxCurve(4f, 2f)));
        // The multiplier of 10 is left out, so the result is the curve's own peak of 3 and not 30.
        // With two curves the higher peak counts, again unscaled.
        Assert.Equal(3f, SkeleUtil.GetParticleMinMaxCurveMaxValue(new MinMaxCurve(10f, rising)));
        Assert.Equal(0f, SkeleUtil.GetParticleMinMaxCurveMaxValue(new MinMaxCurve(10f, negative)));
        Assert.Equal(3f, SkeleUtil.GetParticleMinMaxCurveMaxValue(new MinMaxCurve(2f, negative, rising)));
        // A mode outside the handled ones gives 0, even though the constant holds 5.
        Assert.Equal(0f, SkeleUtil.GetParticleMinMaxCurveMaxValue(new MinMaxCurve { Mode = (ParticleSystemCurveMode)9, Constant = 5f }));
    }

    [Fact]
    public void The_animation_length_is_the_longest_enabled_default_clip_unless_one_loops()
    {
        var root = new SceneObject("root");
        Assert.Equal(0f, SkeleUtil.GetAnimationLength(root));
        root.AddComponent<ClipAnimation>().Clip = new AnimationClip("a") { Length = 1.25f };
        Child(root, "b").AddComponent<ClipAnimation>().Clip = new AnimationClip("b") { Length = 0.5f };
        // This clip is the longest at 9 seconds, but its component is disabled, so the answer
        // stays at the root's 1.25.
        var disabled = Child(root, "c").AddComponent<ClipAnimation>();
        disabled.Clip = new AnimationClip("c") { Length = 9f };
        disabled.Enabled = false;
        Assert.Equal(1.25f, SkeleUtil.GetAnimationLength(root));

        // A looping clip overrides the maximum: its 0.1 seconds do not matter and the result
        // becomes -1.
        Child(root, "d").AddComponent<ClipAnimation>().Clip = new AnimationClip("d") { Length = 0.1f, WrapMode = WrapMode.Loop };
        Assert.Equal(-1f, SkeleUtil.GetAnimationLength(root));
    }

    [Fact]
    public void Placement_resets_or_copies_the_pose()
    {
        var parent = new SceneObject("parent").Node;
        parent.Position = new Vector3(1, 2, 3);
        parent.Rotation = Quaternion.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").Node;
        child.Position = new Vector3(9, 9, 9);
        child.LocalScale = new Vector3(3, 3, 3);

        // The child starts with a world position and scale of its own. SetParent discards both and
        // leaves an identity local pose, so the child coincides with its parent.
        SkeleUtil.SetParent(child, parent);
        Assert.Same(parent, child.Parent);
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.Equal(Vector3.One, child.LocalScale);
        Assert.Equal(Quaternion.Identity, child.LocalRotation);

        var loose = new SceneObject("loose").Node;
        // Takes over the parent's world position and scale without attaching, which is why Parent
        // must still be null afterwards.
        SkeleUtil.SetToParentPosition(loose, parent);
        Assert.Null(loose.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), loose.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 2), loose.LossyScale) < 1e-4f);

        var copy = new SceneObject("copy").Node;
        // The child's local scale is 1 but its world scale is 2, inherited from the parent. The
        // copy has no parent, so it has to carry that 2 in its own local scale.
        SkeleUtil.SetToTargetTrasnform(copy, child);
        Assert.Null(copy.Parent);
        Assert.True(Vector3.Distance(child.Position, copy.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 2), copy.LocalScale) < 1e-4f);
        Assert.True(Quaternion.Angle(child.Rotation, copy.Rotation) < 0.01f);

        var fx = new SceneObject("fx");
        SkeleUtil.SetParent(fx.Node, parent);
        // Without a QXMirrorRotationTool the effect ends up aligned with its parent, turned 90
        // degrees about y. Once the tool is present its angles become the world rotation, and the
        // parent's turn is not added to them.
        SkeleUtil.resetEffectRotation(fx);
        Assert.True(Quaternion.Angle(parent.Rotation, fx.Node.Rotation) < 0.01f);
        fx.AddComponent<QXMirrorRotationTool>().rotation = new Vector3(0, 0, 45);
        SkeleUtil.resetEffectRotation(fx);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 0, 45), fx.Node.Rotation) < 0.01f);
    }

    /// <summary>
    /// A path without a separator after its first name has no remainder and gives null, whereas
    /// "Root/" has an empty remainder and gives an empty string. One leading slash is not counted
    /// as a component.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("Root", null)]
    [InlineData("Root/Body/Hand", "Body/Hand")]
    [InlineData("/Root/Body", "Body")]
    [InlineData("Root/", "")]
    public void The_relative_path_drops_the_first_component(string? path, string? expected) =>
        Assert.Equal(expected, SkeleUtil.GetRelativePath(path));

    [Fact]
    public void Frame_arithmetic()
    {
        // The result is the first frame minus the larger of the other two: 10 - 7 = 3, then 3 - 4
        // = -1, so it may be negative.
        Assert.Equal(3f, SkeleUtil.GetDeltaFrameRelative(10, 4, 7));
        Assert.Equal(-1f, SkeleUtil.GetDeltaFrameRelative(3, 4, 2));
        Assert.Equal(0f, SkeleUtil.GetDeltaFrameRelative(10, 10, 2));
        Assert.Equal(2.5f, SkeleUtil.GetDeltaFrame(5f, 2.5f));
        // Frames count from 1, so frame 31 at 30 frames a second lies (31 - 1) / 30 = 1 second in.
        // GetActionWaitTime starts from the same figure and subtracts the 0.25 already elapsed.
        Assert.Equal(1f, SkeleUtil.GetAbsTimeFromStartFrame(1, 31, 30));
        Assert.Equal(0.5f, SkeleUtil.GetTimeOfFrames(30, 15));
        Assert.Equal(1f - 0.25f, SkeleUtil.GetActionWaitTime(31, 30, 0.25f), 5);
    }

    /// <summary>
    /// 16000 samples at 8000 per second make exactly two seconds, the length the wrapping below
    /// relies on.
    /// </summary>
    private static AudioClip TwoSecondClip() => AudioClip.Create("beep", 2 * 8000, 1, 8000);

    [Fact]
    public void Sampled_audio_starts_at_the_wrapped_time_and_nothing_past_a_one_shot_end()
    {
        var source = new SceneObject("audio").AddComponent<AudioSource>();
        var clip = TwoSecondClip();

        // Without looping, 2.5 seconds lies beyond the two-second clip, so the source is left
        // untouched and its Clip stays null.
        SkeleUtil.SampleAudio(source, clip, false, 2.5f, 1f);
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
        SkeleUtil.SampleAudio(source, null, true, 1f, 1f);
        // An empty clip has no length to wrap the time by, so it is passed over like a null one,
        // even with looping asked for.
        SkeleUtil.SampleAudio(source, AudioClip.Create("empty", 0, 1, 8000), true, 1f, 1f);
        Assert.False(source.IsPlaying);

        // Set beforehand to show that SampleAudio switches the source's own loop flag off,
        // although it is called with looping on. Time 5 wraps to 1 in a two-second clip.
        source.Loop = true;
        SkeleUtil.SampleAudio(source, clip, true, 5f, 1.5f);
        Assert.True(source.IsPlaying);
        Assert.Same(clip, source.Clip);
        Assert.False(source.Loop);
        Assert.Equal(1f, source.Time, 3);
        Assert.Equal(1.5f, source.Pitch);
    }

    [Fact]
    public void Seeking_particles_and_animations_puts_them_at_the_time()
    {
        var fx = new SceneObject("fx");
        var ps = Particles(fx, 0f, 5f, 5f);
        var hidden = Child(fx, "hidden");
        var hiddenPs = Particles(hidden, 0f, 5f, 5f);
        hidden.SetActive(false);

        SkeleUtil.SimulateParticlesAbs(fx, 1.5f);
        Assert.True(ps.IsPaused);
        Assert.Equal(1.5f, ps.Time, 3);
        // The delta call continues from the time already reached, 1.5 + 0.5 = 2, while the system
        // on the inactive object stays at 0.
        SkeleUtil.SimulateParticlesDelta(fx, 0.5f);
        Assert.Equal(2f, ps.Time, 3);
        Assert.Equal(0f, hiddenPs.Time);

        var clip = new AnimationClip("move") { Length = 2f };
        clip.SetCurve("", typeof(Node), "localPosition.x", AnimationCurve.Linear(0f, 0f, 2f, 4f));
        var animation = fx.AddComponent<ClipAnimation>();
        animation.Clip = clip;
        SkeleUtil.SimulateAnimations(fx, 1f);
        Assert.Equal(2f, fx.Node.LocalPosition.x, 3);

        // Advancing to 0 also rewinds: the paused system goes from 2 back to 0 and plays. Unlike
        // the two seeking calls, this one reaches the system under the inactive object too.
        SkeleUtil.AdvanceAnimationAndParticleSystems(fx, 0f);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0f, ps.Time, 3);
        Assert.True(hiddenPs.IsPlaying);
        Assert.True(animation.IsPlaying);
        Assert.Equal(0f, animation["move"]!.Time);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_material_swap_applies_and_takes_back_the_track_material(bool replace)
    {
        var shader = Shader.Find("Standard");
        var own = new Material(shader) { Name = "own" };
        var extra = new Material(shader) { Name = "extra" };
        var glow = new Material(shader) { Name = "glow" };
        var root = new SceneObject("root");
        var skinned = Child(root, "skin").AddComponent<SkinnedMeshRenderer>();
        // The skinned renderer already holds glow between its own materials. That tests the add
        // mode, which must not insert it twice, and the replace mode, which must give the full
        // list back.
        skinned.SharedMaterials = new Material?[] { own, glow, extra };
        var mesh = Child(root, "mesh").AddComponent<MeshRenderer>();
        mesh.SharedMaterials = new Material?[] { own };
        var track = new AMMaterialTrack { isReplaceOrAdd = replace, obj = glow };

        SkeleUtil.UpdateRendererSharedMaterials(root.Node, true, track);
        // The mesh renderer comes first although its object was added second, so the order is by
        // renderer kind and not by position in the tree.
        Assert.Equal(new Renderer[] { mesh, skinned }, track.rendList);
        if (replace)
        {
            Assert.Equal(new Material?[] { glow }, mesh.SharedMaterials);
            Assert.Equal(new Material?[] { glow }, skinned.SharedMaterials);
        }
        else
        {
            Assert.Equal(new Material?[] { own, glow }, mesh.SharedMaterials);
            Assert.Equal(new Material?[] { own, glow, extra }, skinned.SharedMaterials);
        }

        // Applying twice must not save the swapped materials as the originals, or the single
        // removal that follows could not restore them.
        SkeleUtil.UpdateRendererSharedMaterials(root.Node, true, track);
        SkeleUtil.UpdateRendererSharedMaterials(root.Node, false, track);
        Assert.Equal(new Material?[] { own }, mesh.SharedMaterials);
        // Replace mode puts back the saved list, glow included. Add mode removes glow from the
        // current list, so the skinned renderer ends with own and extra.
        Assert.Equal(replace ? new Material?[] { own, glow, extra } : new Material?[] { own, extra }, skinned.SharedMaterials);
    }
}
