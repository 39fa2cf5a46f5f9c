// The audio-source provider the animation manager falls back to when the game has set none.
using Engine;

/// <summary>Copies of one class-wide "AudioSource" template, pooled in <see cref="AMEffectPool"/>.</summary>
public class AMDefaultAudioSourceProvider : IAMAudioSourceProvider
{
    /// <summary>The template: an active scene object "AudioSource" found in the scene, or one made here.</summary>
    public static SceneObject? audioSourcePrefab;

    // Whether the template was made here; one found in the scene belongs to the scene and is never destroyed here.
    private static bool sOwnsTemplate;

    public AudioSource CreateAMAudioSource()
    {
        if (!EngineObject.Alive(audioSourcePrefab))
        {
            audioSourcePrefab = AMAudioSourceTemplate.Ensure(audioSourcePrefab, out bool created);
            sOwnsTemplate = created;
        }
        return AMAudioSourceTemplate.Take(audioSourcePrefab);
    }

    public void FreeAMAudioSource(AudioSource toFree)
    {
        if (!EngineObject.Alive(toFree)) return;
        AMAudioSourceTemplate.Give(audioSourcePrefab, toFree);
    }

    /// <summary>Destroys the template made here; a template found in the scene is only forgotten.</summary>
    public void OnDisable()
    {
        if (sOwnsTemplate) AMAudioSourceTemplate.Destroy(audioSourcePrefab);
        audioSourcePrefab = null;
        sOwnsTemplate = false;
    }
}
