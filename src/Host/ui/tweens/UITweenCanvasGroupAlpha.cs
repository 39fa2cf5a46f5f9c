// Fades the alpha of the canvas group on its object, stepped once per frame.
using Engine;

/// <summary>
/// Alpha tween of a canvas group. The splash chains a fade-in and a fade-out on one component from inside the
/// completion, and the update dialog's slideshow cross-fades its image slots with it. It always plays once.
/// The alpha shown in a frame comes from the progress before that frame's step, so the first running frame
/// shows <see cref="from"/>; the frame after the progress reaches 1 shows <see cref="to"/> and then completes.
/// </summary>
[Lua.HotPatchable]
public class UITweenCanvasGroupAlpha : UITweener
{
    public float from;
    public float to;
    public CanvasGroup? canvaGroup;

    /// <summary>Ease by <see cref="UITweener.curve"/>; otherwise the progress is used as it is.</summary>
    public bool IsUseAnimationCurve;

    /// <summary>Restarts the fade from <see cref="from"/>, delay included.</summary>
    public void Play()
    {
        ResetToBegin();
        isPlayTween = true;
    }

    public override void PlayForward() => Play();

    public void PlayParam(float from, float to, float time, float delay, Action? callback)
    {
        this.from = from;
        this.to = to;
        this.time = time;
        this.delay = delay;
        complete = callback;
        Play();
    }

    /// <summary>Stops the fade where it stands: alpha, progress and remaining delay are kept; nothing is called.</summary>
    public void ReStart() => isPlayTween = false;

    public override void SetComplete(Action? callback) => complete = callback;

    // The name is the one the game's scripts call.
    public void Puase() => isPause = true;

    public void Resume() => isPause = false;

    public void ResumeDelay(float delay)
    {
        delayRemain = delay;
        Resume();
    }

    /// <summary>Shows <see cref="from"/> and rewinds progress and delay; a running fade keeps running from there.</summary>
    public override void ResetToBegin()
    {
        SetAlpha(from);
        runTime = time;
        tweenProgress = 0f;
        delayRemain = delay;
    }

    /// <summary>Ends the fade now at <see cref="to"/> and calls the completion (also when it was not running).</summary>
    public void JumpToComplete()
    {
        StopTween();
        SetAlpha(to);
        delayRemain = 0f;
        tweenProgress = 1f;
        complete?.Invoke();
    }

    /// <summary>Runs on from the stored progress and remaining delay.</summary>
    public void PlayTween() => isPlayTween = true;

    public void StopTween() => isPlayTween = false;

    protected override void Awake()
    {
        canvaGroup = GetComponent<CanvasGroup>();
        if (canvaGroup is null) EngineLog.Error("未添加CanvasGroup组件");
    }

    protected override void Start()
    {
        if (isAutoPlay) Play();
    }

    protected override void Update()
    {
        if (!isPlayTween || isPause) return;
        if (delayRemain > 0f)
        {
            // The frame in which the delay runs out does not move the alpha yet.
            delayRemain -= Time.DeltaTime;
            return;
        }

        if (tweenProgress < 1f)
        {
            float t = tweenProgress;
            if (IsUseAnimationCurve && curve is not null) t = curve.Evaluate(t);
            float value = from + (to - from) * Mathf.Clamp01(t);
            tweenProgress += Time.DeltaTime * (1f / time);
            SetAlpha(value);
            return;
        }

        // Progress of 1 or more, or not a number (a zero time in a paused frame).
        isPlayTween = false;
        SetAlpha(to);
        complete?.Invoke();
    }

    private void SetAlpha(float alpha)
    {
        if (Alive(canvaGroup)) canvaGroup.Alpha = alpha;
    }
}
