// Where a sound track or a hit track gets the audio source its sound plays on; stored with takes as an int.
public enum OnHitAudioSourceType
{
    /// <summary>A source already on a node of the character.</summary>
    Custom = 0,
    /// <summary>The source on the character itself.</summary>
    FindOnTarget = 1,
    /// <summary>A source from the audio-source provider, placed where the sound belongs.</summary>
    CreateOnTarget = 2,
    /// <summary>A source from the audio-source provider, left where the provider put it.</summary>
    SimpleCreate = 3,
}
