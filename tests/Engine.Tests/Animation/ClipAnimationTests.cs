/*
 * Checks how a ClipAnimation component plays clips on an object: wrap modes, fades, speed,
 * sampling, automatic play and the targets a curve can reach. Animated builds the object and its
 * player, with a state for each clip under the clip's name, which the tests fetch through the
 * indexer. Playback starts with Play or CrossFade and moves with Frames, and the pose is then read
 * from the nodes. The last two tests need no player, as they pose objects straight from a clip
 * through SampleAnimation.
 */
namespace Engine.Tests.Animation;

public sealed class ClipAnimationTests : EngineTestBase
{
    /// <summary>
    /// Automatic play is turned off so that time starts at the test's own Play call. The first clip
    /// becomes the default, the one Play uses without a name; with no clips the default stays
    /// unset.
    /// </summary>
    private static (SceneObject Obj, ClipAnimation Anim) Animated(params AnimationClip[] clips)
    {
        var obj = new SceneObject("animated");
        var anim = obj.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        foreach (var c in clips) anim.AddClip(c, c.Name);
        if (clips.Length > 0) anim.Clip = clips[0];
        return (obj, anim);
    }

    [Fact]
    public void PlayAdvancesWithTheFrameClockAndAClipPlayedOnceStopsAtItsEnd()
    {
        var (obj, anim) = Animated(Clips.MoveX("move"));
        Assert.True(anim.Play());
        Assert.True(anim.IsPlaying);
        Frames(10, 0.05f);
        Assert.Equal(5f, obj.Node.LocalPosition.x, 2);
        Assert.Equal(0.5f, anim["move"]!.NormalizedTime, 2);
        // 22 frames make 1.1 s, just past the 1 s clip, so the player has stopped by itself.
        Frames(12, 0.05f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(10f, obj.Node.LocalPosition.x, 3); // the last frame stays
        Assert.Equal(0f, anim["move"]!.Time); // and the state is rewound
        Assert.Equal(1f, anim["move"]!.Length);
    }

    /// <summary>
    /// After 1.25 s of a 1 s clip, Loop is 0.25 s into its second pass (x = 2.5), PingPong is on
    /// the way back at 0.75 (x = 7.5), and ClampForever holds the end while still counting as
    /// playing. Once and Default leave the same end pose but stop.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 2.5f, true)]
    [InlineData(WrapMode.PingPong, 7.5f, true)]
    [InlineData(WrapMode.ClampForever, 10f, true)]
    [InlineData(WrapMode.Once, 10f, false)]
    [InlineData(WrapMode.Default, 10f, false)]
    public void WrapModesDecideWhatHappensAfterTheEnd(WrapMode mode, float expectedX, bool stillPlaying)
    {
        var (obj, anim) = Animated(Clips.MoveX("move", mode: mode));
        anim.Play("move");
        Frames(25, 0.05f); // 1.25 s
        Assert.Equal(expectedX, obj.Node.LocalPosition.x, 2);
        Assert.Equal(stillPlaying, anim.IsPlaying);
    }

    [Fact]
    public void TheStateWrapModeOverridesTheClipsAndTheComponentsAppliesToDefault()
    {
        var (obj, anim) = Animated(Clips.MoveX("move"));
        // The clip's own mode is Default, so the component's Loop applies and 1.25 s wraps to
        // 0.25.
        anim.WrapMode = WrapMode.Loop;
        anim.Play("move");
        Frames(25, 0.05f);
        Assert.Equal(2.5f, obj.Node.LocalPosition.x, 2);
        // The state's mode outranks the component's and takes effect while playing: another second
        // takes the time past the end, where it now clamps to 10 instead of wrapping.
        anim["move"]!.WrapMode = WrapMode.ClampForever;
        Frames(20, 0.05f);
        Assert.Equal(10f, obj.Node.LocalPosition.x, 2);
    }

    [Fact]
    public void CrossFadeBlendsByWeightAndStopsTheFadedState()
    {
        // The held values 0 and 10 make x ten times the weight of b. Both clips last 5 s, far
        // longer than the test runs, so a can stop only because of the fade.
        var (obj, anim) = Animated(Clips.HoldX("a", 0f, 5f), Clips.HoldX("b", 10f, 5f));
        anim.Play("a");
        Frames(1, 0.05f);
        Assert.Equal(0f, obj.Node.LocalPosition.x, 3);
        anim.CrossFade("b", 1f);
        // Half of the 1 s fade gives b a weight of about 0.5, hence x near 5 with both states
        // playing.
        Frames(10, 0.05f);
        Assert.Equal(5f, obj.Node.LocalPosition.x, 1);
        Assert.True(anim.IsStatePlaying("a"));
        Assert.True(anim.IsStatePlaying("b"));
        // 21 frames take the fade past 1 s: a is stopped and b stays at full weight.
        Frames(11, 0.05f);
        Assert.False(anim.IsStatePlaying("a"));
        Assert.True(anim.IsStatePlaying("b"));
        Assert.Equal(1f, anim["b"]!.Weight);
        Assert.Equal(10f, obj.Node.LocalPosition.x, 3);
    }

    [Fact]
    public void StatesHaveSpeedAndTimeAndSamplePosesWithoutAdvancing()
    {
        var (obj, anim) = Animated(Clips.MoveX("move", length: 2f, to: 20f));
        var state = anim["move"]!;
        state.Speed = 2f;
        anim.Play("move");
        Frames(5, 0.05f); // 0.25 s at speed 2
        // 0.25 s at speed 2 is 0.5 s of clip time, a quarter of the 2 s length.
        Assert.Equal(0.25f, state.NormalizedTime, 2);
        // Sample writes the pose at once, 1.5 s of 2 s giving 15 of 20, and leaves the time where
        // it was set.
        state.Time = 1.5f;
        anim.Sample();
        Assert.Equal(15f, obj.Node.LocalPosition.x, 2);
        Assert.Equal(1.5f, state.Time);
        // At speed 0 the state goes on being applied but its time does not move.
        state.Speed = 0f;
        Frames(3, 0.05f);
        Assert.Equal(15f, obj.Node.LocalPosition.x, 2);
        Assert.Equal(new[] { "move" }, anim.Select(s => s.Name));
    }

    [Fact]
    public void StopRewindsAndThePlaysAutomaticallyFlagPlaysTheDefaultClipWhenEnabled()
    {
        var (obj, anim) = Animated(Clips.MoveX("move"));
        anim.Play();
        Frames(4, 0.05f);
        anim.Stop();
        Assert.False(anim.IsPlaying);
        Assert.Equal(0f, anim["move"]!.Time);

        var auto = new SceneObject("auto");
        // The object is inactive while the clip is assigned, so activating it is what starts the
        // default clip. PlayAutomatically is not set here, so the test relies on it being on by
        // default.
        auto.SetActive(false);
        var a = auto.AddComponent<ClipAnimation>();
        a.Clip = Clips.MoveX("m2");
        auto.SetActive(true);
        Assert.True(a.IsPlaying);
        Frames(10, 0.05f);
        Assert.Equal(5f, auto.Node.LocalPosition.x, 2);
        // Deactivating the object ends playback as well.
        auto.SetActive(false);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void CurvesReachChildNodesTheActiveFlagAndComponentMembers()
    {
        // Paths are relative to the object with the player. The component type can be given as a
        // type or by name, and the curve whose path matches no node must not disturb the others.
        var clip = new AnimationClip("many");
        clip.SetCurve("arm/hand", typeof(Node), "localScale.y", AnimationCurve.Linear(0f, 1f, 1f, 3f));
        clip.SetCurve("arm", typeof(Node), "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 1f, 90f));
        clip.SetCurve("flag", typeof(SceneObject), "active", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("", typeof(Dial), "Level", AnimationCurve.Linear(0f, 0f, 1f, 4f));
        clip.SetCurve("", "Dial", "Steps", AnimationCurve.Linear(0f, 0f, 1f, 8f));
        clip.SetCurve("missing/node", typeof(Node), "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var (obj, anim) = Animated(clip);
        var dial = obj.AddComponent<Dial>();
        // The children are made after the clip was added, so their paths have to be resolved later
        // than that.
        var arm = new SceneObject("arm");
        arm.Node.SetParent(obj.Node, false);
        var hand = new SceneObject("hand");
        hand.Node.SetParent(arm.Node, false);
        var flag = new SceneObject("flag");
        flag.Node.SetParent(obj.Node, false);

        anim.Play("many");
        Frames(15, 0.05f); // 0.75 s
        // At 0.75 of each curve the scale is 1 + 0.75 × 2 = 2.5, the angle 0.75 × 90 = 67.5, Level
        // 3 and the integer Steps 6. The active curve has fallen to 0.25, which already switches
        // the object off.
        Assert.Equal(2.5f, hand.Node.LocalScale.y, 2);
        Assert.Equal(67.5f, arm.Node.LocalEulerAngles.z, 1);
        Assert.False(flag.ActiveSelf);
        Assert.Equal(3f, dial.Level, 2);
        Assert.Equal(6, dial.Steps);
    }

    [Fact]
    public void SampleAnimationPosesAnyObjectFromTheClipAsset()
    {
        var clip = Clips.MoveX("move", mode: WrapMode.Loop);
        var obj = new SceneObject("plain");
        clip.SampleAnimation(obj, 0.3f);
        Assert.Equal(3f, obj.Node.LocalPosition.x, 3);
        // The clip's wrap mode applies to direct sampling too: 1.5 s of a looping 1 s clip is read
        // at 0.5.
        clip.SampleAnimation(obj, 1.5f);
        Assert.Equal(5f, obj.Node.LocalPosition.x, 3);
    }

    [Fact]
    public void ClipsLoadFromDataDocumentsWithPackedKeysAndEvents()
    {
        // The packed keys take four numbers each: the first key has time 0 and value 0, the second
        // time 2 and value 4. That gives a length of 2 s and y = 2 at 1 s.
        var json = """
        {"format":1,"kind":"asset","root":1,"objects":[
          {"id":1,"kind":"data","type":"Engine.AnimationClip","fields":{
            "wrapMode":2,
            "curves":[{"path":"","type":"","property":"localPosition.y","keys":[0,0,2,2, 2,4,2,2]}],
            "events":[{"functionName":"Late","time":1.5},{"functionName":"Early","time":0.5,"stringParameter":"x"}]}}]}
        """u8.ToArray();
        var doc = ObjectDocument.Parse(json);
        Assert.Equal(ObjectDocumentKind.Asset, doc.Kind);
        var clip = DataAssets.Load<AnimationClip>(json, "jump", AssetTypeNames.AnimationClip);
        Assert.NotNull(clip);
        Assert.Equal(2f, clip!.Length);
        Assert.True(clip.IsLooping);
        // The document lists Late first, but the loaded clip has its events in order of time.
        Assert.Equal(new[] { "Early", "Late" }, clip.Events.Select(e => e.FunctionName));
        Assert.Equal("x", clip.Events[0].StringParameter);
        var obj = new SceneObject("o");
        clip.SampleAnimation(obj, 1f);
        Assert.Equal(2f, obj.Node.LocalPosition.y, 3);
    }
}
