// Packs files and folders into zip archives and unpacks archives into a folder, with an optional traditional zip
// password and per-entry hooks. Entry names use "/", folder entries end in "/", entries carry the local time of their
// writing, and the compression level is 6.
using System.IO.Hashing;
using System.Text.RegularExpressions;
using Engine;

public static partial class ZipUtility
{
    private const int CompressionLevel = 6;
    private const int CopyBufferSize = 1024;

    /// <summary>Hooks of a zip operation; each is called only when a callback object was passed.</summary>
    public class ZipCallback
    {
        /// <summary>Before an entry is written; false skips it (a folder with its content).</summary>
        public virtual bool OnPreZip(ZipEntry entry) => true;

        /// <summary>After an entry was written.</summary>
        public virtual void OnPostZip(ZipEntry entry)
        {
        }

        /// <summary>Once, when the whole operation ends.</summary>
        public virtual void OnFinished(bool result) => EngineLog.Error("zip start");
    }

    /// <summary>Hooks of an unzip operation; each is called only when a callback object was passed.</summary>
    public class UnzipCallback
    {
        /// <summary>Before an entry is extracted; false skips it.</summary>
        public virtual bool OnPreUnzip(ZipEntry entry) => true;

        /// <summary>After a file entry was extracted.</summary>
        public virtual void OnPostUnzip(ZipEntry entry)
        {
        }

        /// <summary>Once, when the whole operation ends.</summary>
        public virtual void OnFinished(bool result)
        {
        }
    }

    /// <summary>
    /// Zips the files and folders into a new archive at <paramref name="outputPathName"/>. A folder is zipped as
    /// itself, with or without a trailing "/". The first path that is missing or fails ends the operation with false;
    /// a file that cannot be read inside a folder is skipped, the rest written, and the result is false.
    /// </summary>
    public static bool Zip(string?[]? fileOrDirectoryArray, string? outputPathName, string? password, ZipCallback? zipCallback)
    {
        if (fileOrDirectoryArray is null || string.IsNullOrEmpty(outputPathName)
            || ScriptPaths.ForWrite(outputPathName, "[ZipUtility.Zip]") is null)
        {
            zipCallback?.OnFinished(false);
            return false;
        }
        bool result = true;
        try
        {
            using var writer = new ZipWriter(File.Create(outputPathName))
            {
                Level = CompressionLevel,
                Password = string.IsNullOrEmpty(password) ? null : password,
            };
            foreach (string? item in fileOrDirectoryArray)
            {
                string? path = FileTools.FormatPath(item);
                bool done;
                if (ScriptPaths.ForRead(path, "[ZipUtility.Zip]") is null)
                    done = false;
                else if (!string.IsNullOrEmpty(path) && Directory.Exists(path))
                    done = ZipDirectory(FolderItself(path), string.Empty, writer, zipCallback);
                else if (!string.IsNullOrEmpty(path) && File.Exists(path))
                    done = ZipFile(path, string.Empty, writer, zipCallback);
                else
                    done = false;
                if (!done)
                {
                    result = false;
                    break;
                }
            }
            writer.Finish();
        }
        catch (Exception e)
        {
            EngineLog.Error("[ZipUtility.Zip]: " + e);
            result = false;
        }
        zipCallback?.OnFinished(result);
        return result;
    }

    /// <summary>
    /// Writes the folder's entry, its files and its sub-folders below <paramref name="parentRelPath"/>. False when
    /// anything inside could not be written (the rest is still written).
    /// </summary>
    public static bool ZipDirectory(string path, string parentRelPath, ZipWriter zipOutputStream, ZipCallback? zipCallback)
    {
        try
        {
            ScriptPaths.RequireRead(path, "[ZipUtility.ZipDirectory]");
            string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
            string relPath = Path.Combine(parentRelPath, name);
            var entry = new ZipEntry(relPath + "/") { DateTime = DateTime.Now, Size = 0 };
            if (zipCallback is not null && !zipCallback.OnPreZip(entry)) return true;
            zipOutputStream.PutNextEntry(entry);
            zipOutputStream.Flush();

            string contentRelPath = relPath.Replace("\\", "/").Replace("//", "/");
            bool complete = true;
            foreach (string file in Sorted(Directory.GetFiles(path)))
                complete &= ZipFile(file, contentRelPath, zipOutputStream, zipCallback);
            foreach (string dir in Sorted(Directory.GetDirectories(path)))
                complete &= ZipDirectory(dir, contentRelPath, zipOutputStream, zipCallback);
            zipCallback?.OnPostZip(entry);
            return complete;
        }
        catch (Exception e)
        {
            EngineLog.Error("[ZipUtility.ZipDirectory]: " + e);
            return false;
        }
    }

