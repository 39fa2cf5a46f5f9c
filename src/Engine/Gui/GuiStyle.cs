// Looks of immediate-mode GUI controls: a background and a text colour per state, spacing, font and text layout.
namespace Engine;

/// <summary>Edges of a rectangle as the GUI uses them: a style's padding, margin and background border.</summary>
internal static class GuiEdges
{
    /// <summary>The rectangle shrunk by these edges (top-left origin).</summary>
    public static Rect Remove(this RectOffset o, Rect r) => new(r.x + o.left, r.y + o.top, r.width - o.horizontal, r.height - o.vertical);

    public static RectOffset Copy(this RectOffset o) => new(o.left, o.right, o.top, o.bottom);
}

/// <summary>How a style draws in one state: its background (stretched, keeping the border) and text colour.</summary>
public sealed class GuiStyleState
{
    public Texture? Background;
    public Color TextColor = Color.White;

    public GuiStyleState Copy() => new() { Background = Background, TextColor = TextColor };
}

/// <summary>The states a control draws in.</summary>
public enum GuiControlState : byte
{
    Normal,
    Hover,
    Active,
    OnNormal,
    OnHover,
    OnActive,
}

/// <summary>
/// A control's look. A new style draws no background, white text at the skin's font size, top left, one line per
/// line break (no word wrap), with rich-text markup on; the skin's styles are copied to make variants.
/// </summary>
public sealed class GuiStyle
{
    public GuiStyle() { }

    /// <summary>A copy of another style; changing it leaves the other alone.</summary>
    public GuiStyle(GuiStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Name = other.Name;
        Normal = other.Normal.Copy();
        Hover = other.Hover.Copy();
        Active = other.Active.Copy();
        OnNormal = other.OnNormal.Copy();
        OnHover = other.OnHover.Copy();
        OnActive = other.OnActive.Copy();
        Border = other.Border.Copy();
        Padding = other.Padding.Copy();
        Margin = other.Margin.Copy();
        Font = other.Font;
        FontSize = other.FontSize;
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        RichText = other.RichText;
        FixedWidth = other.FixedWidth;
        FixedHeight = other.FixedHeight;
        StretchWidth = other.StretchWidth;
        StretchHeight = other.StretchHeight;
    }

    public string Name = "";
    public GuiStyleState Normal = new();
    public GuiStyleState Hover = new();
    public GuiStyleState Active = new();
    public GuiStyleState OnNormal = new();
    public GuiStyleState OnHover = new();
    public GuiStyleState OnActive = new();

    /// <summary>The background's edges that keep their size when it stretches.</summary>
    public RectOffset Border = new();

    /// <summary>Space between the control's edge and its content.</summary>
    public RectOffset Padding = new();

    /// <summary>Space around the control in automatic layout.</summary>
    public RectOffset Margin = new();

    /// <summary>The font; the skin's (the engine's default UI font) when none.</summary>
    public Font? Font;

    /// <summary>Text size in pixels; 0 for the skin's.</summary>
    public int FontSize;

    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool WordWrap;
    public bool RichText = true;

    /// <summary>Width and height in automatic layout; 0 for the content's own.</summary>
    public float FixedWidth;
    public float FixedHeight;

    /// <summary>In automatic layout, whether the control takes the width (height) its group offers.</summary>
    public bool StretchWidth;
    public bool StretchHeight;

    public GuiStyleState StateOf(GuiControlState state) => state switch
    {
        GuiControlState.Hover => Hover,
        GuiControlState.Active => Active,
        GuiControlState.OnNormal => OnNormal,
        GuiControlState.OnHover => OnHover,
        GuiControlState.OnActive => OnActive,
        _ => Normal,
    };

    /// <summary>The background of a state, falling back to the normal (or on) background when the state has none.</summary>
    internal Texture? BackgroundOf(GuiControlState state)
    {
        var own = StateOf(state).Background;
        if (own is { IsAlive: true }) return own;
        bool on = state >= GuiControlState.OnNormal;
        var fallback = on ? OnNormal.Background ?? Normal.Background : Normal.Background;
        return fallback is { IsAlive: true } ? fallback : null;
    }

    /// <summary>The text colour of a state; a state without a background of its own keeps the normal colour.</summary>
    internal Color TextColorOf(GuiControlState state)
    {
        var own = StateOf(state);
        if (state == GuiControlState.Normal || own.Background is not null) return own.TextColor;
        return state >= GuiControlState.OnNormal ? OnNormal.TextColor : Normal.TextColor;
    }

    internal Font? EffectiveFont => Font is { IsAlive: true } f ? f : Gui.Skin.Font ?? Engine.Font.Default;

    internal int EffectiveFontSize => FontSize > 0 ? FontSize : Gui.Skin.FontSize;

    /// <summary>The size the text takes with no wrapping, padding included.</summary>
    public Vector2 CalcSize(string? text)
    {
        var size = GuiTextMeasure.Size(text, this);
        return new Vector2(size.x + Padding.horizontal, size.y + Padding.vertical);
    }

    /// <summary>The height the text takes at this width (wrapped when the style wraps), padding included.</summary>
    public float CalcHeight(string? text, float width) =>
        GuiTextMeasure.Height(text, this, width - Padding.horizontal) + Padding.vertical;
}
