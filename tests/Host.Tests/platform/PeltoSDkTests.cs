/*
 * Drives PeltoSDk from both ends: calls that go out to the Java class registered under
 * GameInterfaceImplAndroid.ClassName, and result texts that come back. InitSDK sets up a receiver
 * on the scene object named by ResultCallback.CB_OBJ. A posted result waits for the next frame,
 * then reaches the SDK object through PlatformGame.game().callback, updates its init state and
 * goes on to the registered function. Tests of that path therefore step the Player before they
 * check. Scripted and recording bridges replace the usual Java class where a test needs chosen
 * answers or the exact calls.
 */
using Engine;
using Host.Platform;
using Lua;
using MultiSdk;

namespace Host.Tests.Platform;

public sealed class PeltoSDkTests : PlatformWorld
{
    [Fact]
    public void TheInitHandshakeArrivesOnTheNextFrameThroughSDKPlatform()
    {
        var sdk = new PeltoSDk();
        sdk.InitSDK();
        var received = new List<string>();
        // Registering after InitSDK is early enough, because the answer is delivered only by the
        // frame step below.
        sdk.RegisterFunction(received.Add);

        Assert.False(sdk.GetInitState()); // the answer is queued, not delivered inside the call
        var receiver = SceneObject.Find(ResultCallback.CB_OBJ);
        Assert.NotNull(receiver);
        Assert.Same(receiver!.GetComponent<ResultCallback>(), ResultCallback.Instance);

        Player.Step(0.1f);
        Assert.True(sdk.GetInitState());
        Assert.Equal(["{\"opcode\":1,\"errorCode\":0}"], received);
        Assert.Equal(1, Log.Count(LogKind.Log, "Pelto init success!"));
        // Crash reporting is switched on by a successful init; the test of a failed one finds it
        // off.
        Assert.True(CrashReporter.IsEnabled);
        Assert.Equal(LogKind.Exception, CrashReporter.AutoReportLevel);
    }

    [Fact]
    public void TheReceiverSurvivesSceneLoads()
    {
        var sdk = new PeltoSDk();
        sdk.InitSDK();
        // Loading a scene normally removes its objects, so the receiver has to be kept alive for
        // the answer that is still queued.
        SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
        Frames(2);
        Assert.NotNull(SceneObject.Find(ResultCallback.CB_OBJ));
        Assert.True(sdk.GetInitState());
    }

