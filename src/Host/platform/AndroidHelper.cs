// The one path to the device's Java utility class: a static method by name, one text in, one text out.
using Engine;

[Lua.HotPatchable]
public static class AndroidHelper
{
    public const string SDKUtilsClass = "com.utils.core.SDKUtils";

    /// <summary>
    /// Calls the static method <paramref name="functionName"/>(String) of com.utils.core.SDKUtils and returns its
    /// text (null when it returns null). A failing call (no such class or method, a Java exception) raises a
    /// <see cref="JavaException"/> to the caller.
    /// </summary>
    public static string? CallSDKAPI(string functionName, string paramJson) =>
        new JavaClass(SDKUtilsClass).CallStatic<string?>(functionName, paramJson);
}
