// How the binding tells destroyed host objects, as the host installed it (LuaHostHooks.SetLiveness): one base
// type whose instances can die, its liveness test, the name shown for them and the liveness property that keeps
// answering. Until the host installs one, no object is ever destroyed.
namespace Lua.Binding;

internal abstract class ObjectLiveness
{
    /// <summary>The installed liveness; null while the host has installed none.</summary>
    public static ObjectLiveness? Current;

    protected ObjectLiveness(Type baseType, string? aliveProperty)
    {
        BaseType = baseType;
        AliveProperty = aliveProperty;
    }

    /// <summary>The type whose instances can be destroyed; the members it declares answer on dead objects too.</summary>
    public Type BaseType { get; }

    /// <summary>The bool property of <see cref="BaseType"/> that reports liveness, or null.</summary>
    public string? AliveProperty { get; }

    /// <summary>Whether <paramref name="o"/> is an instance of the base type.</summary>
    public abstract bool Tracks(object o);

    /// <summary>Whether <paramref name="o"/> is an instance of the base type that has been destroyed.</summary>
    public abstract bool IsDead(object o);

    /// <summary>The name of an instance of the base type.</summary>
    public abstract string NameOf(object o);

    /// <summary>True for a destroyed object of the installed base type; false for anything else and when none is installed.</summary>
    public static bool IsDestroyed(object? o) => o is not null && Current is { } l && l.IsDead(o);
}

internal sealed class ObjectLiveness<T> : ObjectLiveness where T : class
{
    private readonly Func<T, bool> _isAlive;
    private readonly Func<T, string> _nameOf;

    public ObjectLiveness(Func<T, bool> isAlive, Func<T, string> nameOf, string? aliveProperty) : base(typeof(T), aliveProperty)
    {
        _isAlive = isAlive;
        _nameOf = nameOf;
    }

    public override bool Tracks(object o) => o is T;

    public override bool IsDead(object o) => o is T t && !_isAlive(t);

    public override string NameOf(object o) => o is T t ? _nameOf(t) : string.Empty;
}
