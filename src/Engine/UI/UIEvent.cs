// Events of the widgets: calls stored with the content (a target object, a method name and its argument) run
// first, then listeners added at run time, in order; a failing call is logged and the rest still run.
using System.Reflection;

namespace Engine;

/// <summary>What a stored call passes to its method.</summary>
public enum StoredCallArgument
{
    /// <summary>The event's own argument (none for an event without one).</summary>
    EventDefined = 0,
    Void = 1,
    Object = 2,
    Int = 3,
    Float = 4,
    String = 5,
    Bool = 6,
}

/// <summary>A call configured with the content: a public method of the target, found by name when first run.</summary>
[Serializable]
public sealed class StoredCall
{
    public EngineObject? target;
    public string methodName = string.Empty;
    public StoredCallArgument argument = StoredCallArgument.Void;
    public EngineObject? objectArgument;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = string.Empty;
    public bool boolArgument;

    [NonSerialized] private MethodInfo? _method;
    [NonSerialized] private bool _resolved;

    internal void Invoke(object? eventArgument, Type? eventArgumentType)
    {
        if (target is null || !target.IsAlive) return;
        if (!_resolved)
        {
            _resolved = true;
            _method = Resolve(eventArgumentType);
            if (_method is null)
                EngineLog.Error($"stored call: {target.GetType().Name} \"{target.Name}\" has no public method {methodName} taking {ArgumentName(eventArgumentType)}");
        }
        if (_method is null) return;
        object?[] args = argument switch
        {
            StoredCallArgument.Void => [],
            StoredCallArgument.EventDefined => eventArgumentType is null ? [] : [eventArgument],
            StoredCallArgument.Object => [objectArgument is { IsAlive: true } o ? o : null],
            StoredCallArgument.Int => [intArgument],
            StoredCallArgument.Float => [floatArgument],
            StoredCallArgument.String => [stringArgument ?? string.Empty],
            _ => [boolArgument],
        };
        try { _method.Invoke(target, args); }
        catch (TargetInvocationException ex) { EngineLog.Exception(ex.InnerException ?? ex); }
    }

    private Type? ParameterType(Type? eventArgumentType) => argument switch
    {
        StoredCallArgument.Void => null,
        StoredCallArgument.EventDefined => eventArgumentType,
        StoredCallArgument.Object => objectArgument?.GetType() ?? typeof(EngineObject),
        StoredCallArgument.Int => typeof(int),
        StoredCallArgument.Float => typeof(float),
        StoredCallArgument.String => typeof(string),
        _ => typeof(bool),
    };

    private MethodInfo? Resolve(Type? eventArgumentType)
    {
        var want = ParameterType(eventArgumentType);
        foreach (var m in target!.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != methodName || m.ContainsGenericParameters) continue;
            var ps = m.GetParameters();
            if (want is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(want)) return m;
        }
        return null;
    }

    private string ArgumentName(Type? eventArgumentType) => ParameterType(eventArgumentType)?.Name ?? "nothing";
}

[Serializable]
public class UIEvent
{
    [Stored] private List<StoredCall> _calls = new();
    [NonSerialized] private List<Action> _listeners = new();
    [NonSerialized] private Action[]? _snapshot;

    /// <summary>The calls stored with the content, run before the run-time listeners.</summary>
    public List<StoredCall> StoredCalls => _calls ??= new();

    public void AddListener(Action call)
    {
        Listeners.Add(call);
        _snapshot = null;
    }

    public void RemoveListener(Action call)
    {
        if (Listeners.Remove(call)) _snapshot = null;
    }

    /// <summary>Removes the run-time listeners; the stored calls stay.</summary>
    public void RemoveAllListeners()
    {
        Listeners.Clear();
        _snapshot = null;
    }

    public int ListenerCount => Listeners.Count;

    private List<Action> Listeners => _listeners ??= new();

    public void Invoke()
    {
        foreach (var c in StoredCalls.ToArray())
        {
            try { c.Invoke(null, null); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        // Listeners added or removed by a listener take effect from the next invocation; the copy is made only
        // after a change, so events raised every frame allocate nothing.
        var snapshot = _snapshot ??= Listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }
}

[Serializable]
public class UIEvent<T>
{
    [Stored] private List<StoredCall> _calls = new();
    [NonSerialized] private List<Action<T>> _listeners = new();
    [NonSerialized] private Action<T>[]? _snapshot;

    public List<StoredCall> StoredCalls => _calls ??= new();

    public void AddListener(Action<T> call)
    {
        Listeners.Add(call);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> call)
    {
        if (Listeners.Remove(call)) _snapshot = null;
    }

    /// <summary>Removes the run-time listeners; the stored calls stay.</summary>
    public void RemoveAllListeners()
    {
        Listeners.Clear();
        _snapshot = null;
    }

    public int ListenerCount => Listeners.Count;

    private List<Action<T>> Listeners => _listeners ??= new();

    public void Invoke(T value)
    {
        foreach (var c in StoredCalls.ToArray())
        {
            try { c.Invoke(value, typeof(T)); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        var snapshot = _snapshot ??= Listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }
}
