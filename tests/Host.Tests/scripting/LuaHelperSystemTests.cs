// The host API's text, time, file, timer, update-dialog, bundle-switch, memory and process functions, on the
// headless clock (UTC unless a test sets another zone) and in throw-away folders.
using System.Text;
using AssetBundles;
using Engine;
using Game;
using Host.Tests.Support;

namespace Host.Tests.Scripting;

/// <summary>
/// Drives LuaHelper against a clock, folders and a process exit that the tests control, so that
/// exact strings, dates and paths can be expected. Time stamps are read from Player.WallClock,
/// which a test sets first, while timers and the update dialog move only when Frames runs. Files
/// are written under Data, the program's writable folder. Much of the rest is static state, such as
/// the dialog and client instances, the bundle switch, the logger and the exit action, so tests
/// that change it reset it beforehand or in a finally block.
/// </summary>
public sealed class LuaHelperSystemTests : HostWorld
{
    private string Data => QX.Util.DataPathRoot;

    [Theory]
    [InlineData(@"C:\Games\QX\Lua\Main.LUA", "c:/games/qx/lua/main.lua")]
    [InlineData("Assets/UI/Login.ab", "assets/ui/login.ab")]
    [InlineData(@"mixed/Path\To\File", "mixed/path/to/file")]
    [InlineData("", "")]
    public void PathsGetForwardSlashesAndLowerCase(string path, string expected)
    {
        Assert.Equal(expected, LuaHelper.StandardlizePath(path));
    }

    /// <summary>
    /// Units are written low byte first, so U+4E2D becomes 2D 4E. The emoji lies above U+FFFF and
    /// takes a surrogate pair, four bytes, which checks that pairs survive both directions.
    /// </summary>
    [Theory]
    [InlineData("a", new byte[] { 0x61, 0x00 })]
    [InlineData("中", new byte[] { 0x2D, 0x4E })]
    [InlineData("😀", new byte[] { 0x3D, 0xD8, 0x00, 0xDE })]
    [InlineData("", new byte[0])]
    public void Utf8AndUtf16LittleEndianConvertBothWaysWithoutAByteOrderMark(string text, byte[] utf16)
    {
        var utf8 = LuaHelper.ToUTF8bytes(text);
        Assert.Equal(Encoding.UTF8.GetBytes(text), utf8);
        Assert.Equal(utf16, LuaHelper.Utf8ToUtf16(utf8));
        Assert.Equal(utf8, LuaHelper.Utf16ToUtf8(utf16));
    }

    /// <summary>
    /// One byte gives two characters and two padding signs; the six bytes of the Chinese text fill
    /// two groups of three exactly and need no padding.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a", "YQ==")]
    [InlineData("中文", "5Lit5paH")]
    public void Base64IsOfTheUtf8BytesWithPadding(string text, string expected)
    {
        Assert.Equal(expected, LuaHelper.ToUTF8Base64(text));
    }

    /// <summary>
    /// The break is the platform's own, so the expected text uses Environment.NewLine and not a
    /// fixed character.
    /// </summary>
    [Fact]
    public void EveryAddedTextEndsWithALineBreak()
    {
        var sb = LuaHelper.CreateStringBulider();
        LuaHelper.AddCharsInSb(sb, "first");
        LuaHelper.AddCharsInSb(sb, "二");
        Assert.Equal("first" + Environment.NewLine + "二" + Environment.NewLine, LuaHelper.SbToString(sb));
    }

    /// <summary>
    /// For 2,500 ms the seconds are 2 and not 3, because 2.5 lies halfway and 2 is the even
    /// neighbour. In the last row 599.999 rounds up into the next second while the milliseconds
    /// stay as they are.
    /// </summary>
    [Theory]
    [InlineData(1_500L, "2", "1500")]      // 1.5 s: halves go to even
    [InlineData(2_500L, "2", "2500")]
    [InlineData(2_499L, "2", "2499")]
    [InlineData(1_706_745_599_999L, "1706745600", "1706745599999")]
    public void TimeStampsAreSecondsOrMillisecondsSinceTheEpochRoundedHalfToEven(long milliseconds, string seconds, string ms)
    {
        Player.WallClock.UtcNow = DateTime.UnixEpoch.AddMilliseconds(milliseconds);
        Assert.Equal(seconds, LuaHelper.GetTimeStamp(true));
        Assert.Equal(ms, LuaHelper.GetTimeStamp(false));
    }

