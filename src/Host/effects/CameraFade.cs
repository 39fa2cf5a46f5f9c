// The screen fade: a flat colour over the whole screen whose alpha fades in or out over a time, after an optional
// delay, drawn by the immediate-mode GUI in front of every other GUI drawing; then a callback. One instance at a
// time, on a scene object "CameraFade" that survives scene loads and goes once a fade ends fully transparent.
using Engine;
using Lua;

[HotPatchable]
public class CameraFade : Behaviour
{
    public const string ObjectName = "CameraFade";

    private static CameraFade? mInstance;

    // Bumped by every fade started, so a fade started from a finish callback is not undone after the callback.
    private static int s_fadeRun;

    public GuiStyle m_BackgroundStyle = new();
    public Texture2D? m_FadeTexture;
    public Color m_CurrentScreenOverlayColor = new(0, 0, 0, 0);
    public Color m_TargetScreenOverlayColor = new(0, 0, 0, 0);
    public Color m_DeltaColor = new(0, 0, 0, 0);
    public int m_FadeGUIDepth = -1000;
    public float m_FadeDelay;
    public Action? m_OnFadeFinish;

    private bool _dying;

    private static CameraFade instance
    {
        get
        {
            if (mInstance is { IsAlive: true, _dying: false }) return mInstance;
            mInstance = null;
            foreach (var found in SceneObject.FindObjectsOfType<CameraFade>())
            {
                if (found._dying) continue;
                mInstance = found;
                break;
            }
            // A new component makes itself the instance when it wakes.
            if (mInstance is null) new SceneObject(ObjectName).AddComponent<CameraFade>();
            return mInstance!;
        }
    }

    /// <summary>The fade shown now, or null when none exists (the instance is not made for asking).</summary>
    public static CameraFade? Current => mInstance is { IsAlive: true, _dying: false } f ? f : null;

    protected override void Awake()
    {
        if (mInstance is { IsAlive: true, _dying: false }) return;
        mInstance = this;
        Init();
        SceneObject.AddComponent<DontDestroyOnLoad>();
    }

    public void Init()
    {
        var inst = instance;
        inst.m_FadeTexture = new Texture2D(1, 1) { Name = "CameraFade" };
        inst.m_BackgroundStyle.Normal.Background = inst.m_FadeTexture;
    }

    internal static void SetScreenOverlayColor(Color color)
    {
        var inst = instance;
        inst.m_CurrentScreenOverlayColor = color;
        if (inst.m_FadeTexture is null) return;
        inst.m_FadeTexture.SetPixel(0, 0, color);
        inst.m_FadeTexture.Apply();
    }

    public static void StartAlphaFade(Color newScreenOverlayColor, bool isFadeIn, float fadeDuration)
    {
        var inst = instance;
        s_fadeRun++;
        var clear = new Color(newScreenOverlayColor.r, newScreenOverlayColor.g, newScreenOverlayColor.b, 0);
        if (fadeDuration <= 0)
        {
            if (isFadeIn)
            {
                SetScreenOverlayColor(new Color(0, 0, 0, 0));
                inst.m_TargetScreenOverlayColor = new Color(0, 0, 0, 0);
                inst.Die();
            }
            else
            {
                SetScreenOverlayColor(newScreenOverlayColor);
                inst.m_TargetScreenOverlayColor = newScreenOverlayColor;
            }
            inst.m_DeltaColor = new Color(0, 0, 0, 0);
            return;
        }
        if (isFadeIn)
        {
            inst.m_TargetScreenOverlayColor = clear;
            SetScreenOverlayColor(newScreenOverlayColor);
        }
        else
        {
            inst.m_TargetScreenOverlayColor = newScreenOverlayColor;
            SetScreenOverlayColor(clear);
        }
        inst.m_DeltaColor = (inst.m_TargetScreenOverlayColor - inst.m_CurrentScreenOverlayColor) / fadeDuration;
    }

    public static void StartAlphaFade(Color newScreenOverlayColor, bool isFadeIn, float fadeDuration, float fadeDelay)
    {
        instance.m_FadeDelay = Time.GameTime + fadeDelay;
        StartAlphaFade(newScreenOverlayColor, isFadeIn, fadeDuration);
    }

    public static void StartAlphaFade(Color newScreenOverlayColor, bool isFadeIn, float fadeDuration, float fadeDelay, Action? OnFadeFinish)
    {
        var inst = instance;
        inst.m_OnFadeFinish = OnFadeFinish;
        inst.m_FadeDelay = Time.GameTime + fadeDelay;
        StartAlphaFade(newScreenOverlayColor, isFadeIn, fadeDuration);
        if (fadeDuration <= 0) Finish(inst);
    }

    internal void Die()
    {
        _dying = true;
        if (ReferenceEquals(mInstance, this)) mInstance = null;
        Destroy(SceneObject);
    }

    protected override void OnGUI()
    {
        // A fade that has ended clear draws nothing more and must not make a new one.
        if (_dying) return;
        var inst = instance;
        // Colours compare equal within a small tolerance: a fade still under way (its change per second not yet
        // cleared) goes on until it snaps to its target and finishes, or its callback would never come.
        bool underWay = inst.m_CurrentScreenOverlayColor != inst.m_TargetScreenOverlayColor || inst.m_DeltaColor.a != 0;
        if (Time.GameTime > inst.m_FadeDelay && underWay)
        {
            float step = MathF.Abs(inst.m_DeltaColor.a) * Time.DeltaTime;
            var next = inst.m_CurrentScreenOverlayColor + inst.m_DeltaColor * Time.DeltaTime;
            if (MathF.Abs(inst.m_CurrentScreenOverlayColor.a - inst.m_TargetScreenOverlayColor.a) <= step || next.a == inst.m_TargetScreenOverlayColor.a)
            {
                SetScreenOverlayColor(inst.m_TargetScreenOverlayColor);
                inst.m_DeltaColor = new Color(0, 0, 0, 0);
                Finish(inst);
            }
            else
            {
                SetScreenOverlayColor(next);
            }
        }
        if (m_CurrentScreenOverlayColor.a > 0 && inst.m_FadeTexture is not null)
        {
            Gui.Depth = inst.m_FadeGUIDepth;
            Gui.Label(new Rect(-10, -10, Screen.Width + 10, Screen.Height + 10), inst.m_FadeTexture, inst.m_BackgroundStyle);
        }
    }

    // The callback is taken off before it runs; the overlay goes when it ended clear, unless the callback started
    // another fade, which keeps it (and its own callback).
    private static void Finish(CameraFade inst)
    {
        int run = s_fadeRun;
        var callback = inst.m_OnFadeFinish;
        inst.m_OnFadeFinish = null;
        if (callback is not null)
        {
            try { callback(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        if (s_fadeRun == run && inst.IsAlive && !inst._dying && inst.m_CurrentScreenOverlayColor == new Color(0, 0, 0, 0)) inst.Die();
    }

    protected override void OnApplicationQuit() => mInstance = null;
}
