// The channel SDK's game operations, as the host's facade calls them.
namespace MultiSdk;

/// <summary>
/// Defines the operations the host can ask of a channel SDK, leaving the calls themselves to a
/// platform subclass such as GameInterfaceImplAndroid. Most operations return nothing, while the
/// Available queries answer directly with a bool. The only state held here is the result callback,
/// which is null until initSDK stores one, so initSDK belongs before operations whose results
/// matter.
/// </summary>
public abstract class GameInterface
{
    private OnResultCallback? _callback;

    /// <summary>Where results go: set by <see cref="initSDK"/>.</summary>
    public OnResultCallback? callback
    {
        get => _callback;
        // A plain replacement: one callback is held at a time, and setting another drops the
        // earlier one.
        set => _callback = value;
    }

    public abstract void initSDK(OnResultCallback resultCallback);
    public abstract void login();
    public abstract void logout();
    public abstract void servers();
    public abstract void serverSelected(int serverId, string serverName);
    public abstract void roleCreate(string roleId, string roleName, string type, int gender, int roleLevel, long roleCreateTime);
    public abstract void roleUpgrade(int newRoleLevel);
    public abstract void gameStarted(string roleId, string roleName, string type, int gender, int roleLevel, string partyId,
        string partyName, int balance, int vipLevel, long roleCreateTime);
    public abstract void biEvent(int eventId, string extend);
    public abstract void userCenter();
    /// <summary>
    /// Answers at once through its return value, not through the callback.
    /// </summary>
    public abstract bool userCenterAvailable();
    public abstract void share(string title, string content, string imagePath);
    public abstract void exit();
    public abstract void serviceCenter();
    public abstract bool serviceCenterAvailable();
    public abstract void killGame();
    public abstract void showToast(string toast);
    public abstract void wallow();
    public abstract bool questionnaireAvailable(string action);
    public abstract void questionnaire(string action);
    public abstract void requestReview();
    public abstract bool shareAvailable();
    public abstract bool activityAvailable(string activityKey);
    public abstract void activity(string activityKey);
    public abstract void chat(string type, string content);
}
