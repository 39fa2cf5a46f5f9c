// The host API's input, animator and legacy animation functions: axes and keys from injected input, the pointer
// over the interface, state hashes both ways through Lua, and the playing tests of animator states.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Scripting;

/// <summary>
/// Runs LuaHelper's input, animator and legacy animation functions against a headless engine world.
/// Each test changes the injected input or builds a component, advances frames so that the engine
/// takes the change in, and then queries the helper. The input source and LuaHelper's hash maps are
/// static and outlive a test, so the constructor and Dispose reset them. MakeAnimator and Clip
/// supply one-second clips, which makes normalized time equal to seconds played.
/// </summary>
public sealed class LuaHelperInputAnimationTests : HostWorld
{
    /// <summary>
    /// Keys left by another test would count as held, and the fixed screen size is what makes (568,
    /// 320) its centre.
    /// </summary>
    public LuaHelperInputAnimationTests()
    {
        EngineModules.InputSource.Clear();
        Screen.SetSize(1136, 640);
    }

    /// <summary>
    /// The name map is set to null, not emptied, because StringToHash is expected to throw until
    /// H.Init has run; a map left over from a closed Lua state would hide that.
    /// </summary>
    public override void Dispose()
    {
        EngineModules.InputSource.Clear();
        EngineModules.InputSource.MousePosition = Vector2.Zero;
        LuaHelper.name_hash_map = null;
        LuaHelper.hash_name_map.Clear();
        base.Dispose();
    }

    [Fact]
    public void AxesAndKeysComeFromTheFramesInput()
    {
        var input = EngineModules.InputSource;
        input.MousePosition = new Vector2(10, 10);
        // This frame records the starting position, so the next one measures a movement of 50
        // pixels, read as 5 on the axis, and not a jump from wherever the pointer was before.
        Frames(1);
        input.MousePosition = new Vector2(60, 10);
        input.Keys.Add(KeyCode.UpArrow);
        input.Keys.Add(KeyCode.Space);
        Frames(1);
        Assert.Equal(5f, LuaHelper.GetAxis(AxisType.MouseX), 4);
        Assert.Equal(0f, LuaHelper.GetAxis(AxisType.MouseY));
        Assert.Equal(1f, LuaHelper.GetAxis(AxisType.Vertical));
        Assert.Equal(0f, LuaHelper.GetAxis(AxisType.Horizontal));
        Assert.True(LuaHelper.InputGetKeyDown(32));
        Assert.False(LuaHelper.InputGetKeyUp(32));
        Assert.Equal(KeyCode.Space, LuaHelper.CodeToKeyCode(32));
        input.Keys.Clear();
        // A key counts as released in the frame that first sees it missing, so clearing the set
        // needs one more frame before the up test can hold.
        Frames(1);
        Assert.False(LuaHelper.InputGetKeyDown(32));
        Assert.True(LuaHelper.InputGetKeyUp(32));
        // Enum.GetValues returns the members by numeric value, so this checks the numbering of
        // AxisType as well as the names.
        Assert.Equal(
            new[] { "Mouse X", "Mouse Y", "Mouse ScrollWheel", "Vertical", "Horizontal" },
            Enum.GetValues<AxisType>().Select(a => LuaHelper.AxisTypeName[a]));
    }

