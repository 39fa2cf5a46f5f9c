// Text of Latin and Chinese characters in a real window under Xvfb: every character of "Aa(中)" is drawn from the
// font chain with ink of its own, none as the missing-glyph box that a character no face has shows.
using Engine;

namespace Engine.WindowTests.Fonts;

[Collection(WindowCollection.Name)]
public class WindowedTextTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f, 1);

    private static Text MakeText(Node canvas, string content, Vector2 position)
    {
        var obj = new SceneObject(content);
        obj.AddComponent<RectNode>();
        obj.Node.SetParent(canvas, false);
        var text = obj.AddComponent<Text>()!;
        text.RectNode.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(700, 120), position);
        text.FontSize = 64;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Content = content;
        return text;
    }

    /// <summary>The ink of one character (pixels well off the background) in its quad's pixel box, top row first.</summary>
    private static bool[,] Ink(CapturedFrame frame, Text text, int character)
    {
        var m = text.Node.LocalToWorldMatrix;
        var quad = text.GetTriangleStream().GetRange(character * 6, 6).Select(v => m.MultiplyPoint3x4(v.position)).ToList();
        int x0 = (int)MathF.Floor(quad.Min(p => p.x)), x1 = (int)MathF.Ceiling(quad.Max(p => p.x));
        int y0 = (int)MathF.Floor(quad.Min(p => p.y)), y1 = (int)MathF.Ceiling(quad.Max(p => p.y));
        var ink = new bool[y1 - y0, x1 - x0];
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                ink[y1 - 1 - y, x - x0] = !CapturedFrame.IsNear(Background, frame.At(x, y), 64);
        return ink;
    }

    private static int Count(bool[,] ink) => ink.Cast<bool>().Count(b => b);

    /// <summary>Share of the two boxes' pixels (aligned at their top left) where one has ink and the other not.</summary>
    private static double Difference(bool[,] a, bool[,] b)
    {
        int h = Math.Max(a.GetLength(0), b.GetLength(0)), w = Math.Max(a.GetLength(1), b.GetLength(1));
        int differing = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool ia = y < a.GetLength(0) && x < a.GetLength(1) && a[y, x];
                bool ib = y < b.GetLength(0) && x < b.GetLength(1) && b[y, x];
                if (ia != ib) differing++;
            }
        return differing / (double)(w * h);
    }

    [Fact]
    public void EveryCharacterOfLatinAndChineseTextHasItsOwnInkAndNoneIsTheMissingGlyphBox()
    {
        using var player = new WindowPlayer(new WindowOptions { Hidden = true, TargetFps = 0, VSync = false });
        var cam = new SceneObject("Camera").AddComponent<Camera>()!;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Background;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var text = MakeText(canvas.Node, "Aa(中)", new Vector2(0, 120));
        var missing = MakeText(canvas.Node, "\uE000", new Vector2(0, -120));

        player.Run(3);
        var frame = CapturedFrame.Capture(player);
        Assert.Equal((1136, 640), (frame.Width, frame.Height));

        var box = Ink(frame, missing, 0);
        Assert.True(Count(box) > 50, "the missing-glyph box is not drawn");
        for (int i = 0; i < 5; i++)
        {
            var ink = Ink(frame, text, i);
            int area = ink.Length;
            Assert.True(Count(ink) >= area * 0.05, $"character {i} of \"Aa(中)\" has {Count(ink)} ink pixels in {area}");
            double difference = Difference(ink, box);
            Assert.True(difference >= 0.2, $"character {i} of \"Aa(中)\" looks like the missing-glyph box ({difference:P0} different)");
        }
    }
}
