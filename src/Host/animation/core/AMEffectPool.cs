// Idle copies of effect templates, so that skills take effects from a pool instead of instantiating them mid-cast.
using System.Numerics;
using Engine;

/// <summary>
/// One process-wide pool of effect instances per object template. Takers <see cref="Get"/> an instance and
/// <see cref="Put(SceneObject, SceneObject)"/> it back, at once or after the effect's own length on the skill
/// clock. Instances can be prepared at once (<see cref="Prepare(SceneObject, int)"/>) or requested
/// (<see cref="PrepareRequest(SceneObject, int)"/>) and created one per frame by <see cref="TryPrepareOneFX"/>.
/// Idle instances are inactive and hang under the root object "AMEffectPool". Main thread only.
/// </summary>
public static class AMEffectPool
{
    public const string POOL_ROOT_NAME = "AMEffectPool";

    /// <summary>A deferred preparation: instances of <see cref="prefab"/> still to create.</summary>
    public class FxPrepareRequest
    {
        public SceneObject prefab;
        public int count;

        public FxPrepareRequest(SceneObject prefab, int count)
        {
            this.prefab = prefab;
            this.count = count;
        }
    }

    /// <summary>An instance waiting for its timed return, the routine that will return it, and its template.</summary>
    public struct TimelineInstance
    {
        public SceneObject instance;
        public int id;
        public SceneObject prefab;
    }

    private static bool mPoolActive = true;
    private static readonly List<SceneObject> tmpInstancePreparation = new List<SceneObject>();
    private static readonly Dictionary<SceneObject, Stack<SceneObject>> effectPool = new Dictionary<SceneObject, Stack<SceneObject>>();

    /// <summary>Called with every newly created instance.</summary>
    public static event Action<SceneObject>? OnCreate;

    /// <summary>Called with every instance handed out.</summary>
    public static event Action<SceneObject>? OnGet;

    private static readonly Dictionary<SceneObject, TimelineInstance> mTimeDestoryInstances = new Dictionary<SceneObject, TimelineInstance>();
    private static Node? sPoolRoot;

    /// <summary>Set by Lua; nothing in the host reads it.</summary>
    public static int defaultPrepareFXInstanceNum = 1;

    /// <summary>The count of <see cref="Prepare(SceneObject)"/> and <see cref="PrepareRequest(SceneObject)"/>.</summary>
    public static int defaultPrepareBindFXNum = 1;

    /// <summary>Set by Lua; nothing in the host reads it.</summary>
    public static bool sDoPrepareInstant = true;

    private static readonly Queue<FxPrepareRequest> mPendingPrepareRequest = new Queue<FxPrepareRequest>();
    private static readonly Dictionary<string, FxPrepareRequest> mPendingPrepareDict = new Dictionary<string, FxPrepareRequest>();

    /// <summary>While false, instances handed back are destroyed instead of kept.</summary>
    public static bool PoolActive
    {
        get => mPoolActive;
        set => mPoolActive = value;
    }

    /// <summary>The parent of the idle instances, or null while the pool has no root.</summary>
    internal static Node? PoolRoot => EngineObject.Alive(sPoolRoot) ? sPoolRoot : null;

    /// <summary>Makes the root object when it is missing and activates the pool.</summary>
    public static void Start()
    {
        if (!EngineObject.Alive(sPoolRoot))
        {
            var root = new SceneObject(POOL_ROOT_NAME);
            if (Application.IsPlaying) EngineObject.DontDestroyOnLoad(root);
            sPoolRoot = root.Node;
        }
        PoolActive = true;
    }

    /// <summary>Deactivates the pool, drops every request, destroys the idle instances and, at once, the root.</summary>
    public static void Stop()
    {
        PoolActive = false;
        mPendingPrepareRequest.Clear();
        mPendingPrepareDict.Clear();
        ForceClear();
        if (EngineObject.Alive(sPoolRoot)) EngineObject.DestroyImmediate(sPoolRoot.SceneObject);
        sPoolRoot = null;
    }

    /// <summary>Destroys every idle instance and empties the table.</summary>
    public static void ForceClear()
    {
        foreach (var stack in effectPool.Values)
        {
            while (stack.Count > 0) EngineObject.Destroy(stack.Pop());
        }
        effectPool.Clear();
    }

    /// <summary>Forgets every idle instance without destroying it.</summary>
    public static void Clear() => effectPool.Clear();

