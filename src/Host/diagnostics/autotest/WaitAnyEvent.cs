// A test routine's wait for the first of several named game events, with a time-out; the names come as
// {"eventNames": [...]}. Its events and pending waits are its own, apart from those of WaitEvent.
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Yrn.AutoTest;

public class WaitAnyEvent : CustomYield
{
    /// <summary>The JSON form of the awaited names.</summary>
    public class EventJson
    {
        public List<string> eventNames = new();

        /// <summary>The names of a JSON text; none when the key is absent, or (logged) when the text is not such JSON.</summary>
        public static EventJson Parse(string? json)
        {
            var result = new EventJson();
            if (string.IsNullOrWhiteSpace(json)) return result;
            try
            {
                using var doc = JsonDocument.Parse(json);
                if (doc.RootElement.ValueKind == JsonValueKind.Object
                    && doc.RootElement.TryGetProperty("eventNames", out var names) && names.ValueKind == JsonValueKind.Array)
                {
                    foreach (var name in names.EnumerateArray())
                        if (name.ValueKind == JsonValueKind.String) result.eventNames.Add(name.GetString()!);
                }
            }
            catch (JsonException ex)
            {
                EngineLog.Error("WaitAnyEvent: the event names are not JSON ({\"eventNames\": [...]}): " + ex.Message);
            }
            return result;
        }
    }

    private static readonly HashSet<string> s_EventsInOneFrame = new(StringComparer.Ordinal);
    private static readonly LinkedList<WaitAnyEvent> s_AllPending = new();
    private static readonly Dictionary<string, WaitAnyEvent> s_eventDic = new(StringComparer.Ordinal);

    private readonly string[] m_EventNames;
    private bool m_Waiting;
    private readonly float m_WaitTime;
    private readonly float m_Timeout;

    public WaitAnyEvent(string eventJson, float timeout)
    {
        m_EventNames = EventJson.Parse(eventJson).eventNames.ToArray();
        m_Timeout = timeout;
        m_Waiting = true;
        m_WaitTime = Time.RealtimeSinceStartup + timeout;
        s_AllPending.AddLast(this);
    }

    public IReadOnlyList<string> EventNames => m_EventNames;

    public bool keepWaiting
    {
        get
        {
            if (!m_Waiting) return false;
            if (m_WaitTime < Time.RealtimeSinceStartup)
                throw new TimeoutException(string.Format(CultureInfo.InvariantCulture, "{0} seconds timeout for event:{1}", m_Timeout, string.Join(",", m_EventNames)));
            return true;
        }
    }

    public override bool KeepWaiting => keepWaiting;

    public bool Evaluate()
    {
        if (!m_Waiting) return false;
        foreach (var name in m_EventNames)
        {
            if (!s_EventsInOneFrame.Contains(name)) continue;
            m_Waiting = false;
            return false;
        }
        return true;
    }

    public static void CacheEvent(string evt)
    {
        if (evt is not null) s_EventsInOneFrame.Add(evt);
    }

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

    /// <summary>Ends the wait registered under the name. Nothing registers waits by name, so this ends none.</summary>
    public static void OnTriggerEvent(string eventName)
    {
        if (eventName is not null && s_eventDic.TryGetValue(eventName, out var wait)) wait.m_Waiting = false;
    }

    public static int PendingCount => s_AllPending.Count;

    internal static void ResetAll()
    {
        s_AllPending.Clear();
        s_EventsInOneFrame.Clear();
        s_eventDic.Clear();
    }
}
