// The channel SDK facade the game's scripts use: login, servers, roles, user centre, sharing, exit; every result
// reaches one Lua callback, and the init result decides whether the boot may go on.
using Engine;
using Host.Platform;
using MultiSdk;

[Lua.HotPatchable]
public class PeltoSDk : IUnloadCSRefLua
{
    public delegate void CallbackVoid(string jsonParam);

    /// <summary>The Lua function that receives every result text.</summary>
    public CallbackVoid? sdkCallback;

    /// <summary>True once the SDK reported a successful initialisation.</summary>
    public bool initSuccess;

    public void RegisterFunction(CallbackVoid? luaFunction)
    {
        if (luaFunction is null) EngineLog.Log("RegisterFunction不能为空");
        sdkCallback = luaFunction;
        LuaVM.Instance?.AddRefUnloader(this);
    }

    public void UnloadFunction() => sdkCallback = null;

    public void Dispose() => UnloadFunction();

    public bool GetInitState() => initSuccess;

    /// <summary>
    /// Every result of the SDK. An init result (opcode 1) sets <see cref="initSuccess"/> from its error code and, on
    /// success, switches the crash reporter on; then the unchanged text goes to the Lua callback, whatever it holds.
    /// </summary>
    public void SdkCallBack(string jsonParam)
    {
        using (var doc = JsonFields.ParseObject(jsonParam))
        {
            if (doc is not null && JsonFields.TryGetInt(doc.RootElement, "opcode", out int opcode) && opcode == ResultCode.OPCODE_INIT)
            {
                if (JsonFields.TryGetInt(doc.RootElement, "errorCode", out int errorCode) && errorCode == ResultCode.ERRCODE_SUCCESS)
                {
                    EngineLog.Log("Pelto init success!");
                    initSuccess = true;
                    EnableCrashReporter();
                }
                else
                {
                    EngineLog.Log("Pelto init failed!");
                    initSuccess = false;
                }
            }
        }
        sdkCallback?.Invoke(jsonParam);
    }

    public void InitSDK() => PlatformGame.game().initSDK(SdkCallBack);

    public void Login() => PlatformGame.game().login();
    public void Logout() => PlatformGame.game().logout();
    public void Servers() => PlatformGame.game().servers();
    public void Exit() => PlatformGame.game().exit();
    public void KillGame() => PlatformGame.game().killGame();
    public void Wallow() => PlatformGame.game().wallow();
    public void ServiceCenter() => PlatformGame.game().serviceCenter();
    public void UserCenter() => PlatformGame.game().userCenter();

    public void ServerSelected(int serverId, string serverName) => PlatformGame.game().serverSelected(serverId, serverName);

    public void RoleCreate(string roleId, string roleName, string roleType, int roleGender, int roleLevel, long roleCreateTime) =>
        PlatformGame.game().roleCreate(roleId, roleName, roleType, roleGender, roleLevel, roleCreateTime);

    public void RoleUpgrade(int newRoleLevel) => PlatformGame.game().roleUpgrade(newRoleLevel);

    public void GameStarted(string roleId, string roleName, string roleType, int roleGender, int roleLevel, string partyId,
        string partyName, int balance, int vipLevel, long roleCreateTime) =>
        PlatformGame.game().gameStarted(roleId, roleName, roleType, roleGender, roleLevel, partyId, partyName, balance, vipLevel, roleCreateTime);

    public void BiEvent(int code, string extend) => PlatformGame.game().biEvent(code, extend);

    /// <summary>Every API counts as available.</summary>
    public bool ApiAvailable(int code) => true;

    /// <summary>Not offered through this facade: nothing happens.</summary>
    public void SwitchUser()
    {
    }

    public bool QuestionnaireAvailable(string action) => PlatformGame.game().questionnaireAvailable(action);
    public void Questionnaire(string action) => PlatformGame.game().questionnaire(action);
    public bool ShareAvailable() => PlatformGame.game().shareAvailable();
    public bool ServiceCenterAvailable() => PlatformGame.game().serviceCenterAvailable();
    public bool UserCenterAvailable() => PlatformGame.game().userCenterAvailable();
    public void Share(string title, string text, string imagePath) => PlatformGame.game().share(title, text, imagePath);
    public bool ActivityAvailable(string activityKey) => PlatformGame.game().activityAvailable(activityKey);
    public void Activity(string activityKey) => PlatformGame.game().activity(activityKey);
    public void Chat(string type, string content) => PlatformGame.game().chat(type, content);

    public ConfigInterface GetConfig() => PlatformGame.config();

    // Unhandled exceptions and exception-level log entries are reported from the moment the channel is up.
    private static void EnableCrashReporter()
    {
        CrashReporter.AutoReportLevel = LogKind.Exception;
        if (CrashReporter.Enable()) EngineLog.Log("CrashReporter is ready: " + CrashReporter.FilePath);
    }
}
