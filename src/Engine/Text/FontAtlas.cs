// Shelf packing of glyph bitmaps into a square RGBA texture (white, coverage in alpha).
namespace Engine;

internal sealed class FontAtlas
{
    public const int DefaultSize = 1024;
    private const int Padding = 1;

    private int _shelfX, _shelfY, _shelfHeight;

    public FontAtlas(string fontName, int size = DefaultSize)
    {
        Size = size;
        Texture = new Texture2D(size, size) { Name = fontName + " atlas" };
    }

    public int Size { get; }
    public Texture2D Texture { get; }

    public void Clear()
    {
        Array.Clear(Texture.Pixels);
        _shelfX = _shelfY = _shelfHeight = 0;
        Texture.Apply();
    }

    /// <summary>Copies a coverage bitmap (rows top to bottom) in; false when no room is left.</summary>
    public bool TryPlace(byte[] coverage, int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + Padding > Size || h + Padding > Size) return false;
        if (_shelfX + w + Padding > Size)
        {
            _shelfY += _shelfHeight + Padding;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h + Padding > Size) return false;
        x = _shelfX;
        y = _shelfY;
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        var px = Texture.Pixels;
        for (int row = 0; row < h; row++)
        {
            // Row 0 of the bitmap is its top: it goes to the highest atlas row of the glyph's cell.
            int dstRow = y + (h - 1 - row);
            int o = (dstRow * Size + x) * 4;
            for (int col = 0; col < w; col++, o += 4)
            {
                px[o] = 255;
                px[o + 1] = 255;
                px[o + 2] = 255;
                px[o + 3] = coverage[row * w + col];
            }
        }
        Texture.Apply();
        return true;
    }
}
