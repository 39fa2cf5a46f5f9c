// The take player: a component on a child of a character that prepares a run-time copy of one of the character's
// stored takes, plays it on the skill clock, pauses, resumes and stops it, and completes it when its length has
// passed.
using System.Runtime.InteropServices;
using Engine;

/// <summary>
/// Plays one take at a time: <see cref="Prepare"/> builds the run-time take, <see cref="Play"/> starts it at a frame
/// or a time, every frame advances it by the scaled frame time times the skill clock's scale, and the completion
/// runs on the skill clock once the start offset plus the take length has passed. A take must be prepared again
/// after every stop. Main thread only.
/// </summary>
public partial class AnimatorData : Behaviour
{
    public enum OnDisableMode
    {
        DoNothing = 0,
        PausePlayingTake = 1,
        StopPlayingTake = 2,
    }

    public OnDisableMode onDisableMode = OnDisableMode.PausePlayingTake;

    [NonSerialized] public AMTakeRuntime? mRuntimeTake;

    /// <summary>The character's stored takes, shared assets that playing never changes.</summary>
    public List<AMTake> takes = new List<AMTake>();

    /// <summary>Prepared when the component is created and played from frame 1 when it starts.</summary>
    public AMTake? playOnStart;

    [NonSerialized] private KW.RebindOption _rebindOption = new KW.RebindOption();

    public bool isAnimatorOpen;
    public bool isInspectorOpen;
    public bool inPlayMode;
    public float zoom = 0.4f;

    /// <summary>Index of the take selected in the editing tool; -1 when none.</summary>
    public int currentTake = -1;

    public float gizmo_size = 0.05f;
    public float width_track = 150f;
    public bool autoKey;

    /// <summary>The start offset in seconds divided by the skill clock's scale, written at each execution (not advanced).</summary>
    [NonSerialized] public float elapsedTime;

    [NonSerialized] public AMTake? nowPlayingTake;
    [NonSerialized] public bool isPaused;
    [NonSerialized] public bool isLooping;

    /// <summary>The take length in seconds of the last execution.</summary>
    [NonSerialized] public float takeTime;

    /// <summary>A free slot for callers; the player never reads it.</summary>
    [NonSerialized] public object? userData;

    [NonSerialized] public int mRunningCompleteCoroutine = -1;

    // Each execution's completion carries its own number, so a completion left over from an earlier pass does nothing.
    private int mExecution;
    private int mCompletedExecution = -1;

    // A looping take of no length restarts at the next frame instead of inside its own completion.
    private bool mLoopRestartPending;

    private GCHandle mWeakHandle;

    private const string NotPreparedMessage = "No take is prepared for execution,call Prepare First!";

    /// <summary>The binding context of every execution and stop; its root defaults to the player's own node.</summary>
    public KW.RebindOption rebindOption
    {
        get
        {
            if (!Alive(_rebindOption.rootTr)) _rebindOption.rootTr = IsAlive ? SceneObject.Node : null;
            return _rebindOption;
        }
    }

    /// <summary>The character: the parent node of the player's own node.</summary>
    public Node? actor => IsAlive ? SceneObject.Node.Parent : null;

    public bool isPlaying => nowPlayingTake is not null && !isPaused;

    public string? takeName => nowPlayingTake?.name;

    public float TakeTime => takeTime;

    public IAMAudioSourceProvider audioSourceProvider => AMManager.Instance.AudioSourceProvider;

    /// <summary>The node a stored path names under the character: the path loses its first component (the
    /// character's own name); with nothing left it is the character itself. Null when there is no such node.</summary>
    internal Node? FindUnderActor(string? storedPath)
    {
        var character = actor;
        if (character is null) return null;
        var relative = SkeleUtil.GetRelativePath(storedPath);
        return relative is null ? character : character.Find(relative);
    }

    // ---- preparation and execution ----

    /// <summary>Replaces the run-time take by a new one built from <paramref name="take"/>; raises nothing.</summary>
    public void Prepare(AMTake take)
    {
        DiscardRuntime();
        mRuntimeTake = AMTakeRuntime.Create(take);
        mRuntimeTake.SetAnimatorDataBind(this);
    }

