// The packed store as the scripting library keeps it: which "reslib" and "game.conf" are open, the folders it
// searches, and how logical names become real paths.
using Engine;
using Content;

namespace Host.Platform;

/// <summary>
/// The store of one game. The "reslib" with the higher content version of the writable and read-only folders is
/// used; "game.conf" comes from the read-only folder (the one shipped with the application) when it has one, so a
/// copy in the writable folder can never change the Lua keys. Both files must be sealed unless plain files are
/// allowed (development content only). A damaged or unreadable file is logged and leaves its part empty.
/// </summary>
internal sealed class ManagedStore
{
    public const string StoreFileName = "reslib";
    public const string GameConfFileName = "game.conf";
    public const string PackedPrefix = "reslib:";

    private readonly Action<string> _log;
    private readonly List<string> _searchPaths = new();

    public ManagedStore(Action<string> log)
    {
        _log = log;
    }

    public string? GameName { get; private set; }
    public string? WritablePath { get; set; }
    public string? StreamingAssetPath { get; set; }
    public bool IsInitialised { get; private set; }
    public StoreArchive? Archive { get; private set; }
    public GameConf? Conf { get; private set; }
    public IReadOnlyList<string> SearchPaths => _searchPaths;

    /// <summary>The read-only content folder: the streaming path, or the first search path before it is set.</summary>
    public string? ReadOnlyRoot => StreamingAssetPath ?? (_searchPaths.Count > 0 ? _searchPaths[0] : null);

    public void AddSearchPath(string path)
    {
        var norm = NormaliseFolder(path);
        if (norm is null) return;
        if (!_searchPaths.Contains(norm, StringComparer.Ordinal)) _searchPaths.Add(norm);
    }

    /// <summary>
    /// Remembers what the store needs; the files are read at the first query, once the read-only folder is known
    /// (the host names it right after opening the store).
    /// </summary>
    public void Init(string gameName, string writablePath)
    {
        GameName = gameName;
        WritablePath = NormaliseFolder(writablePath);
        IsInitialised = true;
        _opened = false;
    }

    private bool _opened;

    /// <summary>Reads the store files once, with the password handed over by the caller (never kept).</summary>
    public void EnsureOpen(string? password, bool allowPlain)
    {
        if (!IsInitialised || _opened) return;
        _opened = true;
        string game = GameName ?? string.Empty;
        StoreArchive? best = null;
        foreach (var folder in Folders())
        {
            var bytes = ReadFileOrNull(Path.Combine(folder, StoreFileName));
            if (bytes is null) continue;
            if (!StoreArchive.TryRead(bytes, password, game, allowPlain, out var archive, out var error))
            {
                _log($"{StoreFileName}: {error} ({folder})");
                continue;
            }
            // A hot update raises the content version, so its copy in the writable folder wins; at the same
            // version the package's own store wins, so a reinstalled package is not shadowed by the stale copy
            // an earlier start left behind.
            if (best is null || archive!.ContentVersion >= best.ContentVersion) best = archive;
        }
        Archive = best;

        foreach (var folder in Folders().Reverse())
        {
            var bytes = ReadFileOrNull(Path.Combine(folder, GameConfFileName));
            if (bytes is null) continue;
            if (!allowPlain && !SealedEnvelope.HasMagic(bytes))
            {
                _log($"{GameConfFileName}: not sealed ({folder})");
                continue;
            }
            if (!GameConf.TryRead(bytes, password, game, out var conf, out var error))
            {
                _log($"{GameConfFileName}: {error} ({folder})");
                continue;
            }
            foreach (var skipped in conf!.SkippedLines) _log($"{GameConfFileName} ({folder}): {skipped}; the line is skipped");
            Conf = conf;
            break;
        }
    }

    /// <summary>The writable folder first, then the read-only one.</summary>
    private IEnumerable<string> Folders()
    {
        var list = new List<string>(2);
        if (WritablePath is not null) list.Add(WritablePath);
        var ro = ReadOnlyRoot;
        if (ro is not null && !list.Contains(ro, StringComparer.Ordinal)) list.Add(ro);
        return list;
    }

    /// <summary>
    /// The real path of a logical name: a loose file is the first that exists of the writable folder and the search
    /// paths (then the read-only folder); a packed file is "reslib:" followed by its name. Null when unknown.
    /// </summary>
    public string? RealFileName(string name)
    {
        if (!StoreNames.IsValid(name) || Archive is null) return null;
        var entry = Archive.Find(name);
        if (entry is null) return null;
        if (entry.IsPacked) return PackedPrefix + name;
        foreach (var folder in LooseFolders())
        {
            var full = StoreNames.Resolve(folder, entry.Path!);
            if (full is not null && File.Exists(full)) return full.Replace('\\', '/');
        }
        return null;
    }

    private IEnumerable<string> LooseFolders()
    {
        if (WritablePath is not null) yield return WritablePath;
        foreach (var s in _searchPaths) yield return s;
        if (StreamingAssetPath is not null && !_searchPaths.Contains(StreamingAssetPath, StringComparer.Ordinal))
            yield return StreamingAssetPath;
    }

    /// <summary>
    /// Where a path given to the file functions points: a packed file, a file of the file system (absolute paths), or
    /// a file below the read-only folder (relative paths). Anything else, a path leaving its folder, or an absolute
    /// path outside the folders scripts may read, is nothing.
    /// </summary>
    public FileRef Locate(string path)
    {
        if (string.IsNullOrEmpty(path) || path.IndexOf('\0') >= 0) return default;
        if (path.StartsWith(PackedPrefix, StringComparison.Ordinal))
        {
            var name = path[PackedPrefix.Length..];
            var entry = Archive?.Find(name);
            return entry is { IsPacked: true } ? new FileRef(null, name) : default;
        }
        if (Path.IsPathRooted(path))
        {
            // Scripts reach the store's file reads too: absolute paths stay where scripts may read.
            if (ScriptPaths.CanRead(path, out _, out var refused)) return new FileRef(path, null);
            _log(refused);
            return default;
        }
        var ro = ReadOnlyRoot;
        if (ro is null) return default;
        var full = StoreNames.Resolve(ro, path.Replace('\\', '/'));
        return full is null ? default : new FileRef(full, null);
    }

    internal static string? NormaliseFolder(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.IndexOf('\0') >= 0) return null;
        try
        {
            var full = Path.GetFullPath(path.Replace('\\', '/'));
            return full.Length > 1 ? full.TrimEnd('/') : full;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    private byte[]? ReadFileOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"cannot read {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
    }

    /// <summary>A packed name or a file-system path.</summary>
    public readonly record struct FileRef(string? FilePath, string? PackedName)
    {
        public bool IsNone => FilePath is null && PackedName is null;
    }
}
