// File and folder operations for the Lua game (downloads, caches and saved data live in the writable data folder,
// and Lua has no file access of its own), and the path normalisation the zip utility shares.
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

/// <summary>
/// Reads and writes answer with a <see cref="FileCatchData"/> (none when the arguments are empty); the other
/// operations raise, swallow or log their failures as each one says. Paths are confined as
/// <see cref="ScriptPaths"/> says: a refused path fails the operation in its own way, with a logged reason.
/// Main thread only.
/// </summary>
[Lua.HotPatchable]
public static class FileTools
{
    private static readonly string[] s_sizeUnits = ["B", "KB", "MB", "GB", "TB", "PB"];
    private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // Shared by every GetStringMD5 call, which therefore must not run on two threads at once.
    private static readonly StringBuilder s_md5Text = new(32);
    private static readonly MD5 s_md5 = MD5.Create();

    // ---- reads and writes with result records ----

    /// <summary>The file's whole text (a byte-order mark honoured); the path is normalised first.</summary>
    public static FileCatchData? ReadAllText(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        path = FormatPath(path)!;
        var result = new FileCatchData();
        if (!Confined(ScriptPaths.CanRead(path, out _, out string refused), refused, "ReadAllText", result))
        {
            result.data = string.Empty;
            return result;
        }
        try
        {
            if (File.Exists(path))
            {
                result.data = File.ReadAllText(path, Encoding.UTF8);
            }
            else
            {
                result.state = false;
                result.data = string.Empty;
            }
        }
        catch (Exception e) when (IsFileError(e))
        {
            result.state = false;
            result.message = e.Message;
            result.data = string.Empty;
        }
        return result;
    }

    /// <summary>The file's bytes; the path is used as it is.</summary>
    public static FileCatchData? ReadAllBytes(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var result = new FileCatchData();
        if (!Confined(ScriptPaths.CanRead(path, out _, out string refused), refused, "ReadAllBytes", result)) return result;
        try
        {
            if (File.Exists(path)) result.data = File.ReadAllBytes(path);
            else result.state = false;
        }
        catch (Exception e) when (IsFileError(e))
        {
            result.state = false;
            result.message = e.Message;
            result.data = null;
        }
        return result;
    }

    /// <summary>Writes the UTF-8 bytes of <paramref name="data"/>.</summary>
    public static FileCatchData? WriteAllBytes(string? filePath, string? data)
    {
        if (string.IsNullOrEmpty(filePath) || string.IsNullOrEmpty(data)) return null;
        return WriteAllBytes(filePath, Encoding.UTF8.GetBytes(data));
    }

    /// <summary>Creates or truncates the file and writes all of <paramref name="bytes"/>.</summary>
    public static FileCatchData WriteAllBytes(string? filePath, byte[]? bytes) =>
        WriteAllBytes(filePath, bytes, 0, bytes?.Length ?? 0);

    /// <summary>Creates or truncates the file and writes <paramref name="length"/> bytes from index <paramref name="from"/>.</summary>
    public static FileCatchData WriteAllBytes(string? filePath, byte[]? bytes, int from, int length)
    {
        var result = new FileCatchData();
        if (bytes is null || string.IsNullOrEmpty(filePath))
        {
            result.state = false;
            return result;
        }
        // A range outside the bytes is refused before the file is opened, so an existing file is not truncated for it.
        if (from < 0 || length < 0 || from > bytes.Length - length)
        {
            result.state = false;
            result.message = string.Format(CultureInfo.InvariantCulture,
                "bytes {0} to {1} lie outside the {2} bytes given", from, (long)from + length, bytes.Length);
            return result;
        }
        if (!Confined(ScriptPaths.CanWrite(filePath, out _, out string refused), refused, "WriteAllBytes", result)) return result;
        try
        {
            using var file = new FileStream(filePath, FileMode.Create, FileAccess.Write);
            file.Write(bytes, from, length);
        }
        catch (Exception e) when (IsFileError(e))
        {
            result.state = false;
            result.message = e.Message;
        }
        return result;
    }

