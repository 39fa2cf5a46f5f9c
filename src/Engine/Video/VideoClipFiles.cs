// Video clips from bundles hold the encoded file in memory; the decoder reads files, so each clip is written once
// to a cache folder under the system's temporary folder, named by its content.
using System.Security.Cryptography;

namespace Engine;

internal static class VideoClipFiles
{
    private static readonly object s_lock = new();

    /// <summary>The bundle importer of video clips: the entry's bytes as they are.</summary>
    public static EngineObject? Import(AssetImportContext context) => new VideoClip(context.Name, context.Info.Path, context.Bytes);

    /// <summary>A file holding the clip's bytes (written on first use); null, with the reason, when it cannot be.</summary>
    public static string? PathOf(VideoClip clip, out string? error)
    {
        error = null;
        try
        {
            string ext = Path.GetExtension(clip.OriginalPath);
            if (ext.Length is 0 or > 8 || ext.Any(c => !char.IsAsciiLetterOrDigit(c) && c != '.')) ext = ".mp4";
            string name = Convert.ToHexString(SHA256.HashData(clip.Bytes)).ToLowerInvariant()[..32] + ext;
            string dir = Path.Combine(Path.GetTempPath(), "qx-video-cache");
            string path = Path.Combine(dir, name);
            lock (s_lock)
            {
                if (File.Exists(path) && new FileInfo(path).Length == clip.Bytes.LongLength) return path;
                // Another process may be writing the same clip: each writes through a temporary file of its own.
                AtomicFile.Write(path, clip.Bytes, "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".part");
            }
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"video clip \"{clip.Name}\" could not be written for decoding: {e.Message}";
            return null;
        }
    }
}
