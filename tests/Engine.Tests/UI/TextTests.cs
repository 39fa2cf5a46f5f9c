
/*
 * Covers the vertices that UI graphics produce, from text layout and font loading to mesh effects,
 * filled images and the canvas's draw commands. Most tests place a graphic on a canvas, set its
 * properties and read its triangle stream, in which a text character or a plain image takes six
 * vertices. The canvas test goes further and inspects the commands that reach the render backend
 * after a frame. The font test changes the shared default font and its settings, so it has to put
 * both back before it ends.
 */
namespace Engine.Tests.UI;

public class TextTests : UITestBase
{
    [Fact]
    public void TwoLineTextWithASpaceEmitsSixVerticesPerCharacterInOrder()
    {
        Assert.NotNull(Font.Default);
        var canvas = MakeCanvas();
        var text = Add<Text>("t", canvas.Node, Vector2.Zero, new Vector2(600, 200));
        text.FontSize = 30;
        text.Content = "游戏 初\n始化";
        Canvas.ForceUpdateCanvases();
        var v = text.GetTriangleStream();
        // The space and the line break count too: 2 + 1 + 1 + 1 + 2 = 7 characters, 42 vertices.
        Assert.Equal(7 * 6, v.Count);

        // Bounding box of one character's six vertices; an area of 0 marks a quad that draws
        // nothing.
        static (float minX, float maxX, float minY, float maxY, float area) Quad(List<UIVertex> s, int ch)
        {
            var q = s.GetRange(ch * 6, 6);
            float minX = q.Min(p => p.position.x), maxX = q.Max(p => p.position.x);
            float minY = q.Min(p => p.position.y), maxY = q.Max(p => p.position.y);
            return (minX, maxX, minY, maxY, (maxX - minX) * (maxY - minY));
        }
        // Characters 2 (space) and 4 (line break) are empty quads; the others have ink.
        foreach (int i in new[] { 0, 1, 3, 5, 6 }) Assert.True(Quad(v, i).area > 10, $"character {i} is empty");
        // Empty quads keep the numbering intact: character i starts at vertex 6 x i, even after a
        // space or line break.
        Assert.Equal(0f, Quad(v, 2).area);
        Assert.Equal(0f, Quad(v, 4).area);
        // Order along the first line, and the second line starts again at the left, lower down.
        Assert.True(Quad(v, 0).maxX <= Quad(v, 1).minX + 0.5f);
        Assert.True(Quad(v, 1).maxX < Quad(v, 3).minX);
        Assert.True(Quad(v, 5).maxY < Quad(v, 0).minY);
        Assert.True(Quad(v, 6).minX >= Quad(v, 5).maxX - 0.5f);
        // Compared loosely, because the two glyphs need not leave the same blank space at their
        // left.
        Assert.True(MathF.Abs(Quad(v, 0).minX - Quad(v, 5).minX) < 4, "the second line does not start at the left");
        // Each character is the quad (0,1,2),(2,3,0): vertex 3 repeats 2 and vertex 5 repeats 0.
        Assert.Equal(v[2].position, v[3].position);
        Assert.Equal(v[0].position, v[5].position);
        // Upper-left alignment: the first line's top is near the rectangle's top (y = 100).
        Assert.InRange(Quad(v, 0).maxY, 60, 100.5f);
        // The uvs point into the font atlas, which is what the canvas draws it with.
        Assert.Same(Font.Default!.Texture, text.MainTexture);
        Assert.True(v[0].uv0.x > 0 || v[0].uv0.y > 0);
    }

