// The per-play copy of one stored track: one run-time object per cached action and the track's scratch table.
using System.Collections;
using Engine;

public class AMTrackRuntime
{
    public AMTrack? originalTrack;
    public List<AMActionRuntimeBase>? actions;
    /// <summary>Shared by the track's actions during one play; kept (cleared) for the next one.</summary>
    public Hashtable? trackArgs;

    private const string NoActionsMessage = "] has no action or key";

    /// <summary>A pooled track run-time with one run-time object per cached action of the track.</summary>
    public static AMTrackRuntime Create(AMTrack track)
    {
        var runtime = AMRuntimeHelperMgr.Instance.GetTrackRuntime();
        runtime.originalTrack = track;
        var cache = track.cache;
        if (cache is null)
        {
            EngineLog.Error("Track[" + track.name + "] has no action cache!");
            runtime.actions = new List<AMActionRuntimeBase>();
            return runtime;
        }
        if (runtime.actions is null) runtime.actions = new List<AMActionRuntimeBase>(cache.Count);
        else if (runtime.actions.Capacity < cache.Count) runtime.actions.Capacity = cache.Count;
        for (int i = 0; i < cache.Count; i++)
        {
            try
            {
                var action = cache[i];
                var actionRuntime = AMActionRuntimeBase.Create(action);
                actionRuntime.SetTake(track.parentTake);
                actionRuntime.SetTrack(track, runtime);
                actionRuntime.SetAction(action);
                runtime.actions.Add(actionRuntime);
            }
            catch (Exception e)
            {
                EngineLog.Error("create action [" + i + "] for track[" + track.name + "] failed:\n" + e);
                throw;
            }
        }
        return runtime;
    }

    public void CreateRuntimeArgs() => trackArgs ??= new Hashtable();

    public virtual void rebind(KW.RebindOption option)
    {
        CreateRuntimeArgs();
        if (!HasActions()) return;
        actions![0].RebindTrack(option);
        for (int i = 0; i < actions.Count; i++) actions[i].rebind(option);
    }

    public virtual void unbind(KW.RebindOption option)
    {
        if (!HasActions()) return;
        actions![0].UnbindTrack(option);
        for (int i = 0; i < actions.Count; i++) actions[i].unbind(option);
    }

    /// <summary>Only the stored take previews in the editor.</summary>
    public virtual void SetupForPreview(AMTakeRuntime takeRuntime) => EngineLog.Error("SetupForPreview");

    /// <summary>Samples the last action that starts at or before the frame; when none does, unsamples them all.</summary>
    public virtual void previewFrame(float frame, int frameRate)
    {
        if (!HasActions()) return;
        _ = actions![0].StartFrame;
        for (int i = actions.Count - 1; i >= 0; i--)
        {
            if (actions[i].StartFrame <= frame)
            {
                actions[i].Sample(frame, frameRate);
                return;
            }
        }
        for (int i = actions.Count - 1; i >= 0; i--) actions[i].UnSample();
    }

    public void SetAnimatorDataBind(AnimatorData? player)
    {
        if (actions is null) return;
        for (int i = 0; i < actions.Count; i++) actions[i].SetAnimatorDataBind(player);
    }

    public void SetTarget(List<Node>? targets)
    {
        if (actions is null) return;
        for (int i = 0; i < actions.Count; i++) actions[i].SetTarget(targets);
    }

    public void HandleCustomParam(Hashtable table)
    {
        CreateRuntimeArgs();
        if (actions is null) return;
        for (int i = 0; i < actions.Count; i++) actions[i].HandleCustomParam(table);
    }

    /// <summary>The latest custom end of the track's actions in seconds; -1 when none has one.</summary>
    public float GetTrackLength()
    {
        float length = -1f;
        if (actions is null) return length;
        for (int i = 0; i < actions.Count; i++) length = Math.Max(length, actions[i].GetCustomActionEndTime());
        return length;
    }

    public void FrameUpdate(float delta)
    {
        if (actions is null) return;
        for (int i = 0; i < actions.Count; i++) actions[i].FrameUpdate(delta);
    }

    private bool HasActions()
    {
        if (actions is { Count: > 0 }) return true;
        EngineLog.Error("take[" + originalTrack?.parentTake?.name + "]track[" + originalTrack?.name + NoActionsMessage);
        return false;
    }
}
