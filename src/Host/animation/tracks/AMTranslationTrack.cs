// The translation track, as far as the take's look-up of the track that moves a node reaches it.
using Engine;

public partial class AMTranslationTrack : AMTrack
{
    public KW.RebindTr _obj = new();

    /// <summary>The node it moves: found under the take player's character by the stored path.</summary>
    public Node? obj => Application.IsPlaying ? animData?.FindUnderActor(_obj?.trPath) : _obj?.tr;

    public override string getTrackType() => "Translation";
}
