// The object a slot holds while a patch is installed, and the entry point the woven code calls.
namespace Lua.HotPatch;

/// <summary>
/// An installed patch. A woven member tests its slot (one static field); when the slot holds a patch it boxes
/// the instance and its arguments into an array and calls <see cref="Invoke"/> instead of running its body.
/// Subclasses (the Lua binding's patch, test doubles) implement <see cref="Call"/>.
/// </summary>
public abstract class SlotPatch
{
    protected SlotPatch(object owner)
    {
        Owner = owner ?? throw new ArgumentNullException(nameof(owner));
    }

    /// <summary>Who installed the patch (a Lua state); <see cref="HotPatches.RemoveOwnedBy"/> empties its slots.</summary>
    public object Owner { get; }

    /// <summary>The slot holding this patch, or null once it has been removed.</summary>
    public HotPatchSlot? Slot { get; private set; }

    private HotPatchSignature? _bound;

    /// <summary>Called by the registry when the patch enters or leaves a slot; a patch serves one slot for life.</summary>
    internal void Bind(HotPatchSlot? slot)
    {
        if (slot is not null && !slot.Member.ContainsGenericParameters)
        {
            _bound = HotPatchSignature.Of(slot.Member);
        }

        Slot = slot;
    }

    /// <summary>
    /// Called by woven members of non-generic classes (through <see cref="HotPatchCall"/>), for which the slot's
    /// own member gives the signature. Same arguments and results as the other overload.
    /// </summary>
    public object?[] Invoke(object?[] args)
    {
        HotPatchSignature signature = _bound ?? throw new HotPatchException("this patch was never installed in a slot");
        object?[] results = Call(signature, args) ?? [];
        return signature.Complete(results);
    }

    /// <summary>
    /// Called by woven code. <paramref name="args"/> holds the instance (null for static members), then every
    /// parameter but the out ones, in order. Returns the return value (when the member has one) followed by the
    /// values of the ref and out parameters in order, each already of its target type; a constructor's patch
    /// returns nothing. The handles name the patched member as instantiated, so generic members get their
    /// closed types.
    /// </summary>
    public object?[] Invoke(object?[] args, RuntimeMethodHandle method, RuntimeTypeHandle declaringType)
    {
        HotPatchSignature signature = HotPatchSignature.Of(method, declaringType);
        object?[] results = Call(signature, args) ?? [];
        return signature.Complete(results);
    }

    /// <summary>
    /// Runs the patch. Returns the results in the order <see cref="HotPatchSignature.ResultTypes"/> gives; missing
    /// trailing results count as null (the type's default). An exception thrown here leaves the patched member.
    /// </summary>
    protected abstract object?[] Call(HotPatchSignature signature, object?[] args);

    /// <summary>Called once the patch has left its slot (removed, replaced or dropped with its owner).</summary>
    protected internal virtual void OnRemoved()
    {
    }
}
