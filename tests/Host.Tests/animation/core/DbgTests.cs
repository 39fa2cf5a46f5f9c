// The animation engine's logging facade: kinds, formatting, assertions and the prefixing log handler.
using Engine;
using ExtMethods;
using Host.Tests.Support;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Checks a logging facade by writing through it and counting exact messages in the world's
/// captured log. Warnings, errors and failed assertions must appear whatever the build, while
/// information lines depend on a development setting. A static setting can also swap the engine's
/// log handler for one that adds frame and time to each message. Since that setting and the handler
/// outlive a test, Dispose resets both before the base world is torn down.
/// </summary>
public sealed class DbgTests : HostWorld
{
    public override void Dispose()
    {
        KW.Dbg.logSetting = KW.Dbg.LogSetting.None;
        EngineLog.Handler = null;
        base.Dispose();
    }

    [Fact]
    public void Warnings_errors_and_failed_assertions_are_formatted_and_always_written()
    {
        KW.Dbg.LogWarn("w {0} {1}", 1, "two");
        KW.Dbg.LogErr("e {0}", 3.5f);
        // The object has no Camera, so the extension returns null and its error goes through the
        // facade too.
        Assert.Null(new SceneObject("bare").AssertGetComponent<Camera>());   // logs through CLogErr
        KW.Dbg.Assert(true, "never");
        KW.Dbg.Assert(false, "assert {0}", 7);
        // The text is run through formatting: doubled braces collapse to literal ones, so {{0}}
        // becomes {0} while the real {0} becomes x. The null is the context object.
        KW.Dbg.CAssert(null, false, "braces {{0}} and {0}", "x");

        Assert.Equal(1, Log.Count(LogKind.Warning, "w 1 two"));
        Assert.Equal(1, Log.Count(LogKind.Error, "e 3.5"));
        Assert.Equal(1, Log.Count(LogKind.Error, "GOExt.AssertGetComponent: failed to get component: Camera"));
        Assert.Equal(1, Log.Count(LogKind.Error, "assert 7"));
        Assert.Equal(1, Log.Count(LogKind.Error, "braces {0} and x"));
        Assert.DoesNotContain(Log.Entries, e => e.Message == "never");
    }

    [Fact]
    public void A_message_with_braces_is_written_as_it_stands()
    {
        // With no arguments the text must skip formatting, because "{a = 1}" is not a valid format
        // item and would throw.
        KW.Dbg.LogErr("table {a = 1}");
        Assert.Equal(1, Log.Count(LogKind.Error, "table {a = 1}"));
    }

    [Fact]
    public void Information_lines_follow_the_development_build_setting()
    {
        KW.Dbg.Log("info {0}", 1);
        // The outcome is compared with the build flag instead of a fixed value, so the test holds
        // in either kind of build.
        bool written = Log.Count(LogKind.Log, "info 1") == 1;
        Assert.Equal(KW.Dbg.IsDevelopmentBuild, written);

        // Turning the setting on here makes both kinds of information line certain to be written.
        Folders.Initialize(new Dictionary<string, string> { [KW.Dbg.DevelopmentBuildSetting] = "true" });
        KW.Dbg.Log("info {0}", 2);
        KW.Dbg.CLog(null, "ctx {0}", 3);
        Assert.Equal(1, Log.Count(LogKind.Log, "info 2"));
        Assert.Equal(1, Log.Count(LogKind.Log, "ctx 3"));
    }

    [Fact]
    public void The_prefixing_handler_adds_frame_and_time_and_the_default_handler_comes_back()
    {
        // Three frames of 0.25 give frame 3 and time 0.750, the numbers in the prefixes below.
        Frames(3, 0.25f);
        var before = EngineLog.Handler;
        KW.Dbg.logSetting = KW.Dbg.LogSetting.PrefixFrame | KW.Dbg.LogSetting.PrefixTime;
        Assert.NotSame(before, EngineLog.Handler);
        KW.Dbg.LogWarn("hello");
        // This call bypasses the facade yet gets the same prefix, because the engine's handler
        // itself was replaced.
        EngineLog.LogFormat(LogKind.Error, "through the engine {0}", 1);

        Assert.Equal(1, Log.Count(LogKind.Warning, "3 [0.750] : hello"));
        Assert.Equal(1, Log.Count(LogKind.Error, "3 [0.750] : through the engine 1"));

        KW.Dbg.logSetting = KW.Dbg.LogSetting.PrefixTime;
        KW.Dbg.LogWarn("time only");
        Assert.Equal(1, Log.Count(LogKind.Warning, "[0.750] : time only"));

        // Clearing the flags brings the unprefixed output back.
        KW.Dbg.logSetting = KW.Dbg.LogSetting.None;
        KW.Dbg.LogWarn("plain");
        Assert.Equal(1, Log.Count(LogKind.Warning, "plain"));
    }

    [Fact]
    public void PauseOnError_is_stored_only_and_the_stack_names_the_caller()
    {
        KW.Dbg.pauseOnError = true;
        Assert.True(KW.Dbg.pauseOnError);
        // With the flag on, an error is still just written and the test runs on.
        KW.Dbg.LogErr("still written");
        Assert.Equal(1, Log.Count(LogKind.Error, "still written"));
        KW.Dbg.pauseOnError = false;
        Assert.Contains(nameof(PauseOnError_is_stored_only_and_the_stack_names_the_caller), KW.Dbg.GetStack());
    }
}
