// The live counterpart of one stored action while its take plays: binding, the skip rules, the start delay on the
// skill clock, and stop, pause, resume, seek and custom parameters. Families fill in the abstract slots.
using System.Collections;
using Engine;

public abstract class AMActionRuntimeBase
{
    protected AnimatorData? mAnimData;
    protected AMTake? mTake;
    protected AMTrack? mTrackBase;
    protected AMTrackRuntime? mTrackRuntime;
    protected AMAction? mActionBase;
    protected List<Node>? mTargets;
    protected int delayCoroutine = -1;
    protected float mExecutionStart;

    private const string NoActionMessage = "还没SetAction就调用了getStartFrame";

    /// <summary>The run-time object of the stored action's family.</summary>
    public static AMActionRuntimeBase Create(AMAction action) => action.CreateRuntimeAction();

    /// <summary>The stored action's start frame.</summary>
    public int StartFrame =>
        EngineObject.Alive(mActionBase) ? mActionBase.startFrame : throw new InvalidOperationException(NoActionMessage);

    // ---- virtual slots, in slot order ----

    public virtual void SetTrack(AMTrack track, AMTrackRuntime trackRuntime)
    {
        mTrackBase = track;
        mTrackRuntime = trackRuntime;
    }

    public virtual void SetAction(AMAction action) => mActionBase = action;

    /// <summary>Set-up shared by the track's actions; called on the first action of a track only.</summary>
    public abstract void RebindTrack(KW.RebindOption option);

    public abstract void UnbindTrack(KW.RebindOption option);

    public abstract void rebind(KW.RebindOption option);

    public abstract void unbind(KW.RebindOption option);

    public virtual void SetTarget(List<Node>? targets)
    {
        mTargets = targets;
        HandleTargets(targets);
    }

    public virtual void Release()
    {
        Stop();
        mAnimData = null;
        mTake = null;
        mTrackBase = null;
        mTrackRuntime = null;
        mActionBase = null;
        mTargets = null;
    }

    protected abstract void HandleTargets(List<Node>? targets);

    /// <summary>True when an action lying before the start position must not run.</summary>
    protected abstract bool SkipIfPassed();

    protected abstract bool NeedCustomSkip(float delayModifier);

    protected abstract void SetupForExecution(float delayModifier);

    protected abstract void OnExecutionBegin(float waitTime);

    /// <summary>Runs after <see cref="DoAction"/> only when the action started at the moment of execution.</summary>
    protected virtual void DoActionImmediate() { }

    protected abstract void DoAction();

    /// <summary>Once per frame while the take plays; <paramref name="delta"/> is already in skill-clock time.</summary>
    public virtual void FrameUpdate(float delta) { }

    public virtual void Stop()
    {
        if (delayCoroutine == -1) return;
        AnimatorDataSkillTimeline.StopCoroutine(delayCoroutine);
        delayCoroutine = -1;
    }

    public virtual void Pause() => AnimatorDataSkillTimeline.PauseCoroutine(delayCoroutine);

    public virtual void Resume() => AnimatorDataSkillTimeline.ResumeCoroutine(delayCoroutine);

    public abstract void Sample(float frame, int frameRate);

    public abstract void UnSample();

    public abstract void HandleCustomParam(Hashtable table);

    /// <summary>Seconds from the take start at which the action ends when it may outlast the take; -1 otherwise.</summary>
    public virtual float GetCustomActionEndTime() => -1f;

    // ---- non-virtual ----

    public void SetAnimatorDataBind(AnimatorData? player)
    {
        if (player is not null) mAnimData = player;
    }

    public void SetTake(AMTake? take) => mTake = take;

    /// <summary>Starts the action for a take started at <paramref name="delayModifier"/> seconds: at once when its
    /// start frame has come, otherwise after the remaining time on the skill clock.</summary>
    public void execute(float delayModifier)
    {
        var take = mTake!;
        var action = mActionBase!;
        if (SkipIfPassed() && take.frameRate * delayModifier > action.startFrame) return;
        if (NeedCustomSkip(delayModifier)) return;
        SetupForExecution(delayModifier);
        float delay = ShortenByStartFrom(action.startFrame / (float)take.frameRate - delayModifier);
        mExecutionStart = Time.GameTime;
        if (delay <= float.Epsilon)
        {
            DoAction();
            DoActionImmediate();
            delayCoroutine = -1;
        }
        else
        {
            delayCoroutine = AnimatorDataSkillTimeline.StartCoroutineDelay(OnActionDelayComplete, delay);
        }
        OnExecutionBegin(delay);
    }

    protected void OnActionDelayComplete()
    {
        DoAction();
        delayCoroutine = -1;
    }

    /// <summary>Seconds from the start position to the action, counting from frame 1.</summary>
    public float getWaitTime(float delay) => (StartFrame - 1) / (float)mTake!.frameRate - delay;

    /// <summary><see cref="getWaitTime"/> shortened by the take's start-from frame (never below 0).</summary>
    public float GetExecuteDelayTime(float delay) => ShortenByStartFrom(getWaitTime(delay));

    private float ShortenByStartFrom(float delay)
    {
        var take = mTake!;
        if (take.startFromFrame < 1) return delay;
        float offset = (take.startFromFrame - 1) / (float)take.frameRate;
        return offset > delay ? 0f : delay - offset;
    }

    /// <summary>The node a stored reference names under the player's character (the option is not used): the
    /// path loses its first component; with nothing left it is the character itself.</summary>
    protected Node? ParseRebindTr(KW.RebindTr? rebind, KW.RebindOption? option) =>
        mAnimData?.FindUnderActor(rebind?.trPath);

    protected Component? ParseRebindCp(KW.RebindCp rebind, KW.RebindOption option)
    {
        rebind.Rebind(option);
        return rebind.cp;
    }

    public bool hasCustomEase() => mActionBase?.easeType == AMKey.CustomEaseType;
}
