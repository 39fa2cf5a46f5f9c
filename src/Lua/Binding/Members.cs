// What a member name resolves to on a host type: a method group (overloads, invoked by the compiled
// invokers), a field or property accessor, or a constant cached on the type proxy (enum members, const fields,
// nested types). Each is registered in its state under an id that the raw C closures carry as their upvalue.
using System.Reflection;

namespace Lua.Binding;

internal abstract class Member
{
    public int Id = -1;
}

internal sealed class ConstantMember : Member
{
    public ConstantMember(object? value) { Value = value; }
    public readonly object? Value;
}

internal sealed class NestedTypeMember : Member
{
    public NestedTypeMember(Type type) { Type = type; }
    public readonly Type Type;
}

internal delegate void Getter(LuaState s, IntPtr L);
internal delegate void Setter(LuaState s, IntPtr L, int valueIndex);

internal sealed class Accessor : Member
{
    public Accessor(string name, Type memberType, bool isStatic, Getter? get, Setter? set)
    {
        Name = name;
        MemberType = memberType;
        IsStatic = isStatic;
        Get = get;
        Set = set;
    }

    public readonly string Name;
    public readonly Type MemberType;
    public readonly bool IsStatic;
    public readonly Getter? Get;
    public readonly Setter? Set;

    public static Accessor? ForField(FieldInfo f)
    {
        if (!InvokerBuilder.Usable(f.FieldType)) return null;
        return new Accessor(f.Name, f.FieldType, f.IsStatic, InvokerBuilder.BuildGetter(f),
            f.IsInitOnly || f.IsLiteral ? null : InvokerBuilder.BuildSetter(f));
    }

    public static Accessor? ForProperty(PropertyInfo p, bool nonPublic)
    {
        if (!InvokerBuilder.Usable(p.PropertyType)) return null;
        var getM = p.GetGetMethod(nonPublic);
        var setM = p.GetSetMethod(nonPublic);
        bool isStatic = (getM ?? setM)!.IsStatic;
        return new Accessor(p.Name, p.PropertyType, isStatic,
            getM != null ? InvokerBuilder.BuildGetter(p, getM) : null,
            setM != null ? InvokerBuilder.BuildSetter(p, setM) : null);
    }
}
