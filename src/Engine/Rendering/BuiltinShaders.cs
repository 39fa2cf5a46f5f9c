// The shaders that ship inside the engine, read from embedded GLSL files ("Unlit_Color.glsl" is "Unlit/Color").
namespace Engine;

/// <summary>
/// Builds a table from shader name to Shader out of the assembly's resources on first use and keeps
/// it for later calls. Get, Fallback and Names all go through Load, which builds under the lock.
/// The table is not changed once stored, so callers read it outside the lock.
/// </summary>
internal static class BuiltinShaders
{
    public const string Standard = "Standard";
    public const string UnlitColor = "Unlit/Color";
    public const string UnlitTexture = "Unlit/Texture";
    public const string UIDefault = "UI/Default";
    public const string Plain = "Hidden/Plain";
    public const string VertexColor = "Hidden/VertexColor";
    public const string BlitCopy = "Hidden/BlitCopy";
    public const string ColorGrading = "Hidden/ColorGrading";

    private static readonly object s_lock = new();
    private static Dictionary<string, Shader>? s_shaders;

    public static Shader? Get(string name)
    {
        var all = Load();
        return all.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>
    /// Relies on the resource for Plain being embedded; Get would return null without it.
    /// </summary>
    public static Shader Fallback => Get(Plain)!;

    public static IEnumerable<string> Names => Load().Keys;

    private static Dictionary<string, Shader> Load()
    {
        lock (s_lock)
        {
            if (s_shaders is not null) return s_shaders;
            var d = new Dictionary<string, Shader>(StringComparer.Ordinal);
            var asm = typeof(BuiltinShaders).Assembly;
            const string prefix = "Engine.Shaders.";
            foreach (var res in asm.GetManifestResourceNames())
            {
                if (!res.StartsWith(prefix, StringComparison.Ordinal) || !res.EndsWith(".glsl", StringComparison.Ordinal)) continue;
                // The 5 is the length of ".glsl": "Engine.Shaders.Unlit_Color.glsl" gives
                // "Unlit_Color".
                var file = res.Substring(prefix.Length, res.Length - prefix.Length - 5);
                // Every underscore becomes a slash, so a shader name cannot contain an underscore.
                var name = file.Replace('_', '/');
                using var stream = asm.GetManifestResourceStream(res)!;
                using var reader = new StreamReader(stream);
                d[name] = Shader.FromSource(name, reader.ReadToEnd());
            }
            // Stored only when complete; if a shader throws, the next call starts over.
            s_shaders = d;
            return d;
        }
    }
}
