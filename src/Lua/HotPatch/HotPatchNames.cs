// The naming of hot-patch slots, shared by the slot registry and the weaver: src/Lua.Weaver compiles this very
// file in, so the two cannot drift apart, and the weaver still needs nothing of this assembly at run time.
namespace Lua.HotPatch;

/// <summary>
/// Where the weaver puts a class's slots and what it calls them. Each hot-patchable class gets a nested holder
/// type with one static field per slot; a method's slot carries the member's ordinal among the declared members
/// of the same name (declaration order, from 0) and its name; constructor slots have a prefix of their own.
/// </summary>
#if HOTPATCH_WEAVER
internal
#else
public
#endif
static class HotPatchNames
{
    /// <summary>The nested type holding the slots. Not a valid C# name, so it never clashes with the class's own.</summary>
    public const string SlotHolder = "<HotfixSlots>";

    /// <summary>What scripts call constructors.</summary>
    public const string Constructor = ".ctor";

    public const string MethodSlotPrefix = "__Hotfix";
    public const string ConstructorSlotPrefix = "__HotfixCtor";

    public static string MethodSlot(string methodName, int ordinal) => $"{MethodSlotPrefix}{ordinal}_{methodName}";

    public static string ConstructorSlot(int ordinal) => $"{ConstructorSlotPrefix}{ordinal}";

    /// <summary>
    /// Numbers one class's members as they come in declaration order. Every declared member counts, with or
    /// without a slot (bodiless members and compiler-made helpers too), so both sides give one member one ordinal;
    /// instance constructors count under <see cref="Constructor"/>. The static constructor is not given.
    /// </summary>
    public sealed class Ordinals
    {
        private readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);

        /// <summary>The next member: the name scripts use for it, its ordinal among that name, and its slot's name.</summary>
        public (string Name, int Ordinal, string Slot) Next(string memberName, bool constructor)
        {
            string name = constructor ? Constructor : memberName;
            int ordinal = _seen.TryGetValue(name, out int n) ? n : 0;
            _seen[name] = ordinal + 1;
            return (name, ordinal, constructor ? ConstructorSlot(ordinal) : MethodSlot(name, ordinal));
        }
    }
}
