// The animation-clip track: plays legacy clips on one object of the character at key frames, at the skill clock's
// speed, and tells the take player when each clip has run its length.
using System.Collections;
using Engine;
using VeskarTheTimeless;

/// <summary>
/// Turns animation keys into actions and plays their clips along two paths. The direct one is
/// AMAnimationAction.execute, which waits and then calls the static Play. The other is
/// AMAnimationActionRuntime: RebindTrack stores the target and its ClipAnimation in the track's
/// shared arguments, SetupForExecution readies the clip and the timeline, OnExecutionBegin
/// schedules the completion report, and DoAction plays. RebindTrack has to come first, since
/// without those arguments there is no target to play on. Stop reports a pending completion early,
/// and Release gives the timeline back.
/// </summary>
public class AMAnimationTrack : AMTrack
{
    public KW.RebindTr _obj = new();

    /// <summary>The target: while the game runs, found under the player's character by the stored path.</summary>
    public Node? obj
    {
        get => AMStoredTarget.Resolve(animData, _obj);
        set => _obj.tr = value;
    }

    public KW.RebindTr Obj => _obj;

    /// <summary>Samples the clip of the last action at or before the frame; before the first one, outside play,
    /// the target's default clip at its start.</summary>
    public override void previewFrame(float frame, int frameRate, AMTrack? extraTrack, bool quickPreview)
    {
        var target = obj;
        if (target is null || cache is not { Count: > 0 }) return;
        // Scans from the end, so the first action that is not past the frame is the latest one,
        // provided the cache is in frame order.
        for (int i = cache.Count - 1; i >= 0; i--)
        {
            if (cache[i] is not AMAnimationAction action || action.startFrame > frame) continue;
            // An action without a clip ends the search: the target keeps its pose, and no earlier
            // action is sampled in its place.
            if (action.amClip is null) return;
            action.amClip.WrapMode = action.wrapMode;
            // The time is counted from the action's own key: a key at 31 previewed at frame 46, at
            // 30 frames a second, samples the clip at 0.5 s.
            action.amClip.SampleAnimation(target.SceneObject, (frame - action.startFrame) / frameRate);
            return;
        }
        if (!Application.IsPlaying) target.SceneObject.GetComponent<ClipAnimation>()?.Clip?.SampleAnimation(target.SceneObject, 0f);
    }

    public override void updateCache()
    {
        AMKeyEditing.RecordAndRebuildCache<AMAnimationKey>(this, key => new AMAnimationAction
        {
            startFrame = key.frame,
            amClip = key.amClip,
            wrapMode = key.wrapMode,
            crossfade = key.crossfade,
            crossfadeTime = key.crossfadeTime,
            forceStopPrevAnim = key.forceStopPrevAnim,
        });
        base.updateCache();
    }

    public override string getTrackType() => "Animation";

    public override void rebind(KW.RebindOption option)
    {
        _obj.Rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        _obj.Unbind();
        unbind4Actions(option);
    }

    public override void CreatePooledFXInstanceImpl(bool instant, int targetNum) { }
}

public class AMAnimationKey : AMKey
{
    public WrapMode wrapMode = WrapMode.Once;
    public AnimationClip? amClip;
    public bool crossfade = true;
    public float crossfadeTime = 0.3f;
    public bool forceStopPrevAnim;

    public bool setWrapMode(WrapMode mode) => AMKeyEditing.Set(ref wrapMode, mode);

    public bool setAmClip(AnimationClip? clip)
    {
        // Compares by reference, so another clip object with equal content still counts as a
        // change, and null over null does not.
        if (ReferenceEquals(amClip, clip)) return false;
        amClip = clip;
        return true;
    }

    public bool setCrossFade(bool value) => AMKeyEditing.Set(ref crossfade, value);

    public bool setCrossfadeTime(float value) => AMKeyEditing.Set(ref crossfadeTime, value);

    /// <summary>
    /// The ease list is copied, so editing it on one key leaves the other alone; the clip is shared
    /// by both keys.
    /// </summary>
    public override AMKey CreateClone() => new AMAnimationKey
    {
        frame = frame,
        easeType = easeType,
        customEase = new List<float>(customEase ?? new List<float>()),
        wrapMode = wrapMode,
        amClip = amClip,
        crossfade = crossfade,
        crossfadeTime = crossfadeTime,
        forceStopPrevAnim = forceStopPrevAnim,
    };
}

