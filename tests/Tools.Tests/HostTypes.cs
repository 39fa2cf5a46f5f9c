// Object documents name host types (the lookup table, host components); load the host's assembly before any test runs
// so the engine's type resolution across loaded assemblies finds them.
using System.Runtime.CompilerServices;

namespace Tools.Tests;

internal static class HostTypes
{
    [ModuleInitializer]
    internal static void Load() => _ = typeof(AssetLookup).Assembly;
}
