// The orientation track and its action, as far as the take's seek reaches them; the actions have no run-time.
using Engine;

public partial class AMOrientationTrack : AMTrack
{
    public KW.RebindTr _obj = new();
    public AMTranslationTrack? cachedTranslationTrackStartTarget;
    public AMTranslationTrack? cachedTranslationTrackEndTarget;

    public override string getTrackType() => "Orientation";

    /// <summary>The look-at target at the start of the action that covers the frame.</summary>
    public Node? getStartTargetForFrame(int frame) => FindActionPrior<AMOrientationAction>(frame)?._startTarget?.tr;

    /// <summary>The look-at target at the end of the action that covers the frame.</summary>
    public Node? getEndTargetForFrame(int frame) => FindActionPrior<AMOrientationAction>(frame)?._endTarget?.tr;
}

public partial class AMOrientationAction : AMAction
{
    public int endFrame;
    public KW.RebindTr _obj = new();
    public KW.RebindTr _startTarget = new();
    public KW.RebindTr _endTarget = new();
}
