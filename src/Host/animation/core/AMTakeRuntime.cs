// The per-play copy of a stored take: its track run-times in execution order, the seek to a start frame, the start
// of every action, and stop, pause, resume, per-frame update, custom parameters and the take length.
using System.Collections;
using Engine;

public class AMTakeRuntime
{
    /// <summary>Custom-parameter key that restricts a parameter table to the tracks of that name.</summary>
    public const string PARAM_TRACK_NAME = "PARAM_TRACK_NAME";

    /// <summary>Orders skill-end tracks after every other track; all other pairs are equal.</summary>
    public class RuntimeTrackSorter : IComparer<AMTrackRuntime>
    {
        public int Compare(AMTrackRuntime? x, AMTrackRuntime? y)
        {
            bool xEnd = x?.originalTrack is AMSkillEndTrack;
            bool yEnd = y?.originalTrack is AMSkillEndTrack;
            return xEnd == yEnd ? 0 : xEnd ? 1 : -1;
        }
    }

    private static readonly RuntimeTrackSorter sTrackSorter = new();

    private AMTake? mTake;
    public List<AMTrackRuntime>? tracks;
    public List<AMTake.Morph>? morphs;
    private float mTakeLength;

    public AMTake? Take
    {
        get => mTake;
        set => mTake = value;
    }

    public float TakeLength => mTakeLength;

    /// <summary>A pooled take run-time with a track run-time per stored track; a failure is reported and re-raised.</summary>
    public static AMTakeRuntime Create(AMTake take)
    {
        try
        {
            var runtime = AMRuntimeHelperMgr.Instance.GetTakeRuntime();
            runtime.Take = take;
            int count = take.trackValues.Count;
            if (runtime.tracks is null) runtime.tracks = new List<AMTrackRuntime>(count);
            else if (runtime.tracks.Capacity < count) runtime.tracks.Capacity = count;
            foreach (var track in take.trackValues)
            {
                var trackRuntime = AMTrackRuntime.Create(track);
                trackRuntime.originalTrack = track;
                runtime.tracks.Add(trackRuntime);
            }
            StableSort(runtime.tracks, sTrackSorter);
            return runtime;
        }
        catch (Exception e)
        {
            EngineLog.Error("Create AMTakeRuntime for [" + take?.name + "] failed \n" + e);
            throw;
        }
    }

    /// <summary>Gives the take run-time, with its track run-times, back to the pools.</summary>
    public static void Destroy(AMTakeRuntime? runtime)
    {
        if (runtime is null) return;
        AMRuntimeHelperMgr.Instance.ReleaseTakeRuntime(runtime);
    }

    // Insertion sort: stable, and no allocation for the handful of tracks a take has.
    private static void StableSort(List<AMTrackRuntime> list, IComparer<AMTrackRuntime> comparer)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    public void rebind(KW.RebindOption option)
    {
        if (tracks is null) return;
        for (int i = 0; i < tracks.Count; i++) tracks[i].rebind(option);
    }

    public void unbind(KW.RebindOption option)
    {
        if (tracks is null) return;
        for (int i = 0; i < tracks.Count; i++) tracks[i].unbind(option);
    }

    public void SetAnimatorDataBind(AnimatorData? player)
    {
        if (tracks is null) return;
        for (int i = 0; i < tracks.Count; i++) tracks[i].SetAnimatorDataBind(player);
    }

    public void SetTarget(List<Node>? targets)
    {
        if (tracks is null) return;
        for (int i = 0; i < tracks.Count; i++) tracks[i].SetTarget(targets);
    }

    /// <summary>Seeks every track to <paramref name="fromFrame"/>, then starts every action of the enabled tracks.</summary>
    public void Execute(float fromFrame)
    {
        previewFrame(fromFrame, false, false, false, false);
        if (tracks is null) return;
        float startSeconds = fromFrame / mTake!.frameRate;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.originalTrack is not { enabled: true } || track.actions is null) continue;
            for (int j = 0; j < track.actions.Count; j++) track.actions[j].execute(startSeconds);
        }
    }

    public void Stop() => ForEnabledActions(static a => a.Stop(), null);

    public void Pause() => ForEnabledActions(static a => a.Pause(), null);

    public void Resume() => ForEnabledActions(static a => a.Resume(), null);

    /// <summary>Stops the actions of the enabled animation tracks alone.</summary>
    public void StopAnimation() => ForEnabledActions(static a => a.Stop(), "Animation");

    private void ForEnabledActions(Action<AMActionRuntimeBase> operation, string? trackType)
    {
        if (tracks is null) return;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.originalTrack is not { enabled: true } original || track.actions is null) continue;
            if (trackType is not null && original.getTrackType() != trackType) continue;
            for (int j = 0; j < track.actions.Count; j++) operation(track.actions[j]);
        }
    }

    public void FrameUpdate(float delta)
    {
        if (tracks is null) return;
        for (int i = 0; i < tracks.Count; i++) tracks[i].FrameUpdate(delta);
    }

    /// <summary>Hands the table to every track, or, when it names one in "PARAM_TRACK_NAME", to the tracks of that name.</summary>
    public void HandleCustomParam(Hashtable table)
    {
        if (tracks is null) return;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            string? filter = table.ContainsKey(PARAM_TRACK_NAME) ? (string?)table[PARAM_TRACK_NAME] : string.Empty;
            if (string.IsNullOrEmpty(filter) || filter == track.originalTrack?.name) track.HandleCustomParam(table);
        }
    }

    /// <summary>The frame range in seconds, or the latest custom action end when that is later.</summary>
    public void UpdateTakeLength()
    {
        float length = mTake!.numFrames / (float)mTake.frameRate;
        if (tracks is not null)
            for (int i = 0; i < tracks.Count; i++) length = Math.Max(length, tracks[i].GetTrackLength());
        mTakeLength = length;
    }

    /// <summary>Puts every enabled track into its state at the frame: audio and orientation tracks are never
    /// sought, rotation tracks last.</summary>
    public void previewFrame(float frame, bool orientationOnly, bool renderStill, bool skipCameraSwitcher, bool quickPreview)
    {
        if (renderStill && !skipCameraSwitcher) renderCameraSwitcherStill(frame);
        if (morphs is null) morphs = new List<AMTake.Morph>();
        else morphs.Clear();
        if (tracks is null) return;
        int frameRate = mTake!.frameRate;
        bool anyRotation = false;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var original = track?.originalTrack;
            if (track is null || original is not { enabled: true }) continue;
            if (skipCameraSwitcher && original is AMCameraSwitcherTrack) continue;
            if (original is AMAudioTrack or AMOrientationTrack) continue;
            if (orientationOnly) continue;
            if (original is AMRotationTrack)
            {
                anyRotation = true;
                continue;
            }
            track.previewFrame(frame, frameRate);
        }
        if (!anyRotation) return;
        // Rotations go on top of translations and the other state.
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track?.originalTrack is AMRotationTrack { enabled: true }) track.previewFrame(frame, frameRate);
        }
    }

    public void previewMorph(AMTake.Morph morph) => throw new NotImplementedException("previewMorph");

    public AMTranslationTrack? getTranslationTrackForTransform(Node? node) =>
        throw new NotImplementedException("getTranslationTrackForTransform");

    public void renderCameraSwitcherStill(float frame) => throw new NotImplementedException("renderCameraSwitcherStill");
}
