// Rich-text markup in the UI text: sizes, bold, italic and links change the glyphs drawn but never how many
// vertices a character has; a link's characters answer clicks through the inline rich-text component.
namespace Engine.Tests.UI;

public sealed class TextMarkupTests : UITestBase
{
    /// <summary>
    /// Calls the generator directly, without a canvas. Overflow is allowed both ways and the scale
    /// is 1, so wrapping or clipping cannot affect the vertex counts. Link entries are collected
    /// only for a caller that passes a list.
    /// </summary>
    private static List<UIVertex> Generate(string text, List<TextLink>? links = null, int size = 20)
    {
        var output = new List<UIVertex>();
        var settings = new TextGenerationSettings
        {
            Font = Font.Default!,
            FontSize = size,
            LineSpacing = 1,
            Alignment = TextAnchor.UpperLeft,
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
            RichText = true,
            Color = Color.White,
            ScaleFactor = 1,
            Rect = new Rect(0, 0, 800, 100),
        };
        TextGenerator.Generate(text, settings, output, links);
        return output;
    }

    /// <summary>
    /// The index counts characters left after markup is removed, six vertices each. Vertex 4 is the
    /// bottom left of the second triangle, so an upright glyph has a lean of 0.
    /// </summary>
    private static (float W, float H, float Lean) Glyph(List<UIVertex> v, int character)
    {
        var q = v.GetRange(character * 6, 6);
        float w = q.Max(p => p.position.x) - q.Min(p => p.position.x);
        float h = q.Max(p => p.position.y) - q.Min(p => p.position.y);
        // Top left against bottom left: how far the top leans right.
        return (w, h, q[0].position.x - q[4].position.x);
    }

    [Fact]
    public void Tags_draw_nothing_and_every_character_keeps_its_six_vertices()
    {
        var v = Generate("<b>a</b><i>b</i><size=40>c</size><color=#FF0000FF>d</color><a href=x>e</a>");
        Assert.Equal(5 * 6, v.Count);
    }

    [Fact]
    public void Size_bold_and_italic_change_the_glyphs_of_their_characters_only()
    {
        var plain = Generate("HHHH");
        var marked = Generate("H<size=40>H</size><b>H</b><i>H</i>");
        var normal = Glyph(plain, 0);
        Assert.Equal(normal, Glyph(marked, 0));
        // Size 40 against 20 gives a ratio near 2; the limit of 1.7 leaves room for glyph
        // rounding.
        Assert.True(Glyph(marked, 1).H > normal.H * 1.7f, "a <size=40> glyph is about twice as tall as one of size 20");
        Assert.True(Glyph(marked, 2).W > normal.W, "a bold glyph is wider");
        Assert.True(Glyph(marked, 3).Lean > 2, "an italic glyph leans right");
        Assert.Equal(0, Glyph(marked, 2).Lean, 2);
    }

    /// <summary>
    /// Unrecognised tags count letter by letter: "&lt;blink&gt;" is 7 characters and the x makes 8,
    /// "&lt;size=big&gt;" is 10 plus 1. The unmatched "&lt;/b&gt;" disappears, leaving a and b.
    /// </summary>
    [Theory]
    [InlineData("<blink>x", 8)]
    [InlineData("a</b>b", 2)]
    [InlineData("<size=big>x", 11)]
    [InlineData("<color=#nothex>x", 16)]
    public void What_is_not_markup_is_drawn_and_a_stray_end_tag_is_dropped(string text, int characters)
    {
        Assert.Equal(characters * 6, Generate(text).Count);
    }

    [Fact]
    public void Links_are_listed_with_their_names_ids_and_characters()
    {
        var links = new List<TextLink>();
        Generate("go <a href=shop>商店</a> or <a href=\"bag\">bag</a>", links);
        // Start positions ignore the tags. "go " puts the first link at 3 with 2 characters, and "
        // or " adds 4, so the second starts at 3 + 2 + 4 = 9. Ids count up from 0, and quotes
        // around a name are removed.
        Assert.Equal([new TextLink("shop", 0, 3, 2), new TextLink("bag", 1, 9, 3)], links);
    }

    [Fact]
    public void A_click_on_a_links_characters_raises_its_name_and_id_and_a_click_beside_it_nothing()
    {
        var canvas = MakeCanvas();
        var text = Add<InlineText>("chat", canvas.Node, Vector2.Zero, new Vector2(600, 60));
        text.FontSize = 30;
        text.Content = "hello <a href=player7>Alice</a>!";
        var clicks = new List<(string, int)>();
        text.HrefClicked += (name, id) => clicks.Add((name, id));
        Canvas.ForceUpdateCanvases();
        Frames(1);
        // "hello " takes characters 0 to 5, so the link starts at 6 and its third character is 8.
        // Vertices 0 and 2 of a quad are opposite corners, and their mean is a point inside the
        // glyph.
        var stream = text.GetTriangleStream();
        // The link's third character, in screen pixels: the text's rect is centred on the 1136 x 640 screen.
        var local = (stream[8 * 6].position + stream[8 * 6 + 2].position) * 0.5f;
        var screen = new Vector2(568 + local.x, 320 + local.y);
        Click(screen);
        Assert.Equal([("player7", 0)], clicks);
        var hello = (stream[0].position + stream[2].position) * 0.5f;
        Click(new Vector2(568 + hello.x, 320 + hello.y));
        // The count is still one, so the click on the h raised nothing.
        Assert.Single(clicks);

        // A listener kept with the text: a component and its method's name.
        var listener = text.SceneObject.AddComponent<LinkListener>()!;
        text.HrefTarget = listener;
        text.HrefMethod = nameof(LinkListener.Clicked);
        Click(screen);
        Assert.Equal(("player7", 0), listener.Last);
    }

    /// <summary>
    /// Holds the last call only. Before any call the name is null, so the expected pair proves that
    /// the method was reached by its name.
    /// </summary>
    private sealed class LinkListener : Behaviour
    {
        public (string, int) Last;

        public void Clicked(string name, int id) => Last = (name, id);
    }
}
