// Places one interface element at the safe-edge offset of the screen edge it names.
using Engine;

namespace Pravik.Engine.UI;

/// <summary>
/// Sits on an interface element that hugs a screen edge. While enabled it follows
/// <see cref="ScreenAdapterManager.onOrientationChanged"/> and moves its rectangle's anchored position inwards by
/// that edge's offset, replacing one coordinate: x for left and right, y for top and bottom.
/// </summary>
[Lua.HotPatchable]
public class ScreenAdapter : Behaviour
{
    public ScreenAdapterManager.EAnchorType anchorType;

    private RectNode? m_RectTr;

    public void SetAnchorType(ScreenAdapterManager.EAnchorType at)
    {
        anchorType = at;
        UpdateForScreen();
    }

    /// <summary>The rectangle's current anchored position with the named edge's coordinate set to its offset.</summary>
    public Vector2 CalcAnchoredPosition()
    {
        Vector2 position = Alive(m_RectTr) ? m_RectTr.AnchoredPosition : Vector2.Zero;
        ScreenAdapterManager manager = ScreenAdapterManager.Instance;
        switch (anchorType)
        {
            case ScreenAdapterManager.EAnchorType.Left:
                position.x = manager.LeftEdge;
                break;
            case ScreenAdapterManager.EAnchorType.Right:
                position.x = -manager.RightEdge;
                break;
            case ScreenAdapterManager.EAnchorType.Top:
                position.y = -manager.TopEdge;
                break;
            case ScreenAdapterManager.EAnchorType.Bottom:
                position.y = manager.BottomEdge;
                break;
        }
        return position;
    }

    protected override void Awake() => m_RectTr = Node as RectNode;

    protected override void OnEnable()
    {
        ScreenAdapterManager.Instance.onOrientationChanged += UpdateForScreen;
        UpdateForScreen();
    }

    protected override void OnDisable()
    {
        if (Alive(ScreenAdapterManager.s_Instance)) ScreenAdapterManager.s_Instance.onOrientationChanged -= UpdateForScreen;
    }

    private void UpdateForScreen()
    {
        if (!Alive(m_RectTr)) return;
        m_RectTr.AnchoredPosition = CalcAnchoredPosition();
    }
}
