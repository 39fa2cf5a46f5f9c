// The post-processing stack of a camera object, switched on and off with the camera.

namespace Engine;

/// <summary>
/// Post-processing on the camera of its object; its effects run while it is enabled. Of the stack's effects only
/// colour grading exists here: while its model is enabled, the camera's image is exposed and desaturated.
/// </summary>
public sealed class PostProcessingBehaviour : Behaviour
{
    private Material? _grading;

    /// <summary>The effect settings; a fresh profile when none is stored.</summary>
    public PostProcessingProfile? profile { get; set; } = new();

    protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        var model = profile?.colorGrading;
        if (model is null || !model.enabled)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var settings = model.settings;
        _grading ??= new Material(BuiltinShaders.Get(BuiltinShaders.ColorGrading)) { Name = "ColorGrading" };
        _grading.SetFloat("_PostExposure", settings.basic.postExposure);
        _grading.SetFloat("_Saturation", settings.basic.saturation);
        Graphics.Blit(source, destination, _grading, 0);
    }

    protected override void OnDestroy()
    {
        if (_grading is not null) EngineObject.Destroy(_grading);
        _grading = null;
    }
}
