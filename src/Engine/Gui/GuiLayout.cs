// Automatic layout for the immediate-mode GUI: controls placed one after another in vertical (the default) and
// horizontal groups, boxes and scroll views, sized from their content and the room their group offers. Each
// behaviour's GUI call lays out from the top left of the screen; a window's function lays out inside the window.
namespace Engine;

public static class GuiLayout
{
    public static GuiLayoutOption Width(float width) => new(GuiLayoutOption.Kind.Width, width);
    public static GuiLayoutOption Height(float height) => new(GuiLayoutOption.Kind.Height, height);
    public static GuiLayoutOption MinWidth(float width) => new(GuiLayoutOption.Kind.MinWidth, width);
    public static GuiLayoutOption MinHeight(float height) => new(GuiLayoutOption.Kind.MinHeight, height);
    public static GuiLayoutOption ExpandWidth(bool expand) => new(GuiLayoutOption.Kind.ExpandWidth, expand ? 1 : 0);
    public static GuiLayoutOption ExpandHeight(bool expand) => new(GuiLayoutOption.Kind.ExpandHeight, expand ? 1 : 0);

    public static void Label(string? text, params GuiLayoutOption[] options) => Label(text, null, options);

    public static void Label(string? text, GuiStyle? style, params GuiLayoutOption[] options) =>
        Leaf(GuiControlKind.Label, style ?? Gui.Skin.Label, text, null, options, interactive: false, on: false);

    public static void Label(Texture? image, GuiStyle? style = null, params GuiLayoutOption[] options) =>
        Leaf(GuiControlKind.Label, style ?? Gui.Skin.Label, null, image, options, interactive: false, on: false);

    public static void Box(string? text, GuiStyle? style = null, params GuiLayoutOption[] options) =>
        Leaf(GuiControlKind.Box, style ?? Gui.Skin.Box, text, null, options, interactive: false, on: false);

    public static bool Button(string? text, params GuiLayoutOption[] options) => Button(text, null, options);

    /// <summary>A button; true in the frame a press that went down on it is released over it.</summary>
    public static bool Button(string? text, GuiStyle? style, params GuiLayoutOption[] options) =>
        Leaf(GuiControlKind.Button, style ?? Gui.Skin.Button, text, null, options, interactive: true, on: false);

    public static bool Toggle(bool value, string? text, params GuiLayoutOption[] options) => Toggle(value, text, null, options);

    /// <summary>A check box with a label; returns the value, flipped in the frame it is clicked.</summary>
    public static bool Toggle(bool value, string? text, GuiStyle? style, params GuiLayoutOption[] options)
    {
        if (!GuiPass.Require()) return value;
        int n = GuiPass.AddNode(GuiNodeKind.Leaf, style ?? Gui.Skin.Toggle, options);
        GuiPass.Nodes[n].Text = text;
        return Gui.ToggleAt(n, default, value, style ?? Gui.Skin.Toggle, text);
    }

    /// <summary>Empty room of this many pixels along the group's direction.</summary>
    public static void Space(float pixels)
    {
        if (!GuiPass.Require()) return;
        int n = GuiPass.AddNode(GuiNodeKind.Space, null, null);
        GuiPass.Nodes[n].SpacePixels = pixels;
    }

    /// <summary>Room that takes what its group has left over.</summary>
    public static void FlexibleSpace()
    {
        if (GuiPass.Require()) GuiPass.AddNode(GuiNodeKind.Flexible, null, null);
    }

    public static void BeginVertical(params GuiLayoutOption[] options) => Begin(GuiNodeKind.Vertical, null, options);

    /// <summary>A vertical group drawn with a style's background and padding ("Box" makes a framed box).</summary>
    public static void BeginVertical(GuiStyle? style, params GuiLayoutOption[] options) => Begin(GuiNodeKind.Vertical, style, options);

    /// <summary>A vertical group drawn in the skin's style of that name ("Box", ...; a name the skin lacks draws none).</summary>
    public static void BeginVertical(string styleName, params GuiLayoutOption[] options) =>
        Begin(GuiNodeKind.Vertical, Gui.Skin.GetStyle(styleName), options);

    public static void EndVertical() => End(GuiNodeKind.Vertical);

    public static void BeginHorizontal(params GuiLayoutOption[] options) => Begin(GuiNodeKind.Horizontal, null, options);

    public static void BeginHorizontal(GuiStyle? style, params GuiLayoutOption[] options) => Begin(GuiNodeKind.Horizontal, style, options);

    public static void BeginHorizontal(string styleName, params GuiLayoutOption[] options) =>
        Begin(GuiNodeKind.Horizontal, Gui.Skin.GetStyle(styleName), options);

    public static void EndHorizontal() => End(GuiNodeKind.Horizontal);

    public static Vector2 BeginScrollView(Vector2 scrollPosition, params GuiLayoutOption[] options) =>
        BeginScrollView(scrollPosition, false, false, options);

    /// <summary>
    /// A scroll view at a position the caller keeps: returns the position moved by the wheel or the bars. A bar shows
    /// when asked for or when the content does not fit. The content that follows, up to <see cref="EndScrollView"/>,
    /// is laid out in its own vertical group and clipped to the view.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, bool alwaysShowHorizontal, bool alwaysShowVertical, params GuiLayoutOption[] options)
    {
        if (!GuiPass.Require()) return scrollPosition;
        return GuiScrolling.Begin(scrollPosition, alwaysShowHorizontal, alwaysShowVertical, null, options);
    }

    public static void EndScrollView()
    {
        if (GuiPass.Require()) GuiScrolling.End();
    }

    private static bool Leaf(GuiControlKind kind, GuiStyle style, string? text, Texture? image, GuiLayoutOption[]? options, bool interactive, bool on)
    {
        if (!GuiPass.Require()) return false;
        int n = GuiPass.AddNode(GuiNodeKind.Leaf, style, options);
        ref var node = ref GuiPass.Nodes[n];
        node.Text = text;
        node.Image = image;
        return Gui.Emit(kind, n, default, style, text, image, interactive, on);
    }

    private static void Begin(GuiNodeKind kind, GuiStyle? style, GuiLayoutOption[]? options)
    {
        if (!GuiPass.Require()) return;
        int n = GuiPass.AddNode(kind, style, options);
        if (style is not null)
        {
            ref var bg = ref GuiPass.Add(GuiCommandKind.Background);
            bg.Node = n;
            bg.Style = style;
            bg.Tint = Gui.BackgroundTint;
        }
        GuiPass.Scope.Groups.Add(n);
    }

    private static void End(GuiNodeKind kind)
    {
        if (!GuiPass.Require()) return;
        var groups = GuiPass.Scope.Groups;
        if (groups.Count == 0 || GuiPass.Nodes[groups[^1]].Kind != kind)
        {
            EngineLog.Warning($"GUI: End{kind} without a matching Begin{kind}");
            return;
        }
        groups.RemoveAt(groups.Count - 1);
    }
}