    /// <summary>Plays the take of that name from a frame (isFrame) or a time; a refused start changes nothing.</summary>
    public void Play(string takeName, bool isFrame, float value, bool loop)
    {
        var take = getTake(takeName);
        if (IsPlaceholder(take)) return;
        // The loop flag belongs to the take that starts; a refused start leaves the playing take's flag alone.
        if (RefuseExecution(take)) return;
        isLooping = loop;
        Run(take, isFrame, value);
    }

    /// <summary>Starts the prepared take at a frame (isFrame) or a time in seconds, or refuses with an error.</summary>
    public void Execute(AMTake take, bool isFrame, float value)
    {
        if (RefuseExecution(take)) return;
        Run(take, isFrame, value);
    }

    private bool RefuseExecution(AMTake take)
    {
        if (nowPlayingTake is not null)
        {
            EngineLog.Error("Take [" + nowPlayingTake.name + "] is still playing! can not start take[" + take?.name + "],stop playing take first!");
            return true;
        }
        if (mRuntimeTake is null)
        {
            EngineLog.Error("Take [" + take?.name + "] is not prepared for execution,call Prepare First!");
            return true;
        }
        if (!ReferenceEquals(mRuntimeTake.Take, take))
        {
            EngineLog.Error("Take [" + take?.name + "] is not prepared for execution,current prepared take is [" + mRuntimeTake.Take?.name + "]");
            return true;
        }
        return false;
    }

    private void Run(AMTake take, bool isFrame, float value)
    {
        nowPlayingTake = take;
        float startFrame, startSeconds;
        if (isFrame)
        {
            startFrame = value;
            startSeconds = value / take.frameRate;
        }
        else
        {
            startSeconds = value;
            startFrame = value * take.frameRate;
        }
        float scale = AnimatorDataSkillTimeline.Instance.ClockScale;
        // A frozen clock would make the offset infinite; it is then the offset itself.
        elapsedTime = scale != 0f ? startSeconds / scale : startSeconds;

        var runtime = mRuntimeTake!;
        runtime.rebind(rebindOption);
        runtime.UpdateTakeLength();
        takeTime = runtime.TakeLength;
        runtime.Execute(startFrame);

        DispatchOnTakeStart(this, nowPlayingTake, actor);
        if (!ReferenceEquals(nowPlayingTake, take)) return; // a receiver stopped it

        int execution = ++mExecution;
        mRunningCompleteCoroutine = -1;
        int id = AnimatorDataSkillTimeline.StartCoroutineDelay(() => OnTakeLengthPassed(execution), startFrame / take.frameRate + takeTime);
        // A completion that already ran leaves no routine to hold on to.
        if (mCompletedExecution != execution) mRunningCompleteCoroutine = id;
    }

    private void OnTakeLengthPassed(int execution)
    {
        if (execution != mExecution || mCompletedExecution == execution) return;
        mCompletedExecution = execution;
        mRunningCompleteCoroutine = -1;
        var take = nowPlayingTake;
        if (take is null) return;
        if (!isLooping)
        {
            StopLoop();
            DispatchOnTakeComplete(this, take, actor, false);
            return;
        }
        if (takeTime <= 0f)
        {
            // Restarting now would complete again at once, for ever; the next frame restarts it.
            mLoopRestartPending = true;
        }
        else
        {
            RestartLoop(take);
        }
        DispatchOnTakeComplete(this, take, actor, true);
    }

    // Ends the previous pass's actions and bindings, then runs the take again from frame 0.
    private void RestartLoop(AMTake take)
    {
        mLoopRestartPending = false;
        if (mRuntimeTake is null || !ReferenceEquals(mRuntimeTake.Take, take))
        {
            StopLoop();
            return;
        }
        mRuntimeTake.Stop();
        mRuntimeTake.unbind(rebindOption);
        nowPlayingTake = null;
        Run(take, true, 0f);
    }

    // ---- stop, pause, resume ----