public class AMAnimationAction : AMAction
{
    public AnimationClip? amClip;
    public WrapMode wrapMode = WrapMode.Once;
    public bool crossfade = true;
    public float crossfadeTime = 0.3f;
    public bool forceStopPrevAnim;

    /// <summary>The editor's direct path: the clip after the wait from frame 1 on the skill clock.</summary>
    public override void execute(int frameRate, float delayModifier)
    {
        // Skips an action that the start point has already passed: with frameRate 30 and
        // delayModifier 1, a key at 29 is skipped and one at 30 still runs.
        if (frameRate * delayModifier > startFrame) return;
        var target = (track as AMAnimationTrack)?.obj;
        AnimatorDataSkillTimeline.StartCoroutineDelay(() =>
        {
            // The target was resolved before the wait and may have been destroyed during it, so it
            // is tested again here.
            if (EngineObject.Alive(target) && amClip is not null) AMAnimationActionRuntime.Play(target.SceneObject, this);
        }, getWaitTime(frameRate, delayModifier));
    }

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMAnimationActionRuntime();
}

public class AMAnimationActionRuntime : AMActionRuntime<AMAnimationAction, AMAnimationTrack>
{
    private const string TargetKey = "AniamtionTarget";
    private const string AnimationKey = "Animation";
    /// <summary>
    /// Goes to AMTween's Stop, Pause and Resume along with the target object; those calls name
    /// neither the clip nor the action.
    /// </summary>
    private const string TweenKind = "playanimation";

    protected bool mIsAnimCompete;
    /// <summary>
    /// Id of the delayed completion call, or -1 when none is pending. Stop relies on -1 to tell
    /// that there is nothing left to report.
    /// </summary>
    protected int animCompleteCoroutine = -1;
    protected AdvanceAnimationTimeline? mAnimationTimeline;

    // Set from the set-up of an execution until it is stopped: a clip whose key lies at or before the take's start
    // runs its action before the completion is scheduled and must still play.
    private bool mExecuting;

    private Node? Target => mTrackRuntime?.trackArgs?[TargetKey] as Node;
    private ClipAnimation? Animation => mTrackRuntime?.trackArgs?[AnimationKey] as ClipAnimation;

