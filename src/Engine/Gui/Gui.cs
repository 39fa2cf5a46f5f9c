// The immediate-mode GUI of debug overlays and developer tools: behaviours call it from their GUI pass (OnGUI) each
// frame, at rectangles of their own (top-left origin, frame pixels) or through automatic layout (GuiLayout). The
// pass is drawn over the composed frame once every behaviour has made its calls, and answers the mouse.
namespace Engine;

public static class Gui
{
    private static GuiSkin? s_skin;
    private static List<string> s_labels = new();
    private static List<string> s_labelsBuilding = new();
    private static List<GuiControlInfo> s_controls = new();
    private static List<GuiControlInfo> s_controlsBuilding = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GuiStyle, GuiStyle> s_titleStyles = new();

    /// <summary>The styles controls use when given none; the built-in skin unless set.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static GuiSkin Skin
    {
        get => s_skin ?? GuiSkin.Default;
        set => s_skin = value;
    }

    /// <summary>Tints everything drawn next (backgrounds and text). White at the start of every GUI call.</summary>
    public static Color Color = Color.White;

    /// <summary>Tints the backgrounds drawn next, with <see cref="Color"/>. White at the start of every GUI call.</summary>
    public static Color BackgroundColor = Color.White;

    /// <summary>Tints the text and images drawn next, with <see cref="Color"/>. White at the start of every GUI call.</summary>
    public static Color ContentColor = Color.White;

    /// <summary>
    /// The drawing depth of the current behaviour's GUI call: calls with a lower depth are drawn in front. The value
    /// the call ends with counts for everything it drew; 0 at the start of every call.
    /// </summary>
    public static int Depth;

    internal static Color BackgroundTint => Color * BackgroundColor;
    internal static Color ContentTint => Color * ContentColor;

    /// <summary>The labels' texts of the last completed pass, in drawing order.</summary>
    public static IReadOnlyList<string> Labels => s_labels;

    /// <summary>Every control of the last completed pass, in drawing order (the last one drawn is on top).</summary>
    public static IReadOnlyList<GuiControlInfo> Controls => s_controls;

    /// <summary>Draw calls the last pass made.</summary>
    public static int DrawCalls => GuiPainter.DrawCalls;

    /// <summary>
    /// Whether a screen point (bottom-left origin, as the mouse reports it) is over a control the last pass drew
    /// that takes the pointer (a button, toggle, window or scroll view), so the game's own UI leaves it alone.
    /// </summary>
    public static bool IsPointerOverGui(Vector2 screenPoint) => GuiInput.Over(new Vector2(screenPoint.x, Screen.Height - screenPoint.y));

    // ---- controls at given rectangles ----

    public static void Label(Rect position, string? text, GuiStyle? style = null) =>
        Control(GuiControlKind.Label, position, style ?? Skin.Label, text, null, interactive: false);

    /// <summary>An image filling the rectangle (inside the style's padding), over the style's background.</summary>
    public static void Label(Rect position, Texture? image, GuiStyle? style = null) =>
        Control(GuiControlKind.Label, position, style ?? Skin.Label, null, image, interactive: false);

    public static void Box(Rect position, string? text, GuiStyle? style = null) =>
        Control(GuiControlKind.Box, position, style ?? Skin.Box, text, null, interactive: false);

    /// <summary>A button; true in the frame a press that went down on it is released over it.</summary>
    public static bool Button(Rect position, string? text, GuiStyle? style = null) =>
        Control(GuiControlKind.Button, position, style ?? Skin.Button, text, null, interactive: true);

    /// <summary>A check box with a label; returns the value, flipped in the frame it is clicked.</summary>
    public static bool Toggle(Rect position, bool value, string? text, GuiStyle? style = null)
    {
        if (!GuiPass.Require()) return value;
        var r = Offset(position);
        return ToggleAt(-1, r, value, style ?? Skin.Toggle, text);
    }

