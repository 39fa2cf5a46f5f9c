// SIGTERM and Ctrl+C (SIGINT) end the game as closing the window does: the run loop sees the request between
// frames and leaves through the quit sequence (the scripts' quit calls, preferences and the log file written).
// A second signal ends the process at once.
using System.Runtime.InteropServices;
using Engine;

namespace Launcher;

public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Where the signal does not exist, the runtime's own handling stays.
            }
        }
    }

    /// <summary>True once a signal asked the game to quit.</summary>
    public bool Requested => Volatile.Read(ref _received) > 0;

    /// <summary>Asks for the quit as a signal does (tests).</summary>
    public void Request() => Interlocked.Increment(ref _received);

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) == 1)
        {
            // The first signal: the run loop quits in order. Kept from the default, which would end the process now.
            context.Cancel = true;
            EngineLog.Warning($"{context.Signal} received: quitting (a second one ends the game at once)");
            return;
        }
        context.Cancel = false;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
