// The audio-source template that the providers copy through the effect pool.
using Engine;

/// <summary>
/// Shared steps of the audio-source providers: each keeps its own template, a scene object "AudioSource" with an
/// audio source, kept across scene loads, and pools its copies in <see cref="AMEffectPool"/> under it.
/// </summary>
internal static class AMAudioSourceTemplate
{
    public const string TEMPLATE_NAME = "AudioSource";

    /// <summary>A new template object.</summary>
    public static SceneObject Create()
    {
        var template = new SceneObject(TEMPLATE_NAME, typeof(AudioSource));
        EngineObject.DontDestroyOnLoad(template);
        return template;
    }

    /// <summary>
    /// The live template: the one given, else the active scene object "AudioSource" (when it carries an audio
    /// source, since copies without one would give none), else a new one.
    /// </summary>
    public static SceneObject Ensure(SceneObject? template) => Ensure(template, out _);

    /// <summary>As <see cref="Ensure(SceneObject?)"/>; <paramref name="created"/> tells whether a new one was made.</summary>
    public static SceneObject Ensure(SceneObject? template, out bool created)
    {
        created = false;
        if (EngineObject.Alive(template)) return template;
        var found = SceneObject.Find(TEMPLATE_NAME);
        if (found is null || found.GetComponent<AudioSource>() is null)
        {
            created = true;
            return Create();
        }
        EngineObject.DontDestroyOnLoad(found);
        return found;
    }

    /// <summary>An active copy's audio source.</summary>
    public static AudioSource Take(SceneObject template)
    {
        var copy = AMEffectPool.Get(template);
        copy.SetActive(true);
        return copy.GetComponent<AudioSource>()!;
    }

    /// <summary>Unparents and deactivates the source's object and pools it under the template.</summary>
    public static void Give(SceneObject? template, AudioSource source)
    {
        var copy = source.SceneObject;
        copy.Node.SetParent(null);
        copy.SetActive(false);
        // With its template gone the copy could never be handed out again.
        if (EngineObject.Alive(template)) AMEffectPool.Put(template, copy);
        else EngineObject.Destroy(copy);
    }

    /// <summary>Destroys the template: deferred while playing, at once otherwise.</summary>
    public static void Destroy(SceneObject? template)
    {
        if (!EngineObject.Alive(template)) return;
        // Hidden at once, so that a look-up by name before the deferred destroy does not take it again.
        template.SetActive(false);
        if (Application.IsPlaying) EngineObject.Destroy(template);
        else EngineObject.DestroyImmediate(template);
    }
}
