// The values a routine yields to choose its wait (besides null, nested enumerators and routine handles).
using System.Collections;

namespace Engine;

/// <summary>Resume after this frame's rendering and GUI, before deferred destroys.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>Resume once this many seconds of scaled game time have passed (never in the same frame, even for 0).
/// The instance keeps no state, so one can be yielded again and again.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resume once this many seconds of real time have passed (never in the same frame, even for 0).</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>
/// A wait of its own: the routine resumes once <see cref="KeepWaiting"/> answers false. It is tested when
/// yielded (the routine goes on at once when it is already false) and then once per frame. It is also an
/// enumerator (moving on while it keeps waiting), so any scheduler that runs nested enumerators can wait on it.
/// </summary>
public abstract class CustomYield : IEnumerator
{
    public abstract bool KeepWaiting { get; }

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => KeepWaiting;

    void IEnumerator.Reset() { }
}
