// The folders the host works in, and small platform utilities for the scripts.
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace QX;

/// <summary>
/// Folder roots (computed on every read from the engine's application facts), number conversions, random numbers,
/// epoch milliseconds, MD5 digests, node lookups and a few scene helpers. Main thread only.
/// </summary>
[Lua.HotPatchable]
public static class Util
{
    private static string? _editorDataPathRoot;

    /// <summary>
    /// The writable data folder. A written value is only recorded (it served the editor); reading always answers
    /// the writable data folder.
    /// </summary>
    public static string DataPathRoot
    {
        get => Slashes(Application.PersistentDataPath);
        set => _editorDataPathRoot = value;
    }

    public static string DataIndexFileDirPath => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", DataPathRoot, "AssetBundles");

    public static string DataABDirPath =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", DataPathRoot, "AssetBundles", AssetBundles.Utility.GetPlatformName());

    /// <summary>The read-only content folder shipped with the application.</summary>
    public static string AppContentRootPath => Slashes(Application.StreamingAssetsPath);

    public static string AppContentRootPathForWWW => AppContentRootPath;

    internal static string? EditorDataPathRoot => _editorDataPathRoot;

    // --- conversions and values ---

    /// <summary>A number (fractions rounded half to even) or a decimal integer text; null gives 0.</summary>
    public static int Int(object? o) => o is null ? 0 : Convert.ToInt32(o, CultureInfo.InvariantCulture);

    public static long Long(object? o) => o is null ? 0L : Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>The value as a 32-bit float rounded to 2 decimals, half to even.</summary>
    public static float Float(object? o)
    {
        if (o is null) return 0f;
        float f = Convert.ToSingle(o, CultureInfo.InvariantCulture);
        return (float)Math.Round((double)f, 2, MidpointRounding.ToEven);
    }

    /// <summary>min ≤ result &lt; max.</summary>
    public static int Random(int min, int max) => Engine.Random.Range(min, max);

    /// <summary>min ≤ result ≤ max.</summary>
    public static float Random(float min, float max) => Engine.Random.Range(min, max);

    /// <summary>The part after the last "_", or the whole text when it has none.</summary>
    public static string Uid(string uid)
    {
        if (uid is null) return string.Empty;
        int i = uid.LastIndexOf('_');
        return i < 0 ? uid : uid.Substring(i + 1);
    }

    /// <summary>Milliseconds since 1970-01-01 UTC, the fraction dropped.</summary>
    public static long GetTime() => new DateTimeOffset(Clock.UtcNow).ToUnixTimeMilliseconds();

    /// <summary>MD5 of the UTF-8 bytes of <paramref name="source"/>, 32 lower-case hexadecimal digits.</summary>
    public static string md5(string source)
    {
        var bytes = Encoding.UTF8.GetBytes(source ?? string.Empty);
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }

    /// <summary>MD5 of the whole file; a file that cannot be read raises "md5file() fail, error:" + the cause.</summary>
    public static string md5file(string file)
    {
        try
        {
            using var stream = new FileStream(ScriptPaths.RequireRead(file, "QX.Util.md5file"), FileMode.Open, FileAccess.Read, FileShare.Read);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException
                                       or NotSupportedException)
        {
            throw new Exception("md5file() fail, error:" + ex.Message, ex);
        }
    }

    // --- scene nodes ---

    /// <summary>The object at <paramref name="subnode"/> (a child name or a "/" path) below the node; null when missing.</summary>
    public static SceneObject? Child(SceneObject? node, string subnode) => Child(NodeOf(node), subnode);

    public static SceneObject? Child(Node? node, string subnode)
    {
        if (!Alive(node) || subnode is null) return null;
        var found = node.Find(subnode);
        return Alive(found) ? found.SceneObject : null;
    }

    /// <summary>The same lookup below the node's parent: a sibling, or a path from the parent.</summary>
    public static SceneObject? Peer(SceneObject? node, string subnode) => Peer(NodeOf(node), subnode);

    public static SceneObject? Peer(Node? node, string subnode)
    {
        if (!Alive(node)) return null;
        return Child(node.Parent, subnode);
    }

    /// <summary>The <typeparamref name="T"/> on the object found as by <see cref="Child(SceneObject?, string)"/>.</summary>
    public static T? Get<T>(SceneObject? node, string subnode) where T : Component =>
        Child(node, subnode)?.GetComponent<T>();

    /// <summary>The same, from any component of the starting object.</summary>
    public static T? Get<T>(Component? node, string subnode) where T : Component =>
        Alive(node) ? Get<T>(node.SceneObject, subnode) : null;

    /// <summary>Destroys every <typeparamref name="T"/> on the object (at the end of the frame) and adds a new one.</summary>
    public static T? Add<T>(SceneObject? node) where T : Component
    {
        if (!Alive(node)) return null;
        foreach (var existing in node.GetComponents<T>())
            EngineObject.Destroy(existing);
        return node.AddComponent<T>();
    }

    public static T? Add<T>(Component? node) where T : Component => Alive(node) ? Add<T>(node.SceneObject) : null;

    /// <summary>Destroys the object of every child, last child first.</summary>
    public static void ClearChild(SceneObject? node) => ClearChild(NodeOf(node));

    public static void ClearChild(Node? node)
    {
        if (!Alive(node)) return;
        for (int i = node.ChildCount - 1; i >= 0; i--)
            EngineObject.Destroy(node.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Adds the component class <paramref name="assembly"/> + "." + <paramref name="classname"/> of the code module
    /// named <paramref name="assembly"/>. Only component classes are accepted: the name comes from script text.
    /// </summary>
    public static Component AddComponent(SceneObject go, string assembly, string classname)
    {
        if (!Alive(go)) throw new ArgumentException("AddComponent: the scene object is missing or destroyed");
        if (string.IsNullOrEmpty(assembly) || string.IsNullOrEmpty(classname))
            throw new ArgumentException("AddComponent: the module and class names must not be empty");
        string fullName = assembly + "." + classname;
        var module = FindAssembly(assembly)
                     ?? throw new ArgumentException("AddComponent: no code module named \"" + assembly + "\"");
        var type = module.GetType(fullName, throwOnError: false)
                   ?? throw new ArgumentException("AddComponent: no class \"" + fullName + "\" in \"" + assembly + "\"");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters
            || typeof(Node).IsAssignableFrom(type))
            throw new ArgumentException("AddComponent: \"" + fullName + "\" is not a component class");
        return go.AddComponent(type)
               ?? throw new ArgumentException("AddComponent: \"" + fullName + "\" could not be added");
    }

    /// <summary>The built-in object template itself (not a copy); null when there is none.</summary>
    public static SceneObject? LoadPrefab(string name) => Resources.Load<SceneObject>(name);

    // --- logging ---

    public static void Log(string str) => EngineLog.Log(str);

    public static void LogWarning(string str) => EngineLog.Warning(str);

    public static void LogError(string str) => EngineLog.Error(str);

    private static Node? NodeOf(SceneObject? go) => Alive(go) ? go.Node : null;

    private static bool Alive([NotNullWhen(true)] EngineObject? obj) => EngineObject.Alive(obj);

    private static Assembly? FindAssembly(string name)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (string.Equals(asm.GetName().Name, name, StringComparison.Ordinal))
                return asm;
        }
        return null;
    }

    private static string Slashes(string path) => (path ?? string.Empty).Replace('\\', '/');
}