    /// <summary>Stops and discards the run-time take and raises take stop, also when nothing was playing.</summary>
    public void StopLoop()
    {
        isPaused = false;
        isLooping = false;
        mLoopRestartPending = false;
        var take = nowPlayingTake;
        nowPlayingTake = null;
        DiscardRuntime();
        int routine = mRunningCompleteCoroutine;
        mRunningCompleteCoroutine = -1;
        AnimatorDataSkillTimeline.StopCoroutine(routine);
        DispatchOnTakeStop(this, take, actor);
    }

    public void StopPlaying() => StopLoop();

    /// <summary>Pauses the playing take and its completion; nothing when no take is playing.</summary>
    public void PauseLoop()
    {
        if (!isPlaying) return;
        isPaused = true;
        AnimatorDataSkillTimeline.PauseCoroutine(mRunningCompleteCoroutine);
        mRuntimeTake?.Pause();
    }

    /// <summary>Resumes a paused take and its completion; nothing when no take is paused.</summary>
    public void ResumeLoop()
    {
        if (nowPlayingTake is null || !isPaused) return;
        isPaused = false;
        mRuntimeTake?.Resume();
        AnimatorDataSkillTimeline.ResumeCoroutine(mRunningCompleteCoroutine);
    }

    public void StopAnimation() => mRuntimeTake?.StopAnimation();

    private void DiscardRuntime()
    {
        var runtime = mRuntimeTake;
        if (runtime is null) return;
        mRuntimeTake = null;
        runtime.Stop();
        runtime.unbind(rebindOption);
        AMTakeRuntime.Destroy(runtime);
    }

    // ---- queries ----

    /// <summary>Samples the take of that name (the playing one when it has the name) at a frame or a time.</summary>
    public void PreviewValue(string takeName, bool isFrame, float value)
    {
        var take = nowPlayingTake is not null && nowPlayingTake.name == takeName ? nowPlayingTake : getTake(takeName);
        if (IsPlaceholder(take)) return;
        float frame = isFrame ? value : value * take.frameRate;
        take.previewFrameInvoker(frame);
    }

    /// <summary>Prepares the first take and plays it from frame 1 without looping.</summary>
    public void Play0()
    {
        var first = FirstTake();
        if (first is null) return;
        Prepare(first);
        Play(first.name!, true, 1f, false);
    }

    /// <summary>The first take of that name; a reported, empty placeholder when there is none.</summary>
    public AMTake getTake(string? takeName)
    {
        foreach (var take in takes)
            if (take is not null && take.name == takeName) return take;
        EngineLog.Error("Animator: Take '" + takeName + "' not found.");
        return new PlaceholderTake();
    }

    /// <summary>The take selected in the editing tool; null when the index is out of range.</summary>
    public AMTake? getCurrentTake() => currentTake >= 0 && currentTake < takes.Count ? takes[currentTake] : null;

    public bool CheckRuntime()
    {
        if (mRuntimeTake is not null) return true;
        EngineLog.Error(NotPreparedMessage);
        return false;
    }

    public void SetTargets(List<Node>? targets)
    {
        if (CheckRuntime()) mRuntimeTake!.SetTarget(targets);
    }

    public void UpdateTakeLength()
    {
        if (CheckRuntime()) mRuntimeTake!.UpdateTakeLength();
    }

    /// <summary>The prepared take's length in seconds; -1 when none is prepared.</summary>
    public float GetTakeLength() => CheckRuntime() ? mRuntimeTake!.TakeLength : -1f;

    /// <summary>The generic entry by operation code (first element); other codes do nothing and give null.</summary>
    public object? Invoker(List<object?> args)
    {
        int code = Convert.ToInt32(args[0]);
        switch (code)
        {
            case 0: return isPlaying;
            case 1: return takeName;
            case 2: Play((string)args[1]!, true, 0f, (bool)args[2]!); return null;
            case 3: StopLoop(); return null;
            case 4: PauseLoop(); return null;
            case 5: ResumeLoop(); return null;
            case 6: Play((string)args[1]!, false, (float)args[2]!, (bool)args[3]!); return null;
            case 7: Play((string)args[1]!, true, (int)args[2]!, (bool)args[3]!); return null;
            case 8: PreviewValue((string)args[1]!, true, (float)args[2]!); return null;
            case 9: PreviewValue((string)args[1]!, false, (float)args[2]!); return null;
            case 10: return nowPlayingTake is not null ? elapsedTime : 0f;
            case 11: return nowPlayingTake is not null ? nowPlayingTake.numFrames / (float)nowPlayingTake.frameRate : 0f;
            case 12: return nowPlayingTake is not null && isPaused;
            default: return null;
        }
    }

