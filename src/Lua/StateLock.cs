// The lock every entry from the host into a Lua state takes. A state is nearly always used by one thread (the game's
// main thread, a test's thread, LuaRun's), and a lock taken a few million times a second by that thread should cost
// what a plain field update costs. So the lock is biased: the thread it is biased to enters and leaves with ordinary
// stores and loads, no atomic instruction, while every other thread goes through a real lock and, before it may
// go on, makes sure the biased thread is out.
//
// The handshake is an asymmetric Dekker: the biased thread stores "busy" into its bias record and then loads the
// "foreign" flag; another thread stores the foreign flag, issues a process-wide memory barrier (which acts as a full
// fence in the biased thread's instruction stream at some point) and then loads "busy". Whatever the interleaving,
// at least one of the two sees the other's store: either the foreign thread sees "busy" and waits for it to clear, or
// the biased thread sees the foreign flag and steps back to the slow path. The biased thread also re-reads the bias
// after its load, so a thread whose bias was taken away meanwhile steps back too. Every change of the bias is made
// by a holder that entered the slow way (after the barrier, with the old biased thread out), which is what makes that
// re-read sufficient.
//
// The bias follows use: a state handed to another thread (foreign entries coming close together) loses its bias, and
// a thread that then takes the lock many times in a row gets it. A state that keeps changing hands stops biasing after
// a few rounds and stays a plain lock.
using System.Runtime.CompilerServices;

namespace Lua;

public sealed class StateLock
{
    /// <summary>Foreign entries in a row, each close behind the last, that take the bias away.</summary>
    internal const int RevokeAfter = 16;
    /// <summary>Biased entries between two foreign ones below which the foreign one counts as close.</summary>
    internal const int CloseEntries = 64;
    /// <summary>Entries in a row by one thread of an unbiased lock that bias it to that thread.</summary>
    internal const int BiasAfter = 256;
    /// <summary>Times the bias may be taken away before the lock stays unbiased.</summary>
    internal const int MaxRevocations = 4;

    private sealed class Bias(int owner)
    {
        public readonly int Owner = owner;
        /// <summary>1 while the owner is in, or about to be, by the fast path.</summary>
        public volatile int Busy;
    }

    private readonly Lock _slow = new();
    private volatile Bias? _bias;
    /// <summary>1 while a thread that entered the slow way holds the lock or is entering.</summary>
    private volatile int _foreign;
    private int _holder;            // managed thread id of the holder, 0 while free; written only by the holder
    private int _depth;
    private bool _heldByBias;
    private int _biasedEntries;     // fast entries since the last foreign one, counted up to CloseEntries

    // Policy counts, touched only by a holder that entered the slow way.
    private int _strikes, _runThread, _runLength, _revocations;

    // The calling thread's managed id, cached: a plain thread-static read costs half of asking the runtime.
    [ThreadStatic] private static int t_threadId;

    private static int CurrentThreadId
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            int id = t_threadId;
            return id != 0 ? id : t_threadId = Environment.CurrentManagedThreadId;
        }
    }

    private readonly int _revokeAfter;

    /// <summary>A lock biased to the calling thread.</summary>
    public StateLock() : this(RevokeAfter) { }

    internal StateLock(int revokeAfter)
    {
        _revokeAfter = revokeAfter;
        _bias = new Bias(CurrentThreadId);
    }

    /// <summary>Whether the calling thread holds the lock.</summary>
    public bool IsHeldByCurrentThread => _holder == CurrentThreadId;

    /// <summary>Whether the lock is biased to the calling thread (it enters without atomic instructions).</summary>
    internal bool IsBiasedToCurrentThread => _bias?.Owner == CurrentThreadId;

    internal bool IsBiased => _bias is not null;

    /// <summary>Takes the lock, waiting for another holder to leave; re-entrant on one thread.</summary>
    public void Enter()
    {
        int me = CurrentThreadId;
        if (_holder == me)
        {
            _depth++;
            return;
        }
        var bias = _bias;
        if (bias is not null && bias.Owner == me)
        {
            bias.Busy = 1;
            // The store above and the loads below may pass each other in the processor; the foreign side's
            // process-wide barrier covers that. The compiler keeps volatile accesses in program order.
            if (_foreign == 0 && ReferenceEquals(_bias, bias))
            {
                _holder = me;
                _depth = 1;
                _heldByBias = true;
                if (_biasedEntries < CloseEntries) _biasedEntries++;
                return;
            }
            bias.Busy = 0;
        }
        EnterSlow(me);
    }

    /// <summary>Leaves the lock once; the last leave by the holder frees it.</summary>
    public void Exit()
    {
        if (_holder != CurrentThreadId)
            throw new SynchronizationLockException("The Lua state's lock is not held by this thread.");
        Leave();
    }

    /// <summary><see cref="Exit"/> for callers that entered just before, without checking the thread again.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Leave()
    {
        if (--_depth > 0) return;
        _holder = 0;
        if (_heldByBias)
        {
            // Nobody changes the bias while its owner is in.
            _bias!.Busy = 0;
            return;
        }
        _foreign = 0;
        _slow.Exit();
    }

    /// <summary>Takes the lock for a <c>using</c> block.</summary>
    public Scope EnterScope()
    {
        Enter();
        return new Scope(this);
    }

    public readonly ref struct Scope
    {
        private readonly StateLock _lock;
        internal Scope(StateLock owner) => _lock = owner;
        public void Dispose() => _lock.Leave();
    }

    private void EnterSlow(int me)
    {
        _slow.Enter();
        _foreign = 1;
        var bias = _bias;
        if (bias is not null && bias.Owner != me)
        {
            Interlocked.MemoryBarrierProcessWide();
            var spin = new SpinWait();
            while (bias.Busy != 0) spin.SpinOnce();
        }
        _holder = me;
        _depth = 1;
        _heldByBias = false;
        Adapt(me, bias);
    }

    private void Adapt(int me, Bias? bias)
    {
        if (bias is not null)
        {
            if (bias.Owner == me) return;
            // A foreign entry: count it as a strike when it follows the previous one closely.
            _strikes = _biasedEntries < CloseEntries ? _strikes + 1 : 1;
            _biasedEntries = 0;
            if (_strikes < _revokeAfter) return;
            _bias = null;
            _strikes = 0;
            _revocations++;
            _runThread = me;
            _runLength = 1;
            return;
        }
        if (_revocations >= MaxRevocations) return;
        if (_runThread != me)
        {
            _runThread = me;
            _runLength = 1;
            return;
        }
        if (++_runLength < BiasAfter) return;
        _runLength = 0;
        _biasedEntries = 0;
        _bias = new Bias(me);
    }
}
