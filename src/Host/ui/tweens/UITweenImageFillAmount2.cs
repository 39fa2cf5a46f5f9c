// Runs an image's fill amount between two fractions, forward or reverse, eased by a curve.
using System.Collections;
using Engine;

/// <summary>
/// Fill tween in fractions: a forward leg fills from <see cref="from"/> to <see cref="to"/>, a reverse leg plays it
/// backwards; after <see cref="delay"/> each leg takes <see cref="time"/> seconds, ends on its exact end value and
/// then calls <see cref="complete"/>. A leg touches nothing but the fill amount.
/// </summary>
[Lua.HotPatchable]
public class UITweenImageFillAmount2 : Behaviour, IUnloadCSRefLua
{
    public bool isAutoPlay;
    public float from;
    public float to;

    /// <summary>Duration, seconds.</summary>
    public float time;

    /// <summary>Seconds before the fill starts to move.</summary>
    public float delay;

    public Action? complete;

    /// <summary>Easing: normalised time to normalised value.</summary>
    public AnimationCurve? curve;

    public Image? image;

    public void PlayForward() => StartRoutine(Leg(true));

    public void PlayReverse() => StartRoutine(Leg(false));

    /// <summary>Stops any leg and shows the end fill (after a reverse leg too); calls back when asked.</summary>
    public void Stop(bool iscallback)
    {
        if (!Alive(image))
        {
            image = GetComponent<Image>();
            if (image is null) EngineLog.Error("未找到Image组件");
        }

        StopAllRoutines();
        if (Alive(image)) image.FillAmount = to;
        if (iscallback) complete?.Invoke();
    }

    public void SetComplete(Action? callback)
    {
        complete = callback;
        LuaVM.Instance?.AddRefUnloader(this);
    }

    public void UnloadFunction() => complete = null;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (image is null) EngineLog.Error("未找到Image组件");
    }

    protected override void Start()
    {
        curve ??= AnimationCurve.Linear(0f, 0f, 1f, 1f);
        if (isAutoPlay) PlayForward();
    }

    protected override void OnDestroy() => UnloadFunction();

    private IEnumerator Leg(bool forward)
    {
        float wait = delay;
        if (wait > 0f) yield return new WaitForSeconds(wait);
        float t = 0f;
        while (t < 1f)
        {
            float x = forward ? t : 1f - t;
            float v = Mathf.Lerp(from, to, curve is null ? x : curve.Evaluate(x));
            t += Time.DeltaTime * (1f / time);
            SetFill(v);
            yield return null;
        }

        SetFill(forward ? to : from);
        complete?.Invoke();
    }

    private void SetFill(float value)
    {
        if (Alive(image)) image.FillAmount = value;
    }
}
