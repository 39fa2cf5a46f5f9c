// The current render backend: the recording one until a window player installs its own.
namespace Engine;

public static class RenderSystem
{
    private static IRenderBackend? s_backend;

    /// <summary>The backend drawing now; by default one that records nothing, so headless runs draw nowhere for free.</summary>
    public static IRenderBackend Backend
    {
        get => s_backend ??= new RecordingRenderBackend { Recording = false };
        set => s_backend = value;
    }

    internal static bool HasBackend => s_backend is not null;
}
