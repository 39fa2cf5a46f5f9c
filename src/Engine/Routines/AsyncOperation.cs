// The base of every asynchronous engine operation (scene loads, bundle and URL requests): done flag, progress,
// completion event; a routine that yields one waits for it.
namespace Engine;

/// <summary>
/// An operation that completes on a later frame. Yielded from a routine, it makes the routine wait until
/// <see cref="IsDone"/>. Subclasses report progress and call <see cref="SetDone"/>; those that need a step every
/// frame call <see cref="Track"/> and override <see cref="OnAsyncStep"/>, which runs at the loop's async stage.
/// </summary>
public class AsyncOperation : CustomYield
{
    private static readonly List<AsyncOperation> s_tracked = new();
    private static readonly List<AsyncOperation> s_stepping = new();

    private Action<AsyncOperation>? _completed;
    private bool _tracked;

    public bool IsDone { get; private set; }

    /// <summary>Progress from 0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>For scene loads: while false the load finishes but does not activate (progress holds at 0.9).</summary>
    public virtual bool AllowSceneActivation { get; set; } = true;

    /// <summary>Order hint among pending operations (higher first); stored for callers that set it.</summary>
    public int Priority { get; set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised once when the operation completes; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) Invoke(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation done (progress 1) and raises <see cref="Completed"/>.</summary>
    protected void SetDone()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList()) Invoke(h);
    }

    private void Invoke(Action<AsyncOperation> handler)
    {
        try { handler(this); }
        catch (Exception ex) { EngineLog.Exception(ex); }
    }

    /// <summary>Asks for <see cref="OnAsyncStep"/> once per frame until the operation is done.</summary>
    protected void Track()
    {
        if (_tracked || IsDone) return;
        _tracked = true;
        s_tracked.Add(this);
    }

    /// <summary>One step of the operation, at the loop's async stage.</summary>
    protected virtual void OnAsyncStep() { }

    /// <summary>Steps the tracked operations in the order they asked; those started meanwhile wait for the next frame.</summary>
    internal static void StepAll()
    {
        if (s_tracked.Count == 0) return;
        s_stepping.AddRange(s_tracked);
        foreach (var op in s_stepping)
        {
            if (op.IsDone) continue;
            try { op.OnAsyncStep(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        s_stepping.Clear();
        s_tracked.RemoveAll(static op =>
        {
            if (!op.IsDone) return false;
            op._tracked = false;
            return true;
        });
    }

    internal static void ResetAll()
    {
        s_tracked.Clear();
        s_stepping.Clear();
    }

    /// <summary>An operation that is already complete.</summary>
    public static AsyncOperation CompletedOperation()
    {
        var op = new AsyncOperation();
        op.SetDone();
        return op;
    }
}
