using Engine;

namespace Host.Tests.Platform;

public sealed class SDKCallbackTests : PlatformWorld
{
    private const string Receiver = "SDKStatusReceiver";

    public SDKCallbackTests() => new SceneObject(Receiver).AddComponent<SDKCallback>();

    private void Deliver(string? json)
    {
        MessageQueue.Post(Receiver, nameof(SDKCallback.OnCallResult), json);
        Player.Step(0.1f);
    }

    [Fact]
    public void AnImagePathStatusLogsThePath()
    {
        Deliver("{\"status\":17,\"data\":\"/sdcard/DCIM/分享.png\"}");
        Assert.Equal(1, Log.Count(LogKind.Log, "SDKCallBack======>>>>>>>>>   17"));
        Assert.Equal(1, Log.Count(LogKind.Log, "[SDK_NOTIFY_IMAGEPATH] : /sdcard/DCIM/分享.png"));
    }

    [Theory]
    [InlineData("{\"status\":0,\"data\":\"ok\"}", "0")]
    [InlineData("{\"status\":\"14\"}", "14")]
    [InlineData("{\"status\":99,\"data\":5}", "99")]
    public void OtherStatusesLogOnlyTheDebugLine(string json, string status)
    {
        Deliver(json);
        Assert.Equal(1, Log.Count(LogKind.Log, "SDKCallBack======>>>>>>>>>   " + status));
        Assert.False(Log.Has(LogKind.Log, "[SDK_NOTIFY_IMAGEPATH]"));
    }

    [Fact]
    public void AnImagePathWithoutDataLogsAnEmptyPath()
    {
        Deliver("{\"status\":17}");
        Assert.Equal(1, Log.Count(LogKind.Log, "[SDK_NOTIFY_IMAGEPATH] : "));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"data\":\"x\"}")]
    [InlineData("{\"status\":\"x\"}")]
    [InlineData("[17]")]
    [InlineData(null)]
    public void MalformedMessagesAreLoggedAndIgnored(string? json)
    {
        Deliver(json);
        Assert.True(Log.Has(LogKind.Error, "SDKCallBack: not a status message"));
        Assert.False(Log.Has(LogKind.Log, "SDKCallBack======"));
        Assert.False(Log.Has(LogKind.Exception, ""));
    }
}
