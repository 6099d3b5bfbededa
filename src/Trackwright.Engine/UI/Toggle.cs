namespace Trackwright.Engine;

/// <summary>
/// An on/off switch. A click or the submit input flips it; setting <see cref="isOn"/> to a new value tells the
/// listeners. The check mark <see cref="graphic"/> is shown only while on.
/// </summary>
public sealed class Toggle : Selectable
{
    public Graphic? graphic;
    public readonly List<Action<bool>> onValueChanged = new();

    bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            SyncVisuals();
            UISystem.Invoke(this, onValueChanged, value, "onValueChanged");
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        SyncVisuals();
    }

    internal override void Submit() => Flip();

    internal override void Click() => Flip();

    void Flip()
    {
        if (IsInteractable()) isOn = !isOn;
    }

    internal override void SyncVisuals()
    {
        if (graphic is not null && !graphic.IsDestroyed) graphic.enabled = _isOn;
    }
}
