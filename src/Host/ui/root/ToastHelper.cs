// Toasts: a short message shown in the debug message box (a long toast shows the same box).
public static class ToastHelper
{
    public static void ShowToast(string toastMsg, bool isLong) => UITools.ShowDebugMessageBox(toastMsg);
}
