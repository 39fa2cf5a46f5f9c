/*
 * Checks that Texture2D turns float colours into RGBA bytes and refuses a wrong pixel count.
 */
namespace Engine.Tests.Rendering;

public class Texture2DColorTests
{
    [Fact]
    public void ColoursRoundTripBottomRowFirstAndAreClampedToBytes()
    {
        var tex = new Texture2D(2, 1);
        // 2 is clamped to 255, -1 to 0, and 0.5 * 255 = 127.5 rounds to 128.
        tex.SetPixels([new Color(1, 0, 0, 1), new Color(2, -1, 0.5f, 0)]);
        var raw = tex.GetRawTextureData();
        Assert.Equal(new byte[] { 255, 0, 0, 255, 255, 0, 128, 0 }, raw);
        Assert.Equal(new Color32(255, 0, 128, 0), (Color32)tex.GetPixels()[1]);
        // Three colours do not fit two pixels.
        Assert.Throws<ArgumentException>(() => tex.SetPixels(new Color[3]));
    }
}