    public override void RebindTrack(KW.RebindOption option)
    {
        // Without a track run-time nothing is stored, Target and Animation stay null, and DoAction
        // then returns without playing.
        if (mTrackRuntime is null) return;
        mTrackRuntime.CreateRuntimeArgs();
        var args = mTrackRuntime.trackArgs!;
        var target = ParseRebindTr(mTrack?.Obj, option);
        args[TargetKey] = target;
        args[AnimationKey] = target?.SceneObject.GetComponent<ClipAnimation>();
    }

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option) { }

    public override void unbind(KW.RebindOption option) { }

    public override void Release()
    {
        // Gives back the one timeline taken in SetupForExecution. Clearing the field keeps a
        // second Release from freeing it twice and lets a later set-up take a new one.
        if (mAnimationTimeline is not null)
        {
            AnimatorDataSkillTimeline.FreeAdvanceAnimationTimeline(mAnimationTimeline);
            mAnimationTimeline = null;
        }
        base.Release();
        mExecuting = false;
        mIsAnimCompete = false;
    }

    protected override void HandleTargets(List<Node>? targets) { }

    protected override bool SkipIfPassed() => false;

    protected override bool NeedCustomSkip(float delayModifier) => false;

    protected override void SetupForExecution(float delayModifier)
    {
        // Both flags are set before the early return below, so an execution on a target without a
        // ClipAnimation still counts as running and can still report its completion.
        mIsAnimCompete = false;
        mExecuting = true;
        var animation = Animation;
        var clip = mAction?.amClip;
        if (!EngineObject.Alive(animation)) return;
        // Play hands over only the clip's name, so the component must know the clip under that
        // name. A clip already registered under it is kept.
        if (clip is not null && animation.GetClip(clip.Name) is null) animation.AddClip(clip, clip.Name);
        // One reference per run-time object, however often it is executed.
        mAnimationTimeline ??= AnimatorDataSkillTimeline.GetAdvanceAnimationTimeline(animation);
    }

    protected override void OnExecutionBegin(float waitTime)
    {
        // The report is due one clip length after the action starts: a 1.2 s clip with a wait of
        // 0.5 s reports at 1.7 s. Without a clip the length is 0 and only the wait remains.
        float length = mAction?.amClip?.Length ?? 0f;
        int id = AnimatorDataSkillTimeline.StartCoroutineDelay(InvokeAnimationComplete, length + waitTime);
        // A completion due at once has already run inside the start call; its id names no routine.
        animCompleteCoroutine = mIsAnimCompete ? -1 : id;
    }

    protected override void DoActionImmediate() { }

    protected override void DoAction()
    {
        if (!mExecuting || mAction?.amClip is not { } clip) return;
        var target = Target;
        if (!EngineObject.Alive(target)) return;
        if (mAction.forceStopPrevAnim) Animation?.Stop();
        // The timeline exists only if set-up found a live ClipAnimation; Play below is called
        // either way.
        if (mAnimationTimeline is not null)
        {
            mAnimationTimeline.AddClip(clip, 1f);
            mAnimationTimeline.UpdateScale();
        }
        Play(target.SceneObject, mAction);
    }

    /// <summary>
    /// Shared by both paths. The caller must have checked that amClip is not null, as the name is
    /// read from it without a test.
    /// </summary>
    internal static void Play(SceneObject target, AMAnimationAction action) =>
        AMTween.PlayAnimation(target, AMTween.Hash(
            "animation", action.amClip!.Name,
            "wrapmode", action.wrapMode,
            "crossfade", action.crossfade,
            "fadeLength", action.crossfadeTime)!);

    /// <summary>Reports the clip's completion to the player, once per execution.</summary>
    public void InvokeAnimationComplete()
    {
        if (mIsAnimCompete) return;
        // An exception from the player's handler is logged and goes no further, so the flag and
        // the id below are still brought up to date.
        try
        {
            mAnimData?.OnAnimationComplete(mAction);
        }
        catch (Exception e)
        {
            EngineLog.Error(e.ToString());
        }
        mIsAnimCompete = true;
        // When Stop brings the report forward, the delayed call is still waiting; cancelling it
        // here ends that wait.
        AnimatorDataSkillTimeline.StopCoroutine(animCompleteCoroutine);
        animCompleteCoroutine = -1;
    }

    public override void Stop()
    {
        // True only while the completion is pending. Once the clip has run its length the id is
        // -1, and Stop neither reports again nor stops the tween.
        if (animCompleteCoroutine != -1)
        {
            InvokeAnimationComplete();
            AnimatorDataSkillTimeline.StopCoroutine(animCompleteCoroutine);
            animCompleteCoroutine = -1;
            if (Target is { IsAlive: true } target) AMTween.Stop(target.SceneObject, TweenKind);
        }
        // Cleared outside the test above, so a DoAction that arrives after Stop does not start the
        // clip, whether or not a completion was pending.
        mExecuting = false;
        base.Stop();
    }

    public override void Pause()
    {
        if (Target is { IsAlive: true } target) AMTween.Pause(target.SceneObject, TweenKind);
        // The completion delay is held together with the tween; if it ran on, the clip would be
        // reported finished while it still stood paused. Resume releases both.
        AnimatorDataSkillTimeline.PauseCoroutine(animCompleteCoroutine);
        base.Pause();
    }

    public override void Resume()
    {
        if (Target is { IsAlive: true } target) AMTween.Resume(target.SceneObject, TweenKind);
        AnimatorDataSkillTimeline.ResumeCoroutine(animCompleteCoroutine);
        base.Resume();
    }

    /// <summary>Poses the target as the clip stands at the frame, leaving the clip's own wrap mode as it was.</summary>
    public override void Sample(float frame, int frameRate)
    {
        var clip = mAction?.amClip;
        var target = Target;
        if (clip is null || !EngineObject.Alive(target)) return;
        // The wrap mode belongs to the clip object, which other actions may also use, so this
        // action's mode is set just for the one sample.
        var previous = clip.WrapMode;
        clip.WrapMode = mAction!.wrapMode;
        clip.SampleAnimation(target.SceneObject, (frame - mAction.startFrame) / frameRate);
        clip.WrapMode = previous;
    }

    public override void UnSample() { }

    public override void HandleCustomParam(Hashtable table) { }
}
