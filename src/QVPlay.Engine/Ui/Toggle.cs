/*
 * Funnels clicks, IsOn writes and the group's own calls through Set, which stores the value, lets
 * the group overrule it, updates the check mark and raises OnValueChanged. The toggle is
 * registered with its group only while active and enabled, and the group calls back into Set to
 * turn the others off.
 */
namespace QVPlay.Engine.Ui;

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on. Its <see cref="Graphic"/> (the check mark) shows when on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    ToggleGroup? _group;
    Graphic? _graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark: enabled when on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            UpdateGraphic();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group != null && IsActiveAndEnabled)
            {
                _group.Register(this);
                // A toggle that joins while on wins: the others go off and raise their events.
                if (_isOn) _group.NotifyToggleOn(this, notify: true);
            }
        }
    }

    protected override void OnEnable()
    {
        _group?.Register(this);
        UpdateGraphic();
    }

    protected override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    internal void Set(bool value, bool notify)
    {
        var was = _isOn;
        // Stored before the group is asked, so a toggle going off no longer counts in
        // AnyTogglesOn, and the others, told to go off, find this one on and stay off.
        _isOn = value;
        var group = _group;
        if (group != null && group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            // A group that may not be all off keeps its last toggle on.
            if (_isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                _isOn = true;
                group.NotifyToggleOn(this, notify);
            }
        }
        UpdateGraphic();
        // Compares the final state: a refused switch-off ends on again and raises nothing.
        if (notify && _isOn != was) OnValueChanged.Invoke(_isOn);
    }

    void UpdateGraphic()
    {
        if (_graphic != null) _graphic.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}
