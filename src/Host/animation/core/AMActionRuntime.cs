// The typed base of the families' action run-times: the stored action and track as the family's own classes.
public abstract class AMActionRuntime<TAction, TTrack> : AMActionRuntimeBase
    where TAction : AMAction
    where TTrack : AMTrack
{
    protected TAction? mAction;
    protected TTrack? mTrack;

    public override void SetTrack(AMTrack track, AMTrackRuntime trackRuntime)
    {
        base.SetTrack(track, trackRuntime);
        mTrack = track as TTrack;
    }

    public override void SetAction(AMAction action)
    {
        base.SetAction(action);
        mAction = action as TAction;
    }

    public override void Release()
    {
        base.Release();
        mAction = null;
    }
}
