// The pools that recycle take and track run-times, so that preparing a take for every skill cast reuses their
// containers instead of allocating new ones.
using Brask;

public class AMRuntimeHelperMgr
{
    private static AMRuntimeHelperMgr? sInstance;

    private ObjectPool<AMTakeRuntime>? mTakePool;
    private ObjectPool<AMTrackRuntime>? mTrackPool;

    /// <summary>The process-wide instance, made on first use.</summary>
    public static AMRuntimeHelperMgr Instance => sInstance ??= new AMRuntimeHelperMgr();

    public static AMRuntimeHelperMgr GetInstance() => Instance;

    /// <summary>Empties both pools of the current instance and drops it; nothing when there is none.</summary>
    public static void DestroyInstance()
    {
        if (sInstance is null) return;
        sInstance.mTakePool?.ReleasePool();
        sInstance.mTrackPool?.ReleasePool();
        sInstance = null;
    }

    /// <summary>Makes both pools anew.</summary>
    public void Init()
    {
        mTakePool = new ObjectPool<AMTakeRuntime>(OnCreateTake, OnGetTake, OnReleaseTake);
        mTrackPool = new ObjectPool<AMTrackRuntime>(OnCreateTrack, OnGetTrack, OnReleaseTrack);
    }

    public AMTakeRuntime GetTakeRuntime()
    {
        if (mTakePool is null) Init();
        return mTakePool!.Get();
    }

    public void ReleaseTakeRuntime(AMTakeRuntime take)
    {
        if (mTakePool is null) Init();
        mTakePool!.Release(take);
    }

    public AMTrackRuntime GetTrackRuntime()
    {
        if (mTrackPool is null) Init();
        return mTrackPool!.Get();
    }

    public void ReleaseTrackRuntime(AMTrackRuntime track)
    {
        if (mTrackPool is null) Init();
        mTrackPool!.Release(track);
    }

    /// <summary>Empties both pools and forgets them.</summary>
    public void Release()
    {
        mTakePool?.ReleasePool();
        mTrackPool?.ReleasePool();
        mTakePool = null;
        mTrackPool = null;
    }

    private static void OnCreateTake(AMTakeRuntime take) { }

    private static void OnGetTake(AMTakeRuntime take) { }

    private void OnReleaseTake(AMTakeRuntime take)
    {
        if (take.tracks is not null)
        {
            foreach (var track in take.tracks) ReleaseTrackRuntime(track);
            take.tracks.Clear();
        }
        take.Take = null;
    }

    private static void OnCreateTrack(AMTrackRuntime track) { }

    private static void OnGetTrack(AMTrackRuntime track) { }

    private static void OnReleaseTrack(AMTrackRuntime track)
    {
        if (track.actions is not null)
        {
            if (track.originalTrack is { enabled: true })
                foreach (var action in track.actions) action.Release();
            track.actions.Clear();
        }
        track.originalTrack = null;
        track.trackArgs?.Clear();
    }
}
