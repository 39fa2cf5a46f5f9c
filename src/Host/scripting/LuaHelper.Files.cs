// Host API for Lua: folders, file lists, and text files written below the writable data folder. File errors
// (a missing folder, no access, a path outside the folders scripts may use) are raised to the caller.
using System.Globalization;
using System.Text;

public static partial class LuaHelper
{
    /// <summary>Creates the folder with any missing parents; false, changing nothing, when it already exists.</summary>
    public static bool CreateDirectory(string path)
    {
        ScriptPaths.RequireWrite(path, "LuaHelper.CreateDirectory");
        if (Directory.Exists(path)) return false;
        Directory.CreateDirectory(path);
        return true;
    }

    /// <summary>The folder's direct sub-folders.</summary>
    public static string[] GetDirectories(string path)
    {
        ScriptPaths.RequireRead(path, "LuaHelper.GetDirectories");
        return Directory.GetDirectories(path, "*");
    }

    /// <summary>Every file in the folder and in all folders below it.</summary>
    public static string[] GetDirectoryFiles(string path)
    {
        ScriptPaths.RequireRead(path, "LuaHelper.GetDirectoryFiles");
        return Directory.GetFiles(path, "*", SearchOption.AllDirectories);
    }

    /// <summary>The files directly in the folder that match <paramref name="pattern"/>.</summary>
    public static string[] GetFiles(string path, string pattern)
    {
        ScriptPaths.RequireRead(path, "LuaHelper.GetFiles");
        return Directory.GetFiles(path, pattern);
    }

    /// <summary>
    /// Replaces "{writable}/{folderName}/{fileName}.txt" by a UTF-8 text file holding <paramref name="msg"/>, creating
    /// the folder when missing, and returns its path. Names that would lead out of the writable data folder are
    /// refused.
    /// </summary>
    public static string WriteLogToDirectoryTextFile(string folderName, string fileName, string msg)
    {
        string root = QX.Util.DataPathRoot;
        string folder = root + string.Format(CultureInfo.InvariantCulture, "/{0}/", folderName);
        string file = root + string.Format(CultureInfo.InvariantCulture, "/{0}/{1}.txt", folderName, fileName);
        RequireBelow(root, folder);
        RequireBelow(root, file);
        // A link inside the writable folder may still lead elsewhere.
        ScriptPaths.RequireWrite(file, "LuaHelper.WriteLogToDirectoryTextFile");

        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
        if (File.Exists(file)) File.Delete(file);
        using (var writer = new StreamWriter(file, append: false, new UTF8Encoding(false)))
            writer.Write(msg);
        return file;
    }

    // The names come from scripts: ".." or a rooted name must not reach outside the writable folder.
    private static void RequireBelow(string root, string path)
    {
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(fullRoot, StringComparison.Ordinal))
            throw new UnauthorizedAccessException($"\"{path}\" is outside the writable data folder");
    }
}
