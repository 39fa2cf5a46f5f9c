// Records what reaches the engine log while a test runs.
using Engine;

namespace Host.Tests.Support;

public sealed class LogCapture : IDisposable
{
    private readonly List<(string Message, LogKind Kind)> _entries = new();

    public LogCapture()
    {
        // The test's own thread is the main thread for as long as it listens.
        EngineLog.BindMainThread();
        EngineLog.MessageReceived += OnMessage;
    }

    public IReadOnlyList<(string Message, LogKind Kind)> Entries
    {
        get
        {
            lock (_entries) return _entries.ToArray();
        }
    }

    public int Count(LogKind kind, string message)
    {
        int n = 0;
        foreach (var e in Entries)
            if (e.Kind == kind && e.Message == message) n++;
        return n;
    }

    public bool Has(LogKind kind, string fragment)
    {
        foreach (var e in Entries)
            if (e.Kind == kind && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose() => EngineLog.MessageReceived -= OnMessage;

    private void OnMessage(string message, string stackTrace, LogKind kind)
    {
        lock (_entries) _entries.Add((message, kind));
    }
}
