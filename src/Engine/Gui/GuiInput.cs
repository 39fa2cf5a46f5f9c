// The GUI's pointer: the mouse as the GUI sees it (top-left origin), which control is under it and which one a
// press holds. The controls under the pointer are the previous pass's, in the order they were drawn, so the
// topmost one drawn is the one a click reaches.
namespace Engine;

internal struct GuiHit
{
    public int Id;
    public int ScrollOwner;
    public Rect Visible;
}

internal static class GuiInput
{
    /// <summary>Every interactive control the last pass drew, bottom first, with the part of it that showed.</summary>
    internal static GuiList<GuiHit> LastHits = new(64);
    internal static GuiList<GuiHit> NextHits = new(64);

    internal static Dictionary<int, Rect> LastRects = new();
    internal static Dictionary<int, Rect> NextRects = new();
    internal static Dictionary<int, GuiScrollState> LastScrolls = new();
    internal static Dictionary<int, GuiScrollState> NextScrolls = new();

    public static Vector2 Mouse;
    public static Vector2 Delta;
    public static bool Down;
    public static bool Up;
    public static bool Held;
    public static float Wheel;

    /// <summary>The topmost control under the pointer at the start of this pass (0: none).</summary>
    public static int HotId;
    /// <summary>The scroll view that control sits in (the wheel's target), 0 for none.</summary>
    public static int HotScrollOwner;
    /// <summary>The control a press went down on, until the release.</summary>
    public static int ActiveId;
    /// <summary>Where in the active control the press grabbed it (a window's title, a scroll thumb).</summary>
    public static Vector2 Grab;

    private static Vector2 s_last;

    public static void Begin()
    {
        var p = Input.MousePosition;
        Mouse = new Vector2(p.x, Screen.Height - p.y);
        Delta = Mouse - s_last;
        s_last = Mouse;
        Down = Input.GetMouseButtonDown(0);
        Up = Input.GetMouseButtonUp(0);
        Held = Input.GetMouseButton(0);
        Wheel = Input.MouseScrollDelta.y;
        if (!Held && !Up) ActiveId = 0;
        HotId = 0;
        HotScrollOwner = 0;
        for (int i = LastHits.Count - 1; i >= 0; i--)
        {
            ref var h = ref LastHits[i];
            if (!h.Visible.Contains(Mouse)) continue;
            HotId = h.Id;
            HotScrollOwner = h.ScrollOwner;
            break;
        }
        if (Down) ActiveId = 0;
    }

    public static void End()
    {
        if (Up || !Held) ActiveId = 0;
        (LastHits, NextHits) = (NextHits, LastHits);
        NextHits.Clear();
        (LastRects, NextRects) = (NextRects, LastRects);
        NextRects.Clear();
        (LastScrolls, NextScrolls) = (NextScrolls, LastScrolls);
        NextScrolls.Clear();
    }

    /// <summary>Whether the pointer at a GUI point is over a control the last pass drew.</summary>
    public static bool Over(Vector2 guiPoint)
    {
        for (int i = LastHits.Count - 1; i >= 0; i--)
            if (LastHits[i].Visible.Contains(guiPoint)) return true;
        return false;
    }

    /// <summary>The rectangle a control had at the end of the last pass (empty when it was not drawn).</summary>
    public static Rect LastRect(int id) => LastRects.TryGetValue(id, out var r) ? r : default;

    /// <summary>A button's press and release: true when a press that went down on it is released over it.</summary>
    public static bool Press(int id, out GuiControlState state)
    {
        bool hot = HotId == id;
        if (Down && hot) ActiveId = id;
        bool clicked = Up && hot && ActiveId == id;
        state = ActiveId == id && Held ? GuiControlState.Active : hot ? GuiControlState.Hover : GuiControlState.Normal;
        return clicked;
    }

    internal static void Reset()
    {
        LastHits.Clear();
        NextHits.Clear();
        LastRects.Clear();
        NextRects.Clear();
        LastScrolls.Clear();
        NextScrolls.Clear();
        HotId = ActiveId = HotScrollOwner = 0;
        Mouse = Delta = s_last = Vector2.Zero;
        Down = Up = Held = false;
        Wheel = 0;
    }
}
