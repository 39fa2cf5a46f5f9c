// The two letter-spacing effects on real text geometry (six vertices per character), the invisible hit area and
// the immediate preferred size.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.UI.Layout;

/// <summary>
/// Measures how the text effects move glyphs by taking a label's triangle stream before and after
/// an effect is added and comparing the two character by character. Where a particular mesh is
/// needed, a test fills a VertexHelper by hand and calls ModifyMesh itself. The remaining tests
/// cover the line record, pointer hits on a graphic without geometry, and the size reported under
/// different fit modes. Two reflection helpers reach private fields of the graphic and of the
/// spacing effect.
/// </summary>
public sealed class TextSpacingTests : UIWorld
{
    /// <summary>
    /// The rectangle is 600 wide so that these short strings break just where they contain a line
    /// break.
    /// </summary>
    private static Text NewText(string content, int fontSize = 30, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var obj = NewObject("label");
        var rect = obj.AddComponent<RectNode>()!;
        rect.SizeDelta = new Vector2(600f, 200f);
        var text = obj.AddComponent<Text>()!;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Content = content;
        return text;
    }

    /// <summary>How far each character's six vertices moved between two streams (all six must agree).</summary>
    private static float[] Shifts(List<UIVertex> before, List<UIVertex> after)
    {
        Assert.Equal(before.Count, after.Count);
        var shifts = new float[before.Count / 6];
        for (int c = 0; c < shifts.Length; c++)
        {
            shifts[c] = after[c * 6].position.x - before[c * 6].position.x;
            // The first vertex sets the character's shift; the other five must match it to three
            // decimals and keep their height, so a glyph may slide but not stretch.
            for (int k = 1; k < 6; k++)
            {
                Assert.Equal(shifts[c], after[c * 6 + k].position.x - before[c * 6 + k].position.x, 3);
                Assert.Equal(before[c * 6 + k].position.y, after[c * 6 + k].position.y, 3);
            }
        }
        return shifts;
    }

    /// <summary>
    /// The step is 10 * 30 / 100 = 3 per letter, so three letters move 0, 3 and 6. Right alignment
    /// takes off the whole 6, centre alignment half of it, left alignment nothing.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperRight, new[] { -6f, -3f, 0f })]      // keeps the right edge
    [InlineData(TextAnchor.MiddleCenter, new[] { -3f, 0f, 3f })]     // keeps the middle
    [InlineData(TextAnchor.LowerLeft, new[] { 0f, 3f, 6f })]         // keeps the left edge
    public void Letter_spacing_scales_with_the_font_size_and_keeps_the_alignment(TextAnchor alignment, float[] expected)
    {
        // Without a default font there would be no glyphs to measure, so this fails first with a
        // clear cause.
        Assert.NotNull(Font.Default);
        var text = NewText("abc", 30, alignment);
        // The baseline has to be read before the effect is added, as the stream already includes
        // the effects on the object.
        var before = text.GetTriangleStream();
        Assert.Equal(18, before.Count);

        var effect = text.SceneObject.AddComponent<UILetterSpacing>()!;
        effect.spacing = 10f;
        var after = text.GetTriangleStream();

        AssertFrames(expected, Shifts(before, after));
    }

    [Fact]
    public void Letter_spacing_works_line_by_line_and_skips_the_line_break()
    {
        // The break has six vertices of its own, so there are six shifts and index 2 belongs to
        // it.
        var text = NewText("ab\ncde", 20, TextAnchor.UpperRight);
        var before = text.GetTriangleStream();
        text.SceneObject.AddComponent<UILetterSpacing>()!.spacing = 10f;   // letterOffset 2

        // "ab": lineOffset 2 -> -2, 0; the break stays; "cde": lineOffset 4 -> -4, -2, 0.
        AssertFrames(new[] { -2f, 0f, 0f, -4f, -2f, 0f }, Shifts(before, text.GetTriangleStream()));
    }

