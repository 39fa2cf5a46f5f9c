// The desktop form of the channel SDK's game-bridge class: each game operation is noted, and those a channel
// answers (init, login, logout) post their result to "SDKPlatform"."onResult" for the next frame, as the Java side
// sends it.
using Engine;

namespace Host.Platform;

/// <summary>
/// Answers: "initSDK" with {"opcode":1,"errorCode":0}, "login" with {"opcode":2,"errorCode":0}, "logout" with
/// {"opcode":6,"errorCode":0}. A setting "ChannelSdkAnswer_&lt;operation&gt;" replaces an operation's answer
/// (an empty value: no answer). The availability questions answer false: a desktop has no user centre, service
/// centre, sharing, questionnaires or activities. <c>killGame</c> quits the application.
/// </summary>
public class ChannelGameBridgeStandIn
{
    public const string ReceiverObject = "SDKPlatform";
    public const string ReceiverMethod = "onResult";
    public const string AnswerSettingPrefix = "ChannelSdkAnswer_";

    private static readonly Dictionary<string, string> s_answers = new(StringComparer.Ordinal)
    {
        ["initSDK"] = "{\"opcode\":1,\"errorCode\":0}",
        ["login"] = "{\"opcode\":2,\"errorCode\":0}",
        ["logout"] = "{\"opcode\":6,\"errorCode\":0}",
    };

    /// <summary>Posts a result as the Java side does: delivered to "SDKPlatform" at the start of the next frame.</summary>
    public static void PostResult(string json) => MessageQueue.Post(ReceiverObject, ReceiverMethod, json);

    public virtual void initSDK() => Answer(nameof(initSDK));
    public virtual void login() => Answer(nameof(login));
    public virtual void logout() => Answer(nameof(logout));
    public virtual void servers() => Note(nameof(servers));
    public virtual void serverSelected(int serverId, string serverName) => Note(nameof(serverSelected));
    public virtual void roleCreate(string roleId, string roleName, string type, int gender, int roleLevel, long roleCreateTime) => Note(nameof(roleCreate));
    public virtual void roleUpgrade(int newRoleLevel) => Note(nameof(roleUpgrade));
    public virtual void gameStarted(string roleId, string roleName, string type, int gender, int roleLevel, string partyId,
        string partyName, int balance, int vipLevel, long roleCreateTime) => Note(nameof(gameStarted));
    public virtual void biEvent(int eventId, string extend) => Note(nameof(biEvent));
    public virtual void userCenter() => Note(nameof(userCenter));
    public virtual bool userCenterAvailable() => false;
    public virtual void share(string title, string content, string imagePath) => Note(nameof(share));
    public virtual void exit() => Answer(nameof(exit));
    public virtual void serviceCenter() => Note(nameof(serviceCenter));
    public virtual bool serviceCenterAvailable() => false;

    public virtual void killGame()
    {
        Note(nameof(killGame));
        Application.Quit();
    }

    public virtual void showToast(string toast) => Note(nameof(showToast));
    public virtual void wallow() => Note(nameof(wallow));
    public virtual bool questionnaireAvailable(string action) => false;
    public virtual void questionnaire(string action) => Note(nameof(questionnaire));
    public virtual void requestReview() => Note(nameof(requestReview));
    public virtual bool shareAvailable() => false;
    public virtual bool activityAvailable(string activityKey) => false;
    public virtual void activity(string activityKey) => Note(nameof(activity));
    public virtual void chat(string type, string content) => Note(nameof(chat));

    /// <summary>The answer of an operation: its setting when set, else the built-in one; null when it has none.</summary>
    public static string? AnswerOf(string operation)
    {
        string? configured = Settings.Get(AnswerSettingPrefix + operation);
        if (configured is not null) return configured.Length == 0 ? null : configured;
        return s_answers.TryGetValue(operation, out var json) ? json : null;
    }

    private static void Answer(string operation)
    {
        Note(operation);
        if (AnswerOf(operation) is { } json) PostResult(json);
    }

    private static void Note(string operation) => EngineLog.Log("[channel SDK] " + operation);
}
