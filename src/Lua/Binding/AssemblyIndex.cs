// What one assembly exposes to "host", read once per process from its metadata (no Type objects are made for the
// index): the full names of its public types ('.' for nesting), its namespaces with every prefix, and its classes
// of extension methods. Types are loaded only when a script names them. An assembly without a file (made in
// memory) is indexed through reflection instead.
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Lua.Binding;

internal sealed class AssemblyIndex
{
    private static readonly ConcurrentDictionary<Assembly, Lazy<AssemblyIndex>> s_indexes = new();

    private readonly Assembly _assembly;
    /// <summary>Exposed name ('.' for nesting) -> the runtime's full name ('+' for nesting).</summary>
    public readonly Dictionary<string, string> Types = new(StringComparer.Ordinal);
    public readonly HashSet<string> Namespaces = new(StringComparer.Ordinal);
    private readonly List<string> _extensionClasses = new();
    private readonly ConcurrentDictionary<string, Type?> _loaded = new(StringComparer.Ordinal);

    private AssemblyIndex(Assembly assembly)
    {
        _assembly = assembly;
        bool fromFile = !assembly.IsDynamic && !string.IsNullOrEmpty(assembly.Location) && File.Exists(assembly.Location)
            && TryReadMetadata(assembly.Location);
        if (fromFile) return;
        Types.Clear();
        Namespaces.Clear();
        _extensionClasses.Clear();
        ReadByReflection();
    }

    public static AssemblyIndex For(Assembly assembly) =>
        s_indexes.GetOrAdd(assembly, a => new Lazy<AssemblyIndex>(() => new AssemblyIndex(a))).Value;

    /// <summary>The public type of this exposed name, loaded on first use; null when the assembly has none.</summary>
    public Type? Find(string exposedName)
    {
        if (!Types.TryGetValue(exposedName, out var runtimeName)) return null;
        return _loaded.GetOrAdd(runtimeName, n => _assembly.GetType(n, throwOnError: false));
    }

    /// <summary>
    /// The public static methods named <paramref name="name"/> of this assembly's classes of extension methods;
    /// their signatures are read only when a script asks for that name.
    /// </summary>
    public MethodInfo[] ExtensionsNamed(string name)
    {
        var byName = _extensionsByName;
        if (byName == null)
        {
            var map = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
            foreach (var className in _extensionClasses)
            {
                var t = _assembly.GetType(className, throwOnError: false);
                if (t == null) continue;
                foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
                {
                    if (!map.TryGetValue(m.Name, out var list)) map[m.Name] = list = new();
                    list.Add(m);
                }
            }
            byName = new Dictionary<string, MethodInfo[]>(StringComparer.Ordinal);
            foreach (var (k, v) in map) byName[k] = v.ToArray();
            Interlocked.CompareExchange(ref _extensionsByName, byName, null);
            byName = _extensionsByName!;
        }
        return byName.TryGetValue(name, out var found) ? found : Array.Empty<MethodInfo>();
    }

    private Dictionary<string, MethodInfo[]>? _extensionsByName;

    private void AddNamespace(string ns)
    {
        if (ns.Length == 0) return;
        for (int i = ns.IndexOf('.'); i >= 0; i = ns.IndexOf('.', i + 1)) Namespaces.Add(ns[..i]);
        Namespaces.Add(ns);
    }

    private bool TryReadMetadata(string path)
    {
        try
        {
            using var pe = new PEReader(File.OpenRead(path));
            if (!pe.HasMetadata) return false;
            var md = pe.GetMetadataReader();
            foreach (var handle in md.TypeDefinitions)
            {
                var td = md.GetTypeDefinition(handle);
                if (!IsExported(md, td, out string runtimeName)) continue;
                string ns = md.GetString(td.Namespace);
                Types.TryAdd(runtimeName.Replace('+', '.'), runtimeName);
                if (td.GetDeclaringType().IsNil) AddNamespace(ns);
                const TypeAttributes staticClass = TypeAttributes.Sealed | TypeAttributes.Abstract;
                if ((td.Attributes & staticClass) == staticClass && HasExtensionAttribute(md, td)) _extensionClasses.Add(runtimeName);
            }
            return true;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Public at every level of nesting; the runtime's full name with '+' for nesting.</summary>
    private static bool IsExported(MetadataReader md, TypeDefinition td, out string runtimeName)
    {
        runtimeName = "";
        var visibility = td.Attributes & TypeAttributes.VisibilityMask;
        string name = md.GetString(td.Name);
        var declaring = td.GetDeclaringType();
        if (declaring.IsNil)
        {
            if (visibility != TypeAttributes.Public) return false;
            string ns = md.GetString(td.Namespace);
            runtimeName = ns.Length == 0 ? name : ns + "." + name;
            return true;
        }
        if (visibility != TypeAttributes.NestedPublic) return false;
        if (!IsExported(md, md.GetTypeDefinition(declaring), out string outer)) return false;
        runtimeName = outer + "+" + name;
        return true;
    }

    private static bool HasExtensionAttribute(MetadataReader md, TypeDefinition td)
    {
        foreach (var ah in td.GetCustomAttributes())
        {
            var ctor = md.GetCustomAttribute(ah).Constructor;
            StringHandle typeName, typeNamespace;
            if (ctor.Kind == HandleKind.MemberReference)
            {
                var parent = md.GetMemberReference((MemberReferenceHandle)ctor).Parent;
                if (parent.Kind == HandleKind.TypeReference)
                {
                    var tr = md.GetTypeReference((TypeReferenceHandle)parent);
                    (typeName, typeNamespace) = (tr.Name, tr.Namespace);
                }
                else continue;
            }
            else if (ctor.Kind == HandleKind.MethodDefinition)
            {
                var decl = md.GetTypeDefinition(md.GetMethodDefinition((MethodDefinitionHandle)ctor).GetDeclaringType());
                (typeName, typeNamespace) = (decl.Name, decl.Namespace);
            }
            else continue;
            if (md.StringComparer.Equals(typeName, "ExtensionAttribute") && md.StringComparer.Equals(typeNamespace, "System.Runtime.CompilerServices"))
                return true;
        }
        return false;
    }

    private void ReadByReflection()
    {
        Type[] types;
        try { types = _assembly.GetExportedTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null && t.IsPublic).ToArray()!; }
        catch (NotSupportedException) { return; }
        foreach (var t in types)
        {
            var name = t.FullName;
            if (name == null) continue;
            Types.TryAdd(name.Replace('+', '.'), name);
            _loaded.TryAdd(name, t);
            if (t.Namespace is { } ns && !t.IsNested) AddNamespace(ns);
            if (t.IsSealed && t.IsAbstract && t.IsDefined(typeof(ExtensionAttribute), false)) _extensionClasses.Add(name);
        }
    }
}
