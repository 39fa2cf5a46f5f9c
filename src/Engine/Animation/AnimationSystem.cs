// The frame step of the clip players: legacy clip animations and state-machine animators advance by the scaled
// frame time after the per-frame calls, before routines and late calls.
namespace Engine;

internal static class AnimationSystem
{
    private static readonly List<ClipAnimation> s_animations = new();
    private static readonly List<Animator> s_animators = new();
    private static PlayerLoopHook? s_hook;

    public static void Add(ClipAnimation a)
    {
        EnsureHook();
        if (!s_animations.Contains(a)) s_animations.Add(a);
    }

    public static void Remove(ClipAnimation a) => s_animations.Remove(a);

    public static void Add(Animator a)
    {
        EnsureHook();
        if (!s_animators.Contains(a)) s_animators.Add(a);
    }

    public static void Remove(Animator a) => s_animators.Remove(a);

    private static void EnsureHook()
    {
        s_hook ??= PlayerLoop.AddHook(PlayerLoopStage.AfterUpdate, "animation", Step, 0);
    }

    private static void Step()
    {
        float dt = Time.DeltaTime;
        // By index: players may be removed (or added) by event receivers during the step.
        for (int i = 0; i < s_animations.Count; i++)
        {
            var a = s_animations[i];
            if (!a.IsAlive) { s_animations.RemoveAt(i--); continue; }
            if (!a.IsActiveAndEnabled) continue;
            try { a.Advance(dt); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        for (int i = 0; i < s_animators.Count; i++)
        {
            var a = s_animators[i];
            if (!a.IsAlive) { s_animators.RemoveAt(i--); continue; }
            if (!a.IsActiveAndEnabled) continue;
            try { a.FrameStep(dt); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }
}
