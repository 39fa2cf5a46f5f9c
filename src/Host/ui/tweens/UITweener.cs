// The base of the interface tween components, and the play modes of the tweens that loop.
using Engine;

/// <summary>What follows a finished leg (acted on by the uniform-scale and rectangle-size tweens only).</summary>
public enum LoopModel
{
    /// <summary>The tween stops after one leg.</summary>
    Once = 0,

    /// <summary>The other leg follows, so the value swings back and forth.</summary>
    Yoyo = 1,

    /// <summary>The same leg follows again from its own start (a restart loop, not an alternation).</summary>
    PingPong = 2,
}

/// <summary>
/// Base of the components that move one visual value from a start to an end value over <see cref="time"/> seconds
/// of scaled frame time, after <see cref="delay"/>, eased by <see cref="curve"/>, and then call the completion.
/// Some members step per frame (the alpha tween); the others run one routine per leg, started by the play calls.
/// The group player drives every member through the virtual operations below.
/// </summary>
public class UITweener : Behaviour, IUnloadCSRefLua
{
    public LoopModel modelType = LoopModel.Once;

    /// <summary>Easing: normalised time of the leg to normalised value.</summary>
    public AnimationCurve? curve;

    public bool isAutoPlay;

    /// <summary>Duration of one leg, seconds.</summary>
    public float time = 0.25f;

    /// <summary>Seconds to wait before the value starts to move.</summary>
    public float delay;

    // State of the per-frame members.
    protected bool isPause;
    protected bool isPlayTween;
    protected float runTime;
    protected float delayRemain;
    protected float tweenProgress;

    protected Action? complete;

    public virtual void UnloadFunction() => complete = null;

    protected override void OnDisable()
    {
    }

    public virtual void SetComplete(Action? callback) => complete = callback;

    public virtual void PlayForward()
    {
    }

    public virtual void PlayReverse()
    {
    }

    public virtual void OnAwake()
    {
    }

    public virtual void ResetToBegin() => StopAllRoutines();

    /// <summary>Gives a tween without a curve the straight one, then plays forward when it plays by itself.</summary>
    public virtual void OnStart()
    {
        curve ??= AnimationCurve.Linear(0f, 0f, 1f, 1f);
        if (isAutoPlay) PlayForward();
    }

    protected override void Awake() => OnAwake();

    protected override void Start() => OnStart();

    protected override void OnDestroy() => complete = null;

    /// <summary>The eased fraction of a leg at <paramref name="x"/>: the curve's value, or x itself without one.</summary>
    protected float Ease(float x) => curve is null ? x : curve.Evaluate(x);
}
