// The mark the weaver leaves on an assembly it has processed.
namespace Lua.HotPatch;

/// <summary>
/// Set by the weaver on an assembly whose hot-patchable classes have their slots. The weaver skips an assembly
/// that carries it, and the slot registry refuses hot-patchable classes of an assembly that lacks it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = false)]
public sealed class HotPatchWovenAttribute : Attribute
{
    public HotPatchWovenAttribute(int slotCount)
    {
        SlotCount = slotCount;
    }

    /// <summary>How many slots the weaver added to the assembly.</summary>
    public int SlotCount { get; }
}
