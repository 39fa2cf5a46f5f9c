// The game's audio-source provider: a pool made ahead of time and one mute switch over every source handed out.
using Engine;

/// <summary>
/// Lua makes one, sets it as the animation manager's provider, fills its pool with
/// <see cref="CreateAudioSourcePool"/>, and calls <see cref="swicthSoundSource"/> whenever the sound setting
/// changes. Sources are copies of one class-wide template, pooled in <see cref="AMEffectPool"/>.
/// </summary>
[Lua.HotPatchable]
public class QXAudioSourceProvider : IAMAudioSourceProvider
{
    public bool isMute;
    public static SceneObject? audioSourcePrefab;
    public List<AudioSource> sourceList = new List<AudioSource>();

    public QXAudioSourceProvider()
    {
    }

    /// <summary>
    /// Keeps <paramref name="count"/> sources ready. A live template is reused, so that repeated calls do not
    /// strand earlier templates and their copies.
    /// </summary>
    public void CreateAudioSourcePool(int count)
    {
        if (!EngineObject.Alive(audioSourcePrefab)) audioSourcePrefab = AMAudioSourceTemplate.Create();
        AMEffectPool.Prepare(audioSourcePrefab, count);
        EngineObject.DontDestroyOnLoad(audioSourcePrefab);
    }

    /// <summary>An active source, muted when the provider is.</summary>
    public AudioSource CreateAMAudioSource()
    {
        audioSourcePrefab = AMAudioSourceTemplate.Ensure(audioSourcePrefab);
        var source = AMAudioSourceTemplate.Take(audioSourcePrefab);
        source.Mute = isMute;
        sourceList.Add(source);
        return source;
    }

    /// <summary>Takes a source back: inactive, into the pool, and out of reach of later mute switches.</summary>
    public void FreeAMAudioSource(AudioSource toFree)
    {
        if (toFree is null) return;
        sourceList.Remove(toFree);
        if (!toFree.IsAlive) return;
        AMAudioSourceTemplate.Give(audioSourcePrefab, toFree);
    }

    /// <summary>Mutes or unmutes every source handed out and not freed, and every later one.</summary>
    public void swicthSoundSource(bool mute)
    {
        isMute = mute;
        for (int i = 0; i < sourceList.Count; i++)
        {
            var source = sourceList[i];
            if (!EngineObject.Alive(source))
            {
                // Destroyed with whatever held it; said once, then forgotten.
                EngineLog.Error("sourceList[i]不应该为空");
                sourceList.RemoveAt(i);
                i--;
                continue;
            }
            source.Mute = isMute;
        }
    }

    /// <summary>Destroys the template; pooled copies stay in the effect pool until it is cleared.</summary>
    public void OnDisable()
    {
        AMAudioSourceTemplate.Destroy(audioSourcePrefab);
        audioSourcePrefab = null;
    }
}