    /// <summary>The clip length of the first animation action of the first animation track of the current take; 0 without one.</summary>
    public float GetAnimationDuration()
    {
        var take = getCurrentTake();
        if (take is null) return 0f;
        foreach (var track in take.trackValues)
        {
            if (track is not AMAnimationTrack) continue;
            if (track.cache is null) return 0f;
            foreach (var action in track.cache)
                if (action is AMAnimationAction animation) return animation.amClip is { } clip ? clip.Length : 0f;
            return 0f;
        }
        return 0f;
    }

    /// <summary>The start in seconds of the last action of the current take's first skill-end track with actions; -1 without one.</summary>
    public float GetSkillLastTime()
    {
        var take = getCurrentTake();
        if (take is null) return -1f;
        foreach (var track in take.trackValues)
        {
            if (track is AMSkillEndTrack && track.cache is { Count: > 0 } cache)
                return cache[cache.Count - 1].startFrame / (float)take.frameRate;
        }
        return -1f;
    }

    public bool InSkillEditScene() => AMTake.InSkillEditScene();

    /// <summary>The player's identity as capital hexadecimal: one weak handle per player, freed with it.</summary>
    public string LogMemAddr()
    {
        if (!mWeakHandle.IsAllocated) mWeakHandle = GCHandle.Alloc(this, GCHandleType.Weak);
        return GCHandle.ToIntPtr(mWeakHandle).ToString("X");
    }

    /// <summary>Cleans up every stored track of the playing take; with <paramref name="force"/> empties the effect pool.</summary>
    public void CleanUp(bool force)
    {
        if (nowPlayingTake is not null)
            foreach (var track in nowPlayingTake.trackValues) track?.CleanUp();
        if (force) AMEffectPool.ForceClear();
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        if (playOnStart is not null) Prepare(playOnStart);
    }

    protected override void Start()
    {
        if (playOnStart is not null) Play(playOnStart.name!, true, 1f, false);
    }

    protected override void OnEnable()
    {
        // The editing tool binds its first take; the running game binds at preparation.
        if (Application.IsPlaying || takes.Count == 0 || takes[0] is null) return;
        takes[0].InitTakeAnimatorDataBind(this);
        takes[0].InitTakeBind();
    }

    protected override void Update()
    {
        if (mLoopRestartPending && nowPlayingTake is { } looping && !isPaused)
        {
            RestartLoop(looping);
            return;
        }
        if (isPaused || nowPlayingTake is null || mRuntimeTake is null) return;
        mRuntimeTake.FrameUpdate(Time.DeltaTime * AnimatorDataSkillTimeline.Instance.ClockScale);
    }

    protected override void OnDisable()
    {
        if (!isPlaying) return;
        if (onDisableMode == OnDisableMode.StopPlayingTake) StopLoop();
        else if (onDisableMode == OnDisableMode.PausePlayingTake) PauseLoop();
    }

    protected override void OnDestroy()
    {
        // A take paused by the disable before the destroy is stopped as well, so that its run-time take, effects
        // and suspended completion do not outlive the character.
        if (nowPlayingTake is not null) StopLoop();
        else DiscardRuntime();
        if (mWeakHandle.IsAllocated) mWeakHandle.Free();
    }

    internal AMTake? FirstTake()
    {
        if (takes.Count > 0 && takes[0] is not null) return takes[0];
        EngineLog.Error("AnimatorData [" + Name + "] has no take");
        return null;
    }

    private static bool IsPlaceholder(AMTake? take) => take is null or PlaceholderTake;

    /// <summary>What <see cref="getTake"/> gives for a name no take has: a new empty take that cannot be played.</summary>
    private sealed class PlaceholderTake : AMTake
    {
    }
}
