// The parsed form of a shader file: declared properties, render state, and the GLSL text of each stage.
using System.Globalization;
using System.Text;

namespace Engine;

internal sealed class ShaderSource
{
    /// <summary>A declared property; a texture is a 2D picture or, with <see cref="Cube"/>, a cube map.</summary>
    public readonly record struct Property(int Id, string Name, ShaderPropertyType Type, Vector4 Default, string? DefaultTexture, bool Cube = false);

    public List<Property> Properties { get; } = new();
    public Dictionary<string, string> Tags { get; } = new(StringComparer.Ordinal);
    public int Queue { get; private set; } = 2000;
    public BlendKind Blend { get; private set; } = BlendKind.Opaque;
    public bool ZWrite { get; private set; } = true;
    public bool ZTest { get; private set; } = true;
    public bool Cull { get; private set; } = true;
    public bool Lit { get; private set; }
    public bool Instancing { get; private set; }

    /// <summary>Whether the program has a skinned variant (SKINNING defined), which skinned meshes draw with.</summary>
    public bool Skinning { get; private set; }

    /// <summary>Passes of the program ("#pragma passes N"); each is compiled with PASS defined to its index.</summary>
    public int Passes { get; private set; } = 1;
    public string Code { get; private set; } = "";

    public int FindProperty(int id)
    {
        for (int i = 0; i < Properties.Count; i++)
            if (Properties[i].Id == id) return i;
        return -1;
    }

    /// <summary>The GLSL of one stage: version line, stage define, optional variant define, pass define, then the code.</summary>
    public string StageText(bool vertex, bool instanced, int pass = 0, bool skinned = false)
    {
        var sb = new StringBuilder("#version 330\n");
        sb.Append(vertex ? "#define VERTEX\n" : "#define FRAGMENT\n");
        if (instanced) sb.Append("#define INSTANCING\n");
        if (skinned) sb.Append("#define SKINNING\n");
        sb.Append("#define PASS ").Append(pass.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("#line 1\n").Append(Code);
        return sb.ToString();
    }

    /// <summary>
    /// Parses a shader file. A line <c>#include "Name"</c> stands for the text of the engine's shared stage of that
    /// name (<see cref="ShaderIncludes"/>), itself parsed as part of the file, so shaders share their common stages.
    /// </summary>
    public static ShaderSource Parse(string name, string text)
    {
        var src = new ShaderSource();
        var code = new StringBuilder();
        var lines = Expand(name, text);
        for (int n = 0; n < lines.Count; n++)
        {
            var (line, where) = lines[n];
            var t = line.Trim();
            if (t.StartsWith("#version", StringComparison.Ordinal))
            {
                code.Append('\n'); // the version line is ours to write
                continue;
            }
            if (!t.StartsWith("#pragma ", StringComparison.Ordinal))
            {
                code.Append(line).Append('\n');
                continue;
            }
            code.Append('\n'); // keep line numbers of compile errors right
            var parts = t.Substring(8).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            try
            {
                src.Apply(parts);
            }
            catch (Exception ex) when (ex is FormatException or IndexOutOfRangeException)
            {
                throw new FormatException($"shader \"{name}\" {where}: {ex.Message} in \"{t}\"");
            }
        }
        src.Code = code.ToString();
        return src;
    }

    private const int MaxIncludeDepth = 8;

    /// <summary>The file's lines with every include replaced by its text; each line keeps where it came from.</summary>
    private static List<(string Line, string Where)> Expand(string name, string text)
    {
        var result = new List<(string, string)>();
        var open = new Stack<string>();
        void Add(string file, string body)
        {
            var lines = body.Replace("\r\n", "\n").Split('\n');
            for (int n = 0; n < lines.Length; n++)
            {
                var t = lines[n].Trim();
                string where = open.Count == 0 ? $"line {n + 1}" : $"include \"{file}\" line {n + 1}";
                if (!t.StartsWith("#include", StringComparison.Ordinal))
                {
                    result.Add((lines[n], where));
                    continue;
                }
                var inc = t.Substring(8).Trim();
                if (inc.Length < 2 || inc[0] != '"' || inc[^1] != '"')
                    throw new FormatException($"shader \"{name}\" {where}: an include names its file in quotes, not {inc}");
                inc = inc[1..^1];
                if (open.Contains(inc) || open.Count >= MaxIncludeDepth)
                    throw new FormatException($"shader \"{name}\" {where}: \"{inc}\" includes itself");
                var included = ShaderIncludes.Get(inc)
                    ?? throw new FormatException($"shader \"{name}\" {where}: no shared stage named \"{inc}\"");
                open.Push(inc);
                Add(inc, included);
                open.Pop();
            }
        }
        Add(name, text);
        return result;
    }

    private void Apply(string[] p)
    {
        switch (p[0])
        {
            case "property":
            {
                // #pragma property NAME color|vector|float|texture|cube DEFAULT...
                var pname = p[1];
                bool cube = p[2] == "cube";
                var type = p[2] switch
                {
                    "color" => ShaderPropertyType.Color,
                    "vector" => ShaderPropertyType.Vector,
                    "float" => ShaderPropertyType.Float,
                    "texture" or "cube" => ShaderPropertyType.Texture,
                    _ => throw new FormatException($"unknown property type \"{p[2]}\""),
                };
                var d = Vector4.Zero;
                string? tex = null;
                if (type == ShaderPropertyType.Texture) tex = p.Length > 3 ? p[3] : "white";
                else
                {
                    Span<float> v = stackalloc float[4];
                    for (int i = 0; i < 4; i++) v[i] = 3 + i < p.Length ? float.Parse(p[3 + i], CultureInfo.InvariantCulture) : (type == ShaderPropertyType.Color && i == 3 ? 1 : 0);
                    d = new Vector4(v[0], v[1], v[2], v[3]);
                }
                Properties.Add(new Property(Shader.PropertyToID(pname), pname, type, d, tex, cube));
                break;
            }
            case "queue":
                Queue = p[1] switch
                {
                    "background" => 1000,
                    "geometry" => 2000,
                    "transparent" => 3000,
                    "overlay" => 4000,
                    _ => int.Parse(p[1], CultureInfo.InvariantCulture),
                };
                break;
            case "blend":
                Blend = p[1] switch
                {
                    "opaque" => BlendKind.Opaque,
                    "alpha" => BlendKind.Alpha,
                    "additive" => BlendKind.Additive,
                    _ => throw new FormatException($"unknown blend \"{p[1]}\""),
                };
                break;
            case "zwrite": ZWrite = OnOff(p[1]); break;
            case "ztest": ZTest = OnOff(p[1]); break;
            case "cull": Cull = OnOff(p[1]); break;
            case "lit": Lit = true; break;
            case "instancing": Instancing = true; break;
            case "skinning": Skinning = true; break;
            case "tag": Tags[p[1]] = p[2]; break;
            case "passes":
                Passes = int.Parse(p[1], CultureInfo.InvariantCulture);
                if (Passes < 1 || Passes > 8) throw new FormatException($"passes must be 1 to 8, not {Passes}");
                break;
            default: throw new FormatException($"unknown pragma \"{p[0]}\"");
        }
    }

    private static bool OnOff(string s) => s switch
    {
        "on" => true,
        "off" => false,
        _ => throw new FormatException($"expected on or off, not \"{s}\""),
    };
}
