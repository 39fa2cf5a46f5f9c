// Small utility functions for the scripts and the host: the callback check used before calling load callbacks.
using Engine;

[Lua.HotPatchable]
public static class CommonUtils
{
    /// <summary>True when the callback is set and refers to a static function or has a target object.</summary>
    public static bool IsValidCallBack(Action? callback) => IsValid(callback);

    public static bool IsValidCallBack(AssetManager.LoadAllAssetsCallback? callback) => IsValid(callback);

    public static bool IsValidCallBack(AssetManager.LoadAssetCallback? callback) => IsValid(callback);

    public static bool IsValidCallBack(Action<EngineObject, object>? callback) => IsValid(callback);

    private static bool IsValid(Delegate? callback) => callback is not null && (callback.Method.IsStatic || callback.Target is not null);
}
