// A test routine's wait for one named game event, with a time-out: the scripts report events during a frame, and
// late in that frame the test module ends the waits whose event came.
using System.Globalization;
using Engine;

namespace Yrn.AutoTest;

public class WaitEvent : CustomYield
{
    private static readonly HashSet<string> s_EventsInOneFrame = new(StringComparer.Ordinal);
    private static readonly LinkedList<WaitEvent> s_AllPending = new();

    private readonly string m_EventName;
    private bool m_Waiting;
    private readonly float m_WaitTime;
    private readonly float m_Timeout;

    public WaitEvent(string eventName, float timeout)
    {
        m_EventName = eventName ?? string.Empty;
        m_Timeout = timeout;
        m_Waiting = true;
        m_WaitTime = Time.RealtimeSinceStartup + timeout;
        s_AllPending.AddLast(this);
    }

    /// <summary>True while waiting; fails once the time-out has passed and the event has not come.</summary>
    public bool keepWaiting
    {
        get
        {
            if (!m_Waiting) return false;
            if (m_WaitTime < Time.RealtimeSinceStartup)
                throw new TimeoutException(string.Format(CultureInfo.InvariantCulture, "{0} seconds timeout for event:{1}", m_Timeout, m_EventName));
            return true;
        }
    }

    public override bool KeepWaiting => keepWaiting;

    /// <summary>The awaited event's name.</summary>
    public string EventName => m_EventName;

    public bool Evaluate()
    {
        if (!m_Waiting) return false;
        m_Waiting = !s_EventsInOneFrame.Contains(m_EventName);
        return m_Waiting;
    }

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
