// Helpers of test launchers: the test parameter given on the command line, Base64 text, and screenshots.
using System.Text;
using Engine;

namespace Yrn.AutoTest;

public static class AutoTestUtil
{
    public const string ParamKey = "autoTestParam";

    /// <summary>
    /// The test parameter of the last command-line argument: its pieces between commas are "key#value" pairs, and
    /// the last "autoTestParam#..." piece gives the Base64 of a UTF-8 text; "" when there is none. Text that is not
    /// Base64 fails with the decoder's format error.
    /// </summary>
    public static string GetTestParamFromCMD() => FromArguments(Environment.GetCommandLineArgs());

    internal static string FromArguments(IReadOnlyList<string> args)
    {
        if (args.Count == 0) return string.Empty;
        string value = string.Empty;
        foreach (var piece in args[^1].Split(','))
        {
            var fields = piece.Split('#');
            if (fields.Length < 2 || fields[0] != ParamKey) continue;
            value = fields[1];
        }
        return value.Length == 0 ? string.Empty : DecodeBase64("utf-8", value);
    }

    /// <summary>Base64 text decoded and read in the named encoding; the Base64 text itself when the bytes cannot be read so.</summary>
    public static string DecodeBase64(string code_type, string code)
    {
        byte[] bytes = Convert.FromBase64String(code);
        try
        {
            var encoding = Encoding.GetEncoding(code_type, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
            return encoding.GetString(bytes);
        }
        catch (Exception ex) when (ex is ArgumentException or DecoderFallbackException)
        {
            return code;
        }
    }

    /// <summary>Saves a picture of the screen, at screen size, as a PNG file.</summary>
    public static void CaptureScreenshot(string filepath)
    {
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(filepath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(filepath, shot.EncodeToPNG());
        }
        finally
        {
            EngineObject.Destroy(shot);
        }
    }
}
