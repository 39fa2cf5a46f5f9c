// Marks a host class whose methods may be patched from Lua: the build step injects a slot test into each of
// its methods, and host.private(...) reaches its non-public members.
namespace Lua;

[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class HotPatchableAttribute : Attribute
{
}
