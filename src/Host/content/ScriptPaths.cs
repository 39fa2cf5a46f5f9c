// Where the file operations that scripts reach may act: writes inside the writable data folder and the system's
// temporary folder, reads there and in the read-only content folder. A path is judged by where it really leads:
// made absolute, ".." folded, and every link along its existing part followed.
using System.Globalization;
using Engine;

/// <summary>
/// The one confinement rule of the host's script-facing file APIs (<see cref="FileTools"/>, <see cref="ZipUtility"/>,
/// the file helpers of <see cref="LuaHelper"/>, ...). Each API turns a refusal into its own way of failing; the
/// refusal is logged with the reason. C# tools that use the file system directly are not concerned.
/// </summary>
public static class ScriptPaths
{
    private const int MaxLinkHops = 40;

    /// <summary>Whether a script may read <paramref name="path"/>; <paramref name="full"/> is where it really leads.</summary>
    public static bool CanRead(string? path, out string full, out string reason) => Check(path, write: false, out full, out reason);

    /// <summary>Whether a script may write (create, change, delete) <paramref name="path"/>.</summary>
    public static bool CanWrite(string? path, out string full, out string reason) => Check(path, write: true, out full, out reason);

    /// <summary>
    /// The checked read path, or null after logging the refusal as "<paramref name="api"/>: reason".
    /// </summary>
    public static string? ForRead(string? path, string api) => Logged(CanRead(path, out var full, out var reason), full, reason, api);

    /// <summary>The checked write path, or null after logging the refusal.</summary>
    public static string? ForWrite(string? path, string api) => Logged(CanWrite(path, out var full, out var reason), full, reason, api);

    /// <summary>The checked read path; a refusal is logged and raised as <see cref="UnauthorizedAccessException"/>.</summary>
    public static string RequireRead(string? path, string api) =>
        ForRead(path, api) ?? throw new UnauthorizedAccessException(Refusal(path, write: false));

    /// <summary>The checked write path; a refusal is logged and raised as <see cref="UnauthorizedAccessException"/>.</summary>
    public static string RequireWrite(string? path, string api) =>
        ForWrite(path, api) ?? throw new UnauthorizedAccessException(Refusal(path, write: true));

    private static string? Logged(bool allowed, string full, string reason, string api)
    {
        if (allowed) return full;
        EngineLog.Error(api + ": " + reason);
        return null;
    }

    private static bool Check(string? path, bool write, out string full, out string reason)
    {
        full = string.Empty;
        if (string.IsNullOrEmpty(path) || path.IndexOf('\0') >= 0)
        {
            reason = "an empty path or one holding a NUL is refused";
            return false;
        }
        try
        {
            full = RealPath(Path.GetFullPath(path.Replace('\\', '/')));
            foreach (var root in Roots(write))
            {
                if (Inside(full, root))
                {
                    reason = string.Empty;
                    return true;
                }
            }
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException or UnauthorizedAccessException)
        {
            reason = Refusal(path, write) + " (" + e.Message + ")";
            return false;
        }
        reason = Refusal(path, write);
        return false;
    }

    private static string Refusal(string? path, bool write) => string.Format(CultureInfo.InvariantCulture,
        write ? "\"{0}\" is refused: scripts write only inside the writable data folder and the temporary folder"
              : "\"{0}\" is refused: scripts read only inside the writable data folder, the temporary folder and the content folder",
        StoreNames.Printable(path));

    private static IEnumerable<string> Roots(bool write)
    {
        yield return RealPath(Application.PersistentDataPath);
        yield return RealPath(Path.GetFullPath(Path.GetTempPath()));
        if (!write) yield return RealPath(Application.StreamingAssetsPath);
    }

    private static bool Inside(string full, string root)
    {
        root = Path.TrimEndingDirectorySeparator(root);
        if (string.Equals(full, root, StringComparison.Ordinal)) return true;
        string withSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(withSeparator, StringComparison.Ordinal);
    }

    /// <summary>
    /// The absolute path with every link among its existing parts replaced by where it leads (repeatedly, a link
    /// inside a link's target too); the parts that do not exist yet are kept as they are.
    /// </summary>
    internal static string RealPath(string fullPath)
    {
        int hops = 0;
        return Resolve(Path.TrimEndingDirectorySeparator(Path.GetFullPath(fullPath)), ref hops);
    }

    private static string Resolve(string full, ref int hops)
    {
        string root = Path.GetPathRoot(full) ?? string.Empty;
        string current = root;
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            FileSystemInfo info = new FileInfo(next);
            string? target = info.LinkTarget;
            if (target is not null)
            {
                if (++hops > MaxLinkHops) throw new IOException("too many links");
                string led = Path.GetFullPath(target, current);
                current = Resolve(Path.TrimEndingDirectorySeparator(led), ref hops);
                continue;
            }
            if (!info.Exists && !Directory.Exists(next))
            {
                // Nothing below a missing part can be a link: the rest is taken as written.
                return Path.Combine([current, .. parts[i..]]);
            }
            current = next;
        }
        return current;
    }
}
