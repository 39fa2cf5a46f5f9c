// Six named animation-clip events ("Function1" to "Function6") turned into calls of Lua functions.
using Engine;

/// <summary>
/// Each method passes this component to the delegate in the slot of the same number, so one Lua
/// function can serve several objects; an empty slot ignores its event.
/// </summary>
[Lua.HotPatchable]
public class AnimationEventLua : Behaviour, IUnloadCSRefLua
{
    public delegate void EvenetCallback(AnimationEventLua sender);

    public EvenetCallback? EventF1;
    public EvenetCallback? EventF2;
    public EvenetCallback? EventF3;
    public EvenetCallback? EventF4;
    public EvenetCallback? EventF5;
    public EvenetCallback? EventF6;

    public void Function1() => EventF1?.Invoke(this);
    public void Function2() => EventF2?.Invoke(this);
    public void Function3() => EventF3?.Invoke(this);
    public void Function4() => EventF4?.Invoke(this);
    public void Function5() => EventF5?.Invoke(this);
    public void Function6() => EventF6?.Invoke(this);

    /// <summary>
    /// A slot added above must be cleared here too, or its delegate would keep referring into the
    /// Lua state.
    /// </summary>
    public void UnloadFunction()
    {
        EventF1 = null;
        EventF2 = null;
        EventF3 = null;
        EventF4 = null;
        EventF5 = null;
        EventF6 = null;
    }

    /// <summary>
    /// Registration is tried once: with no LuaVM at this moment it is skipped, leaving OnDestroy to
    /// drop the functions.
    /// </summary>
    protected override void Awake() => LuaVM.Instance?.AddRefUnloader(this);

    protected override void OnDestroy() => UnloadFunction();
}