    /// <summary>
    /// An active instance of <paramref name="prefab"/>: the one handed back last, rewound to time 0, or a new copy
    /// when none is idle (which counts against a queued request of the same template name).
    /// </summary>
    public static SceneObject Get(SceneObject prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var stack = StackOf(prefab);
        SceneObject? instance = null;
        // An idle instance may have been destroyed with its parent; it is no longer ours to hand out.
        while (stack.Count > 0 && instance is null)
        {
            var top = stack.Pop();
            if (EngineObject.Alive(top)) instance = top;
        }
        if (instance is null)
        {
            instance = CreateInstance(prefab);
            foreach (var request in mPendingPrepareRequest)
            {
                if (request is not null && request.count > 0 && EngineObject.Alive(request.prefab) && request.prefab.Name == prefab.Name)
                {
                    request.count--;
                    break;
                }
            }
        }
        else
        {
            instance.SetActive(true);
            SkeleUtil.AdvanceAnimationAndParticleSystems(instance, 0f);
        }
        OnGet?.Invoke(instance);
        return instance;
    }

    /// <summary>Keeps <paramref name="instance"/> idle under <paramref name="prefab"/>, or destroys it while the pool is inactive.</summary>
    public static void Put(SceneObject? prefab, SceneObject? instance)
    {
        if (!EngineObject.Alive(prefab) || !EngineObject.Alive(instance)) return;
        if (!PoolActive)
        {
            EngineObject.Destroy(instance);
            return;
        }
        var stack = StackOf(prefab);
        if (stack.Contains(instance)) return;
        instance.SetActive(false);
        stack.Push(instance);
        instance.Node.SetParent(PoolRoot);
    }

    /// <summary>
    /// Hands <paramref name="instance"/> back unparented and inactive; with <paramref name="delay"/> only once the
    /// longer of its effect and animation lengths has passed on the skill clock (a looping effect goes back at
    /// once). An instance already waiting for such a return is refused with an error and keeps its first one.
    /// </summary>
    public static void Put(SceneObject? prefab, SceneObject? instance, bool delay)
    {
        if (!EngineObject.Alive(prefab) || !EngineObject.Alive(instance)) return;
        if (!delay)
        {
            PutBack(prefab, instance);
            return;
        }
        if (mTimeDestoryInstances.ContainsKey(instance))
        {
            // A second routine could pull the instance away from its next taker.
            EngineLog.Error("ready remove instance [" + instance + "] already in mTimeDestoryInstances");
            return;
        }
        float wait = Math.Max(SkeleUtil.GetEffectDelay(instance), SkeleUtil.GetAnimationLength(instance));
        bool returned = false;
        int id = AnimatorDataSkillTimeline.StartCoroutineDelay(() =>
        {
            returned = true;
            mTimeDestoryInstances.Remove(instance);
            if (EngineObject.Alive(instance)) PutBack(prefab, instance);
        }, wait);
        // A wait of zero or less has already run; no record may outlive it.
        if (!returned)
            mTimeDestoryInstances[instance] = new TimelineInstance { instance = instance, id = id, prefab = prefab };
    }

    /// <summary>Cancels every pending timed return and hands its instance back now.</summary>
    public static void PutTimelineInstances()
    {
        if (mTimeDestoryInstances.Count == 0) return;
        var records = new List<TimelineInstance>(mTimeDestoryInstances.Values);
        mTimeDestoryInstances.Clear();
        foreach (var record in records)
        {
            AnimatorDataSkillTimeline.StopCoroutine(record.id);
            if (EngineObject.Alive(record.instance)) PutBack(record.prefab, record.instance);
        }
    }

    /// <summary>Makes sure <see cref="defaultPrepareBindFXNum"/> instances of <paramref name="prefab"/> are idle.</summary>
    public static void Prepare(SceneObject? prefab)
    {
        if (!EngineObject.Alive(prefab)) return;
        if (defaultPrepareBindFXNum == 1)
        {
            Put(prefab, Get(prefab));
            return;
        }
        Prepare(prefab, defaultPrepareBindFXNum);
    }

    /// <summary>Makes sure at least <paramref name="count"/> instances of <paramref name="prefab"/> are idle.</summary>
    public static void Prepare(SceneObject? prefab, int count)
    {
        if (!EngineObject.Alive(prefab) || count <= 0) return;
        if (tmpInstancePreparation.Capacity < count)
            tmpInstancePreparation.Capacity = (int)BitOperations.RoundUpToPowerOf2((uint)count);
        for (int i = 0; i < count; i++) tmpInstancePreparation.Add(Get(prefab));
        for (int i = 0; i < tmpInstancePreparation.Count; i++) Put(prefab, tmpInstancePreparation[i]);
        tmpInstancePreparation.Clear();
    }

