// A running tween of the tweening library: position in time, direction, loops, delay, ease and completion.
namespace Engine;

public enum Ease
{
    Linear = 1,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
}

/// <summary>
/// One tween: its value is applied from the eased fraction of its position in [0, duration]. Playing backwards runs
/// the position down; a tween is complete when it reaches the end of its direction (the start when backwards), and
/// then its completion runs. The start value is read when the tween first runs (after its delay), so a tween made
/// for a value that changes before it starts moves from where the value then stands.
/// </summary>
public abstract class Tween
{
    public object? target;
    public object? id;
    public Ease ease = Ease.OutQuad;
    public bool autoKill = true;
    public bool snapping;

    /// <summary>Number of plays; -1 plays for ever.</summary>
    public int loops = 1;

    public Action? onComplete;

    private float _position;
    private float _delayLeft;
    private int _completedLoops;
    private bool _started;

    protected Tween(float duration)
    {
        Duration = duration;
    }

    public float Duration { get; }
    public float Delay { get; internal set; }
    public bool IsBackwards { get; private set; }
    public bool IsPlaying { get; private set; } = true;
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    public void Play()
    {
        if (IsActive && !IsComplete) IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    public void PlayForward() => Turn(false);

    public void PlayBackwards() => Turn(true);

    /// <summary>Goes back to the start and plays forward again, the delay included.</summary>
    public void Restart() => BackToStart(true);

    /// <summary>Goes back to the start and stays paused there.</summary>
    public void Rewind() => BackToStart(false);

    /// <summary>Jumps to the end of the current direction; the completion runs only when asked.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (!IsActive || IsComplete) return;
        EnsureStarted();
        _position = IsBackwards ? 0f : Duration;
        ApplyAt(_position);
        Finish(withCallbacks);
    }

    public void Kill()
    {
        if (!IsActive) return;
        IsActive = false;
        IsPlaying = false;
        DOTween.Remove(this);
    }

    internal void ApplyDelay(float delay)
    {
        Delay = delay;
        if (!_started) _delayLeft = delay;
    }

    internal void Update(float dt)
    {
        if (!IsActive || !IsPlaying || IsComplete) return;
        if (!Matters())
        {
            Kill();
            return;
        }

        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        EnsureStarted();
        _position += IsBackwards ? -dt : dt;
        bool atEnd = IsBackwards ? _position <= 0f : _position >= Duration;
        if (atEnd && !IsBackwards && (loops < 0 || _completedLoops + 1 < loops))
        {
            // Loops restart from the start.
            _completedLoops++;
            _position = Duration > 0f ? _position % Duration : 0f;
            ApplyAt(_position);
            return;
        }

        if (atEnd) _position = IsBackwards ? 0f : Duration;
        ApplyAt(_position);
        if (atEnd) Finish(true);
    }

    /// <summary>Reads the start value and prepares the values to apply.</summary>
    protected abstract void Startup();

    /// <summary>Shows the value at the eased fraction.</summary>
    protected abstract void Apply(float easedFraction);

    /// <summary>False once the object the tween drives is gone; the tween is then dropped.</summary>
    protected virtual bool Matters() => target is not EngineObject o || o.IsAlive;

    private void Turn(bool backwards)
    {
        if (!IsActive) return;
        EnsureStarted();
        if (IsBackwards != backwards || IsComplete)
        {
            if (IsComplete && IsBackwards == backwards) return;
            IsBackwards = backwards;
            IsComplete = false;
        }
        IsPlaying = true;
    }

    private void BackToStart(bool play)
    {
        if (!IsActive) return;
        EnsureStarted();
        IsBackwards = false;
        IsComplete = false;
        _completedLoops = 0;
        _delayLeft = Delay;
        _position = 0f;
        ApplyAt(0f);
        IsPlaying = play;
    }

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        Startup();
    }

    private void ApplyAt(float position)
    {
        float x = Duration > 0f ? Mathf.Clamp01(position / Duration) : (IsBackwards ? 0f : 1f);
        Apply(Easing.Evaluate(ease, x));
    }

    private void Finish(bool withCallbacks)
    {
        IsComplete = true;
        IsPlaying = false;
        if (withCallbacks)
        {
            try
            {
                onComplete?.Invoke();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }

        if (autoKill) Kill();
    }
}

/// <summary>A tween of one value from its value at start to an end value.</summary>
public class Tweener : Tween
{
    private readonly Action _startup;
    private readonly Action<float> _apply;

    internal Tweener(float duration, Action startup, Action<float> apply) : base(duration)
    {
        _startup = startup;
        _apply = apply;
    }

    protected override void Startup() => _startup();

    protected override void Apply(float easedFraction) => _apply(easedFraction);
}

internal static class Easing
{
    public static float Evaluate(Ease ease, float x) => ease switch
    {
        Ease.Linear => x,
        Ease.InQuad => x * x,
        Ease.OutQuad => -x * (x - 2f),
        Ease.InOutQuad => x < 0.5f ? 2f * x * x : -1f + (4f - 2f * x) * x,
        _ => -x * (x - 2f),
    };
}