    /// <summary>Replaces the file's content with <paramref name="info"/> in <paramref name="encoding"/>.</summary>
    public static FileCatchData? WriteAllText(string? path, string? info, Encoding? encoding)
    {
        if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(info)) return null;
        var result = new FileCatchData();
        if (!Confined(ScriptPaths.CanWrite(path, out _, out string refused), refused, "WriteAllText", result)) return result;
        try
        {
            ArgumentNullException.ThrowIfNull(encoding);
            File.WriteAllText(path, info, encoding);
        }
        catch (Exception e) when (IsFileError(e))
        {
            result.state = false;
            result.message = e.Message;
        }
        return result;
    }

    /// <summary>Replaces the file's content with <paramref name="info"/> in UTF-8 without a byte-order mark.</summary>
    public static FileCatchData? WriteAllText(string? path, string? info) => WriteAllText(path, info, s_utf8NoBom);

    // ---- queries and conversions ----

    public static bool FileExist(string? path) =>
        !string.IsNullOrEmpty(path) && ScriptPaths.ForRead(path, "FileTools.FileExist") is not null && File.Exists(path);

    public static bool DirectoryExist(string? path) =>
        !string.IsNullOrEmpty(path) && ScriptPaths.ForRead(path, "FileTools.DirectoryExist") is not null && Directory.Exists(path);

    /// <summary>The file's length in bytes; 0 for no path. A missing file raises.</summary>
    public static long GetFileLength(string? path) =>
        string.IsNullOrEmpty(path) ? 0 : new FileInfo(ScriptPaths.RequireRead(path, "FileTools.GetFileLength")).Length;

    /// <summary>The MD5 of the text's UTF-8 bytes in lower-case hexadecimal; the empty text for an empty text.</summary>
    public static string GetStringMD5(string? myString)
    {
        if (string.IsNullOrEmpty(myString)) return string.Empty;
        byte[] digest = s_md5.ComputeHash(Encoding.UTF8.GetBytes(myString));
        s_md5Text.Clear();
        foreach (byte b in digest) s_md5Text.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return s_md5Text.ToString();
    }

    /// <summary>The MD5 of the file's content in lower-case hexadecimal; any failure raises "md5file() fail, error:"...</summary>
    public static string md5file(string file)
    {
        try
        {
            using var stream = File.OpenRead(ScriptPaths.RequireRead(file, "FileTools.md5file"));
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    public static byte[]? GetBytesByString(string? info) => string.IsNullOrEmpty(info) ? null : Encoding.UTF8.GetBytes(info);

    public static string? GetStringByBytes(byte[]? bytes) => bytes is null ? null : Encoding.UTF8.GetString(bytes);

    /// <summary>The path with every backslash turned into a forward slash.</summary>
    public static string? FormatPath(string? path) => path?.Replace('\\', '/');

    /// <summary>The extension with its dot, lower-cased; "" when the last part has none.</summary>
    public static string? GetFileExtension(string? path) => path is null ? null : Path.GetExtension(path).ToLowerInvariant();

    /// <summary>Everything before the last "." of the whole path (a dot in a folder name counts too).</summary>
    public static string? RemoveFileExtension(string? path)
    {
        if (path is null) return null;
        int dot = path.LastIndexOf('.');
        return dot < 0 ? path : path[..dot];
    }

    /// <summary>Every file matching the wildcard <paramref name="pattern"/> in the folder and all its sub-folders.</summary>
    public static string[]? GetSpecifyFilesInFolder(string? path, string pattern)
    {
        if (string.IsNullOrEmpty(path)) return null;
        ScriptPaths.RequireRead(path, "FileTools.GetSpecifyFilesInFolder");
        return Directory.GetFiles(path, pattern, SearchOption.AllDirectories);
    }

    /// <summary>Every folder below the path, at any depth.</summary>
    public static string[]? GetAllDirsInFolder(string? path)
    {
        if (path is null) return null;
        ScriptPaths.RequireRead(path, "FileTools.GetAllDirsInFolder");
        return Directory.GetDirectories(path, "*", SearchOption.AllDirectories);
    }

    /// <summary>The part of the path from its first "Assets" on, normalised; none when it has no "Assets".</summary>
    public static string? GetAssetPath(string? fullPath)
    {
        if (string.IsNullOrEmpty(fullPath)) return null;
        int at = fullPath.IndexOf("Assets", StringComparison.Ordinal);
        return at < 0 ? null : FormatPath(fullPath[at..]);
    }

    /// <summary>A path inside the application folder as a project asset path: the folder's path removed, "Assets" in front.</summary>
    public static string? FullPathToAssetPath(string? fullPath) =>
        fullPath is null ? null : "Assets" + fullPath.Replace(Application.DataPath, string.Empty, StringComparison.Ordinal);

    /// <summary>"1023B", "1.50KB", "1.00MB": whole bytes below 1024, else two decimals of the largest unit (up to PB).</summary>
    public static string HumanReadableFilesize(double size)
    {
        int order = 0;
        double value = size;
        while (value >= 1024 && order < s_sizeUnits.Length - 1)
        {
            value /= 1024;
            order++;
        }
        if (order == 0) return Math.Floor(size).ToString("0", CultureInfo.InvariantCulture) + s_sizeUnits[0];
        return (size / Math.Pow(1024, order)).ToString("0.00", CultureInfo.InvariantCulture) + s_sizeUnits[order];
    }

    // ---- folder and file changes ----

    /// <summary>Copies the file over any existing destination (creating its folder), then deletes the source; errors raise.</summary>
    public static void MoveFile(string srcPath, string destPath)
    {
        srcPath = FormatPath(srcPath)!;
        destPath = FormatPath(destPath)!;
        ScriptPaths.RequireWrite(srcPath, "FileTools.MoveFile");
        ScriptPaths.RequireWrite(destPath, "FileTools.MoveFile");
        string? folder = Path.GetDirectoryName(destPath);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
        File.Copy(srcPath, destPath, overwrite: true);
        File.Delete(srcPath);
    }

    /// <summary>
    /// Copies the folder's content into <paramref name="destPath"/>, which must exist; sub-folders are created as
    /// needed. The first error ends the copy and is logged.
    /// </summary>
    public static void CopyDir(string srcPath, string destPath)
    {
        if (ScriptPaths.ForRead(srcPath, "FileTools.CopyDir") is null || ScriptPaths.ForWrite(destPath, "FileTools.CopyDir") is null) return;
        if (!Directory.Exists(srcPath)) return;
        try
        {
            CopyContent(srcPath, destPath);
        }
        catch (Exception e) when (IsFileError(e))
        {
            EngineLog.Error(e + "_f_" + srcPath + "_t_" + destPath);
        }
    }

    private static void CopyContent(string srcPath, string destPath)
    {
        foreach (string entry in Directory.GetFileSystemEntries(srcPath))
        {
            string target = destPath + "/" + Path.GetFileName(entry);
            // A link inside the folder may lead out of where scripts read, or the target out of where they write.
            ScriptPaths.RequireRead(entry, "FileTools.CopyDir");
            ScriptPaths.RequireWrite(target, "FileTools.CopyDir");
            if (Directory.Exists(entry))
            {
                if (!Directory.Exists(target)) Directory.CreateDirectory(target);
                CopyContent(entry, target);
            }
            else
            {
                File.Copy(entry, target, overwrite: true);
            }
        }
    }

    /// <summary>Creates the folder and its missing parents; errors are swallowed.</summary>
    public static void CreateDirectory(string? path)
    {
        if (string.IsNullOrEmpty(path) || ScriptPaths.ForWrite(path, "FileTools.CreateDirectory") is null) return;
        try
        {
            if (!Directory.Exists(path)) Directory.CreateDirectory(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
        }
    }

    /// <summary>Deletes the file when it exists; errors are swallowed.</summary>
    public static void DeleteFile(string? path)
    {
        if (string.IsNullOrEmpty(path) || ScriptPaths.ForWrite(path, "FileTools.DeleteFile") is null) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
        }
    }

    /// <summary>Deletes the folder and everything below it, read-only files included; errors are swallowed.</summary>
    public static void DeleteDirectory(string? path)
    {
        if (string.IsNullOrEmpty(path) || ScriptPaths.ForWrite(path, "FileTools.DeleteDirectory") is null) return;
        try
        {
            if (!Directory.Exists(path)) return;
            foreach (string file in Directory.GetFiles(path))
                DeleteWritable(file);
            foreach (string dir in Directory.GetDirectories(path))
            {
                if (IsLink(dir)) Directory.Delete(dir);
                else DeleteDirectory(dir);
            }
            if (Directory.Exists(path))
            {
                new DirectoryInfo(path).Attributes = FileAttributes.Normal;
                Directory.Delete(path, recursive: true);
            }
        }
        catch (Exception e) when (IsFileError(e))
        {
        }
    }

    /// <summary>
    /// Leaves the folder existing and empty: true on success (and for no path); a failure is logged and gives false.
    /// </summary>
    public static bool ClearDirectory(string? folderPath)
    {
        if (string.IsNullOrEmpty(folderPath)) return true;
        try
        {
            if (!ScriptPaths.CanWrite(folderPath, out _, out string refused)) throw new UnauthorizedAccessException(refused);
            if (Directory.Exists(folderPath))
            {
                DeleteDirectory(folderPath);
                // DeleteDirectory swallows its errors: a folder still there was not cleared.
                if (Directory.Exists(folderPath)) throw new IOException("the folder could not be deleted");
            }
            Directory.CreateDirectory(folderPath);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "SafeClearDir failed! path = {0} with err = {1}", folderPath, e.Message));
            return false;
        }
    }

    /// <summary>
    /// Empties the folder's files and removes its sub-folders once they are empty; a sub-folder is itself emptied
    /// only when it holds files directly. A missing folder raises; an error on one entry is swallowed.
    /// </summary>
    public static void DeleteFolder(string dir)
    {
        ScriptPaths.RequireWrite(dir, "FileTools.DeleteFolder");
        foreach (string entry in Directory.GetFileSystemEntries(dir))
        {
            try
            {
                if (File.Exists(entry))
                {
                    DeleteWritable(entry);
                }
                else if (IsLink(entry))
                {
                    Directory.Delete(entry);
                }
                else
                {
                    if (Directory.GetFiles(entry).Length != 0) DeleteFolder(entry);
                    if (Directory.GetFileSystemEntries(entry).Length == 0) Directory.Delete(entry);
                }
            }
            catch (Exception e) when (IsFileError(e))
            {
            }
        }
    }

    /// <summary>Empties the folder's files and removes its sub-folders after emptying them with <see cref="DeleteFolder"/>; errors raise.</summary>
    public static void DeleteFolder1(string dir)
    {
        ScriptPaths.RequireWrite(dir, "FileTools.DeleteFolder1");
        foreach (string entry in Directory.GetFileSystemEntries(dir))
        {
            if (File.Exists(entry))
            {
                DeleteWritable(entry);
            }
            else
            {
                if (!IsLink(entry)) DeleteFolder(entry);
                Directory.Delete(entry);
            }
        }
    }

    /// <summary>No effect in this host.</summary>
    public static void CopyAssetDir(string fromDir, string toDir)
    {
    }

    /// <summary>No effect in this host.</summary>
    public static void MoveAssetDir(string fromDir, string toDir)
    {
    }

    // A refused path fails the operation as a failed file operation does: state false and the reason as the message.
    private static bool Confined(bool allowed, string reason, string api, FileCatchData result)
    {
        if (allowed) return true;
        EngineLog.Error("FileTools." + api + ": " + reason);
        result.state = false;
        result.message = reason;
        return false;
    }

    private static void DeleteWritable(string file)
    {
        var attributes = File.GetAttributes(file);
        if ((attributes & FileAttributes.ReadOnly) != 0) File.SetAttributes(file, FileAttributes.Normal);
        File.Delete(file);
    }

    // A linked folder is removed as a link: walking into it would delete what lies outside the folder.
    private static bool IsLink(string dir) => new DirectoryInfo(dir).LinkTarget is not null;

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
