// The executable's headless switches: full speed by default, paced to the wall clock with --realtime.
using Launcher;

namespace Game.Tests;

public class LaunchOptionsTests
{
    [Theory]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--headless", "--realtime", "--frames", "10" }, true)]
    [InlineData(new[] { "--headless", "--fast" }, false)] // the old switch names the default
    public void HeadlessRunsAtFullSpeedUnlessAskedToFollowTheWallClock(string[] args, bool realtime)
    {
        Assert.True(LaunchOptions.TryParse(args, out var options, out var error), error);
        Assert.True(options.Headless);
        Assert.Equal(realtime, options.Realtime);
    }
}
