// State-machine animator helpers: default-state facts, sampling at a time, and baking a state into the recorder.
using Engine;

namespace QX.Extensions;

public static class ExtendedAnimator
{
    /// <summary>Seconds of one baking step (a thirtieth of a second).</summary>
    public const float BakeStep = 0.033333335f;

    public static string GetDefaultStateName(this Animator animator) => string.Empty;

    public static bool IsDefaultStateLoop(this Animator animator) => false;

    /// <summary>The length of the first clip of the controller; 0 without one.</summary>
    public static float GetDefaultStateLength(this Animator animator)
    {
        var clips = animator.Controller?.AnimationClips;
        if (clips is null || clips.Length == 0 || clips[0] is null) return 0f;
        return clips[0].Length;
    }

    public static float GetCurrentStateLength(this Animator? animator) =>
        animator is null ? 0f : animator.GetCurrentAnimatorStateInfo(0).Length;

    public static void Sample(this Animator? animator, float time)
    {
        if (animator is null) return;
        animator.PlaybackTime = time;
        animator.Update(0f);
    }

    public static void SampleDefault(this Animator? animator, float time)
    {
        if (animator is null) return;
        float length = GetDefaultStateLength(animator);
        if (!(length > 0f)) return;
        animator.Play(GetDefaultStateName(animator), 0, time / length);
    }

    /// <summary>Records the state <paramref name="action"/> from its start to its end; returns its length.</summary>
    public static float Bake(this Animator animator, string? action)
    {
        if (string.IsNullOrEmpty(action)) return 0f;
        animator.Rebind();
        animator.StopPlayback();
        animator.RecorderStartTime = 0f;
        animator.Play(action);
        return Record(animator);
    }

    /// <summary>Records the state the animator is in, without starting one.</summary>
    public static float BakeCurrent(this Animator animator)
    {
        animator.Rebind();
        animator.StopPlayback();
        animator.RecorderStartTime = 0f;
        return Record(animator);
    }

    public static float BakeDefaultState(this Animator animator) => Bake(animator, GetDefaultStateName(animator));

    // A state that never reaches its end (speed 0) stops after four times its length in steps, so baking ends.
    private static float Record(Animator animator)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        animator.StartRecording(0);
        int limit = (int)MathF.Min(info.Length * 30f * 4f + 30f, 1_000_000f);
        for (int steps = 0; info.NormalizedTime < 1f && steps < limit; steps++)
        {
            animator.Update(BakeStep);
            info = animator.GetCurrentAnimatorStateInfo(0);
            if (info.Length <= 0f) return 0f;
        }
        animator.StopRecording();
        animator.StartPlayback();
        return info.Length;
    }
}
