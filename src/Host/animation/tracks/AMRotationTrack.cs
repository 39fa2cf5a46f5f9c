// The rotation track: seeks of a take apply it after every other track.
public partial class AMRotationTrack : AMTrack
{
    public override string getTrackType() => "Rotation";
}
