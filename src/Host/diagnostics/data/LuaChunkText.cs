// Texts and numbers written into Lua chunks as literals: a string literal escapes every byte that could end it or
// change its meaning, so any text reaches the Lua function as the same string and can never change the chunk.
using System.Globalization;
using System.Text;
using Lua;

internal static class LuaChunkText
{
    public static string Quote(string? text)
    {
        var sb = new StringBuilder(text?.Length + 2 ?? 2);
        sb.Append('"');
        foreach (char c in text ?? string.Empty)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '"': sb.Append("\\\""); break;
                case '\'': sb.Append("\\'"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    // Other control characters as decimal escapes, three digits so a following digit stays apart.
                    if (c < 0x20 || c == 0x7F) sb.Append('\\').Append(((int)c).ToString("D3", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>A value's Lua type name, as Lua's own type() gives it.</summary>
    public static string TypeName(object? value) => value switch
    {
        null => "nil",
        string => "string",
        bool => "boolean",
        long or int or double or float => "number",
        LuaTable => "table",
        LuaFunction => "function",
        _ => "userdata",
    };

    /// <summary>A key or value of a Lua table as text (numbers in the invariant culture).</summary>
    public static string Text(object? value) => value switch
    {
        null => string.Empty,
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
