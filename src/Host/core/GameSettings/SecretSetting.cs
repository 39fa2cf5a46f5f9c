// Reading of secret host settings with a check of their fixed form.
using Engine;

/// <summary>
/// Reads a secret from the host settings and checks its form. A missing or malformed value is reported by key
/// name only (the value never reaches a log) and reads as the empty text.
/// </summary>
internal static class SecretSetting
{
    public enum Form
    {
        PrintableAscii16,
        Base64Of48,
        Capitals6,
    }

    public static string Read(string key, Form form)
    {
        // Marked before the value is read, so no listing of the settings ever shows it.
        if (!Settings.IsSecret(key)) Settings.MarkSecret(key);
        string value = Settings.Get(key, string.Empty);
        if (IsValid(value, form)) return value;
        EngineLog.Error(value.Length == 0
            ? "Secret setting \"" + key + "\" is missing; expected " + Describe(form)
            : "Secret setting \"" + key + "\" is malformed; expected " + Describe(form));
        return string.Empty;
    }

    public static bool IsValid(string value, Form form)
    {
        switch (form)
        {
            case Form.PrintableAscii16:
                return value.Length == 16 && value.All(c => c >= ' ' && c <= '~');
            case Form.Base64Of48:
                if (value.Length != 48 || !value.All(IsBase64Char)) return false;
                Span<byte> decoded = stackalloc byte[36];
                return Convert.TryFromBase64String(value, decoded, out _);
            case Form.Capitals6:
                return value.Length == 6 && value.All(c => c >= 'A' && c <= 'Z');
            default:
                return false;
        }
    }

    private static bool IsBase64Char(char c) =>
        c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '+' or '/' or '=';

    private static string Describe(Form form) => form switch
    {
        Form.PrintableAscii16 => "16 printable ASCII characters",
        Form.Base64Of48 => "48 Base64 characters",
        _ => "6 capital letters",
    };
}