    [Fact]
    public void Setting_the_spacing_rebuilds_only_when_it_changes()
    {
        var text = NewText("abc");
        var effect = text.SceneObject.AddComponent<UILetterSpacing>()!;
        // Building the stream clears the dirty flag, so it must come before the first check. The
        // effect is already present with zero spacing, which makes this the unspaced baseline.
        var plain = text.GetTriangleStream();
        Assert.False(VerticesDirty(text));

        // Assigning the value it already has must not ask for a rebuild.
        effect.spacing = 0f;
        Assert.False(VerticesDirty(text));
        effect.spacing = 10f;
        Assert.True(VerticesDirty(text));
        Assert.Equal(10f, effect.spacing);
        AssertFrames(new[] { 0f, 3f, 6f }, Shifts(plain, text.GetTriangleStream()));
    }

    [Fact]
    public void Letter_spacing_gives_up_and_keeps_the_mesh_when_glyphs_are_missing()
    {
        var text = NewText("abcd");
        var effect = text.SceneObject.AddComponent<UILetterSpacing>()!;
        effect.spacing = 10f;
        var vh = new VertexHelper();
        // Four characters need 24 vertices but the mesh gets 12, enough for two. Each vertex has
        // its own x from 0 to 11, so the slightest move would show.
        for (int i = 0; i < 2 * 6; i++) vh.AddVert(new Vector3(i, 0, 0), new Color32(255, 255, 255, 255), Vector2.Zero);
        for (int i = 0; i < 2 * 6; i += 3) vh.AddTriangle(i, i + 1, i + 2);

        effect.ModifyMesh(vh);

        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => (float)i), stream.Select(v => v.position.x));
    }

    [Fact]
    public void The_effects_without_a_text_log_and_leave_the_mesh()
    {
        using var log = new LogCapture();
        var image = NewObject("image").AddComponent<Image>()!;
        image.SceneObject.AddComponent<UILetterSpacing>()!.spacing = 10f;
        image.SceneObject.AddComponent<TextSpacing>();
        var stream = image.GetTriangleStream();

        Assert.Equal(6, stream.Count);
        // The longer message contains the shorter one, so the log kind is what tells the two
        // effects' reports apart.
        Assert.True(log.Has(LogKind.Warning, "LetterSpacing: Missing Text component"));
        Assert.True(log.Has(LogKind.Error, "Missing Text component"));
    }

    [Fact]
    public void Text_spacing_keeps_each_line_start_and_steps_the_following_letters()
    {
        var text = NewText("ab\ncd");
        var before = text.GetTriangleStream();
        var effect = text.SceneObject.AddComponent<TextSpacing>()!;
        // Writing the field runs no setter and marks nothing dirty, so it has to happen before the
        // stream is next built.
        SetSpacing(effect, 2f);

        // a stays, b +2, the break +4, c stays (its line starts after the break), d +2.
        AssertFrames(new[] { 0f, 2f, 4f, 0f, 2f }, Shifts(before, text.GetTriangleStream()));
    }

    [Fact]
    public void Text_spacing_writes_quad_built_glyphs_back_to_their_four_corners()
    {
        var text = NewText("ab");
        var effect = text.SceneObject.AddComponent<TextSpacing>()!;   // the default step is 1
        // A quad stores four corners per glyph, while the triangle stream repeats two of them and
        // gives six vertices. The shift has to be written back to the four stored corners.
        var vh = new VertexHelper();
        for (int g = 0; g < 2; g++)
        {
            var quad = new UIVertex[4];
            for (int k = 0; k < 4; k++)
            {
                quad[k] = UIVertex.simpleVert;
                // Corners run bottom left, top left, top right, bottom right; glyph 0 spans x from
                // 0 to 5 and glyph 1 from 10 to 15.
                quad[k].position = new Vector3(g * 10 + (k is 2 or 3 ? 5 : 0), k is 1 or 2 ? 5 : 0, 0);
            }
            vh.AddUIVertexQuad(quad);
        }

        effect.ModifyMesh(vh);

        var moved = new UIVertex();
        var xs = new float[8];
        for (int i = 0; i < 8; i++)
        {
            vh.PopulateUIVertex(ref moved, i);
            xs[i] = moved.position.x;
        }
        // Glyph 1 moves by one step, 10 to 11 and 15 to 16. A corner used by both triangles must
        // move once: moved twice, it would read 12.
        Assert.Equal(new[] { 0f, 0f, 5f, 5f, 11f, 11f, 16f, 16f }, xs);
    }

    [Fact]
    public void A_line_covers_six_vertices_per_character()
    {
        // Three characters take 3 * 6 = 18 vertices, and the end index is inclusive: 12 + 18 - 1 =
        // 29.
        var line = new Line(12, 3);
        Assert.Equal((12, 29, 18), (line.StartVertexIndex, line.EndVertexIndex, line.VertexCount));
    }

    [Fact]
    public void A_raycast_target_draws_nothing_but_takes_pointer_hits()
    {
        var canvasObj = NewObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<GraphicRaycaster>();
        var area = NewObject("area");
        area.AddComponent<RectNode>();
        area.Node.SetParent(canvasObj.Node, false);
        var target = area.AddComponent<RaycastTarget>()!;
        target.RectNode.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);

        Frame();
        // The stream is empty, so the hit below must come from the rectangle and not from drawn
        // geometry.
        Assert.Empty(target.GetTriangleStream());
        Assert.True(EventSystem.Current.IsPointerOverGraphic(new Vector2(568, 320)));
        Assert.False(EventSystem.Current.IsPointerOverGraphic(new Vector2(10, 10)));
    }

    /// <summary>
    /// A MinSize axis reports the text's minimum, which is 0; a PreferredSize or Unconstrained axis
    /// reports the preferred size. The mixed rows show that the axes are decided separately.
    /// </summary>
    [Theory]
    [InlineData(ContentSizeFitter.FitMode.Unconstrained, ContentSizeFitter.FitMode.Unconstrained, true, true)]
    [InlineData(ContentSizeFitter.FitMode.PreferredSize, ContentSizeFitter.FitMode.MinSize, true, false)]
    [InlineData(ContentSizeFitter.FitMode.MinSize, ContentSizeFitter.FitMode.PreferredSize, false, true)]
    public void Content_immediate_reports_the_minimum_or_preferred_size_per_axis(
        ContentSizeFitter.FitMode horizontal, ContentSizeFitter.FitMode vertical, bool preferredX, bool preferredY)
    {
        var text = NewText("游戏初始化\n第二行");
        var fitter = text.SceneObject.AddComponent<ContentSizeFitter>()!;
        fitter.HorizontalFit = horizontal;
        fitter.VerticalFit = vertical;
        var content = text.SceneObject.AddComponent<ContentImmediate>()!;

        Vector2 size = content.GetPreferredSize();

        // Were a preferred size 0, it would equal the minimum and the checks below could not tell
        // them apart.
        Assert.True(text.PreferredWidth > 0 && text.PreferredHeight > 0);
        Assert.Equal(preferredX ? text.PreferredWidth : 0f, size.x, 3);
        Assert.Equal(preferredY ? text.PreferredHeight : 0f, size.y, 3);
        if (horizontal == ContentSizeFitter.FitMode.PreferredSize)   // the layout ran before the size was read
            Assert.Equal(text.PreferredWidth, text.RectNode.SizeDelta.x, 3);
    }

    [Fact]
    public void Content_immediate_without_a_fitter_warns_and_reports_the_preferred_size()
    {
        using var log = new LogCapture();
        // With no fitter to name a mode, the preferred width is the fallback, and the warning
        // tells the caller so.
        var text = NewText("abc");
        Vector2 size = text.SceneObject.AddComponent<ContentImmediate>()!.GetPreferredSize();
        Assert.Equal(text.PreferredWidth, size.x, 3);
        Assert.True(log.Has(LogKind.Warning, "ContentImmediate"));
    }

    /// <summary>
    /// The field is found by its name as a string, so renaming it still compiles but makes the
    /// lookup return null and the tests throw.
    /// </summary>
    private static bool VerticesDirty(Graphic graphic) =>
        (bool)typeof(Graphic).GetField("_verticesDirty", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(graphic)!;

    /// <summary>
    /// Sets the private step directly; the same care with the field name applies.
    /// </summary>
    private static void SetSpacing(TextSpacing effect, float value) =>
        typeof(TextSpacing).GetField("_textSpacing", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(effect, value);
}
