// Image meshes: nine-sliced sprites, fill origins, and sizing to the sprite.

namespace Engine.Tests.UI;

public class ImageTests : UITestBase
{
    // A 40 x 20 texture with a 30 x 20 sprite at x 10, a border of 5 left, 4 bottom, 6 right and 3 top pixels.
    private static Sprite BorderedSprite(float pixelsPerUnit = 100f)
    {
        var tex = new Texture2D(40, 20) { Name = "frame" };
        return Sprite.Create(tex, new Rect(10, 0, 30, 20), new Vector2(0.5f, 0.5f), pixelsPerUnit, new Vector4(5, 4, 6, 3))!;
    }

    private Image MakeImage(Vector2 size, Sprite? sprite = null)
    {
        var img = Add<Image>("img", MakeCanvas().Node, Vector2.Zero, size);
        img.Sprite = sprite;
        return img;
    }

    private static float[] Distinct(IEnumerable<float> values) => values.Select(v => MathF.Round(v, 4)).Distinct().Order().ToArray();

    [Fact]
    public void SlicedKeepsTheBorderAtPixelSizeAndStretchesTheMiddle()
    {
        var img = MakeImage(new Vector2(100, 60), BorderedSprite());
        img.Type = Image.ImageType.Sliced;
        var v = img.GetTriangleStream();
        Assert.Equal(9 * 6, v.Count);
        // The rectangle is (-50, -30) to (50, 30): the corners keep the border's pixels.
        Assert.Equal(new[] { -50f, -45f, 44f, 50f }, Distinct(v.Select(p => p.position.x)));
        Assert.Equal(new[] { -30f, -26f, 27f, 30f }, Distinct(v.Select(p => p.position.y)));
        // The uvs of the cuts are the border's lines in the texture.
        Assert.Equal(new[] { 0.25f, 0.375f, 0.85f, 1f }, Distinct(v.Select(p => p.uv0.x)));
        Assert.Equal(new[] { 0f, 0.2f, 0.85f, 1f }, Distinct(v.Select(p => p.uv0.y)));

        img.FillCenter = false;
        var hollow = img.GetTriangleStream();
        Assert.Equal(8 * 6, hollow.Count);
        Assert.DoesNotContain(hollow, p => p.position.x is > -45 and < 44 && p.position.y is > -26 and < 27);
    }

    [Fact]
    public void SlicedBordersFollowPixelsPerUnitAndShrinkInATooSmallRectangle()
    {
        var img = MakeImage(new Vector2(100, 60), BorderedSprite(pixelsPerUnit: 200));
        img.Type = Image.ImageType.Sliced;
        Assert.Equal(new[] { -50f, -47.5f, 47f, 50f }, Distinct(img.GetTriangleStream().Select(p => p.position.x)));

        // 11 pixels of border across a 5.5 wide rectangle: both sides halve and meet, no quad turns inside out.
        img.Sprite = BorderedSprite();
        img.RectNode.SizeDelta = new Vector2(5.5f, 60);
        var v = img.GetTriangleStream();
        Assert.Equal(new[] { -2.75f, -0.25f, 2.75f }, Distinct(v.Select(p => p.position.x)));
        Assert.Equal(6 * 6, v.Count); // the empty middle column is left out
    }

    [Fact]
    public void SlicedWithoutABorderOrSpriteIsOneQuad()
    {
        var img = MakeImage(new Vector2(100, 60));
        img.Type = Image.ImageType.Sliced;
        Assert.Equal(6, img.GetTriangleStream().Count);
        var tex = new Texture2D(8, 8);
        img.Sprite = Sprite.Create(tex);
        Assert.Equal(6, img.GetTriangleStream().Count);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, -50f, -20f, -30f, 30f)]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 20f, 50f, -30f, 30f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, -50f, 50f, -30f, -12f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, -50f, 50f, 12f, 30f)]
    public void LinearFillsGrowFromTheirOrigin(Image.FillMethod method, int origin, float x0, float x1, float y0, float y1)
    {
        var img = MakeImage(new Vector2(100, 60));
        img.Type = Image.ImageType.Filled;
        img.Method = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.3f;
        var v = img.GetTriangleStream();
        Assert.Equal(x0, v.Min(p => p.position.x), 3);
        Assert.Equal(x1, v.Max(p => p.position.x), 3);
        Assert.Equal(y0, v.Min(p => p.position.y), 3);
        Assert.Equal(y1, v.Max(p => p.position.y), 3);
        // The uvs are cut with the quad, so the visible part of the sprite does not stretch.
        Assert.Equal((x1 - x0) / 100f, v.Max(p => p.uv0.x) - v.Min(p => p.uv0.x), 3);
        Assert.Equal((y1 - y0) / 60f, v.Max(p => p.uv0.y) - v.Min(p => p.uv0.y), 3);
    }

    [Theory]
    [InlineData((int)Image.Origin90.BottomLeft, -50f, -30f)]
    [InlineData((int)Image.Origin90.TopLeft, -50f, 30f)]
    [InlineData((int)Image.Origin90.TopRight, 50f, 30f)]
    [InlineData((int)Image.Origin90.BottomRight, 50f, -30f)]
    public void Radial90FansOutFromItsCorner(int origin, float cx, float cy)
    {
        var img = MakeImage(new Vector2(100, 60));
        img.Type = Image.ImageType.Filled;
        img.Method = Image.FillMethod.Radial90;
        img.FillOrigin = origin;
        img.FillAmount = 0.5f;
        var v = img.GetTriangleStream();
        // Every triangle has the origin corner as its first vertex, and together they cover half the rectangle.
        for (int i = 0; i < v.Count; i += 3)
        {
            Assert.Equal(cx, v[i].position.x, 3);
            Assert.Equal(cy, v[i].position.y, 3);
        }
        float area = 0;
        for (int i = 0; i < v.Count; i += 3)
        {
            var a = v[i].position; var b = v[i + 1].position; var c = v[i + 2].position;
            area += MathF.Abs((b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y)) / 2;
        }
        Assert.Equal(3000, area, 0);
    }

    [Fact]
    public void NativeSizeIsTheSpritesPixelsAtItsPixelsPerUnit()
    {
        var img = Add<Image>("img", MakeCanvas().Node, new Vector2(7, 9), new Vector2(100, 60));
        img.RectNode.AnchorMin = new Vector2(0.2f, 0.5f);
        img.RectNode.AnchorMax = new Vector2(0.8f, 0.5f); // stretched across: native size collapses the anchors
        img.SetNativeSize();
        Assert.Equal(new Vector2(100, 60), img.RectNode.SizeDelta); // no sprite: nothing changes

        img.Sprite = BorderedSprite();
        img.SetNativeSize();
        Assert.Equal(img.RectNode.AnchorMin, img.RectNode.AnchorMax);
        Assert.Equal(new Vector2(30, 20), img.RectNode.Size);
        img.Sprite = BorderedSprite(pixelsPerUnit: 50);
        img.SetNativeSize();
        Assert.Equal(new Vector2(60, 40), img.RectNode.Size);
    }
}
