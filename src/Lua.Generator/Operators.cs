// The user-defined operators the generated code calls by their C# operator: arithmetic, comparison and bitwise ones
// of one or two operands. Each is called on operands of exactly its parameter types, which picks it over any other
// candidate except one of the same parameter types declared by the other operand's type (or its bases); such pairs
// are left out.
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Lua.Generator;

internal static class Operators
{
    public static string? Symbol(string metadataName) => metadataName switch
    {
        "op_Addition" or "op_UnaryPlus" => "+",
        "op_Subtraction" or "op_UnaryNegation" => "-",
        "op_Multiply" => "*",
        "op_Division" => "/",
        "op_Modulus" => "%",
        "op_LessThan" => "<",
        "op_LessThanOrEqual" => "<=",
        "op_GreaterThan" => ">",
        "op_GreaterThanOrEqual" => ">=",
        "op_Equality" => "==",
        "op_Inequality" => "!=",
        "op_BitwiseAnd" => "&",
        "op_BitwiseOr" => "|",
        "op_ExclusiveOr" => "^",
        "op_LogicalNot" => "!",
        "op_OnesComplement" => "~",
        _ => null,
    };

    public static bool IsUnambiguous(IMethodSymbol op)
    {
        int arity = op.Name is "op_UnaryPlus" or "op_UnaryNegation" or "op_LogicalNot" or "op_OnesComplement" ? 1 : 2;
        if (op.Parameters.Length != arity) return false;
        foreach (var p in op.Parameters)
        {
            if (p.Type is not INamedTypeSymbol owner || SymbolEqualityComparer.Default.Equals(owner, op.ContainingType)) continue;
            for (var c = owner; c != null; c = c.BaseType)
                foreach (var other in c.GetMembers(op.Name).OfType<IMethodSymbol>())
                    if (!SymbolEqualityComparer.Default.Equals(other, op) && other.Parameters.Length == arity
                        && other.Parameters.Select(x => x.Type).SequenceEqual(op.Parameters.Select(x => x.Type), SymbolEqualityComparer.Default))
                        return false;
        }
        return true;
    }
}
