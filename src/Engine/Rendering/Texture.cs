// Texture base: size, sampling and the backend's handle to its GPU copy.
namespace Engine;

public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
}

/// <summary>
/// Anything that can be sampled by a shader. The GPU copy is made by the render backend when the texture is first
/// drawn, so textures can be created and filled without a window.
/// </summary>
public abstract class Texture : EngineObject
{
    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>The backend's object for the GPU copy; null until first drawn.</summary>
    internal object? GpuHandle;

    /// <summary>Bumped whenever the CPU pixels change, so the backend re-uploads.</summary>
    internal int Version;

    /// <summary>Called by the destroy paths: frees the GPU copy.</summary>
    internal void ReleaseGpu()
    {
        if (GpuHandle is not null) RenderSystem.Backend.Release(this);
        GpuHandle = null;
    }
}
