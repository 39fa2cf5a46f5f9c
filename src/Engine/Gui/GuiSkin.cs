// The GUI's built-in look: the styles of labels, buttons, toggles, boxes, windows and scroll views, drawn from small
// framed textures made here (light controls, so that the GUI's background colour tints them plainly).
namespace Engine;

/// <summary>
/// Builds a complete set of control styles in its constructor, painting each background into a tiny
/// texture whose border stays fixed while the middle stretches. Frame and Check fill square
/// textures through Make, and TitledFrame paints a taller one for windows. States left without a
/// texture rely on the fallbacks in GuiStyle, which also reads Font and FontSize here when a style
/// sets none. The style objects stay mutable, so a change to one shows wherever this skin is used.
/// </summary>
public sealed class GuiSkin
{
    /// <summary>Height of a scroll bar (and width of a vertical one), in pixels.</summary>
    public const int ScrollbarSize = 14;

    /// <summary>
    /// Null makes GuiStyle.EffectiveFont go on to the engine's default font.
    /// </summary>
    public Font? Font;
    /// <summary>
    /// Used by styles whose own FontSize is zero or less, which includes the ones made below.
    /// </summary>
    public int FontSize = 14;

    public GuiStyle Label { get; }
    public GuiStyle Button { get; }
    public GuiStyle Toggle { get; }
    public GuiStyle Box { get; }
    public GuiStyle Window { get; }
    public GuiStyle ScrollView { get; }
    public GuiStyle ScrollbarTrack { get; }
    public GuiStyle ScrollbarThumb { get; }

    public GuiSkin()
    {
        var text = new Color(0.92f, 0.92f, 0.92f);
        var dark = new Color(0.08f, 0.08f, 0.08f);
        Label = new GuiStyle
        {
            Name = "label",
            Padding = new RectOffset(2, 2, 1, 2),
            Margin = new RectOffset(4, 4, 2, 2),
            StretchWidth = true,
        };
        // The normal colour is enough: the label has no backgrounds, and GuiStyle.TextColorOf
        // gives such states the normal (or OnNormal) colour.
        Label.Normal.TextColor = text;

        Button = new GuiStyle
        {
            Name = "button",
            Border = new RectOffset(3, 3, 3, 3),
            Padding = new RectOffset(6, 6, 3, 4),
            Margin = new RectOffset(4, 4, 3, 3),
            Alignment = TextAnchor.MiddleCenter,
            StretchWidth = true,
        };
        Button.Normal.Background = Frame("button", new Color(0.86f, 0.86f, 0.86f), new Color(0.36f, 0.36f, 0.36f));
        Button.Hover.Background = Frame("button hover", new Color(0.96f, 0.96f, 0.96f), new Color(0.42f, 0.42f, 0.42f));
        Button.Active.Background = Frame("button active", new Color(0.64f, 0.64f, 0.64f), new Color(0.28f, 0.28f, 0.28f));
        // Each state with its own background also uses its own text colour, which starts out
        // white, so the dark colour must be set on all three.
        Button.Normal.TextColor = dark;
        Button.Hover.TextColor = dark;
        Button.Active.TextColor = dark;

        Toggle = new GuiStyle
        {
            Name = "toggle",
            Border = new RectOffset(3, 3, 3, 3),
            Padding = new RectOffset(20, 2, 2, 3),
            Margin = new RectOffset(4, 4, 2, 2),
            Alignment = TextAnchor.MiddleLeft,
        };
        // Active and OnActive get no texture: BackgroundOf then shows Normal for a pressed toggle
        // that is off and OnNormal for one that is on.
        Toggle.Normal.Background = Frame("toggle", new Color(0.86f, 0.86f, 0.86f), new Color(0.36f, 0.36f, 0.36f));
        Toggle.Hover.Background = Frame("toggle hover", new Color(0.96f, 0.96f, 0.96f), new Color(0.42f, 0.42f, 0.42f));
        Toggle.OnNormal.Background = Check("toggle on", new Color(0.86f, 0.86f, 0.86f), new Color(0.36f, 0.36f, 0.36f), new Color(0.15f, 0.45f, 0.85f));
        Toggle.OnHover.Background = Check("toggle on hover", new Color(0.96f, 0.96f, 0.96f), new Color(0.42f, 0.42f, 0.42f), new Color(0.2f, 0.5f, 0.9f));
        Toggle.Normal.TextColor = text;
        Toggle.OnNormal.TextColor = text;

        Box = new GuiStyle
        {
            Name = "box",
            Border = new RectOffset(2, 2, 2, 2),
            Padding = new RectOffset(4, 4, 4, 4),
            Margin = new RectOffset(4, 4, 4, 4),
            Alignment = TextAnchor.UpperCenter,
        };
        // Fill and edge are partly transparent, so what lies behind a box shows through.
        Box.Normal.Background = Frame("box", new Color(0.78f, 0.78f, 0.78f, 0.55f), new Color(0.9f, 0.9f, 0.9f, 0.8f));
        Box.Normal.TextColor = text;

        // The top border of 22 must equal the bar height passed to TitledFrame, or the title bar
        // would stretch with the window. The top padding of 24 starts the content 2 pixels below
        // the bar.
        Window = new GuiStyle
        {
            Name = "window",
            Border = new RectOffset(3, 3, 22, 3),
            Padding = new RectOffset(6, 6, 24, 6),
            Alignment = TextAnchor.UpperCenter,
        };
        Window.Normal.Background = TitledFrame("window", new Color(0.17f, 0.17f, 0.19f, 0.96f), new Color(0.3f, 0.32f, 0.38f, 1f),
            new Color(0.55f, 0.55f, 0.6f), 22);
        Window.Normal.TextColor = text;

        // Padding of 1 matches the painted edge, keeping the inside off the frame line; both
        // stretch flags let the view take the space its group offers.
        ScrollView = new GuiStyle
        {
            Name = "scrollview",
            Border = new RectOffset(1, 1, 1, 1),
            Padding = new RectOffset(1, 1, 1, 1),
            StretchWidth = true,
            StretchHeight = true,
        };
        ScrollView.Normal.Background = Frame("scrollview", new Color(0.28f, 0.28f, 0.28f), new Color(0.45f, 0.45f, 0.45f));

        // Only the normal state has a texture, so the track looks the same when hovered, whereas
        // the thumb below grows lighter from normal to hover to active.
        ScrollbarTrack = new GuiStyle { Name = "scrollbar", Border = new RectOffset(2, 2, 2, 2) };
        ScrollbarTrack.Normal.Background = Frame("scrollbar", new Color(0.22f, 0.22f, 0.22f), new Color(0.34f, 0.34f, 0.34f));
        ScrollbarThumb = new GuiStyle { Name = "scrollbarthumb", Border = new RectOffset(3, 3, 3, 3) };
        ScrollbarThumb.Normal.Background = Frame("scrollbar thumb", new Color(0.7f, 0.7f, 0.7f), new Color(0.45f, 0.45f, 0.45f));
        ScrollbarThumb.Hover.Background = Frame("scrollbar thumb hover", new Color(0.82f, 0.82f, 0.82f), new Color(0.5f, 0.5f, 0.5f));
        ScrollbarThumb.Active.Background = Frame("scrollbar thumb active", new Color(0.92f, 0.92f, 0.92f), new Color(0.55f, 0.55f, 0.55f));
    }

