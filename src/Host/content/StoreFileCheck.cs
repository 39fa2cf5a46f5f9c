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
    /// <summary>
    /// Starts deriving the keys of the package's sealed files on pool threads, side by side, so that checking and
    /// opening them later finds the keys ready.
    /// </summary>
    public static void PrepareKeys()
    {
        string password = PCDBManager.ConfiguredStorePassword;
        if (!SealedEnvelope.IsValidPassword(password)) return;
        foreach (var name in new[] { "reslib", "game.conf" })
        {
            foreach (var folder in new[] { QX.Util.AppContentRootPathForWWW, QX.Util.DataPathRoot })
            {
                try
                {
                    using var file = File.OpenRead(Path.Combine(folder, name));
                    var header = new byte[SealedEnvelope.HeaderSize];
                    file.ReadExactly(header);
                    SealedEnvelope.PrepareKey(header, password, GameManagerCenter.GameName);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // missing or short: the copy and the check report it in their turn
                }
            }
        }
    }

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
