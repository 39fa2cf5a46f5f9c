// The camera switcher track; its actions have no run-time.
public partial class AMCameraSwitcherTrack : AMTrack
{
    public override string getTrackType() => "Camera Switcher";
}
