// Tests make Lua states of their own as the host does: the engine's hooks are installed before any of them.
using System.Runtime.CompilerServices;

namespace Host.Tests;

internal static class LuaHooks
{
#pragma warning disable CA2255 // the hooks must be in place before the first test's state
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => LuaEngineHooks.Install();
}
