// The audio track: seeks of a take leave it alone.
public partial class AMAudioTrack : AMTrack
{
    public override string getTrackType() => "Audio";
}
