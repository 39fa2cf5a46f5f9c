// A texture that cameras and passes draw into, with a pool of temporaries.

namespace Engine;

public sealed class RenderTexture : Texture
{
    private readonly int _width;
    private readonly int _height;

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0 || width > ImageCodec.MaxSide || height > ImageCodec.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width} x {height} is out of range");
        _width = width;
        _height = height;
        Depth = depth;
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>Depth-buffer bits asked for (0, 16, 24). Every target gets a depth buffer; the value is kept.</summary>
    public int Depth { get; }

    /// <summary>Marks a texture meant to be sampled as power-of-two (mip-mapped, wrapped); the value is kept.</summary>
    public bool IsPowerOfTwo { get; set; }

    /// <summary>True while taken from the temporary pool.</summary>
    internal bool IsTemporary;

    internal bool InPool;

    /// <summary>Target read by <see cref="Texture2D"/> pixel reads and drawn into by code outside camera passes.</summary>
    public static RenderTexture? Active { get; set; }

    private static readonly List<RenderTexture> s_pool = new();

    /// <summary>Takes a target of this size and depth from the pool, or makes one.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0)
    {
        for (int i = 0; i < s_pool.Count; i++)
        {
            var rt = s_pool[i];
            if (rt._width == width && rt._height == height && rt.Depth == depth && rt.IsAlive)
            {
                s_pool.RemoveAt(i);
                rt.InPool = false;
                return rt;
            }
        }
        return new RenderTexture(width, height, depth) { Name = "TempBuffer", IsTemporary = true };
    }

    /// <summary>Gives a temporary back; it may be handed out again by the next take of the same size.</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is null || !rt.IsTemporary || rt.InPool || !rt.IsAlive) return;
        rt.InPool = true;
        if (Active == rt) Active = null;
        s_pool.Add(rt);
    }

    /// <summary>Number of temporaries waiting in the pool.</summary>
    internal static int PooledCount => s_pool.Count;

    /// <summary>Frees the GPU copy of every pooled temporary (called when the window closes).</summary>
    internal static void ClearPool()
    {
        foreach (var rt in s_pool) rt.ReleaseGpu();
        s_pool.Clear();
    }

    /// <summary>Drops the GPU copy; it is made again at the next use.</summary>
    public void Release() => ReleaseGpu();

    public bool IsCreated() => GpuHandle is not null;
}
