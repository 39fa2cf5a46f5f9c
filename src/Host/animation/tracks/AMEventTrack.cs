// The method-call event track: each key calls a method of a component below the take player, by engine message
// (at most one argument) or by reflection (all arguments), when the take reaches it.
using System.Collections;
using System.Reflection;
using Engine;

public class AMEventTrack : AMTrack
{
    public KW.RebindTr _obj = new();

    /// <summary>The object whose components the keys address.</summary>
    public Node? obj => AMStoredTarget.Resolve(animData, _obj);

    public KW.RebindTr Obj => _obj;

    public override void updateCache()
    {
        AMKeyEditing.RecordAndRebuildCache<AMEventKey>(this, key =>
        {
            var action = new AMEventAction
            {
                startFrame = key.frame,
                component = new KW.RebindCp(key._component?.trPath, key._component?.CompType),
                parameters = key.parameters,
                useSendMessage = key.useSendMessage,
            };
            action.methodInfo = key.methodInfo;
            // Without a bound component the method cannot be looked up; its name must survive the rebuild.
            if (action.methodInfo is null) action.methodName = key.methodName;
            return action;
        });
        base.updateCache();
    }

    public override string getTrackType() => "Event";

    public override void rebind(KW.RebindOption option)
    {
        _obj.Rebind(option);
        foreach (var key in keys) ((AMEventKey)key).rebind(option);
        rebind4Actions(option);
    }

    public override void unbind(KW.RebindOption option)
    {
        _obj.Unbind();
        unbind4Actions(option);
    }
}

public class AMEventKey : AMKey
{
    public KW.RebindCp _component = new();
    public bool useSendMessage;
    public List<AMEventParameter> parameters = new();
    public string? methodName;
    [NonSerialized] public MethodInfo? cachedMethodInfo;

    public Component? component
    {
        get => _component.cp;
        set => _component.cp = value;
    }

    /// <summary>The method on the component, looked up by name and kept once found.</summary>
    public MethodInfo? methodInfo
    {
        get => AMEventAction.ResolveMethod(component, methodName, parameters.Count, ref cachedMethodInfo);
        set
        {
            cachedMethodInfo = value;
            methodName = value?.Name;
        }
    }

    public override void rebind(KW.RebindOption option) => _component.Rebind(option);

    public override void destroy()
    {
        foreach (var parameter in parameters) parameter?.destroy();
        base.destroy();
    }

    public override AMKey CreateClone()
    {
        var clone = new AMEventKey
        {
            frame = frame,
            _component = new KW.RebindCp(_component?.trPath, _component?.CompType),
            useSendMessage = useSendMessage,
            methodName = methodName,
            cachedMethodInfo = cachedMethodInfo,
        };
        foreach (var parameter in parameters) clone.parameters.Add(parameter?.CreateClone()!);
        return clone;
    }
}

public class AMEventAction : AMAction
{
    public KW.RebindCp component = new();
    public bool useSendMessage;
    /// <summary>The key's own list.</summary>
    public List<AMEventParameter> parameters = new();
    public string? methodName;
    [NonSerialized] public MethodInfo? cachedMethodInfo;

    public MethodInfo? methodInfo
    {
        get => ResolveMethod(component?.cp, methodName, parameters?.Count ?? 0, ref cachedMethodInfo);
        set
        {
            cachedMethodInfo = value;
            methodName = value?.Name;
        }
    }

    /// <summary>The method for the component that a run-time object resolved.</summary>
    internal MethodInfo? MethodFor(Component? target) => ResolveMethod(target, methodName, parameters?.Count ?? 0, ref cachedMethodInfo);

    /// <summary>The editor's direct path: the call after the wait from frame 1 on the skill clock.</summary>
    public override void execute(int frameRate, float delayModifier)
    {
        if (frameRate * delayModifier > startFrame) return;
        var target = component?.cp;
        AnimatorDataSkillTimeline.StartCoroutineDelay(() => AMEventActionRuntime.Call(this, target), getWaitTime(frameRate, delayModifier));
    }

    public override void rebind(KW.RebindOption option) => component?.Rebind(option);

    public override void unbind(KW.RebindOption option) => component?.Unbind();

    public override AMActionRuntimeBase CreateRuntimeAction() => new AMEventActionRuntime();

