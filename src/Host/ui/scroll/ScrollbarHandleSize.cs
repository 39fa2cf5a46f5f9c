// Keeps the handles of a scroll view's bars between a smallest and a largest size, whatever the content's length.
using Engine;

namespace quelmgame;

/// <summary>
/// Listens to the scroll view on its own node while enabled and, at each value change, pulls both
/// bars' sizes back into range; enabling alone adjusts nothing.
/// </summary>
[Lua.HotPatchable]
public class ScrollbarHandleSize : Behaviour
{
    public float maxSize = 1.0f;
    public float minSize = 0.1f;
    private ScrollView? scrollRect;
    private Action<Vector2>? _listener;

    protected override void Awake() => scrollRect = GetComponent<ScrollView>();

    protected override void OnEnable()
    {
        if (scrollRect is not { IsAlive: true } view) return;
        // Created once and kept, so OnDisable removes the same delegate that was added here.
        _listener ??= onValueChanged;
        view.OnValueChanged.AddListener(_listener);
    }

    protected override void OnDisable()
    {
        if (scrollRect is { IsAlive: true } view && _listener is not null) view.OnValueChanged.RemoveListener(_listener);
    }

    public void onValueChanged(Vector2 value)
    {
        if (scrollRect is not { IsAlive: true } view) return;
        Clamp(view.HorizontalScrollbar);
        Clamp(view.VerticalScrollbar);
    }

    private void Clamp(Scrollbar? bar)
    {
        if (bar is null) return;
        // With the default limits a size of 0.04 becomes 0.1, while 0.5 is not written at all.
        if (bar.Size > maxSize) bar.Size = maxSize;
        else if (bar.Size < minSize) bar.Size = minSize;
    }
}
