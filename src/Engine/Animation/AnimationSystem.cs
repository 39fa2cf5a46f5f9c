// The frame step of the clip players: legacy clip animations and state-machine animators advance by the scaled
// frame time after the per-frame calls, before routines and late calls.
namespace Engine;

internal static class AnimationSystem
{
    private static readonly FrameList<ClipAnimation> s_animations = new();
    private static readonly FrameList<Animator> s_animators = new();
    private static PlayerLoopHook? s_hook;

    public static void Add(ClipAnimation a)
    {
        EnsureHook();
        s_animations.Add(a);
    }

    public static void Remove(ClipAnimation a) => s_animations.Remove(a);

    public static void Add(Animator a)
    {
        EnsureHook();
        s_animators.Add(a);
    }

    public static void Remove(Animator a) => s_animators.Remove(a);

    private static void EnsureHook()
    {
        s_hook ??= PlayerLoop.AddHook(PlayerLoopStage.AfterUpdate, "animation", Step, 0);
    }

    private static void Step()
    {
        float dt = Time.DeltaTime;
        s_animations.Step(dt, static (a, dt) =>
        {
            if (a.IsActiveAndEnabled) a.Advance(dt);
        });
        s_animators.Step(dt, static (a, dt) =>
        {
            if (a.IsActiveAndEnabled) a.FrameStep(dt);
        });
    }
}
