namespace Engine.Ui;

/// <summary>
/// A pressable area. It raises <see cref="OnClick"/> on a click while interactable and, while held, shows
/// its target picture's pressed twin (<see cref="Resources.Sprite.Pressed"/>) or else darkens it.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _held;

    public Graphic? TargetGraphic { get; set; }
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);

    public event Action? OnClick;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    public bool IsHeld => _held;

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    public void RemoveAllListeners() => OnClick = null;

    /// <summary>Runs the click handlers as a click would (when interactable).</summary>
    public void Click()
    {
        if (!_interactable || !IsActiveAndEnabled) return;
        OnClick?.Invoke();
    }

    public void OnPointerDown(PointerEventData e) { _held = true; ApplyTint(); }
    public void OnPointerUp(PointerEventData e) { _held = false; ApplyTint(); }
    public void OnPointerClick(PointerEventData e) => Click();

    protected override void OnDisable() { _held = false; ApplyTint(); }

    private void ApplyTint()
    {
        if (TargetGraphic == null) return;
        var pressed = _interactable && _held;
        // A picture with a pressed twin shows the twin while held; any other is darkened.
        if (TargetGraphic is Image image)
        {
            image.Held = pressed;
            if (pressed && image.Sprite?.Pressed != null) { TargetGraphic.Tint = Color.White; return; }
        }
        TargetGraphic.Tint = !_interactable ? DisabledTint : pressed ? PressedTint : Color.White;
    }
}
