// Which types and members get a generated invoker: public, non-generic, of types the binding moves, passed by
// value, with nothing the binding treats specially (params arrays, by-ref parameters, optional ones whose default
// is not a plain constant, extension methods, generic methods) and nothing a plain C# call would do differently from a call through reflection
// (conditional methods, members the compiler refuses or warns about).
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Lua.Generator;

internal static class MemberShapes
{
    public static bool IsExposedType(INamedTypeSymbol t, Compilation compilation)
    {
        if (t.TypeKind is not (TypeKind.Class or TypeKind.Struct or TypeKind.Interface)) return false;
        // A tuple's element names are no members at run time.
        if (t.IsTupleType || t.IsRefLikeType || t.IsFileLocal || t.HasUnsupportedMetadata || !t.CanBeReferencedByName) return false;
        // Generic: closed over usable types only, and not nested.
        if (t.IsGenericType && (t.IsUnboundGenericType || t.ContainingType != null || !t.TypeArguments.All(a => IsUsable(a, compilation)))) return false;
        for (var c = t; c != null; c = c.ContainingType)
        {
            if (c.DeclaredAccessibility != Accessibility.Public || c.ContainingType?.Arity > 0 || IsShunned(c)) return false;
        }
        return compilation.IsSymbolAccessibleWithin(t, compilation.Assembly);
    }

    /// <summary>Marked obsolete, experimental, preview or conditional: left to reflection.</summary>
    public static bool IsShunned(ISymbol s) =>
        s.GetAttributes().Any(a => a.AttributeClass is { } c && c.ContainingNamespace?.ToDisplayString() is "System" or "System.Diagnostics" or "System.Diagnostics.CodeAnalysis" or "System.Runtime.Versioning"
            && c.Name is "ObsoleteAttribute" or "ConditionalAttribute" or "ExperimentalAttribute" or "RequiresPreviewFeaturesAttribute");

    /// <summary>A type the binding moves, and that the generated code can name.</summary>
    public static bool IsUsable(ITypeSymbol t, Compilation compilation)
    {
        switch (t)
        {
            case IArrayTypeSymbol a:
                return IsUsable(a.ElementType, compilation);
            case INamedTypeSymbol n:
                if (n.TypeKind == TypeKind.Error || n.IsRefLikeType || n.IsUnboundGenericType || IsShunned(n)) return false;
                if (n.TypeArguments.Any(x => !IsUsable(x, compilation))) return false;
                return compilation.IsSymbolAccessibleWithin(n, compilation.Assembly);
            default:
                return false; // pointers, function pointers, type parameters, dynamic
        }
    }

    // Static interface members are left out: a static virtual one cannot be called through the interface.
    private static bool IsPlainMember(ISymbol m) =>
        m.DeclaredAccessibility == Accessibility.Public && (!m.IsStatic || m.ContainingType.TypeKind != TypeKind.Interface)
        && !m.HasUnsupportedMetadata && !IsShunned(m);

    public static bool IsMethod(IMethodSymbol m, Compilation compilation)
    {
        if (!IsPlainMember(m) || m.IsGenericMethod || m.IsExtensionMethod || m.IsVararg) return false;
        switch (m.MethodKind)
        {
            case MethodKind.Ordinary:
                if (!m.CanBeReferencedByName) return false;
                break;
            case MethodKind.Constructor:
                var t = m.ContainingType;
                if (t.IsAbstract || t.TypeKind != TypeKind.Class && t.TypeKind != TypeKind.Struct) return false;
                if (m.IsImplicitlyDeclared && t.TypeKind == TypeKind.Struct) return false; // no constructor at run time
                if (HasRequiredMembers(t)) return false;
                break;
            case MethodKind.UserDefinedOperator:
                if (Operators.Symbol(m.Name) == null || !Operators.IsUnambiguous(m)) return false;
                break;
            default:
                return false;
        }
        if (m.ReturnsByRef || m.ReturnsByRefReadonly || !m.ReturnsVoid && !IsUsable(m.ReturnType, compilation)) return false;
        foreach (var p in m.Parameters)
            if (p.RefKind != RefKind.None || p.IsParams || !IsUsable(p.Type, compilation) || p.IsOptional && Reads.Default(p) == null) return false;
        return true;
    }

    private static bool HasRequiredMembers(INamedTypeSymbol t)
    {
        for (var c = t; c != null; c = c.BaseType)
            if (c.GetMembers().Any(x => x is IPropertySymbol { IsRequired: true } or IFieldSymbol { IsRequired: true })) return true;
        return false;
    }

    /// <summary>A field or property read and written through a generated accessor: (readable, writable).</summary>
    public static (bool Get, bool Set) Accessors(ISymbol member, Compilation compilation)
    {
        if (!IsPlainMember(member)) return (false, false);
        var owner = member.ContainingType;
        // A boxed struct is written through reflection; only structs Lua holds by value get a generated writer.
        bool writableOwner = member.IsStatic || owner.TypeKind != TypeKind.Struct || Reads.IsInline(owner);
        switch (member)
        {
            case IFieldSymbol f:
                if (f.IsConst || f.IsFixedSizeBuffer || f.RefKind != RefKind.None || !f.CanBeReferencedByName || !IsUsable(f.Type, compilation)) return (false, false);
                return (true, !f.IsReadOnly && writableOwner);
            case IPropertySymbol p:
                if (p.IsIndexer || p.ReturnsByRef || p.ReturnsByRefReadonly || !p.CanBeReferencedByName || !IsUsable(p.Type, compilation)) return (false, false);
                bool get = p.GetMethod is { DeclaredAccessibility: Accessibility.Public } g && !IsShunned(g);
                bool set = p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } s && !IsShunned(s) && writableOwner;
                return (get, set);
        }
        return (false, false);
    }
}
