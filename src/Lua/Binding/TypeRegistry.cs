// Which assemblies' types the global table "host" exposes, and type lookup by full name: the registered
// assemblies first, then the host's resolver (LuaHostHooks), then assembly-qualified names. Extension methods are
// collected from the registered assemblies so that they show as instance methods of the types they extend. The
// names come from each assembly's index (AssemblyIndex, read once per process); a type loads when first named.
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lua.Binding;

internal sealed class TypeRegistry
{
    private static readonly object s_defaultLock = new();
    private static readonly List<Assembly> s_default = new() { typeof(object).Assembly };

    /// <summary>The host's resolver for names no registered assembly exposes (LuaHostHooks.SetTypeResolver).</summary>
    internal static Func<string, Type?>? Resolver;

    private readonly object _lock = new();
    private readonly List<Assembly> _assemblies = new();
    private Dictionary<string, (AssemblyIndex Index, string Name)>? _byName;
    private HashSet<string>? _namespaces;
    private int _version;

    public TypeRegistry(IEnumerable<Assembly>? extra)
    {
        lock (s_defaultLock) _assemblies.AddRange(s_default);
        if (extra != null) foreach (var a in extra) if (!_assemblies.Contains(a)) _assemblies.Add(a);
    }

    public static Assembly[] Defaults()
    {
        lock (s_defaultLock) return s_default.ToArray();
    }

    public static void AddDefault(Assembly assembly)
    {
        lock (s_defaultLock) if (!s_default.Contains(assembly)) s_default.Add(assembly);
    }

    /// <summary>Changes whenever an assembly is added, so cached extension lookups can be refreshed.</summary>
    public int Version => _version;

    public void Add(Assembly assembly)
    {
        lock (_lock)
        {
            if (_assemblies.Contains(assembly)) return;
            _assemblies.Add(assembly);
            _byName = null;
            _namespaces = null;
            _version++;
        }
    }

    private void Index()
    {
        if (_byName != null) return;
        // The per-process indexes of the assemblies, merged; types themselves load when first named.
        var byName = new Dictionary<string, (AssemblyIndex, string)>(StringComparer.Ordinal);
        var namespaces = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asm in _assemblies)
        {
            var index = AssemblyIndex.For(asm);
            foreach (var name in index.Types.Keys) byName.TryAdd(name, (index, name));
            namespaces.UnionWith(index.Namespaces);
        }
        _namespaces = namespaces;
        _byName = byName;
    }

    /// <summary>A public type of a registered assembly, by its full name with '.' for nesting.</summary>
    public Type? Exposed(string fullName)
    {
        lock (_lock)
        {
            Index();
            return _byName!.TryGetValue(fullName, out var entry) ? entry.Index.Find(entry.Name) : null;
        }
    }

    public bool IsNamespace(string path)
    {
        lock (_lock)
        {
            Index();
            return _namespaces!.Contains(path);
        }
    }

    /// <summary>Generic type definitions named "Name`n" under a namespace, found by their plain name.</summary>
    public Type? ExposedGeneric(string fullName)
    {
        lock (_lock)
        {
            Index();
            Type? found = null;
            foreach (var (name, entry) in _byName!)
            {
                int tick = name.LastIndexOf('`');
                if (tick < 0 || tick != fullName.Length || !name.StartsWith(fullName, StringComparison.Ordinal)) continue;
                if (entry.Index.Find(entry.Name) is not { IsGenericTypeDefinition: true } t) continue;
                if (found == null || t.GetGenericArguments().Length < found.GetGenericArguments().Length) found = t;
            }
            return found;
        }
    }

    /// <summary>
    /// A type by full name: a public type of a registered assembly ('.' for nesting), else what the host's resolver
    /// finds ('+' for nesting), else an assembly-qualified name. Null when nothing has the name.
    /// </summary>
    public Type? Find(string fullName) => Exposed(fullName) ?? FindOutside(fullName);

    /// <summary>A type by name outside the registered assemblies: the host's resolver, then an assembly-qualified name.</summary>
    public static Type? FindOutside(string fullName) =>
        Resolver?.Invoke(fullName)
        ?? (fullName.Contains(',') ? Type.GetType(fullName, throwOnError: false) : null);

    /// <summary>Extension methods named <paramref name="name"/> whose first parameter accepts an instance of <paramref name="type"/>.</summary>
    public List<MethodInfo> ExtensionsFor(Type type, string name)
    {
        var result = new List<MethodInfo>();
        Assembly[] assemblies;
        lock (_lock) assemblies = _assemblies.ToArray();
        foreach (var asm in assemblies)
        {
            foreach (var m in AssemblyIndex.For(asm).ExtensionsNamed(name))
            {
                if (!m.IsDefined(typeof(ExtensionAttribute), false)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) continue;
                var target = ps[0].ParameterType;
                if (target.IsByRef || target.ContainsGenericParameters) continue;
                if (target.IsAssignableFrom(type)) result.Add(m);
            }
        }
        return result;
    }
}
