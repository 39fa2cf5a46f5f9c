// A test routine's wait for the first of several named game events, with a time-out; the names come as
// {"eventNames": [...]}. Its events and pending waits are its own, apart from those of WaitEvent.
using System.Text.Json;
using Engine;

namespace Yrn.AutoTest;

public class WaitAnyEvent : EventWait<WaitAnyEvent>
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

    private static readonly Dictionary<string, WaitAnyEvent> s_eventDic = new(StringComparer.Ordinal);

    private readonly string[] m_EventNames;

    public WaitAnyEvent(string eventJson, float timeout) : this(EventJson.Parse(eventJson).eventNames.ToArray(), timeout) { }

    private WaitAnyEvent(string[] names, float timeout) : base(timeout) => m_EventNames = names;

    public IReadOnlyList<string> EventNames => m_EventNames;

    protected override string Awaited => string.Join(",", m_EventNames);

    // The names are tried in order; the first reported one ends the wait.
    protected override bool Reported(HashSet<string> events)
    {
        foreach (var name in m_EventNames)
            if (events.Contains(name)) return true;
        return false;
    }

    /// <summary>Ends the wait registered under the name. Nothing registers waits by name, so this ends none.</summary>
    public static void OnTriggerEvent(string eventName)
    {
        if (eventName is not null && s_eventDic.TryGetValue(eventName, out var wait)) wait.StopWaiting();
    }
}
