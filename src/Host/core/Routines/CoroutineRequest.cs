// One routine scheduled by id: a stack of nested routines driven by a single engine routine.
using System.Collections;
using Engine;

/// <summary>
/// A routine registered with <see cref="FreeCoroutine"/> under an id. Nested routines that it yields run inline, in
/// the same frame; any other yielded value goes up to the engine. Child requests stay suspended until this one ends.
/// </summary>
public class CoroutineRequest
{
    public event CoroutineRequestDele? OnCoroutineRequestComplete;

    private readonly Stack<IEnumerator> mCoroutineStack;
    private List<int>? mChildrenCoroutineList;
    private readonly int mId;
    private CoroutineState mState;

    private readonly Stepper mStepper;

    public CoroutineRequest(int id, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        mId = id;
        mCoroutineStack = new Stack<IEnumerator>(4);
        mCoroutineStack.Push(routine);
        mState = CoroutineState.Running;
        mStepper = new Stepper(this);
    }

    public int Id => mId;

    public CoroutineState State => mState;

    /// <summary>Starts the step routine on the scheduler's component; its first step runs inside this call.</summary>
    public void Start() => FreeCoroutine.Instance.StartRoutine(mStepper);

    public void Suspend()
    {
        if (mState == CoroutineState.Running) mState = CoroutineState.Suspend;
    }

    public void Resume()
    {
        if (mState == CoroutineState.Suspend) mState = CoroutineState.Running;
    }

    /// <summary>Takes effect at the next step: a request waiting on an engine wait ends when that wait is over.</summary>
    public void Stop() => mState = CoroutineState.Stop;

    /// <summary>Holds the child request suspended until this request ends.</summary>
    public void AddChildCoroutineRequest(int id)
    {
        (mChildrenCoroutineList ??= new List<int>(2)).Add(id);
        FreeCoroutine.SuspendCoroutine(id);
    }

    private void Complete()
    {
        // Routines cut short still run their finally blocks.
        while (mCoroutineStack.TryPop(out var routine))
            (routine as IDisposable)?.Dispose();

        OnCoroutineRequestComplete?.Invoke(mId);
        OnCoroutineRequestComplete = null;

        if (mChildrenCoroutineList is null) return;
        foreach (int child in mChildrenCoroutineList)
            FreeCoroutine.ResumeCoroutine(child);
    }

    /// <summary>
    /// The step routine, written out by hand so a request costs one object for the whole stack. Each MoveNext is one
    /// resumption by the engine.
    /// </summary>
    private sealed class Stepper : IEnumerator
    {
        private readonly CoroutineRequest _request;
        private object? _current;
        private bool _completed;

        public Stepper(CoroutineRequest request) => _request = request;

        public object? Current => _current;

        public bool MoveNext()
        {
            var request = _request;
            var stack = request.mCoroutineStack;
            _current = null;
            while (request.mState != CoroutineState.Stop)
            {
                if (request.mState == CoroutineState.Suspend)
                    return true;

                var top = stack.Peek();
                bool advanced;
                try
                {
                    advanced = top.MoveNext();
                }
                catch (Exception ex)
                {
                    // A failing routine ends its request like a stop, so its completion and its children still run.
                    EngineLog.Error("Coroutine request [" + request.mId + "] failed: " + ex);
                    request.mState = CoroutineState.Stop;
                    break;
                }

                if (advanced)
                {
                    object? yielded = top.Current;
                    if (yielded is IEnumerator nested)
                    {
                        stack.Push(nested);
                        continue;
                    }
                    _current = yielded;
                    return true;
                }

                stack.Pop();
                (top as IDisposable)?.Dispose();
                if (stack.Count == 0)
                    request.mState = CoroutineState.Stop;
            }

            if (!_completed)
            {
                _completed = true;
                request.Complete();
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
