// The channel SDK's operation and error codes carried in "opcode" and "errorCode" of its results.
namespace MultiSdk;

/// <summary>
/// Integers matched against the JSON results that reach PeltoSDk.SdkCallBack, which itself acts on
/// the init opcode and passes the text of every result on to Lua unchanged.
/// </summary>
public static class ResultCode
{
    public const int OPCODE_INIT = 1;
    public const int OPCODE_LOGIN = 2;
    public const int OPCODE_LOGOUT = 6;
    public const int OPCODE_SWITCHUSER = 7;
    public const int OPCODE_EXIT_GAME = 8;
    public const int OPCODE_EXIT_GAME_DIALOG = 9;
    public const int OPCODE_GATEWAY = 10;
    public const int OPCODE_HOST = 11;
    public const int OPCODE_WALLOW = 12;
    public const int OPCODE_ROLES = 13;

    /// <summary>
    /// An init result sets initSuccess only with this value; {"opcode":1,"errorCode":102}, or one
    /// without a readable errorCode, clears it.
    /// </summary>
    public const int ERRCODE_SUCCESS = 0;
    public const int ERRCODE_INIT_UNKNOWN = 100;
    public const int ERRCODE_INIT_CONFIG = 101;
    public const int ERRCODE_INIT_NET = 102;
    public const int ERRCODE_INIT_CHANNEL = 103;
    public const int ERRCODE_LOGIN_FAIL = 200;
    public const int ERRCODE_GATEWAY_FAILED = 1000;
    public const int ERRCODE_HOST_FAILED = 1100;
    public const int ERRCODE_ROLES_FAILED = 1301;
}
