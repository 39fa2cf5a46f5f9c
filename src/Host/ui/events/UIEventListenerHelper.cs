// An older way for the scripts to bind interface events: most functions fill one callback of the element's
// pointer event listener (after an error-level reminder to use the listener itself), a few hook a widget's own
// value events with a Lua function.
using Engine;
using Lua;

[Lua.HotPatchable]
public class UIEventListenerHelper : IUnloadCSRefLua
{
    public const string W1 = "[need fix] :禁止使用 ，会造成lua内存泄露。请使用 EventTriggerListener";
    public const string W2 = "禁止使用 ，会造成lua内存泄露。请使用 EventTriggerListener";

    public void UnloadFunction()
    {
    }

    private static EventTriggerListener Listener(Component c) => EventTriggerListener.Get(c.SceneObject);

    /// <summary>The object's listener when it has one (its flag), otherwise every selectable on the object.</summary>
    public static void SetEnable(Component c, bool val)
    {
        var listener = c.SceneObject.GetComponent<EventTriggerListener>();
        if (listener is not null)
        {
            listener.interactable = val;
            return;
        }
        foreach (var s in c.SceneObject.GetComponents<Selectable>()) s.Interactable = val;
    }

    public static void SetButtonClick(Button button, Action action)
    {
        EngineLog.Error(W1);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public static void SetClick(Component c, EventTriggerListener.PointerEventDataDelegate callback)
    {
        EngineLog.Error(W1);
        Listener(c).onClickQx = callback;
    }

    /// <summary>Clears the listener's release click (the short-press click given by <see cref="SetClick"/> stays).</summary>
    public static void RemoveClick(Component c)
    {
        EngineLog.Error(W2);
        Listener(c).onClick = null;
    }

    public static void SetClickShot(Component c, EventTriggerListener.VoidDelegate callback)
    {
        EngineLog.Error(W2);
        Listener(c).onClickShot = callback;
    }

    public static void SetClickEx(Component c, EventTriggerListener.VectorDelegate callback)
    {
        EngineLog.Error(W2);
        Listener(c).onClickEx = callback;
    }

    public static void SetPress(Component c, EventTriggerListener.BoolDelegate callback)
    {
        EngineLog.Error(W1);
        Listener(c).onPress = callback;
    }

    public static void SetPointerDown(Component c, EventTriggerListener.VoidDelegate callback)
    {
        EngineLog.Error(W1);
        Listener(c).onDown = callback;
    }

    public static void SetPointerUp(Component c, EventTriggerListener.VoidDelegate callback) => Listener(c).onUp = callback;

    public static void SetHover(Component c, EventTriggerListener.BoolDelegate callback)
    {
        EngineLog.Error(W1);
        Listener(c).onHover = callback;
    }

    public static void SetPointerEnter(Component c, EventTriggerListener.VoidDelegate callback)
    {
        EngineLog.Error(W1);
        Listener(c).onEnter = callback;
    }

    public static void SetPointerExit(Component c, EventTriggerListener.VoidDelegate callback)
    {
        EngineLog.Error(W1);
        Listener(c).onExit = callback;
    }

    /// <summary>A float action calling the Lua function; it replaces the listeners of a slider's or scrollbar's value event.</summary>
    public static Action<float> SetValueChange(Component? c, LuaFunction luaFunction)
    {
        EngineLog.Error(W1);
        Action<float> action = v => luaFunction.Call(v);
        if (c is Slider slider) Replace(slider.OnValueChanged, action);
        return action;
    }

    public static void SetToggleValueChange(Component c, EventTriggerListener.OnValueChangedDelegate callback) =>
        Listener(c).SetToggleOnValueChangedCallback(callback);

    /// <summary>A text action calling the Lua function; it replaces the listeners of an input field's change event.</summary>
    public static Action<string> SetInputValueChange(Component? c, LuaFunction luaFunction)
    {
        Action<string> action = v => luaFunction.Call(v);
        if (c is InputField field) Replace(field.OnValueChanged, action);
        return action;
    }

    /// <summary>The same on the input field's end-of-edit event.</summary>
    public static Action<string> SetInputSubmit(Component? c, LuaFunction luaFunction)
    {
        Action<string> action = v => luaFunction.Call(v);
        if (c is InputField field) Replace(field.OnEndEdit, action);
        return action;
    }

    // The widget's event keeps only the new action.
    private static void Replace<T>(UIEvent<T> e, Action<T> action)
    {
        e.RemoveAllListeners();
        e.AddListener(action);
    }
}
