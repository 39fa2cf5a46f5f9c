// "game.conf": the game configuration inside the packed store, key=value lines, sealed with the store password.
using System.Text;
using Engine;

namespace Content;

/// <summary>
/// One "key=value" per line, UTF-8. The first "=" splits; keys are case-sensitive; blank lines and lines starting
/// with "#" are ignored; values are kept as written (the host trims them when it reads).
/// On disk the text is sealed (<see cref="SealedEnvelope"/>, kind GameConf); an unsealed text file is read as it
/// stands, for hand-written development configurations.
/// </summary>
public sealed class GameConf
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public IReadOnlyList<string> Keys => _order;

    public string? this[string key]
    {
        get => _values.TryGetValue(key, out var v) ? v : null;
        set
        {
            if (value is null)
            {
                if (_values.Remove(key)) _order.Remove(key);
                return;
            }
            CheckKey(key);
            if (value.Contains('\n') || value.Contains('\r') || value.Contains('\0'))
                throw new ArgumentException($"game.conf: the value of {key} spans lines");
            if (!_values.ContainsKey(key)) _order.Add(key);
            _values[key] = value;
        }
    }

    public bool TryGetValue(string key, out string value)
    {
        if (_values.TryGetValue(key, out var v)) { value = v; return true; }
        value = string.Empty;
        return false;
    }

    /// <summary>
    /// Lines that <see cref="Parse"/> skipped, as "line N: why" (a line that is not key=value, an invalid key, a value
    /// holding a carriage return or a NUL). The readers log them with the file's name.
    /// </summary>
    public IReadOnlyList<string> SkippedLines => _skipped;

    private readonly List<string> _skipped = new();

    /// <summary>
    /// Parses the text. With <paramref name="strict"/> (the content tool) a bad line or a duplicate key is an error;
    /// otherwise a bad line is skipped and noted in <see cref="SkippedLines"/>, and the last duplicate wins.
    /// </summary>
    public static GameConf Parse(string text, bool strict = false)
    {
        var conf = new GameConf();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (lineNo == 1 && line.Length > 0 && line[0] == '\uFEFF') line = line[1..];
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            string? fault = null;
            int eq = line.IndexOf('=');
            string key = eq > 0 ? line[..eq].Trim() : string.Empty;
            if (eq <= 0) fault = "is not key=value";
            else if (!IsValidKey(key)) fault = "has an invalid key";
            else if (line.IndexOf('\0') >= 0) fault = "holds a NUL";
            else if (line.IndexOf('\r') >= 0) fault = "holds a carriage return";
            else if (strict && conf._values.ContainsKey(key)) fault = $"repeats the duplicate key {key}";
            if (fault is not null)
            {
                if (strict) throw new ContentFormatException($"game.conf: line {lineNo} {fault}");
                conf._skipped.Add($"line {lineNo} {fault}");
                continue;
            }
            conf[key] = line[(eq + 1)..];
        }
        return conf;
    }

    public string ToText()
    {
        var sb = new StringBuilder();
        foreach (var key in _order) sb.Append(key).Append('=').Append(_values[key]).Append('\n');
        return sb.ToString();
    }

    public byte[] ToSealedBytes(string password, string gameName) =>
        SealedEnvelope.Seal(Encoding.UTF8.GetBytes(ToText()), SealedKind.GameConf, password, gameName);

    /// <summary>Reads a game.conf file's bytes: sealed (needs the password) or plain text.</summary>
    public static GameConf Read(ReadOnlySpan<byte> data, string? password, string gameName)
    {
        if (SealedEnvelope.HasMagic(data))
        {
            var plain = SealedEnvelope.Open(data, SealedKind.GameConf, password ?? string.Empty, gameName);
            return Parse(DecodeUtf8(plain));
        }
        return Parse(DecodeUtf8(data));
    }

    public static bool TryRead(ReadOnlySpan<byte> data, string? password, string gameName,
        out GameConf? conf, out string error)
    {
        try
        {
            conf = Read(data, password, gameName);
            error = string.Empty;
            return true;
        }
        catch (ContentFormatException e)
        {
            conf = null;
            error = e.Message;
            return false;
        }
    }

    private static string DecodeUtf8(ReadOnlySpan<byte> data)
    {
        try
        {
            return new UTF8Encoding(false, true).GetString(data);
        }
        catch (DecoderFallbackException)
        {
            throw new ContentFormatException("game.conf: not UTF-8 text");
        }
    }

    private static bool IsValidKey(string key)
    {
        if (key.Length == 0 || key.Length > 256) return false;
        foreach (char c in key)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '.' || c == '-')) return false;
        }
        return true;
    }

    private static void CheckKey(string key)
    {
        if (!IsValidKey(key)) throw new ArgumentException($"game.conf: invalid key \"{StoreNames.Printable(key)}\"");
    }
}
