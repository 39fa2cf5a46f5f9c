// Reveals a text one character at a time at a fixed interval, then shows it whole and tells the scripts.
using Engine;

public class TypewriterEffect : Behaviour, IUnloadCSRefLua
{
    /// <summary>Seconds between two revealed characters (despite the name).</summary>
    public float charsPerSecond = 0.2f;
    public bool isAutoPlay = true;
    public string words = "";
    public bool isActive;
    public float timer;
    public Text? myText;

    /// <summary>Characters (text units) shown.</summary>
    public int currentPos;

    private Action? wordCallback;
    private Action? finishCallback;

    protected override void Awake()
    {
        isActive = isAutoPlay;
        myText = GetComponent<Text>();
        words = myText?.Content ?? "";
        Show("");
    }

    protected override void Start() => timer = 0;

    protected override void Update()
    {
        if (!isActive) return;
        timer += Time.DeltaTime;
        if (timer < charsPerSecond) return;
        timer = 0;
        currentPos++;
        wordCallback?.Invoke();
        // A text made shorter than what was already shown is simply finished.
        Show(words[..Math.Min(currentPos, words.Length)]);
        if (currentPos >= words.Length) Finish();
    }

    private void Finish()
    {
        isActive = false;
        timer = 0;
        currentPos = 0;
        Show(words);
        finishCallback?.Invoke();
    }

    public void SetText(string text)
    {
        words = text ?? "";
        Show("");
    }

    public void Play() => isActive = true;

    public void PlayParam(string text)
    {
        SetText(text);
        Play();
    }

    public void Stop() => isActive = false;

    public void ResetToBegin()
    {
        timer = 0;
        currentPos = 0;
        Show("");
    }

    public void SetWordCallBack(Action? action)
    {
        if (action is not null) wordCallback = action;
    }

    public void SetFinishCallBack(Action? action)
    {
        if (action is null) return;
        finishCallback = action;
        LuaVM.Instance?.AddRefUnloader(this);
    }

    // Both callbacks may be Lua functions, so both go when the Lua state is unloaded.
    public void UnloadFunction()
    {
        finishCallback = null;
        wordCallback = null;
    }

    protected override void OnDestroy() => UnloadFunction();

    private void Show(string s)
    {
        if (EngineObject.Alive(myText)) myText!.Content = s;
    }
}
