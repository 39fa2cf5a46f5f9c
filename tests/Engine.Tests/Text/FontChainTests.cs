// The default font's chain of faces: Latin glyphs from the Latin face, Chinese ones from the CJK face, one atlas,
// one baseline and the first face's line height; a code point no face has is the missing-glyph box.
using Engine.Tests.UI;

// Not "Engine.Tests.Text": that namespace would hide the Text graphic from the other tests.
namespace Engine.Tests.Fonts;

public class FontChainTests : UITestBase
{
    private const int Size = 40;

    private static (float MinX, float MaxX, float MinY, float MaxY) Quad(List<UIVertex> stream, int character)
    {
        var q = stream.GetRange(character * 6, 6);
        return (q.Min(p => p.position.x), q.Max(p => p.position.x), q.Min(p => p.position.y), q.Max(p => p.position.y));
    }

    private Text MakeText(string content)
    {
        var canvas = MakeCanvas();
        var text = Add<Text>("t", canvas.Node, Vector2.Zero, new Vector2(800, 200));
        text.FontSize = Size;
        text.Content = content;
        return text;
    }

    [Fact]
    public void LatinAndChineseGlyphsComeFromTheirFacesIntoOneAtlasOnOneBaseline()
    {
        var font = Font.Default!;
        Assert.Equal(new[] { "DejaVuSans", "DejaVuSans", "DejaVuSans", "DroidSansFallbackFull", "DejaVuSans" },
            "Aa(中)".Select(c => font.FaceOf(c)));
        Assert.Null(font.FaceOf(0xE000));

        var stream = MakeText("Aa(中)").GetTriangleStream();
        Assert.Equal(5 * 6, stream.Count);
        var box = font.GetGlyph(0xE000, Size);
        for (int i = 0; i < 5; i++)
        {
            var g = font.GetGlyph("Aa(中)"[i], Size);
            Assert.True(g.X1 > g.X0 && g.Y1 > g.Y0, $"character {i} has no ink");
            Assert.False(g.X0 == box.X0 && g.X1 == box.X1 && g.Y0 == box.Y0 && g.Y1 == box.Y1, $"character {i} is the missing-glyph box");
            Assert.NotEqual(box.U0, g.U0);
            var (minX, maxX, minY, maxY) = Quad(stream, i);
            Assert.True(maxX - minX > 2 && maxY - minY > 10, $"character {i} is drawn as {minX}..{maxX} x {minY}..{maxY}");
        }
        // In order along the line, without overlaps.
        for (int i = 1; i < 5; i++) Assert.True(Quad(stream, i - 1).MaxX <= Quad(stream, i).MinX + 1, $"characters {i - 1} and {i} overlap");

        // One baseline: "A" stands on it, "中" reaches a little below it and about as high as the capital.
        var a = font.GetGlyph('A', Size);
        var zhong = font.GetGlyph('中', Size);
        Assert.Equal(0f, a.Y0, 0);
        Assert.InRange(zhong.Y0, -0.2f * Size, 0.05f * Size);
        Assert.InRange(zhong.Y1, a.Y1 * 0.9f, font.Ascent(Size));
        // The first face's em size for every face: the Chinese glyph is about an em wide.
        float em = Size * 2048f / (1901 + 483);
        Assert.InRange(zhong.Advance, em * 0.95f, em * 1.05f);
        // The first face alone gives the line metrics (DejaVu Sans: ascent 1901, descent -483, no gap, per 2048).
        Assert.Equal(Size, font.LineHeight(Size), 2);
        Assert.Equal(Size * 1901f / 2384, font.Ascent(Size), 2);
    }

    [Fact]
    public void ACharacterNoFaceHasIsTheMissingGlyphBox()
    {
        var font = Font.Default!;
        Assert.False(font.HasCharacter(0xE000));
        Assert.True(font.HasCharacter('a') && font.HasCharacter('中'));
        var stream = MakeText("a\uE000\U0010FFFD中").GetTriangleStream();
        Assert.Equal(4 * 6, stream.Count);
        var first = font.GetGlyph(0xE000, Size);
        var second = font.GetGlyph(0x10FFFD, Size);
        Assert.True(first.X1 > first.X0 && first.Y1 > first.Y0, "the missing glyph draws nothing");
        Assert.Equal((first.X0, first.X1, first.Y0, first.Y1, first.Advance), (second.X0, second.X1, second.Y0, second.Y1, second.Advance));
        Assert.Equal(Quad(stream, 1).MaxX - Quad(stream, 1).MinX, Quad(stream, 2).MaxX - Quad(stream, 2).MinX, 2);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void AFontOfItsOwnTakesItsMissingGlyphsFromTheDefaultChain()
    {
        // A font brought by content: here the CJK face alone, which has no Latin glyphs.
        var own = Font.FromBytes("game font", File.ReadAllBytes(Font.CjkFontPath))!;
        Assert.Equal("game font", own.FaceOf('中'));
        Assert.Equal("DejaVuSans", own.FaceOf('A'));
        Assert.Equal(new[] { "game font", "DejaVuSans", "DroidSansFallbackFull" }, own.FaceNames);
        var a = own.GetGlyph('A', Size);
        Assert.True(a.X1 > a.X0 && a.Y1 > a.Y0);
        // Its own face sets its metrics (Droid Sans Fallback: ascent 267, descent -68 per 256).
        Assert.Equal(Size * 267f / 335, own.Ascent(Size), 2);
    }

    [Fact]
    public void AFacePreloadedAheadIsTheOneTheFontUsesAndAFailedPreloadStaysQuiet()
    {
        using var dir = new TempFolder();
        string copy = Path.Combine(dir.Path, "preloaded.ttf");
        File.Copy(Font.CjkFontPath, copy);
        string broken = Path.Combine(dir.Path, "broken.ttf");
        File.WriteAllBytes(broken, new byte[64]);

        FontFace.Preload(copy);
        FontFace.Preload(broken);
        FontFace.Preload(Path.Combine(dir.Path, "missing.ttf"));
        Assert.Empty(Logged);

        // The preloaded face is the cached one: the file is no longer needed.
        File.Delete(copy);
        Assert.Equal("preloaded", FontFace.FromFile(copy)?.Name);
        // What the preload could not read is still reported by the load that needs it.
        Assert.Null(FontFace.FromFile(broken));
        Assert.Contains(Logged, l => l.Kind == LogKind.Error && l.Message.Contains("broken"));
    }
}
