// Build flags that Lua reads in place of compile-time symbols: the host stands in for the Android build.

public static class LuaCallHostMacro
{
    public static bool IsMobilePlatform() => true;

    public static bool IsAndroidPlatform() => true;

    public static bool IsIOSPlatform() => false;

    public static bool IsEditor() => false;
}
