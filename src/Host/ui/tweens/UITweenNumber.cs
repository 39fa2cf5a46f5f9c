// Counts the number shown by a text label from one value to another, stepped once per frame.
using System.Globalization;
using Engine;

/// <summary>
/// Number tween: the label shows <see cref="prefixChar"/>, the running number in <see cref="valueType"/>'s format
/// and <see cref="endFix"/>. The first counting frame shows <see cref="from"/>, the last one <see cref="to"/>, and
/// then <see cref="onFinished"/> runs. The effect play tool starts and stops it, and the effect-length calculation
/// counts its <see cref="time"/>. Numbers are written in the invariant culture.
/// </summary>
[Lua.HotPatchable]
public class UITweenNumber : Behaviour, IUnloadCSRefLua
{
    public enum ValueType
    {
        /// <summary>Rounded down to an integer.</summary>
        Int = 0,

        /// <summary>One decimal, rounded ("0.0").</summary>
        Float_One = 1,

        /// <summary>Two decimals, rounded ("0.00").</summary>
        Float_Two = 2,
    }

    public float from;
    public float to;

    /// <summary>Duration of a count, seconds.</summary>
    public float time = 2f;

    public ValueType valueType = ValueType.Int;
    public Action? onFinished;
    public Text? label;
    public string prefixChar = string.Empty;
    public string endFix = string.Empty;

    /// <summary>Holds the count while set.</summary>
    public bool pause;

    protected bool isPlayTween;
    protected float tweenProgress;

    /// <summary>Counts from <see cref="from"/> to <see cref="to"/>; when they are equal the label shows <see cref="to"/> at once.</summary>
    public void Play()
    {
        if (!Alive(label)) return;
        if (to != from)
        {
            tweenProgress = 0f;
            isPlayTween = true;
        }
        else
        {
            Show(to);
        }
    }

    public void PlayTo(float value, float t, ValueType vt, string ef)
    {
        endFix = ef;
        valueType = vt;
        time = t;
        to = value;
        Play();
    }

    /// <summary>Counts from the start without the checks of <see cref="Play"/>.</summary>
    public void PlayTween()
    {
        tweenProgress = 0f;
        isPlayTween = true;
    }

    /// <summary>Stops counting; the label keeps its text and nothing is called.</summary>
    public void Stop() => isPlayTween = false;

    public void StopTween() => isPlayTween = false;

    public void StopToEnd(bool isSendCallback)
    {
        isPlayTween = false;
        Show(to);
        if (isSendCallback) onFinished?.Invoke();
    }

    public void SetFinishCallback(Action? callback)
    {
        LuaVM.Instance?.AddRefUnloader(this);
        onFinished = callback;
    }

    public void UnloadFunction() => onFinished = null;

    protected override void Awake()
    {
        label = GetComponent<Text>();
        if (label is null) EngineLog.Error("未添加Text组件");
    }

    protected override void Update()
    {
        if (!isPlayTween || pause) return;
        if (tweenProgress < 1f)
        {
            float v = Mathf.Lerp(from, to, tweenProgress);
            tweenProgress += Time.DeltaTime * (1f / time);
            // The clamped interpolation never passes the end value, counting up or down.
            Show(v);
            return;
        }

        isPlayTween = false;
        Show(to);
        onFinished?.Invoke();
    }

    protected override void OnDestroy() => UnloadFunction();

    private void Show(float value)
    {
        if (!Alive(label)) return;
        label.Content = prefixChar + FormatNumber(value) + endFix;
    }

    private string FormatNumber(float value) => valueType switch
    {
        ValueType.Int => ((long)Math.Floor(value)).ToString(CultureInfo.InvariantCulture),
        ValueType.Float_One => value.ToString("0.0", CultureInfo.InvariantCulture),
        ValueType.Float_Two => value.ToString("0.00", CultureInfo.InvariantCulture),
        _ => string.Empty,
    };
}
