// The bind track, as far as the take's bind initialisation reaches it.
public partial class AMBindTrack : AMTrack
{
    public override string getTrackType() => "Bind";

    /// <summary>Takes the track's bound effect instance (the editing tool's preview).</summary>
    public void InitEffectInstance() { }
}
