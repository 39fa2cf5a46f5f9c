// Runs an image's fill between two percentages and fires key events as the fill passes given values.
using System.Collections;
using Engine;

/// <summary>
/// Fill tween for progress bars with milestones: the fill moves from <see cref="from"/> to <see cref="to"/> percent
/// over <see cref="time"/> seconds; every key event whose value the fill reaches fires once per run, in the order
/// its key was added; <see cref="onFinished"/> runs one frame after the final fill is shown.
/// </summary>
[Lua.HotPatchable]
public class UITweenImageFillAmount : Behaviour, IUnloadCSRefLua
{
    /// <summary>Fill at the start, percent (0 to 100).</summary>
    public float from;

    /// <summary>Fill at the end, percent.</summary>
    public float to;

    /// <summary>Duration, seconds.</summary>
    public float time = 2f;

    public Action? onFinished;

    /// <summary>Kept for Lua by <see cref="SetToTarget"/>; nothing here calls it.</summary>
    public Action? onToTarget;

    public Image? image;

    public int target1;
    public int target2;
    public int target3;

    /// <summary>Key events by fill value in percent; the map and its lists come from the shared pools.</summary>
    public Dictionary<float, List<KeyEvent>>? keyEvents;

    // Keys in the order they were added (a dictionary reuses the slots of removed keys).
    private readonly List<float> _keyOrder = new();

    public void Play()
    {
        LuaVM.Instance?.AddRefUnloader(this);
        if (!Alive(image)) return;
        if (to == from)
        {
            image.FillAmount = to * 0.01f;
            return;
        }

        if (keyEvents is not null)
        {
            foreach (var list in keyEvents.Values)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var ev = list[i];
                    ev.isInvoked = false;
                    list[i] = ev;
                }
            }
        }

        StartRoutine(Fill(from, to));
    }

    /// <summary>Runs again from <see cref="from"/> to <paramref name="value"/> over <paramref name="t"/> seconds.</summary>
    public void PlayTo(float value, float t)
    {
        to = value;
        time = t;
        Play();
    }

    /// <summary>Stops the fill where it is; nothing is called.</summary>
    public void Stop() => StopAllRoutines();

    public void StopToEnd(bool isSendCallback)
    {
        StopAllRoutines();
        if (Alive(image)) image.FillAmount = to * 0.01f;
        if (isSendCallback) onFinished?.Invoke();
    }

    public void AddKeyEvent(float value, Action? action) => KeyEventTable.Add(ref keyEvents, _keyOrder, value, action);

    public void RemoveKeyEvent(float value)
    {
        if (keyEvents is null || !keyEvents.Remove(value, out var list)) return;
        ListPool<KeyEvent>.Push(list);
        _keyOrder.Remove(value);
    }

    public void RemoveAllKeyEvent() => KeyEventTable.Clear(ref keyEvents, _keyOrder);

    /// <summary>Keeps the three targets in thousandths (truncated) and the callback for Lua.</summary>
    public void SetToTarget(float target1, float target2, float target3, Action? callback)
    {
        this.target1 = (int)(target1 * 1000f);
        this.target2 = (int)(target2 * 1000f);
        this.target3 = (int)(target3 * 1000f);
        onToTarget = callback;
    }

    public void UnloadFunction()
    {
        onFinished = null;
        onToTarget = null;
        RemoveAllKeyEvent();
    }

    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (image is null) EngineLog.Error("未添加Image组件");
    }

    protected override void Start() => Play();

    protected override void OnDestroy() => UnloadFunction();

    private IEnumerator Fill(float start, float end)
    {
        float t = 0f;
        yield return null;
        while (true)
        {
            if (!Alive(image)) yield break;
            float value = start + (end - start) * Mathf.Clamp01(t);
            t += Time.DeltaTime * (1f / time);
            // The current end is a bound in the direction of travel, so a falling fill still shows its way down.
            if (start <= end ? value >= to : value <= to) value = to;
            image.FillAmount = value * 0.01f;
            CheckKeys(value);
            if (!(t < 1f)) break;
            yield return null;
        }

        if (!Alive(image)) yield break;
        image.FillAmount = end * 0.01f;
        yield return null;
        onFinished?.Invoke();
    }

    private void CheckKeys(float value)
    {
        if (keyEvents is null || _keyOrder.Count == 0) return;
        // An action may add or remove keys: walk a copy of the order and look each list up again.
        float[] keys = _keyOrder.ToArray();
        foreach (float key in keys)
        {
            if (!(value >= key)) continue;
            for (int i = 0; keyEvents is not null && keyEvents.TryGetValue(key, out var list) && i < list.Count; i++)
            {
                var ev = list[i];
                if (ev.isInvoked) continue;
                try
                {
                    ev.action?.Invoke();
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex);
                }

                if (keyEvents is not null && keyEvents.TryGetValue(key, out list) && i < list.Count)
                {
                    ev = list[i];
                    ev.isInvoked = true;
                    list[i] = ev;
                }
            }
        }
    }
}
