// Where the animation engine gets the audio sources its sound tracks and hits play on.
using Engine;

/// <summary>Hands out active audio sources, takes them back, and releases what it shares when the engine stops.</summary>
public interface IAMAudioSourceProvider
{
    /// <summary>An active audio source, ready to play.</summary>
    AudioSource CreateAMAudioSource();

    /// <summary>Takes a source back.</summary>
    void FreeAMAudioSource(AudioSource toFree);

    /// <summary>Releases the provider's shared resources.</summary>
    void OnDisable();
}
