// Shaders: GLSL 330 programs found by name, built-in first, then those that open bundles provide.

namespace Engine;

public enum ShaderPropertyType
{
    Color,
    Vector,
    Float,
    Texture,
}

/// <summary>
/// A GLSL 330 program in our one-file form: "#pragma" lines declare properties and render state, and the code is
/// compiled twice, once with VERTEX and once with FRAGMENT defined. A shader that fails to compile draws with the
/// plain fallback (a warning says so once).
/// </summary>
public sealed class Shader : EngineObject
{
    internal readonly ShaderSource Source;

    internal Shader(string name, ShaderSource source)
    {
        Name = name;
        Source = source;
    }

    /// <summary>Parses a shader file; throws <see cref="FormatException"/> with the line at fault.</summary>
    public static Shader FromSource(string name, string text) => new(name, ShaderSource.Parse(name, text));

    public int RenderQueue => Source.Queue;
    internal BlendKind Blend => Source.Blend;
    internal bool ZWrite => Source.ZWrite;
    internal bool ZTest => Source.ZTest;
    internal bool Cull => Source.Cull;
    internal bool Lit => Source.Lit;

    /// <summary>Program handle of the backend, and whether compiling it failed (then the fallback draws).</summary>
    internal object? GpuHandle;
    internal bool CompileFailed;
    internal string? CompileError;

    /// <summary>True unless the backend failed to compile it.</summary>
    public bool IsSupported => !CompileFailed;

    public int PassCount => Source.Passes;

    public bool HasProperty(string name) => Source.FindProperty(PropertyToID(name)) >= 0;

    public string? GetTag(string tag) => Source.Tags.TryGetValue(tag, out var v) ? v : null;

    // ---- property ids ----
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new();

    /// <summary>A process-wide id for a property name (ids are never reused).</summary>
    public static int PropertyToID(string name)
    {
        lock (s_ids)
        {
            if (s_ids.TryGetValue(name, out var id)) return id;
            id = s_names.Count;
            s_names.Add(name);
            s_ids[name] = id;
            return id;
        }
    }

    internal static string IdToName(int id)
    {
        lock (s_ids) return (uint)id < (uint)s_names.Count ? s_names[id] : "";
    }

    // ---- lookup by name ----
    private static readonly List<Func<string, Shader?>> s_lookups = new();

    /// <summary>Adds a source of shaders by name (the open bundles register one); asked after the built-ins.</summary>
    public static void AddLookup(Func<string, Shader?> lookup)
    {
        lock (s_lookups) s_lookups.Add(lookup);
    }

    public static void RemoveLookup(Func<string, Shader?> lookup)
    {
        lock (s_lookups) s_lookups.Remove(lookup);
    }

    /// <summary>The engine's own shader of that name, or null (no warning).</summary>
    public static Shader? FindBuiltin(string name) => BuiltinShaders.Get(name);

    /// <summary>The shader of that name: built-in first, then the registered lookups; null (with a warning) if none has it.</summary>
    public static Shader? Find(string name)
    {
        var s = BuiltinShaders.Get(name);
        if (s is not null) return s;
        Func<string, Shader?>[] lookups;
        lock (s_lookups) lookups = s_lookups.ToArray();
        foreach (var l in lookups)
        {
            try
            {
                s = l(name);
            }
            catch (Exception ex)
            {
                EngineLog.Error($"Shader.Find(\"{name}\"): lookup failed: {ex.Message}");
                s = null;
            }
            if (s is not null && s.IsAlive) return s;
        }
        EngineLog.Warning($"Shader.Find: no shader named \"{name}\"");
        return null;
    }

    /// <summary>Default of a declared property, or null when the shader does not declare it.</summary>
    internal Vector4? DefaultOf(int id)
    {
        int i = Source.FindProperty(id);
        return i < 0 ? null : Source.Properties[i].Default;
    }
}
