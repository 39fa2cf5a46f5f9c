// The read and push of a value of each type, as the binding's expression builder picks them (StackRead.MethodFor,
// StackPush.MethodFor): its own reader or pusher for the number types, booleans, strings and byte arrays, the
// range-checked integer read for the other integers, an enum's integer or name, the by-value path for unmanaged
// structs (the ones Lua holds inside their userdata), and the general conversion for everything else.
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Lua.Generator;

internal static class Reads
{
    public const string Support = "global::Lua.Binding.GeneratedInvokers";

    public static readonly SymbolDisplayFormat Format = SymbolDisplayFormat.FullyQualifiedFormat
        .AddMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.ExpandValueTuple)
        .RemoveMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    public static string Name(ITypeSymbol t) => t.ToDisplayString(Format);

    private static bool IsByteArray(ITypeSymbol t) => t is IArrayTypeSymbol { Rank: 1, ElementType.SpecialType: SpecialType.System_Byte };

    /// <summary>The runtime's primitive types (Type.IsPrimitive).</summary>
    private static bool IsPrimitive(ITypeSymbol t) => t.SpecialType is SpecialType.System_Boolean or SpecialType.System_Char
        or SpecialType.System_SByte or SpecialType.System_Byte or SpecialType.System_Int16 or SpecialType.System_UInt16
        or SpecialType.System_Int32 or SpecialType.System_UInt32 or SpecialType.System_Int64 or SpecialType.System_UInt64
        or SpecialType.System_Single or SpecialType.System_Double or SpecialType.System_IntPtr or SpecialType.System_UIntPtr;

    /// <summary>A struct stored by value in its userdata: unmanaged, not primitive, not an enum, not nullable.</summary>
    public static bool IsInline(ITypeSymbol t) =>
        t.TypeKind == TypeKind.Struct && !IsPrimitive(t) && t.OriginalDefinition.SpecialType != SpecialType.System_Nullable_T && t.IsUnmanagedType;

    private static (string Min, string Max)? IntegralRange(ITypeSymbol t) => t.SpecialType switch
    {
        SpecialType.System_SByte => ("sbyte.MinValue", "sbyte.MaxValue"),
        SpecialType.System_Byte => ("byte.MinValue", "byte.MaxValue"),
        SpecialType.System_Int16 => ("short.MinValue", "short.MaxValue"),
        SpecialType.System_UInt16 => ("ushort.MinValue", "ushort.MaxValue"),
        SpecialType.System_UInt32 => ("uint.MinValue", "uint.MaxValue"),
        SpecialType.System_Int64 => ("long.MinValue", "long.MaxValue"),
        _ => null,
    };

    public static string Read(ITypeSymbol t, string index)
    {
        string args = "(s, L, " + index + ")";
        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean: return Support + ".ReadBool" + args;
            case SpecialType.System_Int32: return Support + ".ReadInt32" + args;
            case SpecialType.System_Double: return Support + ".ReadDouble" + args;
            case SpecialType.System_Single: return Support + ".ReadSingle" + args;
            case SpecialType.System_UInt64: return Support + ".ReadUInt64" + args;
            case SpecialType.System_Decimal: return Support + ".ReadDecimal" + args;
            case SpecialType.System_Char: return Support + ".ReadChar" + args;
            case SpecialType.System_String: return Support + ".ReadString" + args;
        }
        if (IsByteArray(t)) return Support + ".ReadBytes" + args;
        if (IsInline(t)) return $"{Support}.ReadInline<{Name(t)}>{args}";
        if (IntegralRange(t) is var (min, max)) return $"unchecked(({Name(t)}){Support}.ReadIntegral(s, L, {index}, {min}, {max}))";
        if (t is INamedTypeSymbol { TypeKind: TypeKind.Enum, EnumUnderlyingType: { } under })
            return $"unchecked(({Name(t)})({Name(under)}){Support}.ReadEnum(s, L, {index}, typeof({Name(t)})))";
        return $"{Support}.Read<{Name(t)}>{args}";
    }

    /// <summary>
    /// An omitted optional parameter's value as C#, as the binding converts it: its constant in the parameter's type
    /// (an enum's from its integer), else the type's default; null for a default the generated code does not write.
    /// </summary>
    public static string? Default(IParameterSymbol p)
    {
        var t = p.Type;
        if (!p.HasExplicitDefaultValue || p.ExplicitDefaultValue == null) return $"default({Name(t)})";
        var target = t.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T ? ((INamedTypeSymbol)t).TypeArguments[0] : t;
        if (target is INamedTypeSymbol { TypeKind: TypeKind.Enum } || IsPrimitive(target) && target.SpecialType is not (SpecialType.System_IntPtr or SpecialType.System_UIntPtr)
            || target.SpecialType is SpecialType.System_String)
        {
            var literal = p.ExplicitDefaultValue switch
            {
                string v => SyntaxFactory.Literal(v).ToString(),
                bool v => v ? "true" : "false",
                char v => SyntaxFactory.Literal(v).ToString(),
                int v => SyntaxFactory.Literal(v).ToString(),
                uint v => SyntaxFactory.Literal(v).ToString(),
                long v => SyntaxFactory.Literal(v).ToString(),
                ulong v => SyntaxFactory.Literal(v).ToString(),
                float v when !float.IsNaN(v) && !float.IsInfinity(v) => SyntaxFactory.Literal(v).ToString(),
                double v when !double.IsNaN(v) && !double.IsInfinity(v) => SyntaxFactory.Literal(v).ToString(),
                byte v => SyntaxFactory.Literal(v).ToString(),
                sbyte v => SyntaxFactory.Literal(v).ToString(),
                short v => SyntaxFactory.Literal(v).ToString(),
                ushort v => SyntaxFactory.Literal(v).ToString(),
                _ => null,
            };
            if (literal != null) return $"unchecked(({Name(t)})({Name(target)})({literal}))";
        }
        return null;
    }

    public static string Push(ITypeSymbol t, string value)
    {
        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean: return $"{Support}.PushBool(s, L, {value})";
            case SpecialType.System_Double:
            case SpecialType.System_Single: return $"{Support}.PushDouble(s, L, {value})";
            case SpecialType.System_UInt64: return $"{Support}.PushUInt64(s, L, {value})";
            case SpecialType.System_Decimal: return $"{Support}.PushDecimal(s, L, {value})";
            case SpecialType.System_String: return $"{Support}.PushString(s, L, {value})";
            case SpecialType.System_IntPtr:
            case SpecialType.System_UIntPtr: return $"{Support}.PushAny(s, L, {value})";
        }
        if (IsByteArray(t)) return $"{Support}.PushBytes(s, L, {value})";
        if (t is INamedTypeSymbol { TypeKind: TypeKind.Enum, EnumUnderlyingType: { } under })
            return under.SpecialType == SpecialType.System_UInt64
                ? $"{Support}.PushUInt64(s, L, (ulong){value})"
                : $"{Support}.PushInt64(s, L, (long){value})";
        if (IsPrimitive(t)) return $"{Support}.PushInt64(s, L, {value})";
        if (IsInline(t)) return $"{Support}.PushInline<{Name(t)}>(s, L, {value})";
        return $"{Support}.PushAny(s, L, {value})";
    }
}
