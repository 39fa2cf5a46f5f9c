// Scales a button up on hover and down on press with the tweening library's scale tween.
using Engine;

/// <summary>
/// Button scaler: hover and press scale the target (its own node by default) to factors of its resting scale,
/// with a quadratic ease in and out; hovering does nothing while pressed. Events are not passed on.
/// </summary>
public class ButtonScale : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public Node? _tweenTarget;
    public bool _showHover;
    public Vector3 _hover = new(1.03f, 1.03f, 1.03f);
    public float _hoverDuration = 0.2f;
    public bool _showPressed = true;
    public Vector3 _pressed = new(0.9f, 0.9f, 0.9f);
    public float _pressedDuration = 0.2f;
    public Vector3 _mScale;
    public bool _mStarted;
    public bool _isPressed;

    public void OnPointerEnter(PointerEventData eventData) => OnHover(true);

    public void OnPointerExit(PointerEventData eventData) => OnHover(false);

    public void OnPointerDown(PointerEventData eventData) => OnPress(true);

    public void OnPointerUp(PointerEventData eventData) => OnPress(false);

    protected override void Start() => StartOnce();

    private void StartOnce()
    {
        if (_mStarted) return;
        _mStarted = true;
        if (!Alive(_tweenTarget)) _tweenTarget = Node;
        _mScale = _tweenTarget.LocalScale;
    }

    private void OnPress(bool pressed)
    {
        StartOnce();
        _isPressed = pressed;
        if (Enabled && _showPressed)
            ScaleTo(pressed ? Vector3.Scale(_mScale, _pressed) : _mScale, _pressedDuration);
    }

    private void OnHover(bool over)
    {
        StartOnce();
        if (Enabled && _showHover && !_isPressed)
            ScaleTo(over ? Vector3.Scale(_mScale, _hover) : _mScale, _hoverDuration);
    }

    private void ScaleTo(Vector3 scale, float duration)
    {
        if (Alive(_tweenTarget)) _tweenTarget.DOScale(scale, duration).SetEase(Ease.InOutQuad);
    }
}
