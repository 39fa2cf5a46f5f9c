// The tweening library's value tweens: a float driven from its present value to an end value over a duration of
// scaled game time, with a completion callback. Only what the host uses of the library is here.
namespace Engine;

/// <summary>
/// One running value tween. It eases out (quadratic, the library's default) from the value read when it was made
/// to the end value, steps once per frame from the frame after it was made, sets the end value exactly on its last
/// step and then calls its completion callback. A tween whose target object is destroyed is dropped without it.
/// </summary>
public sealed class Tweener
{
    private readonly Action<float> _setter;
    private readonly float _from;
    private readonly float _to;
    private readonly long _frame;
    private Action? _onComplete;
    private float _elapsed;

    internal Tweener(float from, Action<float> setter, float to, float duration, EngineObject? target)
    {
        _from = from;
        _setter = setter;
        _to = to;
        Duration = duration;
        Target = target;
        _frame = Time.FrameCount;
    }

    public float Duration { get; }

    /// <summary>The object the tween acts on, or none.</summary>
    public EngineObject? Target { get; }

    /// <summary>Seconds of scaled time the tween has run.</summary>
    public float Elapsed => _elapsed;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive() => Tweening.Contains(this);

    /// <summary>Replaces the completion callback.</summary>
    public Tweener OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and calls back first.</summary>
    public void Kill(bool complete = false)
    {
        if (!Tweening.Remove(this)) return;
        if (complete) Finish();
    }

    /// <summary>One frame's step; true when the tween has ended.</summary>
    internal bool Step(float dt)
    {
        if (Target is not null && !Target.IsAlive) return true;
        if (_frame >= Time.FrameCount) return false;
        _elapsed += dt;
        if (Duration > 0 && _elapsed < Duration)
        {
            float t = _elapsed / Duration;
            _setter(_from + (_to - _from) * t * (2f - t));
            return false;
        }
        return true;
    }

    internal void Finish()
    {
        if (Target is not null && !Target.IsAlive) return;
        _setter(_to);
        _onComplete?.Invoke();
    }
}

/// <summary>Makes value tweens and steps them every frame after the per-frame calls, on scaled frame time.</summary>
public static class Tweening
{
    private static readonly List<Tweener> s_tweens = new();

    /// <summary>A tween of the value behind <paramref name="getter"/> and <paramref name="setter"/> to <paramref name="endValue"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = new Tweener(getter(), setter, endValue, duration, target);
        s_tweens.Add(tween);
        return tween;
    }

    /// <summary>Tweens the source's volume from its present value.</summary>
    public static Tweener TweenVolume(this AudioSource source, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(source);
        return To(() => source.Volume, v => source.Volume = v, endValue, duration, source);
    }

    /// <summary>Tweens that have neither completed nor been killed.</summary>
    public static int ActiveCount => s_tweens.Count;

    internal static bool Contains(Tweener tween) => s_tweens.Contains(tween);

    internal static bool Remove(Tweener tween) => s_tweens.Remove(tween);

    internal static void Reset() => s_tweens.Clear();

    /// <summary>The tween stage of a frame. Tweens made by a completion callback first step in the next frame.</summary>
    internal static void Step(float dt)
    {
        if (s_tweens.Count == 0) return;
        foreach (var tween in s_tweens.ToArray())
        {
            if (!s_tweens.Contains(tween)) continue; // killed by an earlier callback this frame
            bool ended;
            try
            {
                ended = tween.Step(dt);
            }
            catch (Exception ex)
            {
                // A setter that throws ends its tween only.
                EngineLog.Exception(ex);
                s_tweens.Remove(tween);
                continue;
            }
            if (!ended) continue;
            s_tweens.Remove(tween);
            try { tween.Finish(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }
}
