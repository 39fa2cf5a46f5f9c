using System.Globalization;
using System.Text.Json;
using Engine;
using Host.Platform;

namespace Host.Tests.Platform;

public sealed class PlatformManagerTests : PlatformWorld
{
    /// <summary>
    /// Facts that come back in the expected events: the id ends the distinct id, the memory text
    /// "2048" becomes the bare number 2048, and the three processor entries are joined to "TestCPU
    /// 2200GHz Core_8".
    /// </summary>
    private static readonly Dictionary<string, string> Device = new()
    {
        ["DeviceId"] = "dev-1",
        ["DeviceTotalMemory"] = "2048",
        ["DeviceModel"] = "Test Box",
        ["DeviceNetwork"] = "4g",
        ["ProcessorType"] = "TestCPU",
        ["ProcessorFrequency"] = "2200",
        ["ProcessorCount"] = "8",
        ["GraphicsDeviceName"] = "llvmpipe",
        ["AppVersionName"] = "1.2.3",
    };

    /// <summary>
    /// Six steps; Boot adds "1010" after them, which gives the seven funnel lines the tests count.
    /// </summary>
    private static readonly string[] BootSteps = ["1000", "1001", "1002", "1003", "1004", "1005"];

    /// <summary>
    /// Its Conf table starts empty, so a test has no platform id unless it sets APP_PLATFORM before
    /// the start-up calls.
    /// </summary>
    private readonly RecordingScriptingLibrary _library = new();

    public PlatformManagerTests() : base(Device)
    {
        // Field initialisers run before the base constructor, so _library already exists here.
        NativeScriptingLibrary.Current = _library;
    }

