// The audio track: seeks of a take leave it alone; the take player's audio listing reaches its clip names.
using Engine;

public partial class AMAudioTrack : AMTrack
{
    public override string getTrackType() => "Audio";

    /// <summary>Logs the clip of every cached audio action, from the last to the first.</summary>
    public void GetAllAudioName()
    {
        if (cache is null) return;
        for (int i = cache.Count - 1; i >= 0; i--)
        {
            if (cache[i] is AMAudioAction action)
                EngineLog.Error("GetAllAudioName clip [" + action.audioClip + "] trackName [" + name + "] ");
        }
    }
}

public partial class AMAudioAction : AMAction
{
    public AudioClip? audioClip;
}
