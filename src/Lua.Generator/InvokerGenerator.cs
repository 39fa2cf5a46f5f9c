// Generates, for the public types of the assemblies a project names (LuaInvokerAssemblies) and the closed generic
// types they use, the Lua binding's member invokers as plain methods: one per method, constructor, field and
// property reader and writer whose shape MemberShapes accepts, and one lookup that hands them out by declaring type,
// name and parameter types, registered from a module initializer. Members of any other shape are left to the
// binding's expression builder.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;

namespace Lua.Generator;

[Generator(LanguageNames.CSharp)]
public sealed class InvokerGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var settings = context.AnalyzerConfigOptionsProvider.Select((o, _) =>
        {
            o.GlobalOptions.TryGetValue("build_property.LuaInvokerAssemblyList", out var assemblies);
            return assemblies ?? "";
        });
        var source = context.CompilationProvider.Combine(settings)
            .Select((pair, ct) => Generate(pair.Left, pair.Right, ct));
        context.RegisterSourceOutput(source, (spc, text) =>
        {
            if (text.Length > 0) spc.AddSource("LuaInvokers.g.cs", text);
        });
    }

    internal static string Generate(Compilation compilation, string assemblies, CancellationToken ct)
    {
        var wanted = new HashSet<string>(assemblies.Split(',').Select(x => x.Trim()).Where(x => x.Length > 0), StringComparer.Ordinal);
        var found = new List<INamedTypeSymbol>();
        var seen = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
        var roots = new List<IAssemblySymbol>();
        if (wanted.Contains(compilation.AssemblyName ?? "")) roots.Add(compilation.Assembly);
        foreach (var a in compilation.SourceModule.ReferencedAssemblySymbols)
            if (wanted.Contains(a.Name)) roots.Add(a);
        foreach (var a in roots) Collect(a.GlobalNamespace, compilation, found, seen, ct);
        // The closed generic types that the types found derive from or show in their members (their lists and maps).
        foreach (var t in found.ToArray())
            foreach (var used in UsedTypes(t))
                if (used is INamedTypeSymbol { IsGenericType: true } g
                    && MemberShapes.IsExposedType(g, compilation) && seen.Add(g))
                    found.Add(g);
        if (found.Count == 0) return "";
        return new InvokerEmitter(compilation).Emit(found, ct);
    }

    private static IEnumerable<ITypeSymbol> UsedTypes(INamedTypeSymbol t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType) yield return b;
        foreach (var m in t.GetMembers())
        {
            switch (m)
            {
                case IFieldSymbol f: yield return f.Type; break;
                case IPropertySymbol p: yield return p.Type; break;
                case IMethodSymbol method:
                    yield return method.ReturnType;
                    foreach (var p in method.Parameters) yield return p.Type;
                    break;
            }
        }
    }

    private static void Collect(INamespaceOrTypeSymbol container, Compilation compilation, List<INamedTypeSymbol> found,
        HashSet<INamedTypeSymbol> seen, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        foreach (var member in container.GetMembers())
        {
            if (member is INamespaceSymbol ns) Collect(ns, compilation, found, seen, ct);
            else if (member is INamedTypeSymbol t && MemberShapes.IsExposedType(t, compilation))
            {
                if (seen.Add(t)) found.Add(t);
                Collect(t, compilation, found, seen, ct);
            }
        }
    }
}
