// One per-frame call list (update, fixed, late or GUI): behaviours in execution order, safe to change while it runs.
namespace Engine;

/// <summary>
/// The behaviours that get one per-frame call, sorted by (execution order, creation order). Removal during a run
/// leaves a hole that is compacted before the next run; additions during a run wait and are merged in before the
/// next run. A run makes no allocation and no reflection call.
/// </summary>
internal sealed class BehaviourList
{
    private const int Pending = -2;

    private readonly BehaviourCall _call;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _running;
    private readonly List<Behaviour> _pending = new();

    public BehaviourList(BehaviourCall call) => _call = call;

    /// <summary>Live members (holes excluded, pending additions included).</summary>
    public int Count => _count - _holes + _pending.Count;

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot != -1) return;
        if (_running > 0)
        {
            slot = Pending;
            _pending.Add(b);
            return;
        }
        Insert(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot == -1) return;
        if (slot == Pending)
        {
            _pending.Remove(b);
        }
        else
        {
            _items[slot] = null;
            _holes++;
        }
        slot = -1;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } b) Slot(b) = -1;
        foreach (var b in _pending) Slot(b) = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
        _pending.Clear();
    }

    /// <summary>Calls every started member once, in order. Exceptions are logged and end only that call.</summary>
    public void Run()
    {
        Prepare();
        _running++;
        try
        {
            var items = _items;
            int count = _count;
            switch (_call)
            {
                case BehaviourCall.Update:
                    for (int i = 0; i < count; i++)
                    {
                        var b = items[i];
                        if (b is null || !b.StartCalled) continue;
                        try { b.CallUpdate(); }
                        catch (Exception ex) { EngineLog.Exception(ex); }
                    }
                    break;
                case BehaviourCall.FixedUpdate:
                    for (int i = 0; i < count; i++)
                    {
                        var b = items[i];
                        if (b is null || !b.StartCalled) continue;
                        try { b.CallFixedUpdate(); }
                        catch (Exception ex) { EngineLog.Exception(ex); }
                    }
                    break;
                case BehaviourCall.LateUpdate:
                    for (int i = 0; i < count; i++)
                    {
                        var b = items[i];
                        if (b is null || !b.StartCalled) continue;
                        try { b.CallLateUpdate(); }
                        catch (Exception ex) { EngineLog.Exception(ex); }
                    }
                    break;
                case BehaviourCall.OnGUI:
                    for (int i = 0; i < count; i++)
                    {
                        var b = items[i];
                        if (b is null || !b.StartCalled) continue;
                        try { b.CallOnGUI(); }
                        catch (Exception ex) { EngineLog.Exception(ex); }
                    }
                    break;
            }
        }
        finally
        {
            _running--;
        }
    }

    private void Prepare()
    {
        if (_running > 0) return;
        if (_holes > 0) Compact();
        if (_pending.Count > 0)
        {
            // Pending members are newer than most; insert each at its sorted place.
            foreach (var b in _pending)
            {
                Slot(b) = -1;
                Insert(b);
            }
            _pending.Clear();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            _items[write] = b;
            Slot(b) = write;
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    private void Insert(Behaviour b)
    {
        if (_holes > 0) Compact();
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        // Find the first member that sorts after b; most additions land at the end.
        int index = _count;
        while (index > 0 && Compare(_items[index - 1]!, b) > 0) index--;
        for (int i = _count; i > index; i--)
        {
            var moved = _items[i - 1]!;
            _items[i] = moved;
            Slot(moved) = i;
        }
        _items[index] = b;
        Slot(b) = index;
        _count++;
    }

    private static int Compare(Behaviour a, Behaviour b)
    {
        int c = a.TypeInfo.Order.CompareTo(b.TypeInfo.Order);
        return c != 0 ? c : a.CreationSequence.CompareTo(b.CreationSequence);
    }

    private ref int Slot(Behaviour b)
    {
        switch (_call)
        {
            case BehaviourCall.Update: return ref b.UpdateSlot;
            case BehaviourCall.FixedUpdate: return ref b.FixedSlot;
            case BehaviourCall.LateUpdate: return ref b.LateSlot;
            default: return ref b.GuiSlot;
        }
    }
}

internal enum BehaviourCall
{
    Update,
    FixedUpdate,
    LateUpdate,
    OnGUI,
}
