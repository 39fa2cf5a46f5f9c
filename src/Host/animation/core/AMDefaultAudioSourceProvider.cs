// The audio-source provider the animation manager falls back to when the game has set none.
using Engine;

/// <summary>Copies of one class-wide "AudioSource" template, pooled in <see cref="AMEffectPool"/>.</summary>
public class AMDefaultAudioSourceProvider : IAMAudioSourceProvider
{
    private static SceneObject? sTemplate;

    public AudioSource CreateAMAudioSource()
    {
        sTemplate = AMAudioSourceTemplate.Ensure(sTemplate);
        return AMAudioSourceTemplate.Take(sTemplate);
    }

    public void FreeAMAudioSource(AudioSource toFree)
    {
        if (!EngineObject.Alive(toFree)) return;
        AMAudioSourceTemplate.Give(sTemplate, toFree);
    }

    public void OnDisable()
    {
        AMAudioSourceTemplate.Destroy(sTemplate);
        sTemplate = null;
    }
}
