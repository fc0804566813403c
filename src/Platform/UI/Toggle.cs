namespace Floatline.Platform.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>, shows or hides <see cref="Checkmark"/> and calls
/// <see cref="ValueChanged"/>. When not interactable clicks do nothing.
/// </summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn = true;
    private bool _interactable = true;
    private SceneObject? _checkmark;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Refresh();
            ValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>Shown while on.</summary>
    public SceneObject? Checkmark { get => _checkmark; set { _checkmark = value; Refresh(); } }

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (_interactable && UiGroup.AllowsInteraction(Transform)) IsOn = !IsOn;
    }

    protected internal override void OnEnable() => Refresh();

    private void Refresh() => _checkmark?.SetActive(_isOn);
}