    public override void Dispose()
    {
        // Current is static; without the reset the next test class would still talk to this test's
        // library.
        NativeScriptingLibrary.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Serialised to JSON so that it can be spliced into expected lines as it stands, with quotes
    /// if the id is text.
    /// </summary>
    private static string Channel => JsonSerializer.Serialize(GameManagerCenter.Instance.GetChannelIDShort());

    /// <summary>The boot's calls, in its order, up to the game initialisation's step.</summary>
    private PlatformManager Boot(HeadlessPlayer player)
    {
        var manager = PlatformManager.GetInstance();
        manager.Init();
        // Init only starts the channel SDK and the answer needs a frame, so frames are run here;
        // the limit of five turns a missing answer into a failed assertion instead of an endless
        // wait.
        Assert.True(player.RunUntil(() => manager.sdk!.GetInitState(), maxFrames: 5));
        manager.InitBasicSDK();
        // basic_sdk is only there once InitBasicSDK has run, so these two lines cannot be swapped.
        manager.basic_sdk!.init();
        manager.InitThinkingSDK();
        foreach (var step in BootSteps) manager.CSClientGuildStep(step);
        manager.CSClientGuildStep("1010");
        return manager;
    }

    /// <summary>
    /// Reads the analytics file again on each call, so it must be called anew after further steps.
    /// The quotes in the search text keep longer names that merely contain ClientGuildStep from
    /// matching.
    /// </summary>
    private static string[] GuildSteps() =>
        AnalyticsLines().Where(l => l.Contains("\"ClientGuildStep\"", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void InitStartsTheChannelSdkWhoseAnswerArrivesNextFrame()
    {
        var manager = PlatformManager.GetInstance();
        manager.Init();
        // No frame has passed yet, so the answer must still be outstanding; an immediate true
        // would break callers that wait for it.
        Assert.False(manager.sdk!.GetInitState());
        Player.Step(0.1f);
        Assert.True(manager.sdk.GetInitState());
        Assert.True(CrashReporter.IsEnabled);
    }

    [Fact]
    public void TheFunnelStepsAreReportedOncePerInstallation()
    {
        // Must be set before Boot, because the platform id becomes the front of distinct_id:
        // "android_test" + "dev-1".
        _library.Conf["APP_PLATFORM"] = "android_test";
        Boot(Player);
        var first = GuildSteps();
        Assert.Equal(7, first.Length);
        Assert.Equal($"{{\"type\":\"ClientGuildStep\",\"StepID\":\"1000\",\"ChannelID\":{Channel},\"distinct_id\":\"android_testdev-1\"}}", first[0]);
        Assert.Equal(["1000", "1001", "1002", "1003", "1004", "1005", "1010"],
            first.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("StepID").GetString()));
        // The stored 1 per step is what holds the step back on the next run.
        Assert.All(BootSteps.Append("1010"), s => Assert.Equal(1, Prefs.GetInt("BIPoint_" + s, 0)));

        var second = Restart(Device); // a second run over the same writable folder
        Boot(second);
        // Equal to the first run's lines, so the second Boot added no funnel line although it
        // called the same seven steps.
        Assert.Equal(first, GuildSteps());
        // Two runs write 2 x 3 start-up events plus 7 funnel lines, 13 in all; taking off the 7
        // leaves 6.
        Assert.Equal(6, AnalyticsLines().Length - first.Length); // the start-up events go out on every run
    }

    [Fact]
    public void TheStartUpEventsAreTheseTexts()
    {
        _library.Conf["APP_PLATFORM"] = "android_test";
        var manager = PlatformManager.GetInstance();
        manager.InitBasicSDK();
        // Read directly before InitThinkingSDK with no frame stepped in between, because
        // LaunchPoint is compared to the millisecond.
        string launch = Clock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        manager.InitThinkingSDK();

        // Taken from the machine running the test, so the expected text holds on any of them.
        string os = Environment.OSVersion.Version.ToString();
        // The order matters as well: identify, then the super properties, then user_setOnce, which
        // later tests read as lines[2].
        string[] expected =
        [
            "{\"type\":\"identify\",\"identify\":\"android_testdev-1\"}",
            $"{{\"type\":\"setSuperProperties\",\"PlatformID\":\"android_test\",\"ChannelID\":{Channel},\"REGClientMemory\":2048," +
                "\"ClientVersion\":\"1.2.3\",\"DeviceID\":\"dev-1\",\"GameID\":\"qx\"}",
            "{\"type\":\"user_setOnce\",\"DeviceID\":\"dev-1\",\"PlatformID\":\"android_test\",\"GameID\":\"qx\"," +
                $"\"LaunchPoint\":\"{launch}\",\"REGClientHardware\":\"Test Box\",\"REGClientOS\":\"Linux\"," +
                $"\"REGClientOSVersion\":\"{os}\",\"REGClientMemory\":2048,\"ClientVersion\":\"1.2.3\"," +
                "\"REGCpuHardware\":\"TestCPU 2200GHz Core_8\",\"REGGpuHardware\":\"llvmpipe\",\"REGNetwork\":\"4g\"}",
        ];
        Assert.Equal(expected, AnalyticsLines());
        Assert.Equal("android_test", manager.platformID);
        Assert.Equal(1, Log.Count(LogKind.Log, "获取platformID...  android_test"));
        Assert.Equal(1, Log.Count(LogKind.Log, "user_setOnce=====>>>>>   " + expected[2]));
    }

    /// <summary>
    /// With no APP_PLATFORM entry the library leaves the buffer untouched and the manager falls
    /// back to "unknown", giving "unknown" + "dev-1". The same id must appear in the identify event
    /// and in a later step.
    /// </summary>
    [Fact]
    public void WithoutAPlatformIdTheDistinctIdIsUnknownFollowedByTheDeviceId()
    {
        var manager = PlatformManager.GetInstance();
        manager.InitBasicSDK();
        manager.InitThinkingSDK();
        manager.ClientGuildStep("2001");
        var lines = AnalyticsLines();
        Assert.Equal("{\"type\":\"identify\",\"identify\":\"unknowndev-1\"}", lines[0]);
        Assert.Contains("\"distinct_id\":\"unknowndev-1\"", lines[^1]);
        Assert.Equal("unknown", manager.platformID);
        Assert.Equal(1, Log.Count(LogKind.Log, "获取platformID失败...  "));
    }

    /// <summary>
    /// The rows cover partial objects, a null and a nested value, text that does not parse, JSON
    /// that is not an object, and an empty or null answer. A key whose value is null counts as
    /// present; only a key missing from the answer is left out.
    /// </summary>
    public static TheoryData<string?, string[], string[]> DeviceInfos => new()
    {
        // device information answer, keys the user_setOnce event has, keys it lacks
        { "{\"model\":\"M\",\"total_memory\":\"3GB\"}", ["REGClientHardware", "REGClientMemory"], ["REGClientOS", "REGClientOSVersion", "REGNetwork"] },
        { "{\"model\":null,\"network\":{\"kind\":\"wifi\"}}", ["REGClientHardware", "REGNetwork"], ["REGClientMemory", "REGClientOS"] },
        { "not json", [], ["REGClientHardware", "REGClientMemory", "REGClientOS", "REGClientOSVersion", "REGNetwork"] },
        { "[1,2]", [], ["REGClientHardware", "REGNetwork"] },
        { "", [], ["REGClientHardware", "REGNetwork"] },
        { null, [], ["REGClientHardware", "REGNetwork"] },
    };

    [Theory]
    [MemberData(nameof(DeviceInfos))]
    public void DeviceFactsThatAreMissingAreLeftOut_TheEventsStillGoOut(string? info, string[] present, string[] absent)
    {
        var device = new ScriptedSDKUtils();
        device.Answers["getDeviceInfo"] = info;
        // Registered before InitBasicSDK, which already asks the device for its id.
        Script(SDKUtilsStandIn.ClassName, device);
        var manager = PlatformManager.GetInstance();
        manager.InitBasicSDK();
        manager.InitThinkingSDK();

        var lines = AnalyticsLines();
        Assert.Equal(3, lines.Length);
        using var userSetOnce = JsonDocument.Parse(lines[2]);
        foreach (var key in present) Assert.True(userSetOnce.RootElement.TryGetProperty(key, out _), key);
        foreach (var key in absent) Assert.False(userSetOnce.RootElement.TryGetProperty(key, out _), key);
        // The processor text comes from the settings and not from the scripted answer, so it
        // survives even "not json".
        Assert.Contains("\"REGCpuHardware\":\"TestCPU 2200GHz Core_8\"", lines[2]);
        if (info == "{\"model\":null,\"network\":{\"kind\":\"wifi\"}}")
            Assert.Contains("\"REGClientHardware\":null", lines[2]); // copied as it is, whatever its JSON type
    }

    [Fact]
    public void FailingDeviceCallsDoNotStopTheStartUp()
    {
        var device = new ScriptedSDKUtils();
        device.Failing.UnionWith(["getDeviceID", "getDeviceInfo", "getVersionText"]);
        Script(SDKUtilsStandIn.ClassName, device);
        var manager = PlatformManager.GetInstance();
        manager.InitBasicSDK();
        manager.InitThinkingSDK();
        foreach (var step in BootSteps) manager.CSClientGuildStep(step);

        // Three start-up events plus six boot steps make nine lines, although all three device
        // queries threw.
        Assert.Equal(9, AnalyticsLines().Length);
        // The failed getDeviceID adds nothing after the platform fallback, so the id is "unknown"
        // alone.
        Assert.Equal("{\"type\":\"identify\",\"identify\":\"unknown\"}", AnalyticsLines()[0]);
        Assert.True(Log.Has(LogKind.Error, "getDeviceInfo failed"));
        Assert.True(Log.Has(LogKind.Error, "getDeviceID failed"));
    }

    [Fact]
    public void AStepTheDeviceFailedToSendIsNotRecorded_ItGoesOutLater()
    {
        var device = new ScriptedSDKUtils();
        device.Failing.Add("thinkingTrack");
        Script(SDKUtilsStandIn.ClassName, device);
        var manager = PlatformManager.GetInstance();
        manager.InitBasicSDK();
        manager.CSClientGuildStep("1003");
        // The preference may be written only after a successful send; recording it first would
        // lose the step for good.
        Assert.False(manager.IsAlreadyGuideStep("1003"));
        Assert.True(Log.Has(LogKind.Error, "thinkingTrack failed"));

        device.Failing.Clear();
        // The first call after the recovery sends and records, the second finds the record and
        // sends nothing, hence a single line at the end.
        manager.CSClientGuildStep("1003");
        manager.CSClientGuildStep("1003");
        Assert.True(manager.IsAlreadyGuideStep("1003"));
        Assert.Single(GuildSteps());
    }

    /// <summary>
    /// The flag tells whether this call sends the event, not whether it was sent before. A missing
    /// key, 0 and 2 all lead to a send; only a stored 1 suppresses it.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(2, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void OnlyAStoredOneCountsAsSent(int? stored, bool sent)
    {
        // The pattern does not match null, so that row leaves the key absent instead of storing a
        // zero.
        if (stored is int value) Prefs.SetInt("BIPoint_1001", value);
        var manager = PlatformManager.GetInstance();
        manager.InitBasicSDK();
        Assert.Equal(!sent, manager.IsAlreadyGuideStep("1001"));
        manager.CSClientGuildStep("1001");
        Assert.Equal(sent ? 1 : 0, GuildSteps().Length);
        // Holds for every row: a send overwrites a missing value, 0 or 2 with 1, and the
        // suppressed case had 1 already.
        Assert.Equal(1, Prefs.GetInt("BIPoint_1001", 0));
    }

    /// <summary>
    /// Unlike CSClientGuildStep, this call neither looks at the stored marks nor writes one, so a
    /// repeated step gives a repeated line.
    /// </summary>
    [Fact]
    public void ClientGuildStepSendsEveryTimeAndRecordsNothing()
    {
        var manager = PlatformManager.GetInstance();
        manager.InitBasicSDK();
        manager.ClientGuildStep("3001");
        manager.ClientGuildStep("3001");
        Assert.Equal(2, GuildSteps().Length);
        Assert.False(Prefs.HasKey("BIPoint_3001"));
    }

    /// <summary>
    /// The begin event has a spend of 0, and only the end event has a LoadingResult, the quoted
    /// "1". LoadingDuration has no type but a distinct_id, here just "dev-1" because
    /// InitThinkingSDK has not supplied a platform id. SendThinkingTrack passes its text through
    /// unchanged.
    /// </summary>
    [Fact]
    public void LoadingEventsCarryIntegersAndTheResultAsText()
    {
        var manager = PlatformManager.GetInstance();
        manager.InitBasicSDK();
        manager.LoadingBeginStep("login", 3);
        manager.LoadingTimeStep("login", 1500, 3);
        manager.LoadingEndStep("login", 2500, 3);
        manager.LoadingDuration(1.25f);
        manager.SendThinkingTrack("{\"type\":\"lua\",\"v\":[1]}");
        Assert.Equal(
        [
            "{\"type\":\"LoadingEvent\",\"LoadingType\":\"login\",\"LoadingSpend\":0,\"loadingSequence\":3}",
            "{\"type\":\"LoadingEvent\",\"LoadingType\":\"login\",\"LoadingSpend\":1500,\"loadingSequence\":3}",
            "{\"type\":\"LoadingEvent\",\"LoadingType\":\"login\",\"LoadingSpend\":2500,\"loadingSequence\":3,\"LoadingResult\":\"1\"}",
            "{\"LoadingDuration\":1.25,\"distinct_id\":\"dev-1\"}",
            "{\"type\":\"lua\",\"v\":[1]}",
        ], AnalyticsLines());
    }

    /// <summary>
    /// InitBasicSDK is left out on purpose: each call must return without throwing. The step must
    /// not be marked as sent either, or it would never go out once the bridge exists.
    /// </summary>
    [Fact]
    public void BeforeTheDeviceBridgeExistsAnalyticsAndScreenshotsDoNothing()
    {
        var manager = PlatformManager.GetInstance();
        manager.InitThinkingSDK();
        manager.CSClientGuildStep("1000");
        manager.ClientGuildStep("1000");
        manager.LoadingBeginStep("x", 1);
        manager.LoadingTimeStep("x", 1, 1);
        manager.LoadingEndStep("x", 1, 1);
        manager.LoadingDuration(1f);
        manager.SendThinkingTrack("{}");
        manager.OnCallResult("{}");
        manager.OnScreenShotIOS("{}");
        manager.Dispose();
        Assert.Empty(AnalyticsLines());
        Assert.False(manager.IsAlreadyGuideStep("1000"));
    }

    [Fact]
    public void ScreenshotMessagesReachTheLuaCallback()
    {
        var manager = PlatformManager.GetInstance();
        manager.InitBasicSDK();
        var got = new List<string>();
        manager.basic_sdk!.RegisterFunction(got.Add);
        // Messages are addressed by object and method name, so the object must keep the name in
        // ObjectName. This handler ignores its text and reports status 18 with empty data, while
        // OnCallResult hands its text on unchanged.
        MessageQueue.Post(PlatformManager.ObjectName, nameof(PlatformManager.OnScreenShotIOS), "{\"anything\":1}");
        MessageQueue.Post(PlatformManager.ObjectName, nameof(PlatformManager.OnCallResult), "{\"status\":17,\"data\":\"/s.png\"}");
        // Posted messages wait in the queue until a frame runs, then arrive in posting order.
        Player.Step(0.1f);
        Assert.Equal(["{\"status\":18,\"data\":\"\"}", "{\"status\":17,\"data\":\"/s.png\"}"], got);
    }

    [Fact]
    public void TheInstanceIsOnePersistentObject()
    {
        var manager = PlatformManager.GetInstance();
        Assert.Same(manager, PlatformManager.GetInstance());
        Assert.Equal("PlatformManager", manager.SceneObject.Name);
        Assert.NotNull(manager.SceneObject.GetComponent<DontDestroyOnLoad>());
        // Reloading the active scene would destroy an ordinary object; the DontDestroyOnLoad
        // component is what keeps this one, and the frame after it lets the load take effect.
        SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
        Frames(1);
        Assert.True(manager.IsAlive);
        Assert.Same(manager, PlatformManager.GetInstance());
        Assert.Same(manager, SceneObject.Find("PlatformManager")!.GetComponent<PlatformManager>());
    }

    [Fact]
    public void DisposeDropsTheLuaCallbacksAndKeepsTheBridges()
    {
        var manager = PlatformManager.GetInstance();
        manager.Init();
        manager.InitBasicSDK();
        // Both bridges are held in locals so that the checks after Dispose can tell the same
        // objects from newly made ones.
        var sdk = manager.sdk!;
        var basic = manager.basic_sdk!;
        sdk.RegisterFunction(_ => { });
        basic.RegisterFunction(_ => { });
        manager.Dispose();
        Assert.Same(sdk, manager.sdk);
        Assert.Same(basic, manager.basic_sdk);
        Assert.Null(sdk.sdkCallback);
        Assert.Null(basic.screenShotCallback);
    }

    [Fact]
    public void CallSDKAPIForwardsToTheDevice()
    {
        var device = new ScriptedSDKUtils();
        device.Answers["getAddrByName"] = "::1";
        Script(SDKUtilsStandIn.ClassName, device);
        var manager = PlatformManager.GetInstance();
        // Works without InitBasicSDK, as the call goes to whatever is registered under the device
        // class name.
        Assert.Equal("::1", manager.CallSDKAPI("getAddrByName", "{\"host\":\"localhost\"}"));
        Assert.Equal(["getAddrByName:{\"host\":\"localhost\"}"], device.Calls);
        // An unknown function's exception reaches the caller, whereas failures in the start-up
        // calls are only logged.
        Assert.Throws<JavaException>(() => manager.CallSDKAPI("noSuchFunction", "{}"));
    }

    [Fact]
    public void InitBasicSDKAsksForTheDeviceIdOnce()
    {
        var device = new ScriptedSDKUtils();
        Script(SDKUtilsStandIn.ClassName, device);
        PlatformManager.GetInstance().InitBasicSDK();
        // Compares the whole call list, so a second id request or any other device query at this
        // stage fails the test. Entries read name:argument, here with an empty argument.
        Assert.Equal(["getDeviceID:"], device.Calls);
    }
}
