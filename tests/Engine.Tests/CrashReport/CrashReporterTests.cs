/*
 * Checks what the crash reporter writes to disk when exceptions and log entries reach it. Each
 * test but the first enables the reporter on a path in a temporary folder, raises entries through
 * the engine log, the unhandled-exception handler or Report, and reads the results back through
 * Entries or the captured log. The reporter is static, so its state is reset before and after each
 * test. The base class supplies a fresh engine with a fixed wall clock, which is why the time of
 * an entry can be compared exactly.
 */
namespace Engine.Tests.CrashReport;

public sealed class CrashReporterTests : EngineTestBase
{
    private readonly TempFolder _temp = new();

    public CrashReporterTests() => CrashReporter.ResetForTests();

    public override void Dispose()
    {
        CrashReporter.ResetForTests();
        _temp.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Returns one array per line of the report, with the fields in the order time, kind, message,
    /// stack. A missing file counts as no entries, so the method also works when the reporter was
    /// never enabled.
    /// </summary>
    private string[][] Entries()
    {
        string path = Path.Combine(_temp.Path, CrashReporter.FileName);
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Select(l => CrashReporter.ParseLine(l)!).ToArray();
    }

    [Fact]
    public void NothingIsWrittenUntilEnabled()
    {
        EngineLog.Exception(new InvalidOperationException("before"));
        Assert.False(CrashReporter.IsEnabled);
        Assert.Empty(Entries());
    }

    [Fact]
    public void ExceptionLevelEntriesBecomeOneLineEachWithTimeKindMessageAndStack()
    {
        Assert.True(CrashReporter.Enable(_temp.Path));
        Assert.Equal(Path.Combine(_temp.Path, CrashReporter.FileName), CrashReporter.FilePath);
        // The default level takes neither of these two lines, so the single entry found later must
        // come from the exception.
        EngineLog.Log("info line");
        EngineLog.Error("an error");
        // The exception is really thrown because .NET fills in a stack trace only on throw, and
        // the check on the fourth field looks for this method's name there. A raw newline in the
        // message would split the record over two lines.
        try { throw new InvalidOperationException("broken\tstate\nsecond line"); }
        catch (Exception ex) { EngineLog.Exception(ex); }

        var entries = Entries();
        var e = Assert.Single(entries);
        Assert.Equal(4, e.Length);
        Assert.True(DateTime.TryParse(e[0], System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.RoundtripKind, out var when));
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), when); // the engine's wall clock
        Assert.Equal("Exception", e[1]);
        Assert.Equal("InvalidOperationException: broken\tstate\nsecond line", e[2]);
        Assert.Contains(nameof(ExceptionLevelEntriesBecomeOneLineEachWithTimeKindMessageAndStack), e[3]);
        Assert.Single(File.ReadAllLines(CrashReporter.FilePath!)); // escaped: still one line
    }

    [Fact]
    public void TheAutomaticLevelTakesEveryMoreSevereKind()
    {
        CrashReporter.AutoReportLevel = LogKind.Error;
        CrashReporter.Enable(_temp.Path);
        EngineLog.Warning("w");
        EngineLog.Error("e");
        EngineLog.Assert(false, "a");
        EngineLog.Exception(new FormatException("x"));
        // The warning and the failed assertion are both absent, so at this level an assertion
        // ranks below an error.
        Assert.Equal(new[] { "Error", "Exception" }, Entries().Select(e => e[1]));
    }

    [Fact]
    public void UnhandledExceptionsOfTheProcessAreCaptured()
    {
        // The handler is called directly, since an exception that truly went uncaught would end
        // the test process.
        CrashReporter.Enable(_temp.Path);
        // What the runtime raises for an exception no thread caught.
        CrashReporter.OnUnhandledException(AppDomain.CurrentDomain, new UnhandledExceptionEventArgs(new ApplicationException("fell through"), true));
        var e = Assert.Single(Entries());
        Assert.Equal("UnhandledFatal", e[1]);
        Assert.Equal("ApplicationException: fell through", e[2]);
    }

    [Fact]
    public void WritesNeverThrowAndDisableStops()
    {
        CrashReporter.Enable(_temp.Path);
        Directory.Delete(_temp.Path, recursive: true); // the folder vanishes under the reporter
        CrashReporter.Report("Exception", "lost", null);
        EngineLog.Exception(new InvalidOperationException("also lost"));
        Directory.CreateDirectory(_temp.Path);
        // The folder is back and Enable is not called again: failed writes leave the reporter
        // switched on.
        CrashReporter.Report("Exception", "kept", "at x");
        CrashReporter.Disable();
        CrashReporter.Report("Exception", "after", null);
        EngineLog.Exception(new InvalidOperationException("after"));
        // One entry means that the two lost reports were dropped, not kept for later, and that
        // Disable stops direct reports as well as logged exceptions.
        var e = Assert.Single(Entries());
        Assert.Equal("kept", e[2]);
        Assert.Equal("at x", e[3]);
    }

    [Fact]
    public void AnUnusableFolderIsReportedNotThrown()
    {
        // A path that already names a file cannot be used as a folder, so Enable answers false and
        // leaves the reporter off.
        string file = _temp.Write("occupied", "a file, not a folder");
        Assert.False(CrashReporter.Enable(file));
        Assert.False(CrashReporter.IsEnabled);
        Assert.Contains(LoggedOf(LogKind.Warning), l => l.Message.Contains("Crash reporter"));
    }
}