    [Fact]
    public void TheMouseIsTheFirstTouchAndTheMousePointerOverTheInterface()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<GraphicRaycaster>();
        var button = new SceneObject("button");
        button.AddComponent<RectNode>();
        button.Node.SetParent(canvasObj.Node, false);
        var image = button.AddComponent<Image>();
        // A 100 by 100 image centred on the canvas: the pointer at (568, 320) is inside it and
        // (10, 10) far outside.
        image.RectNode.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);

        EngineModules.InputSource.MousePosition = new Vector2(568, 320);
        Frames(1);
        Assert.True(LuaHelper.IsTouchedUI(0));
        // Both 0 and -1 stand for the mouse here, while 1 would be a second touch, which doesn't
        // exist.
        Assert.True(LuaHelper.IsTouchedUI(-1));
        Assert.False(LuaHelper.IsTouchedUI(1));
        EngineModules.InputSource.MousePosition = new Vector2(10, 10);
        Frames(1);
        Assert.False(LuaHelper.IsTouchedUI(0));
    }

    [Fact]
    public void StateNamesAreHashedIntoBothMapsAndADottedNameNestsInTheLuaTable()
    {
        using var fx = new ScriptingFixture();
        var state = fx.State;
        // Before Init there is no Lua table to write to. The call has to fail without filling the
        // other map, or the two would disagree.
        Assert.Throws<InvalidOperationException>(() => LuaHelper.StringToHash("Idle"));
        Assert.Empty(LuaHelper.hash_name_map);

        // The dot only decides where the entry is stored: Attack sits in a table under "Base
        // Layer", but its hash is that of the whole name "Base Layer.Attack". A nil name is passed
        // over, and an unknown hash gives an empty string.
        var results = state.DoString("""
            local H = host.LuaHelper
            H.Init()
            H.StringToHash("Idle")
            H.StringToHash("Base Layer.Attack")
            H.StringToHash(nil)
            local map = H.name_hash_map
            return map.Idle, map["Base Layer"].Attack, H.HashToString(map.Idle), H.HashToString(12345)
            """);
        Assert.Equal((long)Animator.StringToHash("Idle"), results[0]);
        Assert.Equal((long)Animator.StringToHash("Base Layer.Attack"), results[1]);
        Assert.Equal("Idle", results[2]);
        Assert.Equal("", results[3]);
        Assert.Equal("Base Layer.Attack", LuaHelper.HashToString(Animator.StringToHash("Base Layer.Attack")));
    }

    /// <summary>
    /// The two states differ only in wrap mode, so any difference between them in the playing tests
    /// comes from looping.
    /// </summary>
    private static Animator MakeAnimator()
    {
        var controller = new AnimatorController("c");
        controller.AddState("attack", Clip("attack_clip", WrapMode.Default));
        controller.AddState("idle", Clip("idle_clip", WrapMode.Loop));
        var animator = new SceneObject("hero").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// The curve runs from 0 to 1 second, which sets the clip's length.
    /// </summary>
    private static AnimationClip Clip(string name, WrapMode mode)
    {
        var clip = new AnimationClip(name) { WrapMode = mode };
        clip.SetCurve("", typeof(Node), "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        return clip;
    }

    [Theory]
    [InlineData("idle", 0.5f, true)]
    [InlineData("idle", 1.5f, true)]      // a looping state plays on past its first pass
    [InlineData("attack", 0.5f, true)]
    [InlineData("attack", 1.5f, false)]   // a state that does not loop has ended
    public void IsPlayingHoldsWithinTheFirstPassAndAfterItOnlyWhileLooping(string stateName, float seconds, bool expected)
    {
        var animator = MakeAnimator();
        int hash = Animator.StringToHash(stateName);
        LuaHelper.AnimatorPlay(animator, hash);
        // A tiny first frame lets the requested state take effect while adding almost nothing to
        // its time. The 5 or 15 frames that follow then bring it to 0.5 or 1.5.
        Frames(1, 0.0001f);
        Frames((int)MathF.Round(seconds / 0.1f));
        Assert.Equal(hash, LuaHelper.GetAnimatorStateName(animator));
        Assert.Equal(seconds, LuaHelper.GetAnimatorNormalizedTime(animator), 2);
        Assert.Equal(stateName == "idle", LuaHelper.GetAnimatorLoop(animator));
        Assert.Equal(expected, LuaHelper.IsPlaying(animator, hash));
        Assert.False(LuaHelper.IsPlaying(animator, hash + 1));
        // The third argument is a limit on normalized time that replaces the looping test: at 1.5,
        // "attack" counts as playing under a limit of 2, and "idle" doesn't under a limit of 1.
        Assert.True(LuaHelper.IsPlaying(animator, hash, 2));
        // Only the 1.5 second rows test the limit of 1; at 0.5 the second operand is false, so the
        // assertion holds whatever IsPlaying returns.
        Assert.False(LuaHelper.IsPlaying(animator, hash, 1) && seconds > 1);
    }

    [Fact]
    public void PlayAndCrossFadeActOnlyOnKnownStatesAndAMissingAnimatorIsHandledAsTheTableSays()
    {
        var animator = MakeAnimator();
        int attack = Animator.StringToHash("attack"), idle = Animator.StringToHash("idle");
        LuaHelper.AnimatorPlay(animator, idle);
        Frames(1);
        // An unknown hash must leave the current state running, whether it is played or faded to.
        LuaHelper.AnimatorPlay(animator, Animator.StringToHash("missing"));
        LuaHelper.AnimatorCrossFade(animator, Animator.StringToHash("missing"), 0.2f);
        Assert.Equal(idle, LuaHelper.GetAnimatorStateName(animator));
        LuaHelper.AnimatorCrossFade(animator, attack, 0.2f);
        // Three frames of 0.1 s outlast the 0.2 s fade, so "attack" is by then the current state.
        Frames(3);
        Assert.Equal(attack, LuaHelper.GetAnimatorStateName(animator));
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, LuaHelper.GetAnimatorAwaysMode());

        // A destroyed animator is treated like null: IsPlaying answers false for both, while the
        // functions that need the component throw ArgumentNullException.
        EngineObject.DestroyImmediate(animator.SceneObject);
        Assert.False(LuaHelper.IsPlaying(animator, attack));
        Assert.False(LuaHelper.IsPlaying(null!, attack, 3));
        Assert.Throws<ArgumentNullException>(() => LuaHelper.GetAnimatorStateName(animator));
        Assert.Throws<ArgumentNullException>(() => LuaHelper.AnimatorPlay(null!, attack));
    }

    [Fact]
    public void LegacyAnimationSpeedAndTimeReachEveryState()
    {
        var animation = new SceneObject("legacy").AddComponent<ClipAnimation>();
        animation.AddClip(Clip("a", WrapMode.Loop), "a");
        animation.AddClip(Clip("b", WrapMode.Loop), "b");
        LuaHelper.SetAnimationSpeed(animation, 2f);
        LuaHelper.SetAnimationTime(animation, 0.25f);
        // Enumerating the component gives its animation states, so both clips are checked, not
        // just the default one.
        Assert.All(animation, s => Assert.Equal((2f, 0.25f), (s.Speed, s.Time)));
        LuaHelper.ChangeAnimationSpeed(animation, 0.5f);
        Assert.All(animation, s => Assert.Equal(0.5f, s.Speed));

        EngineObject.DestroyImmediate(animation.SceneObject);
        // ChangeAnimationSpeed ignores a destroyed or null component, whereas SetAnimationSpeed
        // throws on null; callers can't swap one for the other.
        LuaHelper.ChangeAnimationSpeed(animation, 3f);
        LuaHelper.ChangeAnimationSpeed(null!, 3f);
        Assert.Throws<ArgumentNullException>(() => LuaHelper.SetAnimationSpeed(null!, 1f));
    }
}
