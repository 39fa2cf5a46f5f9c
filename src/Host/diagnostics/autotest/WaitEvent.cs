// A test routine's wait for one named game event, with a time-out: the scripts report events during a frame, and
// late in that frame the test module ends the waits whose event came.
namespace Yrn.AutoTest;

public class WaitEvent : EventWait<WaitEvent>
{
    private readonly string m_EventName;

    public WaitEvent(string eventName, float timeout) : base(timeout) => m_EventName = eventName ?? string.Empty;

    /// <summary>The awaited event's name.</summary>
    public string EventName => m_EventName;

    protected override string Awaited => m_EventName;

    protected override bool Reported(HashSet<string> events) => events.Contains(m_EventName);
}
