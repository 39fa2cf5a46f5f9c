// The check the boot runs on "reslib" and "game.conf" before it copies them to the writable folder, so that a
// damaged file is never copied and a damaged copy left there is replaced by the package's own.
using Content;
using Engine;
using Host.Platform;

internal static class StoreFileCheck
{
    /// <summary>Whether the boot checks this file before copying it.</summary>
    public static bool Applies(string relativePath) => relativePath is ManagedStore.StoreFileName or ManagedStore.GameConfFileName;

    /// <summary>
    /// Why the bytes of <paramref name="relativePath"/> cannot be opened, or null when they can. Without a valid
    /// store password nothing can be judged, and nothing is refused: the store itself reports the missing password.
    /// </summary>
    public static string? Problem(string relativePath, ReadOnlySpan<byte> bytes)
    {
        string password = PCDBManager.ConfiguredStorePassword;
        bool allowPlain = Settings.GetBool(NativeScriptingLibrary.AllowPlainStoreSetting, false);
        if (!SealedEnvelope.IsValidPassword(password) && !(allowPlain && !SealedEnvelope.HasMagic(bytes))) return null;
        string error;
        if (relativePath == ManagedStore.StoreFileName)
        {
            return StoreArchive.TryRead(bytes, password, GameManagerCenter.GameName, allowPlain, out _, out error) ? null : error;
        }
        if (!allowPlain && !SealedEnvelope.HasMagic(bytes)) return "game.conf: not sealed";
        return GameConf.TryRead(bytes, password, GameManagerCenter.GameName, out _, out error) ? null : error;
    }

    /// <summary>The problem of a file on disk; null when it is sound or cannot be read (the copy reports that).</summary>
    public static string? ProblemOfFile(string relativePath, string path)
    {
        try
        {
            return Problem(relativePath, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
