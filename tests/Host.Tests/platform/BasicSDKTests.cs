/*
 * Checks BasicSDK, whose operations each call one function of the device class registered in
 * JavaRuntime under SDKUtilsStandIn.ClassName. The constructor puts a scripted device there, so
 * that a test can list the calls it got, set its answers or make a function fail. Tests of the
 * desktop device's own answers first register an SDKUtilsStandIn under the same name. They then
 * compare what it reports with the settings given to Folders.Initialize and with the files below
 * Folders.DataPath.
 */
using System.Text.Json;
using Engine;
using Host.Platform;

namespace Host.Tests.Platform;

public sealed class BasicSDKTests : PlatformWorld
{
    private readonly ScriptedSDKUtils _device = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with its own device and
    /// an empty call list.
    /// </summary>
    public BasicSDKTests() => Script(SDKUtilsStandIn.ClassName, _device);

    /// <summary>
    /// Most device functions share the operation's name, but initPushSDK goes to initXgPush and
    /// CopyContentToSystemClipBoard to copyContentToClipboard. An operation without a parameter
    /// still passes a text, the empty one.
    /// </summary>
    public static TheoryData<string, string, string> Functions => new()
    {
        // operation, device function, argument passed
        { "init", "init", "" },
        { "getDeviceID", "getDeviceID", "" },
        { "getDeviceInfo", "getDeviceInfo", "" },
        { "loadUrl", "loadUrl", "{\"url\":\"https://example.org\"}" },
        { "thinkingTrack", "thinkingTrack", "{\"type\":\"x\"}" },
        { "getVersionCode", "getVersionCode", "" },
        { "getVersionText", "getVersionText", "" },
        { "getNotchHeight", "getNotchHeight", "" },
        { "initPushSDK", "initXgPush", "{\"account\":\"a\"}" },
        { "getXgDeviceToken", "getXgDeviceToken", "" },
        { "getAddrByName", "getAddrByName", "{\"host\":\"localhost\"}" },
        { "CopyContentToSystemClipBoard", "copyContentToClipboard", "{\"content\":\"邀请码\"}" },
        { "getDCIMPath", "getDCIMPath", "{}" },
        { "isEmulator", "isEmulator", "{}" },
        { "refreshDCIM", "refreshDCIM", "{\"path\":\"/p.png\"}" },
    };

    [Theory]
    [MemberData(nameof(Functions))]
    public void EachOperationIsOneCallOfItsDeviceFunction(string operation, string function, string argument)
    {
        var sdk = new BasicSDK();
        switch (operation)
        {
            case "init": sdk.init(); break;
            case "getDeviceID": sdk.getDeviceID(); break;
            case "getDeviceInfo": sdk.getDeviceInfo(); break;
            case "loadUrl": sdk.loadUrl(argument); break;
            case "thinkingTrack": sdk.thinkingTrack(argument); break;
            case "getVersionCode": sdk.getVersionCode(); break;
            case "getVersionText": sdk.getVersionText(); break;
            case "getNotchHeight": sdk.getNotchHeight(); break;
            case "initPushSDK": sdk.initPushSDK(argument); break;
            case "getXgDeviceToken": sdk.getXgDeviceToken(); break;
            case "getAddrByName": sdk.getAddrByName(argument); break;
            case "CopyContentToSystemClipBoard": sdk.CopyContentToSystemClipBoard(argument); break;
            case "getDCIMPath": sdk.getDCIMPath(argument); break;
            case "isEmulator": sdk.isEmulator(argument); break;
            case "refreshDCIM": sdk.refreshDCIM(argument); break;
            // A row without a case here must fail loudly instead of checking nothing.
            default: throw new ArgumentException(operation);
        }
        // The device notes a call as function, colon, argument, so getVersionCode leaves
        // "getVersionCode:". Comparing the whole list also catches a second call.
        Assert.Equal([function + ":" + argument], _device.Calls);
    }