    [Fact]
    public void TheFontSettingsNameTheDefaultFontsFirstFaceAndItsFallbacks()
    {
        // Font.Default is static and shared with other tests, so the loaded font is kept to be put
        // back in the finally block.
        var saved = Font.Default;
        using var dir = new TempFolder();
        try
        {
            // The Latin path appears twice, as the first face and as a fallback, yet the loaded
            // font lists that face once.
            Assert.Equal(new[] { Font.LatinFontPath, Font.LatinFontPath, Font.CjkFontPath }, Font.DefaultChainPaths);
            Assert.Equal(new[] { "DejaVuSans", "DroidSansFallbackFull" }, Font.Default!.FaceNames);

            // A first face that cannot be read is logged, and the chain goes on with the next.
            Settings.Set(Font.PathSetting, Path.Combine(dir.Path, "missing.ttf"));
            // Clearing the font makes the next read load it again from the current settings, so
            // each settings change has to come before this step.
            Font.Default = null;
            Assert.Equal(Path.Combine(dir.Path, "missing.ttf"), Font.DefaultPath);
            Assert.Equal(new[] { "DejaVuSans", "DroidSansFallbackFull" }, Font.Default!.FaceNames);
            Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("missing.ttf"));

            // No face at all: logged, and text draws nothing rather than failing.
            Settings.Set(Font.FallbackPathsSetting, "");
            Font.Default = null;
            Assert.Null(Font.Default);

            string copy = Path.Combine(dir.Path, "other.ttf");
            // The same font data under a new file name shows that the face is named after its
            // file: "other", not "DroidSansFallbackFull".
            File.Copy(Font.CjkFontPath, copy);
            Settings.Set(Font.PathSetting, copy);
            // Fallbacks form one string split at the platform's path separator. The unreadable
            // entry costs a warning and is skipped, while the Latin face after it still loads.
            Settings.Set(Font.FallbackPathsSetting, Path.Combine(dir.Path, "gone.ttf") + Path.PathSeparator + Font.LatinFontPath);
            Font.Default = null;
            Assert.Equal("other", Font.Default!.Name);
            Assert.Equal(new[] { "other", "DejaVuSans" }, Font.Default.FaceNames);
            Assert.Contains(LoggedOf(LogKind.Warning), l => l.Message.Contains("gone.ttf"));
        }
        finally
        {
            // A null value takes the override away, and the path read after this block is the
            // built-in one again.
            Settings.Set(Font.PathSetting, null);
            Settings.Set(Font.FallbackPathsSetting, null);
            Font.Default = saved;
        }
        Assert.Equal(Font.DefaultFontPath, Font.DefaultPath);
    }

    [Fact]
    public void WrapsAtTheRectangleWidthAndAligns()
    {
        var canvas = MakeCanvas();
        var text = Add<Text>("t", canvas.Node, Vector2.Zero, new Vector2(70, 200));
        text.FontSize = 30;
        text.Content = "游戏初始化";
        text.Alignment = TextAnchor.UpperRight;
        var v = text.GetTriangleStream();
        Assert.Equal(30, v.Count);
        // Compares the top left vertex of the first and the fifth character; a drop of more than
        // 20 at font size 30 means a later line.
        float firstTop = v[0].position.y, lastTop = v[4 * 6].position.y;
        Assert.True(lastTop < firstTop - 20, "the text did not wrap");
        // The rectangle is 70 wide around 0, so x should run from -35 to 35; the small excess
        // allows for glyph edges.
        Assert.All(v, p => Assert.InRange(p.position.x, -36f, 35.5f));
        // No canvas update is needed in between: the next stream already reflects the new overflow
        // mode, with all five characters on one line.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var one = text.GetTriangleStream();
        Assert.Equal(one[0].position.y, one[4 * 6].position.y, 2);
        Assert.True(text.PreferredWidth > 100, $"preferred width {text.PreferredWidth}");
    }

    [Fact]
    public void RichTextColourTagsColourAndDrawNothing()
    {
        var canvas = MakeCanvas();
        var text = Add<Text>("t", canvas.Node, Vector2.Zero, new Vector2(400, 100));
        text.Content = "a<color=#ff0000>b</color>c";
        var v = text.GetTriangleStream();
        Assert.Equal(18, v.Count);
        // Tags take no vertices, so b owns 6 to 11 and c starts at 12. White at 12 shows that the
        // end tag restored the text's own colour.
        Assert.Equal(new Color32(255, 0, 0, 255), v[6].color);
        Assert.Equal(new Color32(255, 255, 255, 255), v[12].color);
    }

    [Fact]
    public void MeshEffectsModifyTheMeshInComponentOrder()
    {
        var canvas = MakeCanvas();
        var image = Add<Image>("i", canvas.Node, Vector2.Zero, new Vector2(10, 10));
        var first = image.SceneObject.AddComponent<Shift>()!;
        first.By = 100;
        var second = image.SceneObject.AddComponent<Double>()!;
        var v = image.GetTriangleStream();
        Assert.Equal(6, v.Count);
        // The left edge is at -5. Shift then Double gives (-5 + 100) x 2 = 190; the other order
        // would give -5 x 2 + 100 = 90.
        Assert.Equal((-5 + 100) * 2, v[0].position.x, 3);
        // A disabled effect is left out of the next stream, so only the shift remains: 95.
        second.Enabled = false;
        Assert.Equal(-5 + 100, image.GetTriangleStream()[0].position.x, 3);
    }

    /// <summary>
    /// Reads each vertex into one reused variable and writes it back, without which the change
    /// would not reach the mesh. The vertex count stays the same.
    /// </summary>
    private sealed class Shift : BaseMeshEffect
    {
        public float By;

        public override void ModifyMesh(VertexHelper vh)
        {
            var v = new UIVertex();
            for (int i = 0; i < vh.currentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.position.x += By;
                vh.SetUIVertex(v, i);
            }
        }
    }

    /// <summary>
    /// Scales about x = 0, not about the mesh's own centre, which is why its result depends on
    /// whether the shift came first.
    /// </summary>
    private sealed class Double : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh)
        {
            var v = new UIVertex();
            for (int i = 0; i < vh.currentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.position.x *= 2;
                vh.SetUIVertex(v, i);
            }
        }
    }

    [Fact]
    public void CanvasDrawsGraphicsInOrderBatchedWithGroupAlpha()
    {
        var canvas = MakeCanvas();
        var group = canvas.SceneObject.AddComponent<CanvasGroup>()!;
        // Group alpha multiplies each vertex's alpha: 1 x 0.5 x 255 = 127.5, which arrives as 128.
        // Red stays 255, so the colour itself is not darkened.
        group.Alpha = 0.5f;
        var a = Add<Image>("a", canvas.Node, Vector2.Zero, new Vector2(10, 10));
        a.Color = new Color(1, 0, 0, 1);
        Add<Image>("b", canvas.Node, Vector2.Zero, new Vector2(10, 10));
        var t = Add<Text>("t", canvas.Node, Vector2.Zero, new Vector2(100, 40));
        t.Content = "字";
        Frames();
        var draws = Backend.Commands.Where(c => c.Kind == Engine.RenderCommandKind.DrawTriangles).ToList();
        Assert.Equal(2, draws.Count); // two white-texture images in one batch, then the text's atlas
        Assert.Equal(12, draws[0].Vertices.Length);
        Assert.Equal(6, draws[1].Vertices.Length);
        Assert.Equal(255, draws[0].Vertices[0].R);
        Assert.Equal(128, draws[0].Vertices[0].A);
        Assert.Same(Font.Default!.Texture, draws[1].Texture);
        Assert.Equal("UI/Default", draws[0].Material!.Shader!.Name);
    }

    [Fact]
    public void FilledImageCoversItsAmount()
    {
        var canvas = MakeCanvas();
        var img = Add<Image>("i", canvas.Node, Vector2.Zero, new Vector2(100, 50));
        img.Type = Image.ImageType.Filled;
        img.Method = Image.FillMethod.Horizontal;
        img.FillAmount = 0.25f;
        var v = img.GetTriangleStream();
        // The image spans x from -50 to 50 and fills from the left, so a quarter of its width ends
        // at -25.
        Assert.Equal(-50 + 25, v.Max(p => p.position.x), 3);
        img.Method = Image.FillMethod.Radial360;
        img.FillAmount = 0.5f;
        v = img.GetTriangleStream();
        // Sums the triangles' areas, half the absolute cross product of two edges each, so winding
        // does not matter. Half of 100 x 50 is 2500, however many triangles the radial fill is cut
        // into.
        float area = 0;
        for (int i = 0; i < v.Count; i += 3)
        {
            var p0 = v[i].position; var p1 = v[i + 1].position; var p2 = v[i + 2].position;
            area += MathF.Abs((p1.x - p0.x) * (p2.y - p0.y) - (p2.x - p0.x) * (p1.y - p0.y)) / 2;
        }
        Assert.Equal(2500, area, 0);
    }
}
