// The tweening library's registry: the global time scale, the frame step, getter/setter tweens and control by
// target or id.
namespace Engine;

/// <summary>
/// Keeps every active tween; the engine advances them once per frame, after the per-frame calls, by the scaled frame time
/// times <see cref="timeScale"/>. Tweens are matched by target or id with <see cref="object.Equals(object)"/>.
/// Main thread only.
/// </summary>
public static class DOTween
{
    private static readonly List<Tween> s_tweens = new();

    public static float timeScale = 1f;

    public static int ActiveCount => s_tweens.Count;

    /// <summary>Advances every tween; tweens made during the step start with the next one.</summary>
    public static void Step(float deltaTime)
    {
        float dt = deltaTime * timeScale;
        foreach (var tween in s_tweens.ToArray()) tween.Update(dt);
    }

    /// <summary>Kills every tween and resets the time scale, for a new world.</summary>
    public static void Reset()
    {
        s_tweens.Clear();
        timeScale = 1f;
    }

    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Make(getter, setter, endValue, duration, Mathf.LerpUnclamped, static v => Mathf.Round(v));

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Make(getter, setter, endValue, duration, Vector2.LerpUnclamped, static v => new Vector2(Mathf.Round(v.x), Mathf.Round(v.y)));

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Make(getter, setter, endValue, duration, Vector3.LerpUnclamped, Snap);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Make(getter, setter, endValue, duration, Color.LerpUnclamped, static v => v);

    /// <summary>Tweens the alpha of a colour alone; red, green and blue are read anew at every write.</summary>
    public static Tweener ToAlpha(Func<Color> getter, Action<Color> setter, float endValue, float duration) =>
        To(() => getter().a, a =>
        {
            Color c = getter();
            c.a = a;
            setter(c);
        }, endValue, duration);

    public static int Pause(object targetOrId) => ForEach(targetOrId, static t => t.IsPlaying, static t => t.Pause());

    public static int Play(object targetOrId) => ForEach(targetOrId, static t => !t.IsPlaying && !t.IsComplete, static t => t.Play());

    public static int Kill(object targetOrId) => ForEach(targetOrId, static _ => true, static t => t.Kill());

    public static int Complete(object targetOrId, bool withCallbacks = false) =>
        ForEach(targetOrId, static t => !t.IsComplete, t => t.Complete(withCallbacks));

    /// <summary>Whether an active, playing tween has that target or id.</summary>
    public static bool IsTweening(object? targetOrId)
    {
        if (targetOrId is null) return false;
        foreach (var t in s_tweens)
            if (t.IsActive && t.IsPlaying && Matches(t, targetOrId)) return true;
        return false;
    }

    internal static Vector3 Snap(Vector3 v) => new(Mathf.Round(v.x), Mathf.Round(v.y), Mathf.Round(v.z));

    internal static Tweener Add(Tweener tween)
    {
        s_tweens.Add(tween);
        return tween;
    }

    internal static void Remove(Tween tween) => s_tweens.Remove(tween);

    private static Tweener Make<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T> snap)
    {
        T start = default!;
        Tweener? self = null;
        self = new Tweener(duration, () => start = getter(), x =>
        {
            T v = lerp(start, endValue, x);
            setter(self!.snapping ? snap(v) : v);
        });
        return Add(self);
    }

    private static bool Matches(Tween t, object targetOrId) => Equals(t.target, targetOrId) || Equals(t.id, targetOrId);

    private static int ForEach(object? targetOrId, Func<Tween, bool> applies, Action<Tween> action)
    {
        if (targetOrId is null) return 0;
        int count = 0;
        foreach (var t in s_tweens.ToArray())
        {
            if (!t.IsActive || !Matches(t, targetOrId) || !applies(t)) continue;
            action(t);
            count++;
        }
        return count;
    }
}

/// <summary>Chained settings of a tween, set right after it is made.</summary>
public static class TweenSettingsExtensions
{
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.ApplyDelay(delay);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.id = id;
        return tween;
    }

    public static T SetSnapping<T>(this T tween, bool snapping) where T : Tween
    {
        tween.snapping = snapping;
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.autoKill = autoKill;
        return tween;
    }

    public static T SetLoops<T>(this T tween, int loops) where T : Tween
    {
        tween.loops = loops;
        return tween;
    }

    /// <summary>Sets the completion, replacing the one the tween had.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.onComplete = action;
        return tween;
    }
}
