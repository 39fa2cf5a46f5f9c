// The logging facade: formatting, the start-up trace and its configuration file, and the byte text helper.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core.Logging;

/// <summary>
/// Covers the logging facade: plain and formatted messages, the switch for the whole engine log,
/// the start-up trace, and ByteToString. AndroidLogError looks for a JSON file under the data
/// folder and traces only if that file turns logging on, so those tests prepare the file, make the
/// call, and then look at the captured log and at isEnabelDebugConfig. That flag is static and is
/// cleared when the file is missing, so it is set again before and after each test.
/// </summary>
public sealed class LoggerTests : IDisposable
{
    private readonly IsolatedFolders _folders = new();
    private readonly LogCapture _log = new();

    public LoggerTests()
    {
        Logger.isEnabelDebugConfig = true;
        Logger.bEnableFlag = true;
    }

    public void Dispose()
    {
        Logger.isEnabelDebugConfig = true;
        // Puts the engine log back on even if the toggle test stops halfway.
        EngineLog.Enabled = true;
        _log.Dispose();
        _folders.Dispose();
    }

    private string ConfigPath => Path.Combine(_folders.DataPath, "DebugConfig", "debugconfig.txt");

    [Fact]
    public void The_text_is_formatted_only_when_arguments_are_given()
    {
        Logger.ErrorLog("{0} + {1}", 1, 2.5);
        // With no arguments the text must skip formatting; string.Format would throw on these
        // braces.
        Logger.DebugLog("{not a format}");
        Assert.True(_log.Has(LogKind.Error, "1 + 2.5"));
        Assert.True(_log.Has(LogKind.Log, "{not a format}"));
    }

    [Fact]
    public void SetHostLogToggle_switches_the_whole_engine_log()
    {
        Logger.SetHostLogToggle(false);
        // Goes straight to the engine log and past the facade, which shows that the toggle covers
        // callers other than Logger.
        EngineLog.Warning("from elsewhere");
        Logger.SetHostLogToggle(true);
        Assert.False(_log.Has(LogKind.Warning, "from elsewhere"));
    }

    [Fact]
    public void Without_the_configuration_file_the_trace_switches_itself_off_for_good()
    {
        Logger.AndroidLogError("StartMain 1");
        Assert.False(Logger.isEnabelDebugConfig);
        Assert.True(Directory.Exists(Path.Combine(_folders.DataPath, "DebugConfig")));

        File.WriteAllText(ConfigPath, "{\"IsEnableLog\": true}");
        // The file now turns the trace on, but the cleared flag stops the call before the file can
        // matter, so nothing is logged.
        Logger.AndroidLogError("StartMain 2");
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// Only an explicit true traces. A false, a missing entry and an empty file stay silent, and
    /// cut-off JSON gives one parse error in place of the trace.
    /// </summary>
    [Theory]
    [InlineData("{\"IsEnableLog\": true}", "[resetlog]=StartMain 1")]
    [InlineData("{\"IsEnableLog\": false}", null)]
    [InlineData("{}", null)]
    [InlineData("{\"IsEnableLog\": tru", "解析debugconfig错误")]
    [InlineData("", null)]
    public void The_configuration_file_decides_the_trace(string content, string? expectedError)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ConfigPath)!);
        File.WriteAllText(ConfigPath, content);

        Logger.AndroidLogError("StartMain 1");

        // A file that exists leaves the flag set even if it is empty or cannot be parsed; only a
        // missing file clears it.
        Assert.True(Logger.isEnabelDebugConfig);
        if (expectedError is null)
            Assert.Empty(_log.Entries);
        else
            Assert.Equal(1, _log.Count(LogKind.Error, expectedError));
    }

    [Fact]
    public void An_empty_file_is_read_again_on_the_next_call()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ConfigPath)!);
        File.WriteAllText(ConfigPath, "");
        // Logs nothing and remembers nothing, so the content written next still takes effect.
        Logger.AndroidLogError("first");
        File.WriteAllText(ConfigPath, "{\"IsEnableLog\": true}");
        Logger.AndroidLogError("second");
        Assert.Equal(1, _log.Count(LogKind.Error, "[resetlog]=second"));
    }

    /// <summary>
    /// Bytes are joined as decimal numbers without a separator, from start up to but not including
    /// end: 1 to 3 of 10, 20, 30, 40 gives "2030". An end past the array is cut to its length. A
    /// negative start, a start at the length, or an end before the start gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 10, 20, 30, 40 }, 1, 3, "2030")]
    [InlineData(new byte[] { 1, 2, 3 }, 0, 10, "123")]
    [InlineData(new byte[] { 1, 2, 3 }, 3, 5, "")]
    [InlineData(new byte[] { 1, 2, 3 }, -1, 2, "")]
    [InlineData(new byte[] { 255, 0 }, 0, 2, "2550")]
    [InlineData(new byte[] { 1, 2, 3 }, 2, 1, "")]
    public void ByteToString(byte[] bytes, int start, int end, string expected) =>
        Assert.Equal(expected, Logger.ByteToString(bytes, start, end));
}
