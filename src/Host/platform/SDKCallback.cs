// The receiver of the device SDK's status messages: the Java side sends "OnCallResult" with
// {"status": integer, "data": text} to the scene object carrying this component.
using System.Globalization;
using Engine;
using Host.Platform;

/// <summary>
/// Turns one JSON status message into log output: OnCallResult parses it, logs the status number,
/// then branches on it. No state is kept between messages, and status 17 alone gets a further step,
/// which logs its data.
/// </summary>
public class SDKCallback : Behaviour
{
    public enum sdk_status_code
    {
        SDK_INIT_SUCCESS = 0,
        SDK_INIT_FAIL = 1,
        SDK_LOGIN_SUCCESS = 2,
        SDK_LOGIN_FAIL = 3,
        SDK_LOGIN_CANCEL = 4,
        SDK_LOGOUT_SUCCESS = 5,
        SDK_LOGOUT_FAIL = 6,
        SDK_LOGOUT_CANCEL = 7,
        SDK_SWITCH_USER_SUCCESS = 12,
        SDK_SWITCH_USER_FAIL = 13,
        SDK_SHARE_SUCCESS = 14,
        SDK_SHARE_FAIL = 15,
        SDK_SHARE_CANCEL = 16,
        SDK_SHARE_IMAGEPATH = 17,
    }

    public void OnCallResult(string jsonstr)
    {
        int status;
        string data;
        using (var doc = JsonFields.ParseObject(jsonstr))
        {
            if (doc is null || !JsonFields.TryGetInt(doc.RootElement, "status", out status))
            {
                EngineLog.Error("SDKCallBack: not a status message: " + (jsonstr ?? "null"));
                return;
            }
            // Taken out as a string while the document is still open, because it is used after the
            // using block has disposed it; an absent text becomes empty.
            data = JsonFields.GetString(doc.RootElement, "data") ?? string.Empty;
        }
        Logger.DebugLog("SDKCallBack======>>>>>>>>>   " + status.ToString(CultureInfo.InvariantCulture));
        // The cast accepts any integer, so 2, or the undeclared 8, matches no case and ends with
        // just the log line above.
        switch ((sdk_status_code)status)
        {
            case sdk_status_code.SDK_INIT_SUCCESS:
                break;
            case sdk_status_code.SDK_SHARE_IMAGEPATH:
                SDK_NOTIFY_IMAGEPATH(data);
                break;
        }
    }

    public void SDK_INIT_SUCCESS(string data)
    {
    }

    private void SDK_NOTIFY_IMAGEPATH(string data) =>
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "[SDK_NOTIFY_IMAGEPATH] : {0}", data));
}
