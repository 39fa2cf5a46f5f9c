// The two questions the binding asks of the program that hosts it, which the host answers once, before it makes
// its first state: is this host object still alive (objects the host has destroyed read as missing in Lua), and
// which type does this full name mean beyond the registered assemblies. Without them every object lives and type
// names resolve in the registered assemblies only (assembly-qualified names through the runtime).
using Lua.Binding;

namespace Lua;

public static class LuaHostHooks
{
    /// <summary>
    /// Tells the binding which host objects can be destroyed: an instance of <typeparamref name="T"/> for which
    /// <paramref name="isAlive"/> is false reads as missing in Lua (<c>host.isnull</c> is true, <c>tostring</c>
    /// adds " (destroyed)", its members raise "... has been destroyed", <see cref="LuaState.Tick"/> drops it).
    /// The members declared on <typeparamref name="T"/> itself still answer on it, and its bool property named
    /// <paramref name="aliveProperty"/> reads false even once the object has left the object table.
    /// <paramref name="nameOf"/> names an object in <c>tostring</c> and in those errors.
    /// </summary>
    public static void SetLiveness<T>(Func<T, bool> isAlive, Func<T, string> nameOf, string? aliveProperty = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(isAlive);
        ArgumentNullException.ThrowIfNull(nameOf);
        ObjectLiveness.Current = new ObjectLiveness<T>(isAlive, nameOf, aliveProperty);
    }

    /// <summary>
    /// Resolves the full names (nesting with '+') that no registered assembly exposes, for <c>host.type</c>,
    /// <see cref="LuaState.FindType"/> and <c>host.hotfix</c> by name; null answers "no such type". Null removes it.
    /// </summary>
    public static void SetTypeResolver(Func<string, Type?>? resolve) => TypeRegistry.Resolver = resolve;
}
