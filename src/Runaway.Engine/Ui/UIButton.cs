namespace Runaway.Engine;

/// <summary>Components on a button's object that hear of its pointer events.</summary>
public interface IUIPointerHandler
{
    /// <summary>Pressed (true) or released (false).</summary>
    void OnPress(bool pressed);
    /// <summary>Released over the same button it was pressed on.</summary>
    void OnClick();
}

/// <summary>
/// Makes its object's widget take pointer presses. The topmost button under the pointer takes
/// the press; a click is a release over that same button. Events arrive in step 1 of the frame
/// (see <see cref="EngineHost"/>).
/// </summary>
public sealed class UIButton : Component
{
    public bool isEnabled = true;
    /// <summary>Darkens the widget while held.</summary>
    public float pressedTint = 0.82f;
    /// <summary>Grows the hit area beyond the widget (layer units on each side).</summary>
    public float padding;
    public event Action<UIButton, bool>? onPress;
    public event Action<UIButton>? onClick;
    internal UIWidget? _widget;
    readonly List<IUIPointerHandler> _handlers = new(2);

    public bool isPressed { get; internal set; }

    public UIWidget? widget => _widget ??= GetComponent<UIWidget>();

    public override void Awake()
    {
        _widget = GetComponent<UIWidget>();
        if (_widget != null) _widget.raycastTarget = true;
    }

    internal void RaisePress(bool pressed)
    {
        isPressed = pressed;
        if (widget != null) widget._pressTint = pressed ? pressedTint : 1f;
        onPress?.Invoke(this, pressed);
        _handlers.Clear();
        gameObject.GetComponents(_handlers);
        foreach (var h in _handlers) if (((Component)h).isActiveAndEnabled) h.OnPress(pressed);
    }

    internal void RaiseClick()
    {
        onClick?.Invoke(this);
        _handlers.Clear();
        gameObject.GetComponents(_handlers);
        foreach (var h in _handlers) if (((Component)h).isActiveAndEnabled) h.OnClick();
    }

    public override void OnDisable()
    {
        if (isPressed && widget != null) widget._pressTint = 1f;
        isPressed = false;
    }

    /// <summary>Clicks the button from code (keyboard shortcuts, tests).</summary>
    public void SimulateClick()
    {
        if (!isEnabled || !isActiveAndEnabled) return;
        RaisePress(true);
        RaisePress(false);
        RaiseClick();
    }
}
