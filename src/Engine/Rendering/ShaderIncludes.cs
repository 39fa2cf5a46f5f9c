// The shared stages shader files include by name ("#include \"FullScreen\""), read from embedded GLSL files.
namespace Engine;

internal static class ShaderIncludes
{
    private const string Prefix = "Engine.ShaderIncludes.";
    private static readonly object s_lock = new();
    private static Dictionary<string, string>? s_texts;

    /// <summary>The text of the shared stage of that name, or null.</summary>
    public static string? Get(string name)
    {
        lock (s_lock)
        {
            if (s_texts is null)
            {
                var d = new Dictionary<string, string>(StringComparer.Ordinal);
                var asm = typeof(ShaderIncludes).Assembly;
                foreach (var res in asm.GetManifestResourceNames())
                {
                    if (!res.StartsWith(Prefix, StringComparison.Ordinal) || !res.EndsWith(".glsl", StringComparison.Ordinal)) continue;
                    using var reader = new StreamReader(asm.GetManifestResourceStream(res)!);
                    d[res.Substring(Prefix.Length, res.Length - Prefix.Length - 5)] = reader.ReadToEnd();
                }
                s_texts = d;
            }
            return s_texts.TryGetValue(name, out var t) ? t : null;
        }
    }
}
