// One slot: a member of a hot-patchable class and the static field its woven body tests.
using System.Reflection;

namespace Lua.HotPatch;

/// <summary>
/// The slot of one method, accessor or constructor. <see cref="Ordinal"/> is the member's position among the
/// declared members of the same name, in declaration order; accessors are named "get_X"/"set_X" and
/// constructors ".ctor". Patches go in and out through <see cref="HotPatches"/>.
/// </summary>
public sealed class HotPatchSlot
{
    internal HotPatchSlot(Type declaringType, string name, int ordinal, MethodBase member, FieldInfo field)
    {
        DeclaringType = declaringType;
        Name = name;
        Ordinal = ordinal;
        Member = member;
        Field = field;
    }

    public Type DeclaringType { get; }

    public string Name { get; }

    public int Ordinal { get; }

    public MethodBase Member { get; }

    internal FieldInfo Field { get; }

    /// <summary>The installed patch, or null when the member runs its own body.</summary>
    public SlotPatch? Patch => (SlotPatch?)Field.GetValue(null);

    public override string ToString() => $"{DeclaringType.FullName}.{Name} #{Ordinal}";
}
