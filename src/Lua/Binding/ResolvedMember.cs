// What a member name resolves to on a host type: a method group (MethodGroup), a field or property accessor
// (Accessor), or a constant cached on the type proxy (enum members, const fields, nested types). Each is
// registered in its state under an id that the raw C closures carry as their upvalue.
namespace Lua.Binding;

internal abstract class ResolvedMember
{
    public int Id = -1;
}

internal sealed class ConstantMember : ResolvedMember
{
    public ConstantMember(object? value) { Value = value; }
    public readonly object? Value;
}

internal sealed class NestedTypeMember : ResolvedMember
{
    public NestedTypeMember(Type type) { Type = type; }
    public readonly Type Type;
}