    /// <summary>
    /// Blanks around the number are allowed, but the comma is neither a decimal point nor a group
    /// separator: "88,5" gives 0, not 88.5 or 885. NaN and Infinity are texts a float parser can
    /// accept, so they need turning into 0 as well.
    /// </summary>
    [Theory]
    [InlineData("0", 0f)]
    [InlineData("88.5", 88.5f)]
    [InlineData(" 44 ", 44f)]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    [InlineData("abc", 0f)]
    [InlineData("88,5", 0f)]
    [InlineData("NaN", 0f)]
    [InlineData("Infinity", 0f)]
    public void TheNotchHeightIsParsedAsANumber_AnythingElseIsZero(string? answer, float height)
    {
        _device.Answers["getNotchHeight"] = answer;
        Assert.Equal(height, new BasicSDK().getNotchHeight());
    }

    [Fact]
    public void TheDesktopDeviceReportsTheNotchHeightSetting()
    {
        JavaRuntime.Register(SDKUtilsStandIn.ClassName, new SDKUtilsStandIn());
        Assert.Equal(0f, new BasicSDK().getNotchHeight());
        // The device registered above stays in place, so the new answer shows that the setting is
        // looked up when asked for and not fixed at registration.
        Folders.Initialize(new() { ["NotchHeight"] = "88.5" });
        Assert.Equal(88.5f, new BasicSDK().getNotchHeight());
    }

    /// <summary>
    /// Letter case and surrounding white space do not matter, as with bool parsing. Whatever is not
    /// a boolean word, "1" and null included, gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData(" false ", false)]
    [InlineData(" TRUE\n", true)]
    [InlineData("true", true)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsEmulatorReadsABooleanWord(string? answer, bool expected)
    {
        _device.Answers["isEmulator"] = answer;
        Assert.Equal(expected, new BasicSDK().isEmulator("{}"));
    }

    [Fact]
    public void DeviceFailuresReachTheCaller()
    {
        // The exception raised for a function in Failing has to pass through BasicSDK with its
        // Java name intact.
        _device.Failing.Add("getDeviceID");
        var e = Assert.Throws<JavaException>(() => new BasicSDK().getDeviceID());
        Assert.Equal("java.lang.IllegalStateException", e.JavaName);

        // Goes below BasicSDK, which has no operation for an unknown function.
        var missing = Assert.Throws<JavaException>(() => AndroidHelper.CallSDKAPI("noSuchFunction", "{}"));
        Assert.Equal("java.lang.NoSuchMethodError", missing.JavaName);
        // With the class itself gone the error names the class look-up, which keeps it apart from
        // the missing function above.
        JavaRuntime.Unregister(SDKUtilsStandIn.ClassName);
        Assert.Equal("java.lang.ClassNotFoundException",
            Assert.Throws<JavaException>(() => new BasicSDK().init()).JavaName);
    }

    [Fact]
    public void TheDesktopDeviceAnswersItsFacts()
    {
        JavaRuntime.Register(SDKUtilsStandIn.ClassName, new SDKUtilsStandIn());
        Folders.Initialize(new() { ["AppVersionCode"] = "57", ["AppVersionName"] = "1.5.7", ["DeviceModel"] = "Test Box" });
        var sdk = new BasicSDK();

        string id = sdk.getDeviceID()!;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, sdk.getDeviceID());
        // The file holds the 32 hex digits and nothing else; a trailing line break would fail this
        // comparison.
        Assert.Equal(id, File.ReadAllText(Path.Combine(Folders.DataPath, DeviceFacts.FolderName, DeviceFacts.DeviceIdFileName)));

        using var info = JsonDocument.Parse(sdk.getDeviceInfo()!);
        var root = info.RootElement;
        // The memory size must be a JSON number; a quoted one would have the kind String.
        Assert.Equal(JsonValueKind.Number, root.GetProperty("total_memory").ValueKind);
        Assert.Equal("Test Box", root.GetProperty("model").GetString());
        Assert.Equal("Linux", root.GetProperty("system_name").GetString());
        Assert.False(string.IsNullOrEmpty(root.GetProperty("os_version").GetString()));
        Assert.Equal("wifi", root.GetProperty("network").GetString());

        Assert.Equal("57", sdk.getVersionCode());
        Assert.Equal("1.5.7", sdk.getVersionText());
        Assert.False(sdk.isEmulator("{}"));
        Assert.Equal("", sdk.getXgDeviceToken());
        string dcim = sdk.getDCIMPath("{}")!;
        // Asking for the path is enough to have the folder: the test never creates it.
        Assert.True(Directory.Exists(dcim));
        Assert.StartsWith(Folders.DataPath, dcim);
    }

