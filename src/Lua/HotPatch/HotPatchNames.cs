// The naming convention shared by the weaver and the slot registry.
namespace Lua.HotPatch;

/// <summary>
/// Where the weaver puts a class's slots and what it calls them. Each hot-patchable class gets a nested holder
/// type with one static field per slot; a method's slot carries the member's ordinal among the declared members
/// of the same name (declaration order, from 0) and its name; constructor slots have a prefix of their own.
/// src/Lua.Weaver writes the same names; a change here must be made there too.
/// </summary>
public static class HotPatchNames
{
    /// <summary>The nested type holding the slots. Not a valid C# name, so it never clashes with the class's own.</summary>
    public const string SlotHolder = "<HotfixSlots>";

    /// <summary>What scripts call constructors.</summary>
    public const string Constructor = ".ctor";

    public const string MethodSlotPrefix = "__Hotfix";
    public const string ConstructorSlotPrefix = "__HotfixCtor";

    public static string MethodSlot(string methodName, int ordinal) => $"{MethodSlotPrefix}{ordinal}_{methodName}";

    public static string ConstructorSlot(int ordinal) => $"{ConstructorSlotPrefix}{ordinal}";
}