    // The engine's own object and component members are never called from stored data.
    private static readonly Type[] s_baseTypes = { typeof(object), typeof(EngineObject), typeof(Component), typeof(Behaviour) };

    /// <summary>
    /// The public method of that name on the component's class: the cached one while it fits the class, else by
    /// name; among overloads the first declared with one parameter per stored parameter. Members of the engine's
    /// object, component and behaviour bases are refused. Null without a component or a name.
    /// </summary>
    internal static MethodInfo? ResolveMethod(Component? target, string? name, int parameterCount, ref MethodInfo? cached)
    {
        if (!EngineObject.Alive(target)) return null;
        var type = target.GetType();
        if (cached is not null && cached.DeclaringType is { } declaring && declaring.IsAssignableFrom(type)) return cached;
        if (string.IsNullOrEmpty(name)) return null;
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToArray();
        if (candidates.Length == 0) return null;
        var method = candidates.Length == 1 ? candidates[0] : candidates.FirstOrDefault(m => m.GetParameters().Length == parameterCount);
        if (method is null)
        {
            EngineLog.Warning("Event key: no overload of " + type.FullName + "." + name + " takes " + parameterCount + " arguments");
            return null;
        }
        if (Array.IndexOf(s_baseTypes, method.DeclaringType) >= 0)
        {
            EngineLog.Warning("Event key: " + type.FullName + "." + name + " belongs to the engine's base classes and is not called");
            return null;
        }
        cached = method;
        return method;
    }
}

public class AMEventActionRuntime : AMActionRuntime<AMEventAction, AMEventTrack>
{
    /// <summary>The resolved component, or null.</summary>
    public Component? component;

    public override void RebindTrack(KW.RebindOption option) { }

    public override void UnbindTrack(KW.RebindOption option) { }

    public override void rebind(KW.RebindOption option)
    {
        if (mAction?.component is { } reference) component = ParseRebindCp(reference, option);
    }

    public override void unbind(KW.RebindOption option) { }

    protected override void HandleTargets(List<Node>? targets) { }

    protected override bool SkipIfPassed() => false;

    protected override bool NeedCustomSkip(float delayModifier) => false;

    protected override void SetupForExecution(float delayModifier) { }

    protected override void OnExecutionBegin(float waitTime) { }

    protected override void DoAction() => Call(mAction, component);

    // The start of a take already calls every key at or before the start frame once; the seek calling too would
    // make the key at the start frame call twice.
    public override void Sample(float frame, int frameRate) { }

    public override void UnSample() { }

    public override void HandleCustomParam(Hashtable table) { }

    /// <summary>Hands the call to the tween engine; nothing without a component or a method.</summary>
    internal static void Call(AMEventAction? action, Component? target)
    {
        if (action is null || !EngineObject.Alive(target)) return;
        var parameters = action.parameters ?? new List<AMEventParameter>();
        if (action.useSendMessage)
        {
            if (action.methodName is null) return;
            var table = parameters.Count > 0
                ? AMTween.Hash("methodName", action.methodName, "parameter", parameters[0]?.toObject())!
                : AMTween.Hash("methodName", action.methodName)!;
            AMTween.SendMessage(target.SceneObject, table);
            return;
        }
        var method = action.MethodFor(target);
        if (method is null) return;
        object?[]? arguments = null;
        if (parameters.Count > 0)
        {
            arguments = new object?[parameters.Count];
            for (int i = 0; i < arguments.Length; i++) arguments[i] = Argument(parameters[i]);
        }
        AMTween.InvokeMethod(target, AMTween.Hash("methodInfo", method, "parameters", arguments)!);
    }

    // An array parameter becomes an array typed by its first element's kind (nested arrays: object arrays of
    // converted elements); an array without elements leaves its slot empty.
    private static object? Argument(AMEventParameter? parameter)
    {
        if (parameter is null) return null;
        if (parameter.valueType != (int)AMEventParameter.ValueType.Array) return parameter.toObject();
        var elements = parameter.lsArray;
        if (elements is not { Count: > 0 }) return null;
        if (elements[0]?.valueType != (int)AMEventParameter.ValueType.Array) return parameter.toObject();
        var nested = new object?[elements.Count];
        for (int i = 0; i < nested.Length; i++) nested[i] = Argument(elements[i]);
        return nested;
    }
}
