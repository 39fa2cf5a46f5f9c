/*
 * Exercises the static EngineLog from call to output: the text written to the two streams and the
 * message, stack and kind handed to subscribers. The constructor resets the log, points it at two
 * string writers and subscribes Record, so a test can compare _out and _err with _received.
 * Dispose resets it again, because output, handler, switches and subscribers are shared by the
 * whole process. For the same reason the class runs in the serial collection.
 */
using System.Globalization;

namespace Engine.Tests.Log;

[Collection(SerialEngineState.Name)]
public sealed class EngineLogTests : IDisposable
{
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();
    private readonly List<(string Message, string Stack, LogKind Kind)> _received = [];

    public EngineLogTests()
    {
        // The reset has to come first, so that the writers and the subscription set up below start
        // from a clean log and stay in place.
        EngineLog.ResetForTests();
        EngineLog.SetOutput(_out, _err);
        EngineLog.MessageReceived += Record;
    }

    public void Dispose() => EngineLog.ResetForTests();

    private void Record(string message, string stack, LogKind kind) => _received.Add((message, stack, kind));

    [Fact]
    public void KindsKeepTheirNumbers()
    {
        // The numbers are pinned because reordering the enum would change them without a compile
        // error; note that Log is 3, not 0.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, new[] { LogKind.Error, LogKind.Assert, LogKind.Warning, LogKind.Log, LogKind.Exception }.Select(k => (int)k));
        Assert.Equal("Exception", LogKind.Exception.ToString());
    }

    [Fact]
    public void LevelsGoToTheirStreamsWithAPrefixAndReachSubscribers()
    {
        EngineLog.Log("hello");
        EngineLog.Warning("careful");
        EngineLog.Error("broken");
        // A true condition writes nothing and reaches nobody, which is why only four kinds are
        // expected below. The false one without a message gets the text "Assertion failed".
        EngineLog.Assert(true, "not logged");
        EngineLog.Assert(false);

        // Only plain logs go to the first writer; warnings, errors and asserts go to the second.
        // Lines end in \n, not in the platform's own line ending.
        Assert.StartsWith("[Log] hello\n", _out.ToString());
        string err = _err.ToString();
        Assert.Contains("[Warning] careful\n", err);
        Assert.Contains("[Error] broken\n", err);
        Assert.Contains("[Assert] Assertion failed\n", err);
        Assert.Equal(new[] { LogKind.Log, LogKind.Warning, LogKind.Error, LogKind.Assert }, _received.Select(r => r.Kind));
        Assert.Equal("broken", _received[2].Message);
    }

    [Fact]
    public void StackTracesNameTheCallerAndCanBeSwitchedOffPerKind()
    {
        EngineLog.SetStackTrace(LogKind.Log, false);
        EngineLog.Log("quiet");
        EngineLog.Error("loud");

        Assert.Equal(string.Empty, _received[0].Stack);
        Assert.Contains(nameof(StackTracesNameTheCallerAndCanBeSwitchedOffPerKind), _received[1].Stack);
        // The stack has to begin to be useful at the calling code, so the log's own frames are
        // left out of it.
        Assert.DoesNotContain("Engine.EngineLog.", _received[1].Stack);
        Assert.False(EngineLog.GetStackTrace(LogKind.Log));
        Assert.True(EngineLog.GetStackTrace(LogKind.Error));
    }

    /// <summary>
    /// A named method, so that the stack can be searched for it; the inner exception gives the
    /// "Caused by" part something to show.
    /// </summary>
    private static void Thrower() => throw new InvalidOperationException("boom", new FormatException("inner"));

    [Fact]
    public void ExceptionsCarryTheirOwnStack()
    {
        // The exception is really thrown, since a .NET exception has no stack trace until then.
        try { Thrower(); }
        catch (Exception ex) { EngineLog.Exception(ex); }

        var (message, stack, kind) = Assert.Single(_received);
        Assert.Equal(LogKind.Exception, kind);
        // The type appears by its short name, without the namespace.
        Assert.Equal("InvalidOperationException: boom", message);
        Assert.Contains(nameof(Thrower), stack);
        Assert.Contains("Caused by FormatException: inner", stack);
        Assert.Contains("[Exception] InvalidOperationException: boom", _err.ToString());

        EngineLog.SetStackTrace(LogKind.Exception, false);
        EngineLog.Exception(new Exception("again"));
        Assert.Equal(string.Empty, _received[1].Stack);
    }

    [Fact]
    public void GlobalSwitchSilencesEverything()
    {
        EngineLog.Enabled = false;
        EngineLog.Log("a");
        EngineLog.Error("b");
        EngineLog.Exception(new Exception("c"));
        // While the log is off, messages are dropped and not queued: after it is switched on again
        // only "d" arrives.
        Assert.Empty(_received);
        Assert.Equal(string.Empty, _out.ToString() + _err.ToString());
        EngineLog.Enabled = true;
        EngineLog.Log("d");
        Assert.Single(_received);
    }

