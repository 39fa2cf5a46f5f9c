// Scripted device classes for the tests: a game bridge that answers what a case needs (or nothing), one that
// records every call with its arguments, and a device utility class whose answers a case sets.
using System.Globalization;
using Engine;
using Host.Platform;

namespace Host.Tests.Platform;

/// <summary>A game bridge whose init posts <see cref="InitAnswer"/> (nothing when null).</summary>
public sealed class ScriptedGameBridge : ChannelGameBridgeStandIn
{
    public string? InitAnswer { get; set; }
    public int InitCalls { get; private set; }

    public override void initSDK()
    {
        InitCalls++;
        if (InitAnswer is not null) PostResult(InitAnswer);
    }
}

/// <summary>Every Java method of the game bridge, recording "name(arg,arg,...)".</summary>
public sealed class RecordingGameBridge : ChannelGameBridgeStandIn
{
    public List<string> Calls { get; } = new();
    public bool Available { get; set; } = true;

    private void Add(string name, params object?[] args) =>
        Calls.Add(name + "(" + string.Join(",", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture))) + ")");

    public override void initSDK() => Add("initSDK");
    public override void login() => Add("login");
    public override void logout() => Add("logout");
    public override void servers() => Add("servers");
    public override void serverSelected(int serverId, string serverName) => Add("serverSelected", serverId, serverName);
    public override void roleCreate(string roleId, string roleName, string type, int gender, int roleLevel, long roleCreateTime) =>
        Add("roleCreate", roleId, roleName, type, gender, roleLevel, roleCreateTime);
    public override void roleUpgrade(int newRoleLevel) => Add("roleUpgrade", newRoleLevel);
    public override void gameStarted(string roleId, string roleName, string type, int gender, int roleLevel, string partyId,
        string partyName, int balance, int vipLevel, long roleCreateTime) =>
        Add("gameStarted", roleId, roleName, type, gender, roleLevel, partyId, partyName, balance, vipLevel, roleCreateTime);
    public override void biEvent(int eventId, string extend) => Add("biEvent", eventId, extend);
    public override void userCenter() => Add("userCenter");
    public override bool userCenterAvailable() { Add("userCenterAvailable"); return Available; }
    public override void share(string title, string content, string imagePath) => Add("share", title, content, imagePath);
    public override void exit() => Add("exit");
    public override void serviceCenter() => Add("serviceCenter");
    public override bool serviceCenterAvailable() { Add("serviceCenterAvailable"); return Available; }
    public override void killGame() => Add("killGame");
    public override void showToast(string toast) => Add("showToast", toast);
    public override void wallow() => Add("wallow");
    public override bool questionnaireAvailable(string action) { Add("questionnaireAvailable", action); return Available; }
    public override void questionnaire(string action) => Add("questionnaire", action);
    public override void requestReview() => Add("requestReview");
    public override bool shareAvailable() { Add("shareAvailable"); return Available; }
    public override bool activityAvailable(string activityKey) { Add("activityAvailable", activityKey); return Available; }
    public override void activity(string activityKey) => Add("activity", activityKey);
    public override void chat(string type, string content) => Add("chat", type, content);
}

/// <summary>A device utility class: answers from <see cref="Answers"/> (by function), failures from <see cref="Failing"/>,
/// the default device otherwise; every call recorded as "function:argument".</summary>
public sealed class ScriptedSDKUtils : SDKUtilsStandIn
{
    public Dictionary<string, string?> Answers { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Failing { get; } = new(StringComparer.Ordinal);
    public List<string> Calls { get; } = new();

    private string? Answer(string function, string param, Func<string, string> real)
    {
        Calls.Add(function + ":" + param);
        if (Failing.Contains(function)) throw new JavaException("java.lang.IllegalStateException", function + " failed");
        return Answers.TryGetValue(function, out var answer) ? answer : real(param);
    }

    public override string init(string p) => Answer("init", p, base.init)!;
    public override string getDeviceID(string p) => Answer("getDeviceID", p, base.getDeviceID)!;
    public override string getDeviceInfo(string p) => Answer("getDeviceInfo", p, base.getDeviceInfo)!;
    public override string loadUrl(string p) => Answer("loadUrl", p, base.loadUrl)!;
    public override string thinkingTrack(string p) => Answer("thinkingTrack", p, base.thinkingTrack)!;
    public override string getVersionCode(string p) => Answer("getVersionCode", p, base.getVersionCode)!;
    public override string getVersionText(string p) => Answer("getVersionText", p, base.getVersionText)!;
    public override string getNotchHeight(string p) => Answer("getNotchHeight", p, base.getNotchHeight)!;
    public override string initXgPush(string p) => Answer("initXgPush", p, base.initXgPush)!;
    public override string getXgDeviceToken(string p) => Answer("getXgDeviceToken", p, base.getXgDeviceToken)!;
    public override string getAddrByName(string p) => Answer("getAddrByName", p, base.getAddrByName)!;
    public override string copyContentToClipboard(string p) => Answer("copyContentToClipboard", p, base.copyContentToClipboard)!;
    public override string getDCIMPath(string p) => Answer("getDCIMPath", p, base.getDCIMPath)!;
    public override string isEmulator(string p) => Answer("isEmulator", p, base.isEmulator)!;
    public override string refreshDCIM(string p) => Answer("refreshDCIM", p, base.refreshDCIM)!;
}
