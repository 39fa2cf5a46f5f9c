// Marks a host class whose members get hot-patch slots at build time.
namespace Lua.HotPatch;

/// <summary>
/// The class's methods, property accessors and constructors (private and static ones included) each get a slot
/// that Lua can fill with a function replacing the member's body. The build step of src/Lua.Weaver injects the
/// slot test into every member of a class carrying this attribute; classes without it have no slots.
/// Nested types are not covered: each one that needs slots carries the attribute itself.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = false, Inherited = false)]
public sealed class HotPatchableAttribute : Attribute
{
}