    /// <summary>
    /// Kept so the textures are painted once for all users of Default; each further GuiSkin paints
    /// its own set.
    /// </summary>
    private static GuiSkin? s_default;

    /// <summary>The built-in skin (made at first use).</summary>
    public static GuiSkin Default => s_default ??= new GuiSkin();

    /// <summary>A style by its name ("Box", "button", ...; letter case ignored); null when the skin has none.</summary>
    public GuiStyle? GetStyle(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // Compares the Name field, not the property name: "scrollbar" finds the track and
        // "ScrollbarTrack" finds nothing. If two styles share a name, the earlier one in All wins.
        foreach (var s in All)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>
    /// A style added to the skin must be listed here too, or GetStyle cannot find it.
    /// </summary>
    private IEnumerable<GuiStyle> All => [Label, Button, Toggle, Box, Window, ScrollView, ScrollbarTrack, ScrollbarThumb];

    /// <summary>
    /// Side of the square textures and width of the titled one. Left and right borders together
    /// must stay below it: 3 + 3 leaves 2 pixels to stretch.
    /// </summary>
    private const int TextureSize = 8;

    /// <summary>
    /// One pixel of edge colour around a plain fill.
    /// </summary>
    private static Texture2D Frame(string name, Color fill, Color edge) => Make(name, (x, y) => IsEdge(x, y) ? edge : fill);

    // A square with a coloured inner square: the check mark of an on toggle.
    private static Texture2D Check(string name, Color fill, Color edge, Color mark) =>
        Make(name, (x, y) => IsEdge(x, y) ? edge : x is >= 2 and <= 5 && y is >= 2 and <= 5 ? mark : fill);

    // A frame whose top rows are the title bar: the texture is as tall as the bar plus a body, stretched by its border.
    private static Texture2D TitledFrame(string name, Color fill, Color bar, Color edge, int barHeight)
    {
        // Six rows below the bar: one of edge and five of body. With a bar of 22 the height is 28,
        // and a bottom border of 3 leaves rows 3 to 5 to stretch.
        int h = barHeight + 6;
        var tex = new Texture2D(TextureSize, h) { Name = "gui " + name, FilterMode = FilterMode.Point };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < TextureSize; x++)
            {
                // Rows run bottom first: the bar is at the top rows.
                bool edgePixel = x == 0 || y == 0 || x == TextureSize - 1 || y == h - 1;
                // The edge is tested first so the outline also runs around the title bar. For
                // height 28, rows 6 to 26 are bar and rows 1 to 5 are fill, inside the outline.
                Put(tex, x, y, edgePixel ? edge : y >= h - barHeight ? bar : fill);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Fits square textures only; TitledFrame tests against its own height instead.
    /// </summary>
    private static bool IsEdge(int x, int y) => x == 0 || y == 0 || x == TextureSize - 1 || y == TextureSize - 1;

    /// <summary>
    /// Asks the callback for the colour of each of the 64 pixels. The patterns passed in are
    /// symmetric, so unlike in TitledFrame the row direction does not matter.
    /// </summary>
    private static Texture2D Make(string name, Func<int, int, Color> pixel)
    {
        // Point filtering keeps the one-pixel edge sharp instead of blending it into the fill when
        // the texture is stretched.
        var tex = new Texture2D(TextureSize, TextureSize) { Name = "gui " + name, FilterMode = FilterMode.Point };
        for (int y = 0; y < TextureSize; y++)
            for (int x = 0; x < TextureSize; x++) Put(tex, x, y, pixel(x, y));
        tex.Apply();
        return tex;
    }

    private static void Put(Texture2D tex, int x, int y, Color c) => tex.SetPixel(x, y, c);
}