    /// <summary>A texture stretched over the rectangle, tinted by the GUI colour.</summary>
    public static void DrawTexture(Rect position, Texture? image)
    {
        if (!GuiPass.Require() || image is null) return;
        var r = Offset(position);
        ref var c = ref GuiPass.Add(GuiCommandKind.Control);
        c.Rect = r;
        c.ControlKind = GuiControlKind.Texture;
        c.Text = image.Name;
        ref var img = ref GuiPass.Add(GuiCommandKind.Image);
        img.Rect = r;
        img.Texture = image;
        img.Tint = ContentTint;
    }

    /// <summary>
    /// A window: its background and title, then what <paramref name="func"/> draws inside (at coordinates relative to
    /// the window, and in automatic layout within its padding), clipped to it and drawn above the plain controls of
    /// the same depth. A press on the title drags it: the rectangle returned is where it is now.
    /// </summary>
    public static Rect Window(int id, Rect clientRect, Action<int> func, string? title, GuiStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(func);
        if (!GuiPass.Require()) return clientRect;
        style ??= Skin.Window;
        int windowId = GuiPass.WindowId(id);
        int titleId = HashCode.Combine(windowId, 1);
        float titleHeight = Math.Max(style.Padding.top, 1);
        if (GuiInput.Down && GuiInput.HotId == titleId)
        {
            GuiInput.ActiveId = titleId;
            GuiInput.Grab = GuiInput.Mouse - clientRect.Position;
        }
        if (GuiInput.ActiveId == titleId && GuiInput.Held)
        {
            // Dragged by the title, which stays on the screen.
            var at = GuiInput.Mouse - GuiInput.Grab;
            clientRect.x = Math.Clamp(at.x, 40 - clientRect.width, Math.Max(0, Screen.Width - 40));
            clientRect.y = Math.Clamp(at.y, 0, Math.Max(0, Screen.Height - titleHeight));
        }
        var outer = GuiPass.Scope;
        var content = style.Padding.Remove(clientRect);
        var scope = GuiPass.PushScope(GuiPass.NewBucket(window: true), clientRect.Position, content, scrollOwner: 0);

        ref var body = ref GuiPass.Add(GuiCommandKind.Control);
        body.Rect = clientRect;
        body.ControlKind = GuiControlKind.Window;
        body.Interactive = true;
        body.Id = windowId;
        body.Text = title;
        ref var bg = ref GuiPass.Add(GuiCommandKind.Background);
        bg.Rect = clientRect;
        bg.Style = style;
        bg.Tint = BackgroundTint;
        var titleRect = new Rect(clientRect.x, clientRect.y, clientRect.width, titleHeight);
        ref var head = ref GuiPass.Add(GuiCommandKind.Control);
        head.Rect = titleRect;
        head.ControlKind = GuiControlKind.WindowTitle;
        head.Interactive = true;
        head.Id = titleId;
        head.Text = title;
        ref var text = ref GuiPass.Add(GuiCommandKind.Text);
        text.Rect = titleRect;
        text.Style = TitleStyle(style);
        text.Text = title;
        text.Tint = ContentTint;
        ref var clip = ref GuiPass.Add(GuiCommandKind.PushClip);
        clip.Rect = content;
        try
        {
            func(id);
        }
        finally
        {
            // Whatever the window's function left open ends with it.
            while (GuiPass.Scope != scope && GuiPass.Scope != outer) GuiPass.PopScope();
            if (GuiPass.Scope == scope)
            {
                GuiPass.Add(GuiCommandKind.PopClip);
                GuiPass.PopScope();
            }
        }
        return clientRect;
    }

    private static GuiStyle TitleStyle(GuiStyle window) => s_titleStyles.GetValue(window, static w => new GuiStyle(w)
    {
        Name = w.Name + " title",
        Padding = new RectOffset(4, 4, 0, 0),
        Alignment = TextAnchor.MiddleCenter,
        WordWrap = false,
    });

    // ---- shared by the absolute and the layout forms ----

    private static Rect Offset(Rect r)
    {
        var o = GuiPass.Scope.Origin;
        return new Rect(r.x + o.x, r.y + o.y, r.width, r.height);
    }

