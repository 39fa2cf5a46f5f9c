// The routine scheduler by id: starts, stops, suspends and resumes routines by integer id.
using System.Collections;
using Engine;

/// <summary>
/// Runs <see cref="CoroutineRequest"/>s under integer ids so other code can stop, suspend and resume them by id and
/// make one wait for another. The component survives scene loads, and ids come from one sequence for the whole
/// process, so an id held across a scene change never names another routine. Main thread only.
/// </summary>
public class FreeCoroutine : Behaviour
{
    internal const string ObjectName = "FreeCoroutine";

    private static FreeCoroutine? mInstance;

    // Process-wide, so a replacement component never hands out ids that callers still hold.
    private static int mIdSeq;

    private readonly Dictionary<int, CoroutineRequest> mCoroutineDic = new Dictionary<int, CoroutineRequest>();

    public static FreeCoroutine Instance
    {
        get
        {
            if (Alive(mInstance)) return mInstance;
            var found = SceneObject.FindObjectOfType<FreeCoroutine>();
            if (found is not null)
            {
                mInstance = found;
                return found;
            }
            EngineLog.Warning("No FreeCoroutine find in scene, creating one");
            var go = new SceneObject(ObjectName);
            mInstance = go.AddComponent<FreeCoroutine>();
            return mInstance;
        }
    }

    /// <summary>Number of registered requests that have not completed.</summary>
    public int Count => mCoroutineDic.Count;

    protected override void Awake() => Init();

    /// <summary>Stores this component as the scheduler unless a live one is stored, and keeps it across scene loads.</summary>
    public void Init()
    {
        if (!Alive(mInstance)) mInstance = this;
        DontDestroyOnLoad(SceneObject);
    }

    public static int StartCoroutineRequest(IEnumerator routine)
    {
        var scheduler = Instance;
        var request = scheduler.Register(routine);
        request.Start();
        return request.Id;
    }

    /// <summary>Starts a request that waits, suspended, until the parent request has ended.</summary>
    public static int StartCoroutineRequest(IEnumerator routine, int parentCoroutineId)
    {
        var scheduler = Instance;
        var request = scheduler.Register(routine);
        if (scheduler.mCoroutineDic.TryGetValue(parentCoroutineId, out var parent))
            parent.AddChildCoroutineRequest(request.Id);
        else
            EngineLog.Warning("Parent coroutine [" + parentCoroutineId + "] not found,starting normal coroutine");
        request.Start();
        return request.Id;
    }

    public static CoroutineRequest? FindCoroutine(int id) =>
        Instance.mCoroutineDic.TryGetValue(id, out var request) ? request : null;

    public static void KillCoroutine(int id)
    {
        if (Instance.mCoroutineDic.TryGetValue(id, out var request))
            request.Stop();
    }

    public static void SuspendCoroutine(int id)
    {
        if (Instance.mCoroutineDic.TryGetValue(id, out var request))
            request.Suspend();
        else
            EngineLog.Error("Found coroutineRequest [" + id + "] Failed");
    }

    public static void ResumeCoroutine(int id)
    {
        if (Instance.mCoroutineDic.TryGetValue(id, out var request))
            request.Resume();
    }

    /// <summary>Stops every registered request and forgets them at once; each still completes at its next step.</summary>
    public void Dispose()
    {
        foreach (var request in mCoroutineDic.Values)
            request.Stop();
        mCoroutineDic.Clear();
    }

    private CoroutineRequest Register(IEnumerator routine)
    {
        int id = NextId();
        var request = new CoroutineRequest(id, routine);
        mCoroutineDic[id] = request;
        request.OnCoroutineRequestComplete += completedId =>
        {
            // Only this request's own entry: after Dispose the id may already belong to nobody.
            if (mCoroutineDic.TryGetValue(completedId, out var registered) && ReferenceEquals(registered, request))
                mCoroutineDic.Remove(completedId);
        };
        return request;
    }

    /// <summary>0, 1, 2, ... up to the largest 32-bit value, then 0 again, skipping ids that are still registered.</summary>
    private int NextId()
    {
        while (true)
        {
            int id = mIdSeq;
            if (id < 0) id = 0;
            mIdSeq = unchecked(id + 1);
            if (!mCoroutineDic.ContainsKey(id)) return id;
        }
    }

    /// <summary>Sets the next id to hand out (for tests of the wrap-around).</summary>
    internal static void SetNextIdForTests(int next) => mIdSeq = next;
}
