// A patch run by a C# function in place of a Lua one, recording what the woven code handed over.
using Lua.HotPatch;

namespace Lua.Weaver.Tests;

public sealed class FakePatch : SlotPatch
{
    private readonly Func<object?[], object?[]> _body;

    public FakePatch(object owner, Func<object?[], object?[]> body)
        : base(owner)
    {
        _body = body;
    }

    public List<object?[]> Calls { get; } = new();

    public HotPatchSignature? LastSignature { get; private set; }

    public bool Removed { get; private set; }

    protected override object?[] Call(HotPatchSignature signature, object?[] args)
    {
        LastSignature = signature;
        Calls.Add((object?[])args.Clone());
        return _body(args);
    }

    protected override void OnRemoved() => Removed = true;
}

/// <summary>
/// Slots are process-wide, so the tests that fill them run one at a time and empty what they filled.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SlotCollection
{
    public const string Name = "hot-patch slots";
}

public abstract class SlotTest : IDisposable
{
    protected object Owner { get; } = new();

    /// <summary>Patches every slot of that name (or the one at the ordinal) with a fake running <paramref name="body"/>.</summary>
    protected List<FakePatch> Patch(Type type, string name, Func<object?[], object?[]> body, int? ordinal = null)
    {
        var patches = new List<FakePatch>();
        foreach (HotPatchSlot slot in HotPatches.Resolve(type, name, ordinal))
        {
            var patch = new FakePatch(Owner, body);
            HotPatches.Set(slot, patch);
            patches.Add(patch);
        }

        return patches;
    }

    public void Dispose()
    {
        HotPatches.RemoveOwnedBy(Owner);
        GC.SuppressFinalize(this);
    }
}