    private static bool Control(GuiControlKind kind, Rect position, GuiStyle style, string? text, Texture? image, bool interactive)
    {
        if (!GuiPass.Require()) return false;
        return Emit(kind, -1, Offset(position), style, text, image, interactive, on: false);
    }

    /// <summary>Records a control at a node (<paramref name="node"/> ≥ 0) or at an absolute rectangle; true when it was clicked.</summary>
    internal static bool Emit(GuiControlKind kind, int node, Rect rect, GuiStyle style, string? text, Texture? image, bool interactive, bool on)
    {
        int id = GuiPass.NextId(kind);
        bool clicked = false;
        var state = GuiControlState.Normal;
        if (interactive) clicked = GuiInput.Press(id, out state);
        if (on) state += GuiControlState.OnNormal - GuiControlState.Normal;
        ref var c = ref GuiPass.Add(GuiCommandKind.Control);
        c.Node = node;
        c.Rect = rect;
        c.ControlKind = kind;
        c.Interactive = interactive;
        c.Id = id;
        c.State = state;
        c.Text = text ?? image?.Name;
        // Most labels have no background: a long list of them records only what it draws.
        if (style.BackgroundOf(state) is not null)
        {
            ref var bg = ref GuiPass.Add(GuiCommandKind.Background);
            bg.Node = node;
            bg.Rect = rect;
            bg.Style = style;
            bg.State = state;
            bg.Part = kind == GuiControlKind.Toggle ? GuiPart.ToggleBox : GuiPart.Node;
            bg.Tint = BackgroundTint;
        }
        // An image that is the style's own background (a flat overlay drawn in a style made of it) draws once.
        if (image is not null && !ReferenceEquals(image, style.BackgroundOf(state)))
        {
            ref var img = ref GuiPass.Add(GuiCommandKind.Image);
            img.Node = node;
            img.Rect = rect;
            img.Style = style;
            img.Texture = image;
            img.Tint = ContentTint;
        }
        if (!string.IsNullOrEmpty(text))
        {
            ref var t = ref GuiPass.Add(GuiCommandKind.Text);
            t.Node = node;
            t.Rect = rect;
            t.Style = style;
            t.State = state;
            t.Text = text;
            t.Tint = ContentTint;
        }
        return clicked;
    }

    internal static bool ToggleAt(int node, Rect rect, bool value, GuiStyle style, string? text) =>
        Emit(GuiControlKind.Toggle, node, rect, style, text, null, interactive: true, on: value) ? !value : value;

    // ---- the pass ----

    internal static void ResetState()
    {
        Color = Color.White;
        BackgroundColor = Color.White;
        ContentColor = Color.White;
        Depth = 0;
    }

    /// <summary>Starts the frame's pass: the pointer is read against what the last pass drew.</summary>
    internal static void BeginPass()
    {
        GuiInput.Begin();
        GuiPass.Begin();
    }

    internal static void BeginCall(int key) => GuiPass.BeginCall(key);

    internal static void EndCall() => GuiPass.EndCall();

    /// <summary>Ends the frame's pass: layout is solved and the pass drawn over the frame (when the frame is drawn).</summary>
    internal static void EndPass()
    {
        GuiPass.EndCall();
        s_labelsBuilding.Clear();
        s_controlsBuilding.Clear();
        if (GuiPass.Commands.Count > 0)
        {
            foreach (int root in GuiPass.Roots) GuiLayoutSolver.Solve(root);
            var backend = RenderSystem.Backend;
            bool draw = RenderPipeline.Enabled && backend is not RecordingRenderBackend { Recording: false };
            GuiPainter.Paint(draw ? backend : null, s_controlsBuilding, s_labelsBuilding);
        }
        (s_labels, s_labelsBuilding) = (s_labelsBuilding, s_labels);
        (s_controls, s_controlsBuilding) = (s_controlsBuilding, s_controls);
        GuiInput.End();
        GuiPass.Begin();
    }

    /// <summary>Forgets the pointer state and the last pass (a new world).</summary>
    internal static void Reset()
    {
        GuiInput.Reset();
        GuiPass.Begin();
        s_labels.Clear();
        s_controls.Clear();
        ResetState();
    }
}
