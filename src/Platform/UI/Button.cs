namespace Floatline.Platform.UI;

/// <summary>
/// A pressable control: a press and release on it (without dragging away into a scroll) calls its click
/// listeners in the order they were added. While pressed its target graphic takes
/// <see cref="PressedTint"/>; when not interactable, <see cref="DisabledTint"/>, and it ignores the pointer
/// (it still stops the pointer from reaching what lies under it).
/// </summary>
public sealed class Button : Component, IPointerPressHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private Color _normalTint = Color.White;
    private Color _pressedTint = new(0.78f, 0.78f, 0.78f);
    private Color _disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);
    [NotCopied] private List<Action>? _listeners;
    [NotCopied] private bool _pressed;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _pressed = false;
            RefreshTint();
        }
    }

    /// <summary>The graphic tinted by the button's state; by default the first graphic on its object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? GetComponent<Graphic>();
        set { _targetGraphic = value; RefreshTint(); }
    }

    public Color NormalTint { get => _normalTint; set { _normalTint = value; RefreshTint(); } }
    public Color PressedTint { get => _pressedTint; set { _pressedTint = value; RefreshTint(); } }
    public Color DisabledTint { get => _disabledTint; set { _disabledTint = value; RefreshTint(); } }

    public bool IsPressed => _pressed;

    /// <summary>Interactable, and no enclosing group switches interaction off.</summary>
    public bool IsInteractableNow => _interactable && IsActiveAndEnabled && UiGroup.AllowsInteraction(Transform);

    public int ClickListenerCount => _listeners?.Count ?? 0;

    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (_listeners ??= new()).Add(listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; an absent listener changes nothing.</summary>
    public void RemoveClickListener(Action listener) => _listeners?.Remove(listener);

    public void RemoveAllClickListeners() => _listeners?.Clear();

    /// <summary>Calls the click listeners as a click would (keyboard shortcuts, tests); does nothing when not interactable.</summary>
    public void Click()
    {
        if (!IsInteractableNow || _listeners is null || _listeners.Count == 0) return;
        // Listeners may add or remove listeners (or destroy the button): call the ones present now.
        var snapshot = _listeners.ToArray();
        foreach (var listener in snapshot) listener();
    }

    void IPointerPressHandler.OnPointerDown(PointerEvent e)
    {
        if (!IsInteractableNow) return;
        _pressed = true;
        RefreshTint();
    }

    void IPointerPressHandler.OnPointerUp(PointerEvent e)
    {
        _pressed = false;
        RefreshTint();
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();

    protected internal override void OnEnable() => RefreshTint();

    protected internal override void OnDisable()
    {
        _pressed = false;
        RefreshTint();
    }

    private void RefreshTint()
    {
        if (TargetGraphic is not { } g) return;
        g.StateTint = !_interactable ? _disabledTint : _pressed ? _pressedTint : _normalTint;
    }
}
