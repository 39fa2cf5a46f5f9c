// Host API for Lua: text encodings and text builders.
using System.Text;

public static partial class LuaHelper
{
    /// <summary>UTF-8 bytes re-encoded as UTF-16 little-endian, without a byte-order mark.</summary>
    public static byte[] Utf8ToUtf16(byte[] bytes) => Encoding.Convert(Encoding.UTF8, Encoding.Unicode, bytes);

    /// <summary>UTF-16 little-endian bytes re-encoded as UTF-8, without a byte-order mark.</summary>
    public static byte[] Utf16ToUtf8(byte[] bytes) => Encoding.Convert(Encoding.Unicode, Encoding.UTF8, bytes);

    public static byte[] ToUTF8bytes(string str) => Encoding.UTF8.GetBytes(str);

    /// <summary>Standard Base64, with padding, of the text's UTF-8 bytes.</summary>
    public static string ToUTF8Base64(string str) => Convert.ToBase64String(Encoding.UTF8.GetBytes(str));

    public static StringBuilder CreateStringBulider() => new();

    /// <summary>Appends the text and a line break.</summary>
    public static void AddCharsInSb(StringBuilder sb, string str) => sb.AppendLine(str);

    public static string SbToString(StringBuilder sb) => sb.ToString();
}
