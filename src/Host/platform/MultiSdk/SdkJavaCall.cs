// The guarded form of the channel SDK's Java calls: a failing call is logged and answers its type's default.
using Engine;

namespace MultiSdk;

internal static class SdkJavaCall
{
    public static void Call(JavaClass javaClass, string methodName, object?[] args)
    {
        try
        {
            javaClass.CallStatic(methodName, args);
        }
        catch (Exception ex)
        {
            Fail(javaClass, methodName, ex);
        }
    }

    public static T Call<T>(JavaClass javaClass, string methodName, object?[] args)
    {
        try
        {
            return javaClass.CallStatic<T>(methodName, args);
        }
        catch (Exception ex)
        {
            Fail(javaClass, methodName, ex);
            return default!;
        }
    }

    private static void Fail(JavaClass javaClass, string methodName, Exception ex) =>
        EngineLog.Error($"SDKStaticCall {javaClass.ClassName}.{methodName} failed: {ex.Message}");
}
