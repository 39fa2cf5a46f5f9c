// The channel SDK's game operations as static calls on its Java game-bridge class.
using Engine;

namespace MultiSdk;

/// <summary>
/// Each operation calls the Java method of the same name with its arguments in order. The bridge class is the
/// Android build's setting "ChannelGameBridgeClass" (package com.multi.sdk.platform.api).
/// </summary>
public class GameInterfaceImplAndroid : GameInterface
{
    /// <summary>
    /// Separate from the config bridge's key, so the two Java classes can be set independently.
    /// </summary>
    public const string ClassNameSetting = "ChannelGameBridgeClass";
    /// <summary>
    /// Given to Settings.Get as the fallback for ClassNameSetting.
    /// </summary>
    public const string DefaultClassName = "com.multi.sdk.platform.api.GameBridge";

    /// <summary>
    /// Every operation of this instance goes to this one class, chosen at construction.
    /// </summary>
    private readonly JavaClass javaClass;

    /// <summary>
    /// Only binds the Java class; the SDK itself is not started until initSDK is called.
    /// </summary>
    public GameInterfaceImplAndroid()
    {
        javaClass = new JavaClass(ClassName);
    }

    /// <summary>The fully qualified name of the game-bridge class.</summary>
    public static string ClassName => Settings.Get(ClassNameSetting, DefaultClassName);

    public override void initSDK(OnResultCallback resultCallback)
    {
        // Stored before the Java call, so code that reads callback while initSDK is still running
        // already finds it. A second initSDK call replaces the earlier callback.
        callback = resultCallback;
        // Takes no argument, and neither does the Java call below, so resultCallback is reachable
        // only through the callback property. This step stays ahead of the Java start so that
        // result handling is set up first.
        ResultCallback.InitCallback();
        SDKStaticCall("initSDK");
    }

    public override void login() => SDKStaticCall("login");
    public override void logout() => SDKStaticCall("logout");
    public override void servers() => SDKStaticCall("servers");
    public override void serverSelected(int serverId, string serverName) => SDKStaticCall("serverSelected", serverId, serverName);

    /// <summary>
    /// Arguments travel by position as objects, so the compiler does not check their order or types
    /// against Java. Level stays a boxed int and creation time a boxed long; changing a parameter's
    /// type here changes what the bridge is given.
    /// </summary>
    public override void roleCreate(string roleId, string roleName, string type, int gender, int roleLevel, long roleCreateTime) =>
        SDKStaticCall("roleCreate", roleId, roleName, type, gender, roleLevel, roleCreateTime);

    public override void roleUpgrade(int newRoleLevel) => SDKStaticCall("roleUpgrade", newRoleLevel);

    /// <summary>
    /// Ten values in the declared order; balance and vipLevel are neighbouring ints, so swapping
    /// them would still compile.
    /// </summary>
    public override void gameStarted(string roleId, string roleName, string type, int gender, int roleLevel, string partyId,
        string partyName, int balance, int vipLevel, long roleCreateTime) =>
        SDKStaticCall("gameStarted", roleId, roleName, type, gender, roleLevel, partyId, partyName, balance, vipLevel, roleCreateTime);

    public override void biEvent(int eventId, string extend) => SDKStaticCall("biEvent", eventId, extend);
    public override void userCenter() => SDKStaticCall("userCenter");
    /// <summary>
    /// The explicit type argument selects the generic overload below, which returns Java's answer;
    /// without it the call would bind to the void one.
    /// </summary>
    public override bool userCenterAvailable() => SDKStaticCall<bool>("userCenterAvailable");
    public override void share(string title, string content, string imagePath) => SDKStaticCall("share", title, content, imagePath);
    public override void exit() => SDKStaticCall("exit");
    public override void serviceCenter() => SDKStaticCall("serviceCenter");
    public override bool serviceCenterAvailable() => SDKStaticCall<bool>("serviceCenterAvailable");
    public override void killGame() => SDKStaticCall("killGame");
    /// <summary>
    /// A null text still arrives as one argument: its static type is string, so params wraps it in
    /// a one-element array instead of passing a null array.
    /// </summary>
    public override void showToast(string toast) => SDKStaticCall("showToast", toast);
    public override void wallow() => SDKStaticCall("wallow");
    public override bool questionnaireAvailable(string action) => SDKStaticCall<bool>("questionnaireAvailable", action);
    public override void questionnaire(string action) => SDKStaticCall("questionnaire", action);

    /// <summary>Not offered by this channel build.</summary>
    public override void requestReview()
    {
    }

    public override bool shareAvailable() => SDKStaticCall<bool>("shareAvailable");
    public override bool activityAvailable(string activityKey) => SDKStaticCall<bool>("activityAvailable", activityKey);
    public override void activity(string activityKey) => SDKStaticCall("activity", activityKey);
    public override void chat(string type, string content) => SDKStaticCall("chat", type, content);

    /// <summary>
    /// For operations without a result. A call such as login passes an empty args array, and
    /// serverSelected passes two elements, the id and then the name.
    /// </summary>
    private void SDKStaticCall(string methodName, params object?[] args) => SdkJavaCall.Call(javaClass, methodName, args);

    /// <summary>
    /// For queries whose answer the caller needs; T must match what the Java method returns, bool
    /// for all the present callers.
    /// </summary>
    private T SDKStaticCall<T>(string methodName, params object?[] args) => SdkJavaCall.Call<T>(javaClass, methodName, args);
}