    [Fact]
    public void MessagesFromOtherThreadsArriveAtTheNextDrainOnTheMainThread()
    {
        // The log compares the calling thread with this id to decide between delivering now and
        // queueing, so it must be set before the worker logs.
        EngineLog.MainThreadId = Environment.CurrentManagedThreadId;
        int deliveredOn = 0;
        EngineLog.MessageReceived += (_, _, _) => deliveredOn = Environment.CurrentManagedThreadId;

        var worker = new Thread(() => EngineLog.Warning("from a worker"));
        worker.Start();
        // Waiting for the worker ensures its message is written and queued before the checks run.
        worker.Join();

        Assert.Empty(_received);
        Assert.Contains("[Warning] from a worker", _err.ToString()); // written at once, delivered later
        EngineLog.DrainPending();
        var (message, _, kind) = Assert.Single(_received);
        Assert.Equal("from a worker", message);
        Assert.Equal(LogKind.Warning, kind);
        // Subscribers run on the thread that drains, not on the one that logged.
        Assert.Equal(EngineLog.MainThreadId, deliveredOn);
        // The first drain emptied the queue, so a second one must not deliver the message again.
        EngineLog.DrainPending();
        Assert.Single(_received);
    }

    [Fact]
    public void ASubscriberThatLogsDoesNotFeedItself()
    {
        int calls = 0;
        EngineLog.MessageReceived += (message, _, _) =>
        {
            calls++;
            // An error logged from inside a subscriber is written to the stream but not delivered,
            // to this subscriber or to Record. Without that rule the call would recurse without
            // end.
            EngineLog.Error("echo of " + message);
        };
        EngineLog.Log("original");

        Assert.Equal(1, calls);
        Assert.Single(_received);
        Assert.Contains("[Error] echo of original", _err.ToString());
        // The block lasts only while a delivery is running; the next ordinary message reaches the
        // subscribers again.
        EngineLog.Log("second");
        Assert.Equal(2, calls);
    }

    [Fact]
    public void AFailingSubscriberDoesNotStopTheOthers()
    {
        // Record is taken off and added back so that it comes after the failing subscriber. A
        // plain multicast call would stop at the first throw and never reach it.
        EngineLog.MessageReceived -= Record;
        EngineLog.MessageReceived += (_, _, _) => throw new InvalidOperationException("bad subscriber");
        EngineLog.MessageReceived += Record;
        EngineLog.Log("still here");
        Assert.Single(_received);
        // The subscriber's exception is not lost: its text goes to the error stream.
        Assert.Contains("bad subscriber", _err.ToString());
    }

    [Fact]
    public void PlatformLogWritesOneLineAndReachesTheStreamAsAnError()
    {
        EngineLog.PlatformLog("StartMain 1");
        // The whole stream is compared, so a stack trace or a second line would fail the test. The
        // [Platform] prefix appears only in the stream, not in the delivered message.
        Assert.Equal("[Platform] StartMain 1\n", _err.ToString());
        var (message, _, kind) = Assert.Single(_received);
        Assert.Equal("StartMain 1", message);
        Assert.Equal(LogKind.Error, kind);
    }

    /// <summary>
    /// Puts its prefix in front of the format and passes the arguments on untouched, so {0} and {1}
    /// still refer to the same values.
    /// </summary>
    private sealed class PrefixHandler(ILogHandler inner) : ILogHandler
    {
        public void LogFormat(LogKind kind, EngineObject? context, string format, params object?[] args) =>
            inner.LogFormat(kind, context, "[7] " + format, args);

        public void LogException(Exception exception, EngineObject? context) => inner.LogException(exception, context);
    }

    [Fact]
    public void AReplacementHandlerCanWrapTheDefaultOne()
    {
        EngineLog.Handler = new PrefixHandler(EngineLog.DefaultHandler);
        EngineLog.Log("wrapped");
        EngineLog.LogFormat(LogKind.Warning, "{0} of {1}", 3, 4);
        // Log goes through the handler's LogFormat too, which is how a plain message picks up the
        // prefix.
        Assert.Equal("[7] wrapped", _received[0].Message);
        Assert.Equal("[7] 3 of 4", _received[1].Message);
        // Assigning null brings back the default handler; the property does not then read as null.
        EngineLog.Handler = null;
        Assert.Same(EngineLog.DefaultHandler, EngineLog.Handler);
    }

    [Fact]
    public void ValuesAreFormattedInTheInvariantCulture()
    {
        // The culture belongs to the thread, so it is restored in the finally block even if a log
        // call throws.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so formatting by the current culture would give "1,5"
            // and "2,25".
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            EngineLog.Log(1.5f);
            EngineLog.LogFormat(LogKind.Log, "{0:F2}", 2.25);
            EngineLog.Log(null);
            // Text passed to Log is not treated as a format string, so its braces survive; a null
            // value is logged as "Null".
            EngineLog.Log("braces {0} stay as they are");
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
        Assert.Equal(new[] { "1.5", "2.25", "Null", "braces {0} stay as they are" }, _received.Select(r => r.Message));
    }
}
