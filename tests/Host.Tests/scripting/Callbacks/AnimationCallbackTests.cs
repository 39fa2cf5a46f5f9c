using Engine;

namespace Host.Tests.Scripting.Callbacks;

public sealed class AnimationCallbackTests : CallbackWorld
{
    private static AnimationClip Clip(string name, float length) => new(name) { Length = length };

    /// <summary>An animated object (made asleep so the test can finish it before it wakes) playing "idle" then "attack".</summary>
    private static (SceneObject Go, Animator Animator) Animated(AnimatorController controller, string name = "hero")
    {
        var go = new SceneObject(name);
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (go, animator);
    }

    private static AnimatorController Controller(AnimationClip idle, AnimationClip attack)
    {
        var controller = new AnimatorController("hero");
        controller.AddState("idle", idle);
        controller.AddState("attack", attack);
        controller.DefaultState = "idle";
        return controller;
    }

    [Fact]
    public void EveryClipReportsItsStartAndItsEndToTheLuaCallback()
    {
        var idle = Clip("idle", 0.5f);
        var attack = Clip("attack", 0.3f);
        var (go, animator) = Animated(Controller(idle, attack));
        var manager = go.AddComponent<AnimationManager>();
        go.SetActive(true);
        Lua.SetGlobal("am", manager);
        Run("am:AddAnimationCallBack(function(name, kind) log[#log + 1] = name .. ':' .. kind end)");

        Frames(6); // 0.6 s: idle plays out
        animator.Play("attack");
        Frames(4);
        Assert.Equal("idle:start,idle:end,attack:start,attack:end", TakeLog());
        Assert.Equal(2, idle.Events.Length);
        Assert.Contains(idle.Events, e => e.FunctionName == "OnAnimationEnd" && e.Time == 0.5f && e.StringParameter == "idle");
        Assert.Contains(attack.Events, e => e.FunctionName == "OnAnimationStart" && e.Time == 0f && e.StringParameter == "attack");

        manager.Dispose();
        animator.Play("idle", 0, 0f);
        Frames(6);
        Assert.Equal("", TakeLog());
        AssertNothingHeld();
    }

    [Fact]
    public void ASecondManagerOverTheSameClipsAddsNoSecondEvents()
    {
        var idle = Clip("idle", 0.5f);
        var attack = Clip("attack", 0.3f);
        var controller = Controller(idle, attack);
        var (first, _) = Animated(controller, "a");
        var manager = first.AddComponent<AnimationManager>();
        first.SetActive(true);
        var (second, _) = Animated(controller, "b");
        second.AddComponent<AnimationManager>();
        second.SetActive(true);
        Assert.Equal(2, idle.Events.Length);
        Assert.Equal(2, attack.Events.Length);

        var heard = new List<string>();
        manager.AddAnimationCallBack((n, k) => heard.Add(n + ":" + k));
        Frames(6);
        Assert.Equal(["idle:start", "idle:end"], heard);
    }

    [Fact]
    public void WithoutAnimatorOrClipsOrCallbackNothingHappens()
    {
        var bare = new SceneObject("bare").AddComponent<AnimationManager>();
        bare.OnAnimationEnd("x");
        var (go, _) = Animated(new AnimatorController("empty"));
        go.AddComponent<AnimationManager>();
        go.SetActive(true);
        Frames(3);
        Assert.False(Log.Has(LogKind.Exception, ""));
        Assert.False(Log.Has(LogKind.Error, ""));
    }

    [Fact]
    public void DestroyingTheManagerReleasesTheCallback()
    {
        var (go, _) = Animated(Controller(Clip("idle", 0.5f), Clip("attack", 0.3f)));
        Lua.SetGlobal("am", go.AddComponent<AnimationManager>());
        go.SetActive(true);
        Run("am:AddAnimationCallBack(function() end)");
        EngineObject.Destroy(go);
        Player.Step(0.1f);
        AssertNothingHeld();
    }

    [Fact]
    public void LuaAnimationCallPlaysTheDefaultClipAndCallsLuaWhenItEnds()
    {
        var clip = Clip("open", 0.35f);
        var go = new SceneObject("door");
        go.SetActive(false);
        var anim = go.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.Clip = clip;
        var call = go.AddComponent<LuaAnimationCall>();
        go.SetActive(true);
        Lua.SetGlobal("call", call);
        Run("call:setEndCall(note('ended'))");

        Player.Step(0.1f); // started: playing
        Assert.Same(anim, call.anim);
        Assert.True(anim.IsPlaying);
        Frames(5);
        Assert.Equal("ended", TakeLog());
        Assert.Single(clip.Events);

        var again = new SceneObject("door2");
        again.SetActive(false);
        var anim2 = again.AddComponent<ClipAnimation>();
        anim2.PlayAutomatically = false;
        anim2.Clip = clip;
        again.AddComponent<LuaAnimationCall>();
        again.SetActive(true);
        Player.Step(0.1f);
        Assert.Single(clip.Events); // the shared clip keeps one end event

        EngineObject.Destroy(go);
        Player.Step(0.1f);
        Assert.Null(call.luaCall_animEnd);
        AssertNothingHeld();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LuaAnimationCallWithoutAnimationOrClipLogsAnError(bool withAnimation)
    {
        var go = new SceneObject("still");
        if (withAnimation) go.AddComponent<ClipAnimation>();
        go.AddComponent<LuaAnimationCall>();
        Frames(2);
        Assert.True(Log.Has(LogKind.Error, withAnimation ? "has no default clip" : "has no legacy animation"));
    }
}
