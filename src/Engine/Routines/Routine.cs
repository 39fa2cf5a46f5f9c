// A handle to a routine started on a behaviour.
using System.Collections;

namespace Engine;

/// <summary>
/// A running routine: an <see cref="IEnumerator"/> stepped by the engine, with the enumerators it yielded nested
/// above it. Yield it from another routine to wait until it ends.
/// </summary>
public sealed class Routine
{
    internal readonly List<IEnumerator> Stack = new(2);
    internal RoutineWait Wait;
    internal double WaitUntil;
    internal Routine? WaitFor;
    internal long YieldFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Add(body);
    }

    /// <summary>The behaviour the routine runs on.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once the routine has ended, thrown, or been stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        Stack.Clear();
        WaitFor = null;
        Owner.ForgetRoutine(this);
    }
}

internal enum RoutineWait
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Routine,
    EndOfFrame,
}