    public static void PrepareRequest(SceneObject? prefab) => PrepareRequest(prefab, defaultPrepareBindFXNum);

    /// <summary>
    /// Collects a deferred preparation by template name; a known name keeps its first template and has its count
    /// raised to <paramref name="count"/>, never lowered.
    /// </summary>
    public static void PrepareRequest(SceneObject? prefab, int count)
    {
        if (!EngineObject.Alive(prefab)) return;
        if (mPendingPrepareDict.TryGetValue(prefab.Name, out var request))
        {
            if (request.count < count) request.count = count;
            return;
        }
        mPendingPrepareDict.Add(prefab.Name, new FxPrepareRequest(prefab, count));
    }

    /// <summary>Releases the collected requests to the per-frame queue; returns the instances they ask for.</summary>
    public static int GetPendingFXCreateCout()
    {
        int total = 0;
        foreach (var request in mPendingPrepareDict.Values)
        {
            mPendingPrepareRequest.Enqueue(request);
            total += request.count;
        }
        mPendingPrepareDict.Clear();
        return total;
    }

    /// <summary>Creates at most one queued instance; spent requests are dropped on the way.</summary>
    public static void TryPrepareOneFX()
    {
        while (mPendingPrepareRequest.Count > 0)
        {
            var request = mPendingPrepareRequest.Peek();
            if (request is null) return;
            if (!RequestUsable(request))
            {
                mPendingPrepareRequest.Dequeue();
                continue;
            }
            if (request.count > 0)
            {
                Put(request.prefab, CreateInstance(request.prefab));
                request.count--;
                if (request.count <= 0) mPendingPrepareRequest.Dequeue();
                return;
            }
            mPendingPrepareRequest.Dequeue();
        }
    }

    /// <summary>Completes queued requests until at least <paramref name="count"/> instances have been created.</summary>
    public static void FastForward(int count)
    {
        int created = 0;
        while (created < count && mPendingPrepareRequest.Count > 0)
        {
            var request = mPendingPrepareRequest.Dequeue();
            if (request is null || !RequestUsable(request)) continue;
            int made = 0;
            for (; made < request.count; made++) Put(request.prefab, CreateInstance(request.prefab));
            request.count = 0;
            created += made;
        }
    }

    /// <summary>Takes the head of the request queue off; null when it is empty.</summary>
    public static FxPrepareRequest? FindValidRequest() =>
        mPendingPrepareRequest.Count == 0 ? null : mPendingPrepareRequest.Dequeue();

    public static int GetPendingRequestCount() => mPendingPrepareRequest.Count;

    /// <summary>Gives the overlay the pool's table.</summary>
    public static void InitGUI(AMEffectPoolGUI gui) => gui.SetPoolRef(effectPool);

    /// <summary>Idle instances of <paramref name="prefab"/> (for diagnostics and tests).</summary>
    internal static int IdleCount(SceneObject prefab) => effectPool.TryGetValue(prefab, out var stack) ? stack.Count : 0;

    /// <summary>Whether <paramref name="instance"/> waits for a timed return (for tests).</summary>
    internal static bool IsWaitingForReturn(SceneObject instance) => mTimeDestoryInstances.ContainsKey(instance);

    private static Stack<SceneObject> StackOf(SceneObject prefab)
    {
        if (!effectPool.TryGetValue(prefab, out var stack))
        {
            stack = new Stack<SceneObject>();
            effectPool.Add(prefab, stack);
        }
        return stack;
    }

    private static SceneObject CreateInstance(SceneObject prefab)
    {
        var instance = EngineObject.Instantiate(prefab);
        // Every pooled effect follows the skill clock.
        if (instance.GetComponent<AMFXTimeScaleHelper>() is null) instance.AddComponent<AMFXTimeScaleHelper>();
        OnCreate?.Invoke(instance);
        return instance;
    }

    private static void PutBack(SceneObject prefab, SceneObject instance)
    {
        instance.Node.SetParent(null);
        instance.SetActive(false);
        Put(prefab, instance);
    }

    // A template released with its bundle would stall the queue's head for ever.
    private static bool RequestUsable(FxPrepareRequest request)
    {
        if (EngineObject.Alive(request.prefab)) return true;
        EngineLog.Warning("AMEffectPool: a prepare request lost its template and is dropped");
        return false;
    }
}
