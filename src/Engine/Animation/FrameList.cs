// A list of the components a module steps each frame, safe against removals made by the components' own callbacks
// during the step (a removed entry is blanked and dropped after the step), without allocating.
namespace Engine;

internal sealed class FrameList<T> where T : EngineObject
{
    private readonly List<T?> _items = new();
    private bool _stepping;

    public int Count => _items.Count;

    /// <summary>The entry at an index: null when removed during the current step.</summary>
    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = _items.IndexOf(item);
        if (i < 0) return;
        if (_stepping) _items[i] = null;
        else _items.RemoveAt(i);
    }

    /// <summary>Runs <paramref name="step"/> on every live entry (dead ones are dropped, after
    /// <paramref name="dead"/> when given); entries added meanwhile are stepped too.</summary>
    public void Step<TState>(TState state, Action<T, TState> step, Action<T>? dead = null)
    {
        _stepping = true;
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item is null) continue;
                if (!item.IsAlive)
                {
                    dead?.Invoke(item);
                    _items[i] = null;
                    continue;
                }
                try { step(item, state); }
                catch (Exception ex) { EngineLog.Exception(ex); }
            }
        }
        finally
        {
            _stepping = false;
            _items.RemoveAll(static x => x is null);
        }
    }
}
