// Background jobs on the thread pool, and queues of actions to run on the main thread.
using Engine;

/// <summary>
/// Runs at most <see cref="maxThreads"/> jobs at once on the system thread pool and queues actions back to the main
/// thread, for the next frame or for a later game time. The queues belong to the class, not to the component that
/// drains them, so nothing queued is lost when the manager root is torn down: the next call from the main thread
/// makes a new drain component.
/// </summary>
public class ThreadTool : Behaviour
{
    public struct DelayedQueueItem
    {
        public float time;
        public LoomThreadCallback action;
    }

    internal const string ObjectName = "ThreadTool";

    public static int maxThreads = 8;
    private static int numThreads;
    private static int s_waitingCallers;
    private static ThreadTool? _current;
    private static bool initialized;
    // The engine's main thread, as seen by the frame-start hook; 0 before the first frame.
    private static int s_mainThreadId;

    private static readonly List<LoomThreadCallback> _actions = new List<LoomThreadCallback>();
    private static readonly List<DelayedQueueItem> _delayed = new List<DelayedQueueItem>();
    private readonly List<DelayedQueueItem> _currentDelayed = new List<DelayedQueueItem>();
    private readonly List<LoomThreadCallback> _currentActions = new List<LoomThreadCallback>();

    static ThreadTool()
    {
        // Runs on the main thread at the start of every frame: learns that thread, and makes the drain component
        // when work was queued from another thread while none existed (before the first frame, after a tear-down).
        PlayerLoop.AddHook(PlayerLoopStage.FrameStart, "ThreadTool", OnFrameStart);
    }

    /// <summary>The drain component; made on first use from the main thread, null while none can be made.</summary>
    public static ThreadTool? Current
    {
        get
        {
            Initialize();
            return _current;
        }
    }

    /// <summary>Number of jobs running on the thread pool.</summary>
    public static int RunningJobs => Volatile.Read(ref numThreads);

    /// <summary>Callers of <see cref="RunAsync"/> now waiting for a free slot (tests watch it instead of a clock).</summary>
    internal static int WaitingCallers => Volatile.Read(ref s_waitingCallers);

    /// <summary>
    /// Makes the drain component under the manager root when there is none. Only the main thread of a running
    /// application makes scene objects; a call from elsewhere leaves that to the next main-thread call.
    /// </summary>
    public static void Initialize()
    {
        if (initialized && Alive(_current)) return;
        if (!Application.IsPlaying || !OnMainThread()) return;
        var go = new SceneObject(ObjectName);
        // The creation hook stores the component and sets 'initialized'.
        go.AddComponent<ThreadTool>();
        StaticManagerRoot.Instance.AddChild(go.Node);
    }

    public static void QueueOnMainThread(LoomThreadCallback action) => QueueOnMainThread(action, 0f);

    /// <summary>
    /// A delay of exactly 0 runs the action in the next drain; any other delay, negative included, runs it in the
    /// first drain at or after the game time now plus the delay.
    /// </summary>
    public static void QueueOnMainThread(LoomThreadCallback action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        Initialize();
        if (time == 0f)
        {
            lock (_actions)
                _actions.Add(action);
        }
        else
        {
            var item = new DelayedQueueItem { time = Time.GameTime + time, action = action };
            lock (_delayed)
                _delayed.Add(item);
        }
    }

    /// <summary>
    /// Queues a job on the thread pool. While <see cref="maxThreads"/> jobs run, the calling thread waits, testing
    /// every millisecond; a call from the main thread stalls the frame that long.
    /// </summary>
    public static Thread? RunAsync(LoomThreadCallback a)
    {
        ArgumentNullException.ThrowIfNull(a);
        Initialize();
        if (Volatile.Read(ref numThreads) >= maxThreads)
        {
            Interlocked.Increment(ref s_waitingCallers);
            try
            {
                while (Volatile.Read(ref numThreads) >= maxThreads)
                    Thread.Sleep(1);
            }
            finally
            {
                Interlocked.Decrement(ref s_waitingCallers);
            }
        }
        Interlocked.Increment(ref numThreads);
        ThreadPool.QueueUserWorkItem(RunAction, a);
        return null;
    }

    private static void RunAction(object? state)
    {
        var job = (LoomThreadCallback)state!;
        try
        {
            job.action?.Invoke(job.obj);
        }
        catch (Exception ex)
        {
            EngineLog.Error("RunAction error: " + ex);
        }
        finally
        {
            Interlocked.Decrement(ref numThreads);
        }
    }

    private static bool OnMainThread()
    {
        int main = Volatile.Read(ref s_mainThreadId);
        return main != 0 && Environment.CurrentManagedThreadId == main;
    }

    private static void OnFrameStart()
    {
        Volatile.Write(ref s_mainThreadId, Environment.CurrentManagedThreadId);
        if (Alive(_current)) return;
        bool pending;
        lock (_actions) pending = _actions.Count > 0;
        if (!pending)
        {
            lock (_delayed) pending = _delayed.Count > 0;
        }
        if (pending) Initialize();
    }

    protected override void Awake()
    {
        _current = this;
        initialized = true;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(_current, this))
        {
            _current = null;
            initialized = false;
        }
    }

    protected override void Update()
    {
        if (!ReferenceEquals(_current, this)) return;

        lock (_actions)
        {
            _currentActions.Clear();
            _currentActions.AddRange(_actions);
            _actions.Clear();
        }
        foreach (var action in _currentActions)
            RunGuarded(action);
        _currentActions.Clear();

        float now = Time.GameTime;
        lock (_delayed)
        {
            _currentDelayed.Clear();
            int kept = 0;
            for (int i = 0; i < _delayed.Count; i++)
            {
                var item = _delayed[i];
                if (item.time <= now)
                    _currentDelayed.Add(item);
                else
                    _delayed[kept++] = item;
            }
            _delayed.RemoveRange(kept, _delayed.Count - kept);
        }
        foreach (var item in _currentDelayed)
            RunGuarded(item.action);
        _currentDelayed.Clear();
    }

    // One failing callback is logged and the rest of the batch still runs.
    private static void RunGuarded(LoomThreadCallback callback)
    {
        try
        {
            callback.action?.Invoke(callback.obj);
        }
        catch (Exception ex)
        {
            EngineLog.Error("ThreadTool main-thread callback failed: " + ex);
        }
    }
}
