// Finger gestures from the pointer: a swipe is a press that moved far enough and came up soon enough; it is
// reported on release with where it started and how far it went, and whether it began over the interface.
namespace Engine;

/// <summary>One finger (the mouse's left button stands in for the first): where it went down and is now.</summary>
public sealed class Finger
{
    public int Index { get; internal set; }
    public Vector2 StartScreenPosition { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Unscaled seconds the finger has been down.</summary>
    public float Age { get; internal set; }

    /// <summary>It went down over a raycast-target graphic of a canvas.</summary>
    public bool StartedOverGui { get; internal set; }

    /// <summary>It was over the interface when it went down (kept for the finger's life).</summary>
    public bool IsOverGui { get; internal set; }

    /// <summary>Movement from the press to the release, in screen pixels.</summary>
    public Vector2 SwipeScreenDelta => ScreenPosition - StartScreenPosition;
}

public static class TouchGestures
{
    /// <summary>Pixels a press must travel to be a swipe.</summary>
    public const float SwipeThreshold = 50f;

    /// <summary>Seconds within which it must come up.</summary>
    public const float SwipeTimeLimit = 0.5f;

    private static Finger? s_down;

    /// <summary>Raised on the release of a swipe.</summary>
    public static event Action<Finger>? FingerSwipe;

    /// <summary>Follows the first finger each frame (after the event system, whose ray casts it reads).</summary>
    internal static void Step()
    {
        foreach (var e in Input.ButtonEvents)
        {
            if (e.Button != 0) continue;
            if (e.Pressed) Down(e.Position);
            else Up(e.Position);
        }
        if (s_down is { } f)
        {
            var p = Input.MousePosition;
            f.ScreenPosition = new Vector2(p.x, p.y);
            f.Age += Time.UnscaledDeltaTime;
        }
    }

    private static void Down(Vector2 at)
    {
        bool overGui = EventSystem.Current.IsPointerOverGraphic(at);
        s_down = new Finger { Index = 0, StartScreenPosition = at, ScreenPosition = at, StartedOverGui = overGui, IsOverGui = overGui };
    }

    private static void Up(Vector2 at)
    {
        if (s_down is not { } f) return;
        s_down = null;
        f.ScreenPosition = at;
        if (f.SwipeScreenDelta.Magnitude < SwipeThreshold || f.Age > SwipeTimeLimit) return;
        if (FingerSwipe is not { } handlers) return;
        foreach (Action<Finger> h in handlers.GetInvocationList())
        {
            try { h(f); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }

    internal static void Reset() => s_down = null;
}