    [Fact]
    public void TheDeviceIdSurvivesARestart_AndAnUnreadableIdFileIsReplaced()
    {
        JavaRuntime.Register(SDKUtilsStandIn.ClassName, new SDKUtilsStandIn());
        string first = new BasicSDK().getDeviceID()!;
        string file = Path.Combine(Folders.DataPath, DeviceFacts.FolderName, DeviceFacts.DeviceIdFileName);

        Restart();
        // Drops the id held in memory, so that the next call has to go back to the file. Without
        // this the comparison would only prove the cache.
        DeviceFacts.ForgetCachedId();
        Assert.Equal(first, new BasicSDK().getDeviceID());

        // This text is not 32 hex digits, so it must not be used as an id. A new one is made,
        // written over it, and the warning quotes the old text.
        File.WriteAllText(file, "../../not an id");
        DeviceFacts.ForgetCachedId();
        string second = new BasicSDK().getDeviceID()!;
        Assert.NotEqual(first, second);
        Assert.Matches("^[0-9a-f]{32}$", second);
        Assert.Equal(second, File.ReadAllText(file));
        Assert.True(Log.Has(LogKind.Warning, "not an id"));
    }

    [Fact]
    public void AnalyticsEventsAreAppendedOneJsonPerLine()
    {
        JavaRuntime.Register(SDKUtilsStandIn.ClassName, new SDKUtilsStandIn());
        var sdk = new BasicSDK();
        sdk.thinkingTrack("{\"type\":\"a\",\"名\":\"值\"}");
        sdk.thinkingTrack("{\n  \"type\": \"b\",\n  \"n\": [1, 2]\n}");
        sdk.thinkingTrack("{\"type\":");       // not JSON: dropped
        sdk.thinkingTrack("");
        // White space between tokens is removed, which brings the second event's four lines down
        // to one. Characters outside ASCII are stored as they are, not escaped.
        Assert.Equal(["{\"type\":\"a\",\"名\":\"值\"}", "{\"type\":\"b\",\"n\":[1,2]}"], AnalyticsLines());
        // The broken text and the empty one are each logged, which makes two.
        Assert.Equal(2, Log.Entries.Count(e => e.Kind == LogKind.Error && e.Message.Contains("thinkingTrack")));
    }

    [Fact]
    public void TheScreenshotCallbackIsCalledOnlyWhenRegistered()
    {
        var sdk = new BasicSDK();
        sdk.CallScreenShotLuaCallback("{\"status\":17}"); // none: nothing happens
        var got = new List<string>();
        sdk.RegisterFunction(got.Add);
        sdk.CallScreenShotLuaCallback("{\"status\":17,\"data\":\"/a.png\"}");
        sdk.UnloadFunction();
        sdk.CallScreenShotLuaCallback("{\"status\":17,\"data\":\"/b.png\"}");
        // Only the text sent between RegisterFunction and UnloadFunction arrives.
        Assert.Equal(["{\"status\":17,\"data\":\"/a.png\"}"], got);

        // Registering null is no exception: it logs one message and leaves no callback.
        sdk.RegisterFunction(null);
        Assert.Equal(1, Log.Count(LogKind.Log, "RegisterFunction不能为空"));
        Assert.Null(sdk.screenShotCallback);
    }
}