    /// <summary>Writes the file as the entry <paramref name="parentRelPath"/> + "/" + its name (so "/name" at the top level).</summary>
    public static bool ZipFile(string filePathName, string parentRelPath, ZipWriter zipOutputStream, ZipCallback? zipCallback)
    {
        try
        {
            string path = FileTools.FormatPath(filePathName)!;
            var entry = new ZipEntry(parentRelPath + "/" + Path.GetFileName(path)) { DateTime = DateTime.Now };
            if (zipCallback is not null && !zipCallback.OnPreZip(entry)) return true;
            byte[] bytes;
            // A link inside a zipped folder may lead out of where scripts read.
            ScriptPaths.RequireRead(path, "[ZipUtility.ZipFile]");
            using (var file = File.OpenRead(path))
            {
                if (file.Length > Array.MaxLength) throw new IOException("file too large to zip: " + path);
                bytes = new byte[file.Length];
                file.ReadExactly(bytes);
            }
            entry.Size = bytes.Length;
            zipOutputStream.PutNextEntry(entry);
            zipOutputStream.Write(bytes);
            zipOutputStream.CloseEntry();
            zipCallback?.OnPostZip(entry);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error("[ZipUtility.ZipFile]: " + e);
            return false;
        }
    }

    /// <summary>Extracts the archive file into <paramref name="outputPath"/>; see the stream form.</summary>
    public static bool UnzipFile(string? filePathName, string? outputPath, string? password, UnzipCallback? unzipCallback)
    {
        if (string.IsNullOrEmpty(filePathName) || string.IsNullOrEmpty(outputPath)
            || ScriptPaths.ForRead(filePathName, "[ZipUtility.UnzipFile]") is null)
        {
            unzipCallback?.OnFinished(false);
            return false;
        }
        FileStream stream;
        try
        {
            stream = File.OpenRead(filePathName);
        }
        catch (Exception e)
        {
            EngineLog.Error("[ZipUtility.UnzipFile]: " + e);
            unzipCallback?.OnFinished(false);
            return false;
        }
        return UnzipFile(stream, outputPath, password, unzipCallback);
    }

    /// <summary>Extracts the archive held in <paramref name="bytes"/> into <paramref name="outputPath"/>; see the stream form.</summary>
    public static bool UnzipFile(byte[]? bytes, string? outputPath, string? password, UnzipCallback? unzipCallback)
    {
        if (bytes is null || string.IsNullOrEmpty(outputPath))
        {
            unzipCallback?.OnFinished(false);
            return false;
        }
        return UnzipFile(new MemoryStream(bytes, writable: false), outputPath, password, unzipCallback);
    }

    /// <summary>
    /// Extracts every entry in archive order into <paramref name="outputPath"/> and closes the stream. An entry that
    /// would land outside the folder ("..", a drive or a rooted name once the leading "/" is dropped), a wrong
    /// password or damaged entry data ends the extraction with false. Bytes that are not an archive raise.
    /// </summary>
    public static bool UnzipFile(Stream? inputStream, string? outputPath, string? password, UnzipCallback? unzipCallback)
    {
        if (inputStream is null || string.IsNullOrEmpty(outputPath))
        {
            unzipCallback?.OnFinished(false);
            return false;
        }
        string root;
        try
        {
            ScriptPaths.RequireWrite(outputPath, "[ZipUtility.UnzipFile]");
            root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(FileTools.FormatPath(outputPath)!));
            Directory.CreateDirectory(root);
        }
        catch (Exception e)
        {
            inputStream.Dispose();
            EngineLog.Error("[ZipUtility.UnzipFile]: " + e);
            unzipCallback?.OnFinished(false);
            return false;
        }