    /// <summary>
    /// Opcode 1 alone decides the state: error code 0 sets it to true, and any other, missing or
    /// unreadable code sets it to false. Both values may be numbers or numeric texts. Texts with
    /// another opcode, without one or without a JSON object leave the state as it was.
    /// </summary>
    public static TheoryData<string?, bool, bool> Results => new()
    {
        // text, initSuccess before, initSuccess after
        { "{\"opcode\":1,\"errorCode\":0}", false, true },
        { "{\"opcode\":\"1\",\"errorCode\":\"0\"}", false, true },
        { "{\"opcode\":\"1\",\"errorCode\":\"101\"}", true, false },
        { "{\"opcode\":1,\"errorCode\":102,\"msg\":\"网络错误\"}", true, false },
        { "{\"opcode\":1}", true, false },                      // no error code: failed
        { "{\"opcode\":1,\"errorCode\":\"0x\"}", true, false },  // not an integer: failed
        { "{\"opcode\":1,\"errorCode\":0.5}", true, false },
        { "{\"opcode\":2,\"errorCode\":0}", true, true },        // other opcodes only go to Lua
        { "{\"opcode\":2,\"errorCode\":0}", false, false },
        { "{\"opcode\":\"one\",\"errorCode\":0}", false, false },
        { "{\"errorCode\":0}", false, false },
        { "not json {", true, true },
        { "[1,0]", false, false },
        { "", false, false },
        { null, true, true },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void SdkCallBackReadsInitResultsAndForwardsEveryTextUnchanged(string? text, bool before, bool after)
    {
        // The state is preset, so that a row can tell "left alone" from "set to false".
        var sdk = new PeltoSDk { initSuccess = before };
        var received = new List<string?>();
        sdk.RegisterFunction(t => received.Add(t));
        sdk.SdkCallBack(text!);
        Assert.Equal(after, sdk.GetInitState());
        // Texts that could not be read are forwarded too, null included; judging them is left to
        // the registered function.
        Assert.Equal([text], received);
    }

    [Fact]
    public void ALaterFailedInitTurnsTheStateBackToFalse()
    {
        var sdk = new PeltoSDk();
        sdk.SdkCallBack("{\"opcode\":1,\"errorCode\":0}");
        // Success is not final: the later result overrides it, and each of the two is logged once.
        sdk.SdkCallBack("{\"opcode\":\"1\",\"errorCode\":\"101\"}");
        Assert.False(sdk.GetInitState());
        Assert.Equal(1, Log.Count(LogKind.Log, "Pelto init failed!"));
        Assert.Equal(1, Log.Count(LogKind.Log, "Pelto init success!"));
    }

    [Fact]
    public void AFailedOrMissingInitKeepsTheStateFalseFrameAfterFrame()
    {
        var bridge = new ScriptedGameBridge { InitAnswer = "{\"opcode\":1,\"errorCode\":102}" };
        // Must be in place before InitSDK, which makes the call that this bridge answers.
        Script(GameInterfaceImplAndroid.ClassName, bridge);
        var sdk = new PeltoSDk();
        sdk.InitSDK();
        Frames(3);
        Assert.False(sdk.GetInitState());
        Assert.Equal(1, Log.Count(LogKind.Log, "Pelto init failed!"));
        Assert.False(CrashReporter.IsEnabled);

        bridge.InitAnswer = null; // an SDK that never answers
        var next = new PeltoSDk();
        next.InitSDK();
        Frames(5);
        // Two calls show that the second init did reach the bridge, so the false state comes from
        // its silence and not from a call that was never made.
        Assert.Equal(2, bridge.InitCalls);
        Assert.False(next.GetInitState());
    }

    [Fact]
    public void AResultBeforeTheCallbackExistsIsLoggedAndLost_TheHostGoesOn()
    {
        ResultCallback.InitCallback();
        // Leaves the receiver in the scene but takes away the object it hands results to.
        PlatformGame.game().callback = null;
        ChannelGameBridgeStandIn.PostResult("{\"opcode\":1,\"errorCode\":0}");
        Player.Step(0.1f);
        // The failure shows up in the log as an exception while the frame step itself returns
        // normally.
        Assert.True(Log.Has(LogKind.Exception, "error code"));

        var sdk = new PeltoSDk();
        // InitSDK puts a callback in place again, so this result is delivered through the same
        // receiver.
        sdk.InitSDK();
        Player.Step(0.1f);
        Assert.True(sdk.GetInitState());
    }

    [Fact]
    public void AnExistingSDKPlatformObjectIsReused_OneWithoutTheReceiverGetsIt()
    {
        var existing = new SceneObject(ResultCallback.CB_OBJ);
        var component = existing.AddComponent<ResultCallback>();
        ResultCallback.InitCallback();
        Assert.Same(component, ResultCallback.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<ResultCallback>());

        // Starts a fresh world, so that the object from the first half cannot be found in the
        // second.
        Restart();
        var bare = new SceneObject(ResultCallback.CB_OBJ);
        ResultCallback.InitCallback();
        Assert.Same(bare.GetComponent<ResultCallback>(), ResultCallback.Instance);
        // Needed beside the comparison above, which would also hold if both sides were null.
        Assert.NotNull(ResultCallback.Instance);
    }

    [Fact]
    public void RegisteringNoneLogsAndStoresNone()
    {
        var sdk = new PeltoSDk();
        sdk.RegisterFunction(_ => { });
        // Null replaces the function registered before instead of leaving it active.
        sdk.RegisterFunction(null);
        Assert.Null(sdk.sdkCallback);
        Assert.Equal(1, Log.Count(LogKind.Log, "RegisterFunction不能为空"));
        sdk.SdkCallBack("{\"opcode\":2}"); // nothing to call: no failure
    }

    /// <summary>
    /// Each row pairs an operation with the text the recording bridge keeps for it: the Java
    /// method's name and its arguments, joined by commas.
    /// </summary>
    public static TheoryData<string, string> Forwarded => new()
    {
        { "Login", "login()" },
        { "Logout", "logout()" },
        { "Servers", "servers()" },
        { "Exit", "exit()" },
        { "KillGame", "killGame()" },
        { "Wallow", "wallow()" },
        { "ServiceCenter", "serviceCenter()" },
        { "UserCenter", "userCenter()" },
        { "ServerSelected", "serverSelected(7,华东一区)" },
        { "RoleCreate", "roleCreate(r1,名字,warrior,1,2,1700000000123)" },
        { "RoleUpgrade", "roleUpgrade(30)" },
        { "GameStarted", "gameStarted(r1,名字,warrior,1,2,p9,公会,100,3,1700000000123)" },
        { "BiEvent", "biEvent(5,{\"k\":1})" },
        { "Questionnaire", "questionnaire(survey)" },
        { "Share", "share(t,text,/img.png)" },
        { "Activity", "activity(spring)" },
        { "Chat", "chat(world,hello)" },
    };

    [Theory]
    [MemberData(nameof(Forwarded))]
    public void OperationsReachTheJavaMethodOfTheSameMeaningWithTheirArguments(string operation, string call)
    {
        var bridge = new RecordingGameBridge();
        Script(GameInterfaceImplAndroid.ClassName, bridge);
        var sdk = new PeltoSDk();
        // The arguments given here must match the texts in Forwarded. The time value 1700000000123
        // exceeds the int range, so it also shows that a long arrives whole.
        Action act = operation switch
        {
            "Login" => sdk.Login,
            "Logout" => sdk.Logout,
            "Servers" => sdk.Servers,
            "Exit" => sdk.Exit,
            "KillGame" => sdk.KillGame,
            "Wallow" => sdk.Wallow,
            "ServiceCenter" => sdk.ServiceCenter,
            "UserCenter" => sdk.UserCenter,
            "ServerSelected" => () => sdk.ServerSelected(7, "华东一区"),
            "RoleCreate" => () => sdk.RoleCreate("r1", "名字", "warrior", 1, 2, 1700000000123L),
            "RoleUpgrade" => () => sdk.RoleUpgrade(30),
            "GameStarted" => () => sdk.GameStarted("r1", "名字", "warrior", 1, 2, "p9", "公会", 100, 3, 1700000000123L),
            "BiEvent" => () => sdk.BiEvent(5, "{\"k\":1}"),
            "Questionnaire" => () => sdk.Questionnaire("survey"),
            "Share" => () => sdk.Share("t", "text", "/img.png"),
            "Activity" => () => sdk.Activity("spring"),
            "Chat" => () => sdk.Chat("world", "hello"),
            _ => throw new ArgumentException(operation),
        };
        act();
        Assert.Equal([call], bridge.Calls);
        // Failed calls are logged and not thrown, so the log has to be checked as well.
        Assert.False(Log.Has(LogKind.Error, "SDKStaticCall"));
    }

    [Fact]
    public void AvailabilityQuestionsAskJava_ApiAvailableAndSwitchUserDoNot()
    {
        // Answers true, since false is also what a failed call gives and would prove nothing.
        var bridge = new RecordingGameBridge { Available = true };
        Script(GameInterfaceImplAndroid.ClassName, bridge);
        var sdk = new PeltoSDk();
        Assert.True(sdk.QuestionnaireAvailable("survey"));
        Assert.True(sdk.ShareAvailable());
        Assert.True(sdk.ServiceCenterAvailable());
        Assert.True(sdk.UserCenterAvailable());
        Assert.True(sdk.ActivityAvailable("spring"));
        Assert.Equal(["questionnaireAvailable(survey)", "shareAvailable()", "serviceCenterAvailable()", "userCenterAvailable()",
            "activityAvailable(spring)"], bridge.Calls);

        bridge.Calls.Clear();
        // Even a negative number is answered with true, without a call to Java.
        Assert.True(sdk.ApiAvailable(0));
        Assert.True(sdk.ApiAvailable(-99));
        sdk.SwitchUser();
        Assert.Empty(bridge.Calls);
    }

    [Fact]
    public void FailingJavaCallsAreLoggedAndAnswerTheirTypesDefault()
    {
        Script(GameInterfaceImplAndroid.ClassName, new object()); // a class without any of the methods
        JavaRuntime.Unregister(ConfigInterfaceImplAndroid.ClassName); // no config class at all
        var sdk = new PeltoSDk();

        sdk.Login();
        Assert.False(sdk.ShareAvailable());
        Assert.Equal(0, sdk.GetConfig().channelId);
        Assert.Null(sdk.GetConfig().gameKey);
        Assert.Equal(0.0, sdk.GetConfig().deviceTotalRAM);
        Assert.False(sdk.GetConfig().isLandscape);
        var errors = Log.Entries.Where(e => e.Kind == LogKind.Error && e.Message.StartsWith("SDKStaticCall", StringComparison.Ordinal)).ToList();
        // Login and ShareAvailable log one error each and the four GetConfig calls another four,
        // so a failed configuration is asked for anew each time. Entry 0 is Login's and entry 2
        // the first of GetConfig.
        Assert.Equal(6, errors.Count);
        Assert.Contains("NoSuchMethodError", errors[0].Message);
        Assert.Contains("ClassNotFoundException", errors[2].Message);
    }

    [Fact]
    public void TheConfigurationComesFromTheDevice()
    {
        // Settings are texts; the channel id and version code come out as integers.
        Folders.Initialize(new() { ["ChannelId"] = "42", ["AppVersionName"] = "2.3.4", ["AppVersionCode"] = "234" });
        var config = new PeltoSDk().GetConfig();
        Assert.Equal(42, config.channelId);
        Assert.Equal("2.3.4", config.appVersionName);
        Assert.Equal(234, config.appVersionCode);
        Assert.Equal(DeviceFacts.DeviceId, config.deviceId);
        Assert.Equal("", config.MAC);
        Assert.Equal("", config.IMEI);
        // A configuration that was read successfully is shared, so both ways of asking give the
        // same object.
        Assert.Same(config, PlatformGame.config());
    }

    [Fact]
    public void TheLuaCallbackReceivesResults_AndALuaErrorThereIsLoggedWhileTheHostGoesOn()
    {
        using var lua = new LuaState([typeof(PeltoSDk).Assembly]);
        var sdk = new PeltoSDk();
        sdk.InitSDK();
        lua.SetGlobal("sdk", sdk);
        // The text is stored before the error is raised, so the failing call is counted as well.
        lua.DoString("""
            got = {}
            sdk:RegisterFunction(function(text)
                got[#got + 1] = text
                if text:find('"opcode":2') then error('login handler broke') end
            end)
            """);
        Player.Step(0.1f);
        ChannelGameBridgeStandIn.PostResult("{\"opcode\":2,\"errorCode\":0}");
        Player.Step(0.1f);
        ChannelGameBridgeStandIn.PostResult("{\"opcode\":6,\"errorCode\":0}");
        Player.Step(0.1f);

        Assert.True(sdk.GetInitState());
        // The init answer, opcode 2 and opcode 6 make three: the error in the second call did not
        // remove the function. Lua integers arrive as long, hence 3L.
        Assert.Equal(3L, lua.DoString("return #got")[0]);
        Assert.Equal("{\"opcode\":6,\"errorCode\":0}", lua.DoString("return got[3]")[0]);
        Assert.True(Log.Has(LogKind.Exception, "login handler broke"));

        // Lets go of the Lua function before the state it belongs to is closed. The using
        // declaration disposes the state once more at the end, so a second Dispose must do no
        // harm.
        sdk.Dispose();
        Assert.Null(sdk.sdkCallback);
        lua.Dispose(); // nothing of the state is held any more
        Assert.True(lua.IsDisposed);
    }
}
