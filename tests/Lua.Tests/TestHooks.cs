// The host hooks these tests run under, installed before any test makes a state, as a host installs them: the
// fixtures' Destroyable objects can be destroyed, and a resolver knows one name no registered assembly has.
using System.Runtime.CompilerServices;
using Lua.Tests.Fixtures;

namespace Lua.Tests;

internal static class TestHooks
{
#pragma warning disable CA2255 // the hooks must be in place before the first test's state
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        LuaHostHooks.SetLiveness<Destroyable>(o => o.IsAlive, o => o.Name, nameof(Destroyable.IsAlive));
        LuaHostHooks.SetTypeResolver(name => name == ResolvedName ? typeof(Probe) : null);
    }

    /// <summary>The name only the resolver knows.</summary>
    public const string ResolvedName = "Resolved.Elsewhere+Probe";
}
