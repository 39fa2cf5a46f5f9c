// The executable's command line: full speed by default, paced to the wall clock with --realtime; unknown or
// misspelt options are errors with the usage and exit code 2; --help prints the usage; --set gives settings.
using Launcher;

namespace Game.Tests;

/// <summary>
/// Checks how LaunchOptions.Parse turns an argument array into options, without starting the
/// program. The Parse helper passes string writers where output and errors go, then returns the
/// options, exit code and both texts as one tuple. Null options mean there is nothing to run, and
/// the exit code then tells help (0) from a refused line (2).
/// </summary>
public class LaunchOptionsTests
{
    private static (LaunchOptions? Options, int Exit, string Out, string Err) Parse(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var options = LaunchOptions.Parse(args, stdout, stderr, out int exit);
        return (options, exit, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--headless", "--realtime", "--frames", "10" }, true)]
    [InlineData(new[] { "--headless", "--fast" }, false)] // the old switch names the default
    public void HeadlessRunsAtFullSpeedUnlessAskedToFollowTheWallClock(string[] args, bool realtime)
    {
        // The parser's error text serves as the failure message, so a refused line explains itself
        // before any option is read.
        var (options, _, _, err) = Parse(args);
        Assert.True(options is not null, err);
        Assert.True(options.Headless);
        Assert.Equal(realtime, options.Realtime);
    }

    [Fact]
    public void An_automated_tests_parameter_may_end_the_line_and_only_there()
    {
        // The same kind of argument passes as the last of two and is refused as the first, where
        // "--headless" still follows it.
        var (options, _, _, err) = Parse("--headless", "x,autoTestParam#e30=");
        Assert.True(options is not null, err);
        Assert.True(options.Headless);
        var (misplaced, exit, _, _) = Parse("autoTestParam#e30=", "--headless");
        Assert.Null(misplaced);
        Assert.Equal(2, exit);
    }

    /// <summary>
    /// The second value of each row is text the error output must contain: the option itself, the
    /// bad value, or the expected form. "--Frames" shows that case matters, "-3" that a whole
    /// number can still be refused, and the screenshot row that it cannot be combined with a
    /// headless run.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--Frames", "10" }, "--Frames")]
    [InlineData(new[] { "--headles" }, "--headles")]
    [InlineData(new[] { "--frames", "ten" }, "ten")]
    [InlineData(new[] { "--frames", "-3" }, "--frames")]
    [InlineData(new[] { "--size", "big" }, "--size")]
    [InlineData(new[] { "--scene", "title" }, "title")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot")]
    [InlineData(new[] { "--set", "novalue" }, "KEY=VALUE")]
    [InlineData(new[] { "stray" }, "stray")]
    public void A_bad_command_line_is_an_error_with_the_usage_and_exit_code_2(string[] args, string named)
    {
        var (options, exit, stdout, stderr) = Parse(args);
        Assert.Null(options);
        Assert.Equal(2, exit);
        Assert.Contains(named, stderr);
        Assert.Contains("--headless", stderr); // the usage follows the error
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Help_prints_the_usage_and_starts_nothing()
    {
        // Help that was asked for is a success, so the usage goes to standard output with exit
        // code 0, unlike the error cases, which leave that output empty.
        var (options, exit, stdout, _) = Parse("--help");
        Assert.Null(options);
        Assert.Equal(0, exit);
        foreach (var option in new[] { "--headless", "--frames", "--size", "--frame-size", "--fps", "--no-vsync", "--screenshot", "--scene", "--set" })
            Assert.Contains(option, stdout);
    }

    [Fact]
    public void Settings_come_as_set_pairs_and_every_option_is_read()
    {
        var (options, _, _, err) = Parse("--size", "800x600", "--frame-size", "640x360", "--fps", "0", "--no-vsync", "--frames", "5",
            "--screenshot", "a.png", "--scene", "demo", "--set", "DataPath=/tmp/x", "--set", "LogStackTraces=true");
        Assert.True(options is not null, err);
        // A frame rate of 0 is accepted and kept as 0, and "--no-vsync" turns VSync to false.
        Assert.Equal((800, 600, 640, 360, 0, false, 5, "a.png", "demo"),
            (options.WindowWidth, options.WindowHeight, options.FrameWidth, options.FrameHeight, options.TargetFps, options.VSync,
                options.Frames, options.Screenshot, options.Scene));
        // Each pair is split at its equals sign into two arguments, the key gaining a "--" prefix,
        // in the order given: "DataPath=/tmp/x" becomes "--DataPath" and "/tmp/x".
        Assert.Equal(new[] { "--DataPath", "/tmp/x", "--LogStackTraces", "true" }, options.SettingArguments);
    }
}
