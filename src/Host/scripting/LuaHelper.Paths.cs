// Path helpers of the host API for Lua.

public static partial class LuaHelper
{
    /// <summary>Every backslash turned into "/", then lower-cased.</summary>
    public static string StandardlizePath(string path)
    {
        if (path is null) return string.Empty;
        return path.Replace('\\', '/').ToLowerInvariant();
    }

    /// <summary><paramref name="path"/> below the read-only content folder, as <see cref="GameSetting.respath"/> gives it.</summary>
    public static string GetPath(string path) => GameSetting.respath + "/" + path;
}
