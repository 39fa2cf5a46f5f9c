// The current render backend: the recording one until a window player installs its own.
namespace Engine.Rendering;

public static class RenderSystem
{
    private static IRenderBackend? s_backend;

    /// <summary>The backend drawing now; a recording one by default, so headless code paths draw somewhere.</summary>
    public static IRenderBackend Backend
    {
        get => s_backend ??= new Null.RecordingRenderBackend();
        set => s_backend = value;
    }

    internal static bool HasBackend => s_backend is not null;
}