        // A damaged archive structure raises from here, the stream already closed.
        using var reader = new ZipReader(inputStream);
        if (!string.IsNullOrEmpty(password)) reader.Password = password;
        string? partial = null;
        try
        {
            var buffer = new byte[CopyBufferSize];
            foreach (var entry in reader.Entries)
            {
                if (string.IsNullOrEmpty(entry.Name)) continue;
                if (unzipCallback is not null && !unzipCallback.OnPreUnzip(entry)) continue;
                string target = TargetOf(root, entry);
                // A link already in the output folder may lead the entry out of where scripts write.
                ScriptPaths.RequireWrite(target, "[ZipUtility.UnzipFile]");
                if (entry.IsDirectory)
                {
                    Directory.CreateDirectory(target);
                    continue;
                }
                string? folder = Path.GetDirectoryName(target);
                if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
                partial = target;
                using (var file = new FileStream(target, FileMode.Create, FileAccess.Write))
                using (var data = reader.OpenEntry(entry))
                {
                    int n;
                    while ((n = data.Read(buffer, 0, buffer.Length)) > 0) file.Write(buffer, 0, n);
                }
                partial = null;
                unzipCallback?.OnPostUnzip(entry);
            }
        }
        catch (Exception e)
        {
            // A file cut short by the failure is not left behind as if it were whole.
            if (partial is not null) FileTools.DeleteFile(partial);
            EngineLog.Error("[ZipUtility.UnzipFile]: " + e);
            unzipCallback?.OnFinished(false);
            return false;
        }
        unzipCallback?.OnFinished(true);
        return true;
    }

    /// <summary>Zips the folder's files (no folder entries) into a new archive; entry names start with "/". Errors raise.</summary>
    public static void CreateZip(string sourceFilePath, string destinationZipFilePath)
    {
        ScriptPaths.RequireRead(sourceFilePath, "[ZipUtility.CreateZip]");
        ScriptPaths.RequireWrite(destinationZipFilePath, "[ZipUtility.CreateZip]");
        if (!sourceFilePath.EndsWith(Path.DirectorySeparatorChar)) sourceFilePath += Path.DirectorySeparatorChar;
        using var writer = new ZipWriter(File.Create(destinationZipFilePath)) { Level = CompressionLevel };
        CreateZipFiles(sourceFilePath, writer, sourceFilePath);
        writer.Finish();
    }

    /// <summary>
    /// Writes every file below the folder as an entry named by its path from the last directory separator of the
    /// root <paramref name="staticFile"/> on, with the current time, its size and its CRC-32. Errors raise.
    /// </summary>
    public static void CreateZipFiles(string sourceFilePath, ZipWriter zipStream, string staticFile)
    {
        int rootCut = staticFile.LastIndexOf(Path.DirectorySeparatorChar);
        foreach (string entryPath in Sorted(Directory.GetFileSystemEntries(sourceFilePath)))
        {
            if (Directory.Exists(entryPath))
            {
                CreateZipFiles(entryPath, zipStream, staticFile);
                continue;
            }
            byte[] bytes = File.ReadAllBytes(ScriptPaths.RequireRead(entryPath, "[ZipUtility.CreateZipFiles]"));
            var entry = new ZipEntry(entryPath[rootCut..])
            {
                DateTime = DateTime.Now,
                Size = bytes.Length,
                Crc = Crc32.HashToUInt32(bytes),
            };
            zipStream.PutNextEntry(entry);
            zipStream.Write(bytes);
        }
    }

    // The folder itself, as the normalised full path without a trailing "/".
    private static string FolderItself(string path)
    {
        string full = FileTools.FormatPath(Path.GetFullPath(path))!;
        return full.Length > 1 ? full.TrimEnd('/') : full;
    }

    /// <summary>
    /// Where the entry lands: the output folder + "/" + its name, normalised. A leading "/" (as this utility writes
    /// its own names) stays inside; what escapes the folder, or names a drive or a root once that is dropped, raises.
    /// </summary>
    private static string TargetOf(string root, ZipEntry entry)
    {
        string name = FileTools.FormatPath(entry.Name)!;
        string relative = name.TrimStart('/');
        if (relative.Contains('\0') || Path.IsPathRooted(relative) || DrivePrefix().IsMatch(relative))
            throw new IOException("entry " + entry.Name + " names a rooted path; refused");
        string full = Path.GetFullPath(root + "/" + relative);
        bool inside = full.StartsWith(root + "/", StringComparison.Ordinal) || (entry.IsDirectory && full == root);
        if (!inside) throw new IOException("entry " + entry.Name + " lies outside the output folder; refused");
        return full;
    }

    private static string[] Sorted(string[] paths)
    {
        Array.Sort(paths, StringComparer.Ordinal);
        return paths;
    }

    [GeneratedRegex("^[A-Za-z]:")]
    private static partial Regex DrivePrefix();
}
