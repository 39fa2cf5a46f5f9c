/*
 * Checks colours (HSV conversion, byte rounding, HTML text in both directions) and the simple
 * shapes Rect, Bounds and Ray. Colour results that pass through floating-point maths are compared
 * to a few decimals, while parsed texts are compared as bytes. The shape tests pin down the edge
 * rules, which differ: a Rect leaves out its maximum edges, while a Bounds includes its surface.
 */
namespace Engine.Tests.Math;

public class ColorAndShapeTests
{
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.2f, 0.6f, 0.4f)]
    [InlineData(0.9f, 0.9f, 0.1f)]
    [InlineData(0.3f, 0.3f, 0.3f)]
    [InlineData(0.1f, 0.2f, 0.95f)]
    public void HsvRoundTrips(float r, float g, float b)
    {
        var c = new Color(r, g, b);
        Color.RGBToHSV(c, out float h, out float s, out float v);
        Assert.InRange(h, 0f, 1f);
        Color back = Color.HSVToRGB(h, s, v);
        Assert.Equal(r, back.r, 4);
        Assert.Equal(g, back.g, 4);
        Assert.Equal(b, back.b, 4);
    }

    [Fact]
    public void KnownHsvValues()
    {
        Color.RGBToHSV(new Color(0, 1, 0), out float h, out float s, out float v);
        Assert.Equal(1f / 3f, h, 4);
        Assert.Equal(1f, s);
        Assert.Equal(1f, v);
        // Hue runs from 0 to 1 round the colour wheel, so green sits at 1/3 and blue at 2/3.
        Assert.Equal(new Color(0, 0, 1), Color.HSVToRGB(2f / 3f, 1, 1));
    }

    [Fact]
    public void Color32RoundsAndClamps()
    {
        Color32 c = new Color(1f, 0.5f, -1f, 2f);
        // 0.5 × 255 = 127.5 becomes 128, and channels outside 0 to 1 are clamped instead of
        // wrapping round the byte.
        Assert.Equal(new Color32(255, 128, 0, 255), c);
        Color back = new Color32(255, 0, 51, 255);
        Assert.Equal(0.2f, back.b, 5);
    }

    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("#F0A", 255, 0, 170, 255)]
    [InlineData("#F0A8", 255, 0, 170, 136)]
    [InlineData("white", 255, 255, 255, 255)]
    [InlineData("Orange", 255, 165, 0, 255)]
    public void ParsesColourTexts(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out Color c));
        // A short form doubles each digit: A becomes AA = 170, and the alpha digit 8 becomes 88 =
        // 136.
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)c);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("notacolour")]
    public void RefusesBadColourTexts(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out Color c));
        // A refused text must still set the out value, to Clear.
        Assert.Equal(Color.Clear, c);
    }

    [Fact]
    public void FormatsColourTexts()
    {
        Assert.Equal("FF8000", ColorUtility.ToHtmlStringRGB(new Color(1, 0.5f, 0)));
        // 0.25 × 255 = 63.75 rounds to 64, which is 40 in hex.
        Assert.Equal("FF800040", ColorUtility.ToHtmlStringRGBA(new Color(1, 0.5f, 0, 0.25f)));
    }

    [Fact]
    public void RectEdgesAndOverlap()
    {
        var r = new Rect(0, 0, 10, 5);
        Assert.True(r.Contains(new Vector2(0, 0)));
        Assert.False(r.Contains(new Vector2(10, 2)));
        Assert.True(r.Contains(new Vector2(9.99f, 4.99f)));
        Assert.True(r.Overlaps(new Rect(9, 4, 5, 5)));
        // Rects that merely share an edge do not overlap.
        Assert.False(r.Overlaps(new Rect(10, 0, 5, 5)));
        // Setting XMin moves the left edge and keeps the right one at 10, so the width shrinks to
        // 8 and the centre moves to 2 + 4 = 6.
        r.XMin = 2;
        Assert.Equal(8f, r.width);
        Assert.Equal(10f, r.XMax);
        Assert.Equal(new Vector2(6, 2.5f), r.Center);
        Assert.Equal(new Vector2(2, 0), Rect.NormalizedToPoint(r, Vector2.Zero));
    }

    [Fact]
    public void BoundsGrowAndMeetRays()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.True(b.Contains(new Vector3(1, 1, 1)));
        Assert.False(b.Contains(new Vector3(1.01f, 0, 0)));
        // Growth touches only the side that needs it: the maximum x goes from 1 to 5 and the other
        // faces stay.
        b.Encapsulate(new Vector3(5, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), b.Min);
        Assert.Equal(new Vector3(5, 1, 1), b.Max);

        var box = new Bounds(new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Assert.True(box.IntersectRay(new Ray(Vector3.Zero, Vector3.Forward), out float d));
        // The box spans z from 9 to 11, so the ray enters at 9.
        Assert.Equal(9f, d, 4);
        Assert.False(box.IntersectRay(new Ray(Vector3.Zero, Vector3.Back)));
        Assert.False(box.IntersectRay(new Ray(new Vector3(5, 0, 0), Vector3.Forward)));
        Assert.True(box.IntersectRay(new Ray(new Vector3(0, 0, 10), Vector3.Up), out float inside));
        // A ray that starts inside hits at distance 0, not at the far wall.
        Assert.Equal(0f, inside);
        // The direction is normalized by the ray, so GetPoint(5) goes 5 units and not 35.
        Assert.Equal(new Vector3(0, 0, 5), new Ray(Vector3.Zero, new Vector3(0, 0, 7)).GetPoint(5));
    }
}
