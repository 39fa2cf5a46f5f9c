// What the two kinds of test wait share: a deadline in real time, the events reported in the current frame and the
// waits still pending, each kind with sets and lists of its own, ended late in every frame by the test module.
using System.Globalization;
using Engine;

namespace Yrn.AutoTest;

public abstract class EventWait<TWait> : CustomYield where TWait : EventWait<TWait>
{
    private static readonly HashSet<string> s_EventsInOneFrame = new(StringComparer.Ordinal);
    private static readonly LinkedList<TWait> s_AllPending = new();

    private bool m_Waiting;
    private readonly float m_WaitTime;
    private readonly float m_Timeout;

    protected EventWait(float timeout)
    {
        m_Timeout = timeout;
        m_Waiting = true;
        m_WaitTime = Time.RealtimeSinceStartup + timeout;
        s_AllPending.AddLast((TWait)this);
    }

    /// <summary>The awaited event names as the time-out message gives them.</summary>
    protected abstract string Awaited { get; }

    /// <summary>Whether one of the awaited events was reported in this frame.</summary>
    protected abstract bool Reported(HashSet<string> events);

    /// <summary>True while waiting; fails once the time-out has passed and no awaited event has come.</summary>
    public bool keepWaiting
    {
        get
        {
            if (!m_Waiting) return false;
            if (m_WaitTime < Time.RealtimeSinceStartup)
                throw new TimeoutException(string.Format(CultureInfo.InvariantCulture, "{0} seconds timeout for event:{1}", m_Timeout, Awaited));
            return true;
        }
    }

    public override bool KeepWaiting => keepWaiting;

    /// <summary>Still waiting after this frame's events: false once an awaited one came.</summary>
    public bool Evaluate()
    {
        if (!m_Waiting) return false;
        m_Waiting = !Reported(s_EventsInOneFrame);
        return m_Waiting;
    }

    internal void StopWaiting() => m_Waiting = false;

    /// <summary>Reports an event in this frame (a name reported twice counts once).</summary>
    public static void CacheEvent(string evt)
    {
        if (evt is not null) s_EventsInOneFrame.Add(evt);
    }

    /// <summary>Ends the frame: waits whose event came this frame stop waiting and leave the list; the events are forgotten.</summary>
    public static void ClearEvent()
    {
        for (var node = s_AllPending.First; node is not null;)
        {
            var next = node.Next;
            if (!node.Value.Evaluate()) s_AllPending.Remove(node);
            node = next;
        }
        s_EventsInOneFrame.Clear();
    }

    /// <summary>Waits still pending (tests and tools).</summary>
    public static int PendingCount => s_AllPending.Count;

    /// <summary>Forgets every pending wait and reported event (a new test world).</summary>
    internal static void ResetAll()
    {
        s_AllPending.Clear();
        s_EventsInOneFrame.Clear();
    }
}
