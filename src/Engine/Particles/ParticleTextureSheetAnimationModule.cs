// The texture-sheet animation of particles: the texture is a grid of tiles, and each particle shows one tile at a
// time, stepping through the whole sheet or one row of it over its life.
namespace Engine;

public enum ParticleSystemAnimationType
{
    /// <summary>Every tile of the sheet, left to right and top to bottom.</summary>
    WholeSheet = 0,
    /// <summary>The tiles of one row (<see cref="ParticleTextureSheetAnimationModule.RowIndex"/>), left to right.</summary>
    SingleRow = 1,
}

/// <summary>
/// A flip-book over the particle's texture. Tiles are counted from the top left, as sheets are drawn. The frame
/// over time and the start frame are fractions of the frames of the animation (0 the first, 1 past the last):
/// the frame shown is their sum at the particle's life, which runs <see cref="CycleCount"/> times through the curve.
/// </summary>
[Serializable]
public sealed class ParticleTextureSheetAnimationModule
{
    [Stored] private bool enabled;
    [Stored] private int numTilesX = 1;
    [Stored] private int numTilesY = 1;
    [Stored] private ParticleSystemAnimationType animation = ParticleSystemAnimationType.WholeSheet;
    [Stored] private int rowIndex;
    [Stored] private MinMaxCurve frameOverTime = DefaultFrameOverTime();
    [Stored] private MinMaxCurve startFrame = new(0f);
    [Stored] private int cycleCount = 1;

    // Stored documents may leave a field out or out of range: every read goes through these.
    private const int MaxTiles = 256;

    private static MinMaxCurve DefaultFrameOverTime() => new(1f, AnimationCurve.Linear(0f, 0f, 1f, 1f));

    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>Columns of the sheet (1 to 256).</summary>
    public int NumTilesX { get => Math.Clamp(numTilesX, 1, MaxTiles); set => numTilesX = Math.Clamp(value, 1, MaxTiles); }

    /// <summary>Rows of the sheet (1 to 256).</summary>
    public int NumTilesY { get => Math.Clamp(numTilesY, 1, MaxTiles); set => numTilesY = Math.Clamp(value, 1, MaxTiles); }

    public ParticleSystemAnimationType Animation { get => animation; set => animation = value; }

    /// <summary>The row a single-row animation plays, from the top (kept inside the sheet).</summary>
    public int RowIndex { get => Math.Clamp(rowIndex, 0, NumTilesY - 1); set => rowIndex = Math.Max(0, value); }

    /// <summary>The frame over one cycle of the particle's life, as a fraction of the frames (curves run 0..1).</summary>
    public MinMaxCurve FrameOverTime { get => frameOverTime ??= DefaultFrameOverTime(); set => frameOverTime = value ?? DefaultFrameOverTime(); }
    public float FrameOverTimeMultiplier { get => FrameOverTime.Multiplier; set => FrameOverTime.Multiplier = value; }

    /// <summary>Where each particle starts in the animation, as a fraction of the frames (picked per particle).</summary>
    public MinMaxCurve StartFrame { get => startFrame ??= new MinMaxCurve(0f); set => startFrame = value ?? new MinMaxCurve(0f); }
    public float StartFrameMultiplier { get => StartFrame.Multiplier; set => StartFrame.Multiplier = value; }

    /// <summary>How many times the animation runs over a particle's life (at least 1).</summary>
    public int CycleCount { get => Math.Max(1, cycleCount); set => cycleCount = Math.Max(1, value); }

    /// <summary>Frames of the animation: every tile, or the tiles of one row.</summary>
    public int FrameCount => animation == ParticleSystemAnimationType.SingleRow ? NumTilesX : NumTilesX * NumTilesY;

    /// <summary>The tile (0 at the top left, row by row) a particle shows at <paramref name="age01"/> of its life.</summary>
    public int TileAt(float age01, float randomValue)
    {
        int frames = FrameCount;
        float cycle = Math.Clamp(age01, 0f, 1f) * CycleCount;
        cycle -= MathF.Floor(cycle);
        float at = FrameOverTime.Evaluate(cycle, randomValue) + StartFrame.Evaluate(0f, randomValue);
        float f = MathF.Floor(at * frames);
        int frame = float.IsFinite(f) ? (int)(((long)f % frames + frames) % frames) : 0;
        return animation == ParticleSystemAnimationType.SingleRow ? RowIndex * NumTilesX + frame : frame;
    }

    /// <summary>The texture rectangle of a tile: u and v of its bottom-left and top-right corners (v up).</summary>
    public (float UMin, float VMin, float UMax, float VMax) TileRect(int tile)
    {
        int x = NumTilesX, y = NumTilesY;
        int col = tile % x, row = tile / x % y;
        float w = 1f / x, h = 1f / y;
        float vMax = 1f - row * h;
        return (col * w, vMax - h, col * w + w, vMax);
    }
}
