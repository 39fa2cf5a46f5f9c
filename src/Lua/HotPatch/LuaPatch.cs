// A patch whose body is a Lua function: the binding's side of the slot convention.
namespace Lua.HotPatch;

/// <summary>
/// Calls its Lua function with the patched member's instance and arguments (under the state's lock, which
/// <see cref="LuaFunction.Call(object?[], Type[])"/> takes) and converts the results to the member's result types.
/// A Lua error leaves the patched member as a <see cref="LuaException"/>. Leaving its slot releases the function,
/// so a removed patch holds nothing of its state.
/// </summary>
public sealed class LuaPatch : SlotPatch
{
    private readonly LuaFunction _function;

    public LuaPatch(LuaFunction function)
        : base(function.State)
    {
        _function = function;
    }

    public LuaState State => _function.State;

    protected override object?[] Call(HotPatchSignature signature, object?[] args)
    {
        Type[] types = signature.ResultTypes as Type[] ?? signature.ResultTypes.ToArray();
        return _function.Call(args, types);
    }

    protected internal override void OnRemoved() => _function.Dispose();
}
