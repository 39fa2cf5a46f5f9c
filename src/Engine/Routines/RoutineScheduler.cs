// Steps routines: the first step inside the start call, then at the resume points of the frame.
using System.Collections;

namespace Engine;

/// <summary>
/// Runs routines. Waits other than end-of-frame are tested once per frame after the per-frame calls (and the async
/// stage), before the late calls; end-of-frame waits resume after rendering and GUI. A routine never resumes in
/// the frame it yielded in, except when the nested enumerator or routine it yielded has already ended, in which
/// case it goes on at once.
/// </summary>
internal static class RoutineScheduler
{
    private static List<Routine> s_waiting = new();
    private static List<Routine> s_waitingSpare = new();
    private static List<Routine> s_endOfFrame = new();
    private static List<Routine> s_endOfFrameSpare = new();

    public static int WaitingCount => s_waiting.Count + s_endOfFrame.Count;

    public static void Reset()
    {
        s_waiting.Clear();
        s_waitingSpare.Clear();
        s_endOfFrame.Clear();
        s_endOfFrameSpare.Clear();
    }

    public static Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        owner.RememberRoutine(routine);
        Step(routine);
        return routine;
    }

    /// <summary>Resumes the routines whose wait is over (the frame's main resume point).</summary>
    public static void RunWaiting()
    {
        if (s_waiting.Count == 0) return;
        var current = s_waiting;
        s_waiting = s_waitingSpare;
        s_waitingSpare = current;
        long frame = Time.FrameCount;
        foreach (var r in current)
        {
            if (r.IsDone) continue;
            if (IsReady(r, frame)) Step(r);
            else s_waiting.Add(r);
        }
        current.Clear();
    }

    /// <summary>Resumes the routines that wait for the end of this frame.</summary>
    public static void RunEndOfFrame()
    {
        if (s_endOfFrame.Count == 0) return;
        var current = s_endOfFrame;
        s_endOfFrame = s_endOfFrameSpare;
        s_endOfFrameSpare = current;
        foreach (var r in current)
        {
            if (!r.IsDone) Step(r);
        }
        current.Clear();
    }

    private static bool IsReady(Routine r, long frame)
    {
        switch (r.Wait)
        {
            case RoutineWait.NextFrame: return frame > r.YieldFrame;
            case RoutineWait.ScaledSeconds: return frame > r.YieldFrame && Time.FrameTime + Time.Tolerance >= r.WaitUntil;
            case RoutineWait.RealSeconds: return frame > r.YieldFrame && Time.Realtime + Time.Tolerance >= r.WaitUntil;
            case RoutineWait.Routine: return r.WaitFor is null || r.WaitFor.IsDone;
            default: return true;
        }
    }

    /// <summary>Advances a routine until it yields a wait, ends, or throws.</summary>
    private static void Step(Routine r)
    {
        var stack = r.Stack;
        while (!r.IsDone && stack.Count > 0)
        {
            var top = stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                r.Finish();
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                stack.RemoveAt(stack.Count - 1);
                continue; // the enumerator below goes on at once
            }
            if (Schedule(r, top.Current)) return;
        }
        r.Finish();
    }

    /// <summary>Files a routine under the wait its yielded value asks for; false when it goes on at once.</summary>
    private static bool Schedule(Routine r, object? yielded)
    {
        r.YieldFrame = Time.FrameCount;
        r.WaitFor = null;
        switch (yielded)
        {
            case null:
                r.Wait = RoutineWait.NextFrame;
                s_waiting.Add(r);
                return true;
            case WaitForEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                s_endOfFrame.Add(r);
                return true;
            case WaitForSeconds w:
                r.Wait = RoutineWait.ScaledSeconds;
                r.WaitUntil = Time.FrameTime + w.Seconds;
                s_waiting.Add(r);
                return true;
            case WaitForSecondsRealtime w:
                r.Wait = RoutineWait.RealSeconds;
                r.WaitUntil = Time.Realtime + w.Seconds;
                s_waiting.Add(r);
                return true;
            case Routine other:
                if (other.IsDone || ReferenceEquals(other, r)) return false;
                r.Wait = RoutineWait.Routine;
                r.WaitFor = other;
                s_waiting.Add(r);
                return true;
            case IEnumerator nested:
                if (r.Stack.Contains(nested)) goto default; // yielding itself would never end
                r.Stack.Add(nested);
                return false;
            default:
                r.Wait = RoutineWait.NextFrame;
                s_waiting.Add(r);
                return true;
        }
    }
}
