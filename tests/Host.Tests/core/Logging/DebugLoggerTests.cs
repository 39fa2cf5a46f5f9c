// The log file: entry format, file name, level filter, flush timing under the headless clock, quit and failures.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core.Logging;

/// <summary>
/// Drives the log file writer on a simulated clock that starts at 2024-01-31 23:59:58 and moves
/// only when a test steps frames. Some tests go through the Logger facade, which needs
/// EnableWriteFile, and others call DebugLogger directly, which does not. In both cases a line goes
/// into a buffer, and the buffer reaches the file when a flush is due, when it grows too large, or
/// on quit. The logger is static, so the constructor and Dispose both reset it and the facade's
/// flags.
/// </summary>
public sealed class DebugLoggerTests : HostWorld
{
    private static readonly string NL = Environment.NewLine;

    public DebugLoggerTests()
    {
        DebugLogger.ResetForTests();
        Logger.bEnableFlag = true;
        // File writing starts off, so a test that logs through the facade has to switch it on
        // itself.
        Logger.EnableWriteFile = false;
    }

    public override void Dispose()
    {
        Logger.EnableWriteFile = false;
        Logger.bEnableFlag = true;
        DebugLogger.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The time in the name is the clock's start, so this fits only tests whose first write happens
    /// within that first second. Slashes are turned forward because LogFileName is compared with it
    /// as text.
    /// </summary>
    private string ExpectedFile => Path.Combine(Folders.DataPath, "GameLog", "GameLog_20240131235958.log").Replace('\\', '/');

    /// <summary>
    /// A missing file reads as empty, so a test can assert that a text is absent before anything
    /// has been written.
    /// </summary>
    private string FileText => File.Exists(ExpectedFile) ? File.ReadAllText(ExpectedFile) : string.Empty;

    [Fact]
    public void The_first_line_is_written_at_once_to_the_file_named_from_the_first_write()
    {
        Logger.EnableWriteFile = true;
        Logger.WarningLog("hello {0}", 5);

        Assert.Equal(ExpectedFile, DebugLogger.LogFileName);
        // The stamp has four digits after the seconds, and the entry ends with the platform's line
        // break.
        Assert.Equal("[Warning]:hello 5 [T=2024-01-31_23:59:58.0000]" + NL, FileText);
        Assert.True(Log.Has(LogKind.Warning, "hello 5"));
    }

    [Fact]
    public void Lines_within_half_a_second_wait_in_memory_and_go_out_with_the_next_message_after_it()
    {
        Logger.EnableWriteFile = true;
        Logger.DebugLog("one");          // written at once: the first flush is due at time 0
        Frames(2, 0.2f);                 // unscaled 0.4 s
        // The write at time 0 puts the next flush at 0.5 s, so at 0.4 s this line only enters the
        // buffer.
        Logger.DebugLog("two");
        Assert.DoesNotContain("two", FileText);
        Frames(1, 0.2f);                 // 0.6 s: past the next flush time
        DebugLogger.debugHandleLog("   ", string.Empty, LogKind.Log);   // blank: adds nothing, still flushes
        // The stamp is the time of logging, 58 s + 0.4 s, not the 0.6 s at which the line was
        // written.
        Assert.Contains("[Log]:two [T=2024-01-31_23:59:58.4000]", FileText);
        Assert.Equal(2, FileText.Split(NL, StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void More_than_10240_waiting_characters_are_written_at_once()
    {
        Logger.EnableWriteFile = true;
        Logger.DebugLog("first");
        // 10300 characters pass the limit of 10240 by the message alone, before its tag and stamp
        // are added.
        string big = new string('x', 10300);
        Logger.DebugLog(big);             // same instant: not due, but the buffer is over the limit
        Assert.Contains(big, FileText);
        Assert.Equal(string.Empty, DebugLogger.Buffered);
    }

    [Fact]
    public void Lines_still_waiting_are_written_when_the_player_quits()
    {
        Logger.EnableWriteFile = true;
        Logger.DebugLog("line 1");
        Frames(1);
        Logger.WarningLog("line 2");
        Logger.ErrorLog("line 3");
        Assert.DoesNotContain("line 3", FileText);

        Player.Quit();

        string text = FileText;
        Assert.Contains("[Log]:line 1 ", text);
        Assert.Contains("[Warning]:line 2 ", text);
        Assert.Contains("[Error]:line 3 ", text);
    }

    [Fact]
    public void Nothing_is_written_until_file_writing_is_switched_on()
    {
        Logger.DebugLog("not in the file");
        Player.Quit();
        // Not even the folder is made, although quitting would write waiting lines.
        Assert.False(Directory.Exists(Path.Combine(Folders.DataPath, "GameLog")));
    }

    [Fact]
    public void With_the_facade_off_a_warning_reaches_neither_the_engine_log_nor_the_file()
    {
        Logger.EnableWriteFile = true;
        Logger.ResetEnableFlag(false);
        Logger.WarningLog("hidden");
        Assert.False(Log.Has(LogKind.Warning, "hidden"));
        Assert.Equal(string.Empty, DebugLogger.Buffered);
        Assert.DoesNotContain("hidden", FileText);
    }

    /// <summary>
    /// A kind is kept when it is at least as severe as the minimum. Assert and Exception pass the
    /// Error level just as Error does.
    /// </summary>
    [Theory]
    [InlineData(DebugLogLevel.Info, LogKind.Log, true)]
    [InlineData(DebugLogLevel.Warning, LogKind.Log, false)]
    [InlineData(DebugLogLevel.Warning, LogKind.Warning, true)]
    [InlineData(DebugLogLevel.Error, LogKind.Warning, false)]
    [InlineData(DebugLogLevel.Error, LogKind.Error, true)]
    [InlineData(DebugLogLevel.Error, LogKind.Assert, true)]
    [InlineData(DebugLogLevel.Error, LogKind.Exception, true)]
    public void The_level_filter(DebugLogLevel min, LogKind kind, bool kept)
    {
        DebugLogger.RestLogMinLevel(min);
        DebugLogger.debugHandleLog("message", string.Empty, kind);
        // The search text leaves out the kind's tag, so it fits each case. No flush is needed,
        // because the first line after a reset is written at once.
        Assert.Equal(kept, FileText.Contains("]:message [T=", StringComparison.Ordinal));
    }

    [Fact]
    public void Error_kinds_carry_their_stack_and_unknown_kinds_or_a_cleared_flag_are_dropped()
    {
        DebugLogger.debugHandleLog("boom", "at A\nat B", LogKind.Exception);
        // This stack is left out of the file: of the two entries, only the exception gets a stack
        // block.
        DebugLogger.debugHandleLog("note", "at C", LogKind.Log);
        Frames(6);
        DebugLogger.debugHandleLog("odd", string.Empty, (LogKind)42);
        // With the write flag cleared even an Error is dropped, whatever the level filter says.
        DebugLogger.RestLogWriteFlag(false);
        DebugLogger.debugHandleLog("off", string.Empty, LogKind.Error);
        DebugLogger.Flush();

        string text = FileText;
        // Inside the entry the lines are joined by a plain \n; the platform's line break comes
        // only at its end.
        Assert.Contains("[Exception]:boom [T=2024-01-31_23:59:58.0000]\n--------BeginStack--------\nat A\nat B\n---------EndStack--------" + NL, text);
        Assert.Contains("[Log]:note [T=2024-01-31_23:59:58.0000]" + NL, text);
        Assert.DoesNotContain("at C", text);
        Assert.DoesNotContain("odd", text);
        Assert.DoesNotContain("off", text);
    }

    [Fact]
    public void InitDebugLogger_counts_once_and_schedules_the_first_write_half_a_second_later()
    {
        DebugLogger.InitDebugLogger(DebugLogLevel.Warning);
        // Had this call counted, the minimum would fall to Info and "info" would show up in the
        // file.
        DebugLogger.InitDebugLogger(DebugLogLevel.Info);   // ignored
        DebugLogger.debugHandleLog("info", string.Empty, LogKind.Log);
        DebugLogger.debugHandleLog("warn", string.Empty, LogKind.Warning);
        Assert.Equal(string.Empty, FileText);
        Frames(6);                                           // 0.6 s
        // Tick writes what is due without a new message; at 0.6 s the flush planned for 0.5 s is
        // overdue.
        DebugLogger.Tick();
        Assert.Contains("[Warning]:warn", FileText);
        Assert.DoesNotContain("info", FileText);
    }

    [Fact]
    public void A_failed_write_is_reported_once_and_the_lines_are_kept_for_later()
    {
        // A plain file with the folder's name makes creating the folder fail, and with it each
        // write until it is deleted.
        File.WriteAllText(Path.Combine(Folders.DataPath, "GameLog"), "a file where the folder should be");
        DebugLogger.debugHandleLog("first", string.Empty, LogKind.Log);
        Frames(6);
        DebugLogger.debugHandleLog("second", string.Empty, LogKind.Log);

        // Two writes have failed by now, at 0 s and at 0.6 s, but only one report is allowed.
        Assert.Single(Log.Entries, e => e.Message.StartsWith("DebugLogger: cannot write the log file", StringComparison.Ordinal));
        Assert.Contains("[Log]:second", DebugLogger.Buffered);

        File.Delete(Path.Combine(Folders.DataPath, "GameLog"));
        Frames(6);
        DebugLogger.debugHandleLog("third", string.Empty, LogKind.Log);
        // The name comes from the first write that could choose it, 1.2 s after the start.
        Assert.EndsWith("/GameLog/GameLog_20240131235959.log", DebugLogger.LogFileName);
        string text = File.ReadAllText(DebugLogger.LogFileName);
        // "first" has outlived two failed writes in the buffer and goes out together with "third".
        Assert.Contains("[Log]:first", text);
        Assert.Contains("[Log]:third", text);
    }
}
