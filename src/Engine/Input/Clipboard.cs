// The system clipboard as text: the window's when one is open, else a value kept in the process (headless runs).
namespace Engine;

public static class Clipboard
{
    private static string s_local = "";
    private static Func<string>? s_read;
    private static Action<string>? s_write;

    /// <summary>The clipboard's text ("" when it holds none). Setting it replaces what it held.</summary>
    public static string Text
    {
        get
        {
            if (s_read is null) return s_local;
            try { return s_read() ?? ""; }
            catch (Exception ex)
            {
                EngineLog.Error("clipboard: could not read the text: " + ex.Message);
                return "";
            }
        }
        set
        {
            value ??= "";
            if (s_write is null)
            {
                s_local = value;
                return;
            }
            try { s_write(value); }
            catch (Exception ex) { EngineLog.Error("clipboard: could not write the text: " + ex.Message); }
        }
    }

    /// <summary>Lets a window serve the clipboard; null hands it back to the process-local value.</summary>
    public static void Use(Func<string>? read, Action<string>? write)
    {
        s_read = read;
        s_write = write;
    }

    internal static void Reset() => s_local = "";
}
