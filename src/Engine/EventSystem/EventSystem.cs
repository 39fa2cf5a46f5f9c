// The event system: the selected object, the ray casts under a screen point (canvases, then colliders seen by
// cameras with a physics ray caster) and, once per frame after input is sampled, the pointer and keyboard events.
namespace Engine;

/// <summary>
/// One per process (<see cref="Current"/>). Each frame it sends the update-selected event to the selected object,
/// then the mouse's events (enter and exit along the hierarchy, down, up, click, the drags, drop and scroll; every
/// press and release of the frame in the order they happened), then move, submit and cancel from the keyboard to
/// the selected object unless it used the update.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public const int DefaultDragThreshold = 10;

    private SceneObject? _selected;
    private bool _selecting;
    private readonly PointerInputModule _module;
    private readonly List<RaycastResult> _physics = new();
    private readonly List<(int Index, RaycastResult Hit)> _merged = new();

    private EventSystem() => _module = new PointerInputModule(this);

    public static EventSystem Current { get; } = new();

    /// <summary>When false no events are sent (input is still sampled).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Send move, submit and cancel from the keyboard.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    public int PixelDragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>The selected object (keyboard focus), or null; a destroyed one reads as null.</summary>
    public SceneObject? CurrentSelectedObject => _selected is { IsAlive: true } s ? s : null;

    /// <summary>True while a selection change is sending its deselect and select events.</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>
    /// Selects another object: the old one gets the deselect event, the new one the select event. Selecting from
    /// inside those events is refused (logged), as it would change the selection under the change.
    /// </summary>
    public void SetSelectedObject(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting)
        {
            EngineLog.Error($"Attempting to select {selected?.Name ?? "nothing"} while already selecting an object.");
            return;
        }
        if (selected is not null && !selected.IsAlive) selected = null;
        if (ReferenceEquals(selected, CurrentSelectedObject)) return;
        _selecting = true;
        try
        {
            eventData ??= new BaseEventData();
            ExecuteEvents.Execute(CurrentSelectedObject, eventData, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, eventData, ExecuteEvents.selectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>
    /// Every hit under the pointer's position, topmost first: overlay canvases by sorting order, then per camera
    /// from the highest depth down its canvases and then its colliders (nearest first).
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        UISystem.PrepareCanvases();
        UISystem.Raycast(eventData.position, results);
        PhysicsRaycaster.RaycastAll(eventData.position, _physics);
        if (_physics.Count == 0) return;
        // Canvas hits come sorted; a collider goes below the canvases of its own camera and of cameras drawn later,
        // above those of cameras drawn before it.
        _merged.Clear();
        for (int i = 0; i < results.Count; i++) _merged.Add((i, results[i]));
        for (int i = 0; i < _physics.Count; i++) _merged.Add((results.Count + i, _physics[i]));
        _merged.Sort(s_order);
        results.Clear();
        foreach (var (_, r) in _merged) results.Add(r);
        _merged.Clear();
        _physics.Clear();
    }

    private static readonly Comparison<(int Index, RaycastResult Hit)> s_order = (a, b) =>
    {
        float da = a.Hit.camera?.Depth ?? float.PositiveInfinity, db = b.Hit.camera?.Depth ?? float.PositiveInfinity;
        if (da != db) return db.CompareTo(da);
        bool pa = a.Hit.graphic is null, pb = b.Hit.graphic is null;
        if (pa != pb) return pa ? 1 : -1;
        if (pa && a.Hit.distance != b.Hit.distance) return a.Hit.distance.CompareTo(b.Hit.distance);
        return a.Index.CompareTo(b.Index);
    };

    /// <summary>Every hit under a screen point, topmost first (a new list).</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        RaycastAll(new PointerEventData { position = screenPoint }, results);
        return results;
    }

    /// <summary>Whether a raycast-target graphic of a canvas lies under the screen point.</summary>
    public bool IsPointerOverGraphic(Vector2 screenPoint)
    {
        foreach (var r in RaycastAll(screenPoint))
            if (r.graphic is not null) return true;
        return false;
    }

    /// <summary>Whether the mouse is over an object that takes pointer events (a graphic or a collider).</summary>
    public bool IsPointerOverObject() => _module.Left.pointerEnter is { IsAlive: true };

    /// <summary>The event system's own data of a mouse button (its press, drag and hover state).</summary>
    public PointerEventData PointerData(PointerButton button) => _module.Data(button);

    internal void Process()
    {
        if (!Enabled) return;
        _module.Process();
    }

    internal void Reset()
    {
        _selected = null;
        _selecting = false;
        _physics.Clear();
        _module.Reset();
        Enabled = true;
        SendNavigationEvents = true;
        PixelDragThreshold = DefaultDragThreshold;
    }
}