    [Fact]
    public void MillisecondStampsRoundHalvesOfAMillisecondToEven()
    {
        // A millisecond has 10,000 ticks, which is why the digits are grouped this way: 25,000
        // ticks are 2.5 ms and round down to 2, while 3.5 ms round up to 4.
        Player.WallClock.UtcNow = DateTime.UnixEpoch.AddTicks(2_5000);      // 2.5 ms
        Assert.Equal("2", LuaHelper.GetTimeStamp(false));
        Player.WallClock.UtcNow = DateTime.UnixEpoch.AddTicks(3_5000);      // 3.5 ms
        Assert.Equal("4", LuaHelper.GetTimeStamp(false));
        Player.WallClock.UtcNow = Start;
        // The two stamps agree only because Start falls on a whole second; at other times the
        // rounded seconds differ from the milliseconds.
        Assert.Equal(long.Parse(LuaHelper.GetTimeStamp(true)) * 1000, long.Parse(LuaHelper.GetTimeStamp(false)));
    }

    [Fact]
    public void DatesAreTheEpochInLocalTimePlusTheMilliseconds()
    {
        Assert.Equal(DateTime.UnixEpoch, LuaHelper.ConvertStringToDateTime("0"));
        Assert.Equal(new DateTime(2024, 1, 31, 23, 59, 58, 123), LuaHelper.ConvertStringToDateTime("1706745598123"));

        // The offset is the epoch's: a zone that later moved its clocks keeps its 1970 offset for every date.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");
        Player.WallClock.TimeZone = zone;
        // Zero milliseconds is midnight UTC on the first day of 1970, which a clock eight hours
        // ahead shows as 08:00.
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), LuaHelper.ConvertStringToDateTime("0"));
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 1, 500), LuaHelper.ConvertStringToDateTime("1500"));

        // The text must be a whole number; a fraction is refused like a word and is not rounded.
        Assert.ThrowsAny<FormatException>(() => LuaHelper.ConvertStringToDateTime("12.5"));
        Assert.ThrowsAny<FormatException>(() => LuaHelper.ConvertStringToDateTime("abc"));
    }

    [Fact]
    public void LastWriteTimeIsWholeMillisecondsSinceTheEpochInUtc()
    {
        string file = Path.Combine(Data, "stamp.txt");
        File.WriteAllText(file, "x");
        // The extra 9,999 ticks are one short of a millisecond. The expected value still ends in
        // 123, so the rest is cut off and not rounded up.
        File.SetLastWriteTimeUtc(file, new DateTime(2020, 1, 1, 0, 0, 0, 123, DateTimeKind.Utc).AddTicks(9999));
        Assert.Equal(1_577_836_800_123d, LuaHelper.GetLastWriteTime(file));
    }

    [Fact]
    public void FoldersAreMadeOnceAndListedDirectlyOrRecursively()
    {
        string root = Path.Combine(Data, "tree");
        // Missing parents are created too, and true means that something was made. The calls on
        // existing folders below return false and leave the files in them alone.
        Assert.True(LuaHelper.CreateDirectory(Path.Combine(root, "a", "deep")));
        File.WriteAllText(Path.Combine(root, "top.txt"), "");
        File.WriteAllText(Path.Combine(root, "top.lua"), "");
        File.WriteAllText(Path.Combine(root, "a", "deep", "low.txt"), "keep");
        Assert.False(LuaHelper.CreateDirectory(root));
        Assert.False(LuaHelper.CreateDirectory(Path.Combine(root, "a", "deep")));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(root, "a", "deep", "low.txt")));
        Directory.CreateDirectory(Path.Combine(root, "b"));

        // Only the first level is listed, so deep is absent. The names are sorted first because
        // the file system promises no order.
        Assert.Equal(["a", "b"], LuaHelper.GetDirectories(root).Select(Path.GetFileName).Order());
        // This listing does go into subfolders, hence low.txt. GetFiles on the next line stays at
        // the top: low.txt fits its pattern but is not returned.
        Assert.Equal(["low.txt", "top.lua", "top.txt"], LuaHelper.GetDirectoryFiles(root).Select(Path.GetFileName).Order());
        Assert.Equal(["top.txt"], LuaHelper.GetFiles(root, "*.txt").Select(Path.GetFileName));
        Assert.Throws<DirectoryNotFoundException>(() => LuaHelper.GetDirectories(Path.Combine(root, "none")));
        Assert.Throws<DirectoryNotFoundException>(() => LuaHelper.GetDirectoryFiles(Path.Combine(root, "none")));
    }

    [Fact]
    public void ALogTextFileIsReplacedOnEachWriteAndItsPathReturned()
    {
        // The first text is longer on purpose: if the file were overwritten without being
        // shortened, its tail would remain after the second write.
        string first = LuaHelper.WriteLogToDirectoryTextFile("BattleLog", "round", "第一 first message, longer");
        string second = LuaHelper.WriteLogToDirectoryTextFile("BattleLog", "round", "第二");
        Assert.Equal(Data + "/BattleLog/round.txt", first);
        Assert.Equal(first, second);
        var bytes = File.ReadAllBytes(second);
        Assert.Equal(Encoding.UTF8.GetBytes("第二"), bytes);                 // UTF-8 without a byte-order mark
    }

    /// <summary>
    /// The climb may sit in the folder, in the file name or in the two together. The last row aims
    /// at a sibling folder named Data-sibling, whose path could pass a plain comparison of how the
    /// paths begin.
    /// </summary>
    [Theory]
    [InlineData("..", "escaped")]
    [InlineData("logs/../..", "escaped")]
    [InlineData("logs", "../../escaped")]
    [InlineData("logs", "../../Data-sibling/escaped")]
    public void LogTextFileNamesThatLeaveTheWritableFolderAreRefused(string folder, string file)
    {
        Assert.Throws<UnauthorizedAccessException>(() => LuaHelper.WriteLogToDirectoryTextFile(folder, file, "x"));
        Assert.Empty(Directory.GetFiles(Folders.Root, "escaped.txt", SearchOption.AllDirectories));
        // The refusal comes before any folder is made, so not even the harmless part of the path
        // is left behind.
        Assert.False(Directory.Exists(Path.Combine(Data, "logs")));
    }

    [Fact]
    public void ANameThatOnlyLooksRootedOrClimbsBackStaysInside()
    {
        // The returned path is the plain joining of the parts, double slash included. The leading
        // slash does not make the folder a root; the file lands in tmp under Data.
        Assert.Equal(Data + "//tmp/x.txt", LuaHelper.WriteLogToDirectoryTextFile("/tmp", "x", "in"));
        Assert.True(File.Exists(Path.Combine(Data, "tmp", "x.txt")));
        LuaHelper.WriteLogToDirectoryTextFile("a/../b", "y", "in");
        Assert.True(File.Exists(Path.Combine(Data, "b", "y.txt")));
    }

    [Fact]
    public void AnObjectKeepsItsFirstTimerUnlessSeveralAreAllowed()
    {
        var calls = new List<string>();
        var go = new SceneObject("hud");
        var first = LuaHelper.CreateIntervalTimer(go, 0.5f, () => calls.Add("first"), false)!;
        // The object has a timer already and several are not allowed, so this call returns it and
        // drops the new interval and callback.
        var again = LuaHelper.CreateIntervalTimer(go, 0.1f, () => calls.Add("second"), false);
        Assert.Same(first, again);
        Assert.Equal(0.5f, first.intervalTime);
        // Five frames of 0.25 s make 1.25 s, so an interval of 0.5 s fires at 0.5 and 1.0, twice.
        Frames(5, 0.25f);
        Assert.Equal(["first", "first"], calls);

        calls.Clear();
        var extra = LuaHelper.CreateIntervalTimer(go, 1f, () => calls.Add("extra"), true)!;
        Assert.NotSame(first, extra);
        Assert.Equal(2, go.GetComponents<IntervalTimer>().Length);
        LuaHelper.StopIntervalTimer(first);
        // One second passes: the extra timer fires once, and the stopped one adds nothing.
        Frames(4, 0.25f);
        Assert.Equal(["extra"], calls);
        first.StartTimer();                                                   // its callback was dropped
        Frames(4, 0.25f);
        Assert.Equal(["extra", "extra"], calls);
        LuaHelper.StopIntervalTimer(null);
    }

    [Fact]
    public void AGlobalTimerLivesOnItsOwnObjectAcrossSceneLoads()
    {
        int calls = 0;
        var timer = LuaHelper.CreateGlobalIntervalTimer(1f, () => calls++)!;
        Assert.Equal("GlobalIntervalTimer", timer.SceneObject.Name);
        Assert.NotNull(timer.SceneObject.GetComponent<DontDestroyOnLoad>());
        Assert.Null(timer.Node.Parent);
        var other = LuaHelper.CreateGlobalIntervalTimer(1f, null)!;
        Assert.NotSame(timer.SceneObject, other.SceneObject);

        // Loading the active scene again would take an ordinary object with it; the timer's object
        // survives and keeps counting.
        Engine.SceneManager.LoadScene(Engine.SceneManager.GetActiveScene().Name);
        // Three frames of 0.5 s make 1.5 s, enough for one call at an interval of 1 s.
        Frames(3, 0.5f);
        Assert.True(timer.IsAlive);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void WithoutAnUpdateDialogTheDialogFunctionsDoNothing()
    {
        // A dialog or client left by another test would make these calls do real work, so the
        // static instances are cleared first.
        ScriptingFixture.ResetStatics();
        LuaHelper.HideDlgResourceUpdate();
        LuaHelper.UpdateDlgResourceUpdateProcess(0.5f, true);
        // The routine is still returned, so a script can wait for it as usual; it just ends at the
        // first step.
        Assert.False(LuaHelper.UpdateProcessUniEnd().MoveNext());
        Assert.False(Client.HasInstance);                                     // no client is made to be told
    }

    [Fact]
    public void TheUpdateDialogIsDrivenWaitedForAndHidden()
    {
        var frontend = Bundle.LoadFromFile(Path.Combine(DemoContent.Folder, "frontend", "frontend_prefab.ab"))!;
        try
        {
            // The functions take no dialog argument, so an instance has to exist before they are
            // called. It is made from the demo bundle's own template.
            var dialogObject = (SceneObject)EngineObject.Instantiate(frontend.LoadAsset<SceneObject>(DlgResourceUpdate.TemplateName)!);
            var dialog = dialogObject.GetComponent<DlgResourceUpdate>()!;

            LuaHelper.UpdateDlgResourceUpdateProcess(0.5f, true);
            Assert.True(dialog.isBegin);
            Assert.Equal(0.5f, dialog.currentUpdateProcessValue);

            var host = new SceneObject("waiter").AddComponent<DontDestroyOnLoad>();
            bool ended = false;
            host.StartRoutine(WaitThen(LuaHelper.UpdateProcessUniEnd(), () => ended = true));
            // After 0.2 s the bar is still moving and the waiter has not gone on; a further second
            // is enough for it to finish, clear isBegin and release the waiter.
            Frames(2, 0.1f);
            Assert.False(ended);
            Frames(10, 0.1f);
            Assert.False(dialog.isBegin);
            Assert.True(ended);

            // Hiding goes through the client, so it must hold the dialog first. It then destroys
            // the object and clears its own reference as well as the dialog's Instance.
            Client.Instance.m_dlgResourceUpdate = dialogObject;
            LuaHelper.HideDlgResourceUpdate();
            Assert.False(dialogObject.IsAlive);                               // the client removed the hidden dialog
            Assert.Null(Client.Instance.m_dlgResourceUpdate);
            Assert.Null(DlgResourceUpdate.Instance);
        }
        finally
        {
            // The client was created by using Client.Instance above and would otherwise stay for
            // later tests, some of which check that there is none.
            Client.Instance = null;
            frontend.Unload(true);
        }
    }

    /// <summary>
    /// Yielding the inner routine makes the engine run it to its end first, so the action tells
    /// when the wait is over.
    /// </summary>
    private static System.Collections.IEnumerator WaitThen(System.Collections.IEnumerator routine, System.Action then)
    {
        yield return routine;
        then();
    }

    [Fact]
    public void BundleSwitchesAndLookups()
    {
        // The switch is shared by the whole process, so it is turned off again whatever happens.
        try
        {
            LuaHelper.setAssetBundleSetUnloadabimmEnable();
            Assert.True(AssetBundleManager.unloadabimm);
            LuaHelper.setAssetBundleSetUnloadabimmDisable();
            Assert.False(AssetBundleManager.unloadabimm);
            Assert.Null(LuaHelper.GetLoadedAssetBundle("no/such.ab"));
        }
        finally
        {
            AssetBundleManager.unloadabimm = false;
        }
    }

    /// <summary>
    /// The unit changes at each power of 1024, and the division drops the remainder before the
    /// number is formatted. So 1,536 bytes print as 1.000Kb and not 1.500Kb, and one byte below a
    /// megabyte is still 1023.000Kb.
    /// </summary>
    [Theory]
    [InlineData(0L, "0Byte")]
    [InlineData(1_023L, "1023Byte")]
    [InlineData(1_024L, "1.000Kb")]
    [InlineData(1_536L, "1.000Kb")]
    [InlineData(1_048_575L, "1023.000Kb")]
    [InlineData(1_048_576L, "1.000Mb")]
    [InlineData(1_073_741_823L, "1023.000Mb")]
    [InlineData(1_073_741_824L, "1.000G")]
    [InlineData(5L * 1_073_741_824L + 1, "5.000G")]
    public void MemoryIsReportedInWholeUnits(long bytes, string expected)
    {
        Assert.Equal(expected, LuaHelper.FormatMemory(bytes));
    }

    [Fact]
    public void MemoryAddressesAreFreshUpperCaseHexOnEveryCall()
    {
        Assert.Matches("^[0-9]+(Byte|\\.000(Kb|Mb|G))$", LuaHelper.GetMonoMemery());
        var obj = new object();
        var seen = new HashSet<string>();
        for (int i = 0; i < 1000; i++)
        {
            string address = LuaHelper.GetMemAdress(obj);
            Assert.Matches("^0x[0-9A-F]+$", address);
            // Add returns false for a text seen before, so a thousand calls on one object must
            // give a thousand different strings. The result cannot serve as a key for the object.
            Assert.True(seen.Add(address));
        }
        Assert.Matches("^0x[0-9A-F]+$", LuaHelper.GetMemAdress(null));
    }

    [Fact]
    public void QuittingWritesOutTheLogAndPreferencesThenEndsWithoutQuitEvents()
    {
        var exits = new List<int>();
        var previousExit = LuaHelper.ExitProcess;
        bool quitEvent = false;
        System.Action onQuit = () => quitEvent = true;
        Application.Quitting += onQuit;
        DebugLogger.ResetForTests();
        try
        {
            // The exit action is replaced by one that records the code; otherwise the call to
            // QuitGame would end the test run.
            LuaHelper.ExitProcess = exits.Add;
            Prefs.Reload();
            Prefs.SetInt("BIPoint_1003", 1);
            Logger.EnableWriteFile = true;
            // Two lines are needed: the first goes straight to the file, and only the second stays
            // in the buffer, where quitting has to pick it up.
            Logger.DebugLog("first");                                         // written at once
            Logger.DebugLog("last words");                                    // waits for the next write
            Assert.Contains("last words", DebugLogger.Buffered, StringComparison.Ordinal);

            LuaHelper.QuitGame();

            // Exactly one exit with code 0 is recorded. The buffered line and the preference must
            // be on disk by then, since no quit event is raised that could still write them.
            Assert.Equal([0], exits);
            Assert.False(quitEvent);
            Assert.Equal("", DebugLogger.Buffered);
            Assert.Contains("[Log]:last words", File.ReadAllText(DebugLogger.LogFileName), StringComparison.Ordinal);
            Assert.Contains("BIPoint_1003", File.ReadAllText(Prefs.FilePath), StringComparison.Ordinal);
        }
        finally
        {
            // The exit action, the event handler and the logger are static, so they are restored
            // even if a check above fails.
            LuaHelper.ExitProcess = previousExit;
            Application.Quitting -= onQuit;
            Logger.EnableWriteFile = false;
            DebugLogger.ResetForTests();
        }
    }

    [Fact]
    public void FixedAnswersForTheScripts()
    {
        LuaHelper.TestBreak();                                                // no debugger: nothing happens
        Assert.False(LuaHelper.IsWindowsEditor());
        Assert.Empty(LuaHelper.VersionInfo());
        Assert.Equal(0d, LuaHelper.Percent());
        Assert.False(LuaHelper.ScriptExists("main"));
    }
}
