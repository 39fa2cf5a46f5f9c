// Events of the widgets: listeners added at run time, called in order; a failing listener is logged and skipped.
namespace Engine;

public class UIEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action call) => _listeners.Add(call);
    public void RemoveListener(Action call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }
}

public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> call) => _listeners.Add(call);
    public void RemoveListener(Action<T> call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }
}
