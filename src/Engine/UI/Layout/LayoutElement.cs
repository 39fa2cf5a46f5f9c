// Overrides the sizes a rectangle asks for in its layout, or takes it out of the layout.
namespace Engine;

/// <summary>
/// A size left at -1 has no opinion (the object's other elements decide). Its priority (1 by default) is above
/// that of texts and images, so a value set here wins over theirs.
/// </summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [Stored] private bool _ignoreLayout;
    [Stored] private float _minWidth = -1;
    [Stored] private float _minHeight = -1;
    [Stored] private float _preferredWidth = -1;
    [Stored] private float _preferredHeight = -1;
    [Stored] private float _flexibleWidth = -1;
    [Stored] private float _flexibleHeight = -1;
    [Stored] private int _layoutPriority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    public int LayoutPriority { get => _layoutPriority; set => Set(ref _layoutPriority, value); }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    private void SetDirty()
    {
        if (IsAlive && Node is RectNode rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
