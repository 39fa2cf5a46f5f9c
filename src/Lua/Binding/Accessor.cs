// A field or property of a host type as Lua reads and writes it: getter and setter delegates (a read-only member
// has no setter), built once per member and compiled once used often.
using System.Reflection;

namespace Lua.Binding;

/// <summary>Pushes the value of a field or property (the object, for an instance member, at index 1).</summary>
public delegate void Getter(LuaState s, IntPtr L);

/// <summary>Stores the value at <paramref name="valueIndex"/> in a field or property (the object, for an instance member, at index 1).</summary>
public delegate void Setter(LuaState s, IntPtr L, int valueIndex);

internal sealed class Accessor : ResolvedMember
{
    public Accessor(string name, Type memberType, bool isStatic, Tiered<Getter>? get, Tiered<Setter>? set)
    {
        Name = name;
        MemberType = memberType;
        IsStatic = isStatic;
        _get = get;
        _set = set;
    }

    public readonly string Name;
    public readonly Type MemberType;
    public readonly bool IsStatic;
    private readonly Tiered<Getter>? _get;
    private readonly Tiered<Setter>? _set;

    /// <summary>The reader, or null for a member that cannot be read.</summary>
    public Getter? Get => _get?.Current;

    /// <summary>The writer, or null for a read-only member.</summary>
    public Setter? Set => _set?.Current;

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
