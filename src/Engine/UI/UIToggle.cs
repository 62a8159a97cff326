using Engine.Core;
using Engine.Events;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>An on / off switch: a click or submit flips it; <see cref="Checkmark"/> is active exactly while it is on.</summary>
public sealed class UIToggle : UISelectable, IPointerClickHandler
{
    [Serialized("IsOn")] private bool _isOn;

    private SceneObject? _checkmark;

    /// <summary>Shown while on.</summary>
    [Serialized]
    public SceneObject? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            if (IsActiveAndEnabled) ShowCheckmark();
        }
    }

    /// <summary>Raised with the new state whenever it changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    [Serialized] public EventList<bool> ValueChanged { get; set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Flips it as the player would: nothing happens when it is not interactable.</summary>
    public void Flip()
    {
        if (IsInteractable()) IsOn = !_isOn;
    }

    public void OnPointerClick(UIPointerEvent e) => Flip();

    protected internal override void OnSubmit() => Flip();

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowCheckmark();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowCheckmark(); return; }
        _isOn = value;
        ShowCheckmark();
        if (notify) ValueChanged.Invoke(value);
    }

    private void ShowCheckmark()
    {
        if (_checkmark.IsAlive()) _checkmark.SetActive(_isOn);
    }
}
