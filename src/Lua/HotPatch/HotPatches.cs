// The registry of slots: finds a class's slots and installs, replaces and removes patches.
using System.Reflection;

namespace Lua.HotPatch;

/// <summary>
/// Reaches the slots the weaver added and keeps track of the installed patches, so that everything one owner (a
/// Lua state) installed can be dropped at once when it goes down. Installing is rare and may use reflection;
/// the woven members only ever read their slot field.
/// </summary>
public static class HotPatches
{
    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private static readonly object s_lock = new();
    private static readonly Dictionary<Type, IReadOnlyList<HotPatchSlot>> s_slots = new();
    private static readonly HashSet<HotPatchSlot> s_installed = new();

    public static bool IsHotPatchable(Type type) =>
        (type.IsGenericType ? type.GetGenericTypeDefinition() : type).IsDefined(typeof(HotPatchableAttribute), false);

    /// <summary>Every slot of the class in declaration order; empty for a class that is not hot-patchable.</summary>
    /// <exception cref="HotPatchException">The class is hot-patchable but its assembly was not woven.</exception>
    public static IReadOnlyList<HotPatchSlot> SlotsOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsGenericType)
        {
            type = type.GetGenericTypeDefinition();
        }

        lock (s_lock)
        {
            if (!s_slots.TryGetValue(type, out IReadOnlyList<HotPatchSlot>? slots))
            {
                slots = Discover(type);
                s_slots[type] = slots;
            }

            return slots;
        }
    }

    /// <summary>The slots of every member of that name, by ordinal; empty when there is none.</summary>
    public static IReadOnlyList<HotPatchSlot> Find(Type type, string name) =>
        SlotsOf(type).Where(s => s.Name == name).ToArray();

    /// <summary>
    /// The slots a request names: every member of that name, or the one at <paramref name="ordinal"/>.
    /// Refuses, naming what is missing, a class without slots, an unknown name or an ordinal without a slot.
    /// </summary>
    public static IReadOnlyList<HotPatchSlot> Resolve(Type type, string name, int? ordinal = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        if (!IsHotPatchable(type))
        {
            throw new HotPatchException($"{type.FullName} is not hot-patchable");
        }

        IReadOnlyList<HotPatchSlot> named = Find(type, name);
        if (named.Count == 0)
        {
            throw new HotPatchException($"{type.FullName} has no member '{name}' with a hot-patch slot");
        }

        if (ordinal is null)
        {
            return named;
        }

        HotPatchSlot? one = named.FirstOrDefault(s => s.Ordinal == ordinal);
        if (one is null)
        {
            throw new HotPatchException(
                $"{type.FullName}.{name} has no hot-patch slot at ordinal {ordinal} (slots at {string.Join(", ", named.Select(s => s.Ordinal))})");
        }

        return [one];
    }

    /// <summary>
    /// Puts <paramref name="patch"/> in the slot, or empties it when null. A patch that was there is told it left.
    /// A patch object serves one slot only.
    /// </summary>
    public static void Set(HotPatchSlot slot, SlotPatch? patch)
    {
        ArgumentNullException.ThrowIfNull(slot);
        SlotPatch? old;
        lock (s_lock)
        {
            if (patch is not null && patch.Slot is not null && patch.Slot != slot)
            {
                throw new HotPatchException($"this patch is already installed in {patch.Slot}");
            }

            old = slot.Patch;
            if (ReferenceEquals(old, patch))
            {
                return;
            }

            slot.Field.SetValue(null, patch);
            if (patch is null)
            {
                s_installed.Remove(slot);
            }
            else
            {
                patch.Bind(slot);
                s_installed.Add(slot);
            }

            if (old is not null)
            {
                old.Bind(null);
            }
        }

        old?.OnRemoved();
    }

    /// <summary>Empties every slot whose patch belongs to <paramref name="owner"/>; returns how many.</summary>
    public static int RemoveOwnedBy(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        HotPatchSlot[] owned;
        lock (s_lock)
        {
            owned = s_installed.Where(s => s.Patch is { } p && ReferenceEquals(p.Owner, owner)).ToArray();
        }

        foreach (HotPatchSlot slot in owned)
        {
            Set(slot, null);
        }

        return owned.Length;
    }

    /// <summary>The slots that hold a patch now.</summary>
    public static IReadOnlyList<HotPatchSlot> Installed
    {
        get
        {
            lock (s_lock)
            {
                return s_installed.ToArray();
            }
        }
    }

    private static IReadOnlyList<HotPatchSlot> Discover(Type type)
    {
        if (!type.IsDefined(typeof(HotPatchableAttribute), false))
        {
            return [];
        }

        if (!type.Assembly.IsDefined(typeof(HotPatchWovenAttribute), false))
        {
            throw new HotPatchException(
                $"{type.FullName} is hot-patchable, but its assembly {type.Assembly.GetName().Name} was not woven; " +
                "import src/Lua.Weaver/build/Lua.Weaver.targets in its project");
        }

        Type? holder = type.GetNestedType(HotPatchNames.SlotHolder, BindingFlags.NonPublic);
        if (holder is null)
        {
            return [];
        }

        var fields = holder.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
            .ToDictionary(f => f.Name);
        var slots = new List<HotPatchSlot>();

        // Metadata order is declaration order, and it is the order the weaver counted ordinals in.
        var members = type.GetMethods(Declared).Cast<MethodBase>()
            .Concat(type.GetConstructors(BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            .OrderBy(m => m.MetadataToken);
        var ordinals = new HotPatchNames.Ordinals();
        foreach (MethodBase member in members)
        {
            (string name, int ordinal, string slotName) = ordinals.Next(member.Name, member is ConstructorInfo);
            if (fields.TryGetValue(slotName, out FieldInfo? field))
            {
                slots.Add(new HotPatchSlot(type, name, ordinal, member, field));
            }
        }

        return slots;
    }
}
