// Which assemblies' types the global table "host" exposes, and type lookup by full name: the registered
// assemblies first, then the host's resolver (LuaHostHooks), then assembly-qualified names. Extension methods are
// collected from the registered assemblies so that they show as instance methods of the types they extend.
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
    private Dictionary<string, Type>? _byName;
    private HashSet<string>? _namespaces;
    private Dictionary<Type, List<MethodInfo>>? _extensions;
    private int _version;

    public TypeRegistry(IEnumerable<Assembly>? extra)
    {
        lock (s_defaultLock) _assemblies.AddRange(s_default);
        if (extra != null) foreach (var a in extra) if (!_assemblies.Contains(a)) _assemblies.Add(a);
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
            _extensions = null;
            _version++;
        }
    }

    private void Index()
    {
        if (_byName != null) return;
        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        var namespaces = new HashSet<string>(StringComparer.Ordinal);
        var extensions = new Dictionary<Type, List<MethodInfo>>();
        foreach (var asm in _assemblies)
        {
            Type[] types;
            try { types = asm.GetExportedTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null && t.IsPublic).ToArray()!; }
            catch (NotSupportedException) { continue; }
            foreach (var t in types)
            {
                var name = t.FullName;
                if (name == null) continue;
                byName.TryAdd(name.Replace('+', '.'), t);
                if (t.Namespace is { } ns)
                {
                    for (int i = ns.IndexOf('.'); i >= 0; i = ns.IndexOf('.', i + 1)) namespaces.Add(ns[..i]);
                    namespaces.Add(ns);
                }
                if (t.IsSealed && t.IsAbstract && t.IsDefined(typeof(ExtensionAttribute), false))
                {
                    foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Static))
                    {
                        if (!m.IsDefined(typeof(ExtensionAttribute), false)) continue;
                        var ps = m.GetParameters();
                        if (ps.Length == 0) continue;
                        var target = ps[0].ParameterType;
                        if (target.IsByRef || target.ContainsGenericParameters) continue;
                        if (!extensions.TryGetValue(target, out var list)) extensions[target] = list = new();
                        list.Add(m);
                    }
                }
            }
        }
        _namespaces = namespaces;
        _extensions = extensions;
        _byName = byName;
    }

    /// <summary>A public type of a registered assembly, by its full name with '.' for nesting.</summary>
    public Type? Exposed(string fullName)
    {
        lock (_lock)
        {
            Index();
            return _byName!.TryGetValue(fullName, out var t) ? t : null;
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
            foreach (var (name, t) in _byName!)
            {
                if (!t.IsGenericTypeDefinition) continue;
                int tick = name.LastIndexOf('`');
                if (tick < 0 || tick != fullName.Length || !name.StartsWith(fullName, StringComparison.Ordinal)) continue;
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

    /// <summary>Extension methods whose first parameter accepts an instance of <paramref name="type"/>.</summary>
    public List<MethodInfo> ExtensionsFor(Type type)
    {
        var result = new List<MethodInfo>();
        lock (_lock)
        {
            Index();
            foreach (var (target, methods) in _extensions!)
                if (target.IsAssignableFrom(type)) result.AddRange(methods);
        }
        return result;
    }
}
