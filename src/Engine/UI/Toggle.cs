/*
 * Holds an on/off state whose changes go through Set, which may refuse, then stores the value, has
 * the group turn the others off, fades the graphic and raises the event last. Group membership
 * follows the enabled state: OnEnable registers and OnDisable unregisters, so the group neither
 * turns off nor counts a disabled toggle.
 */
namespace Corvanth.Engine.UI;

/// <summary>An on/off control; its graphic (a check mark) shows while on. In a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool isOn;
    [SerializeField] private Graphic? graphic;
    [SerializeField] private ToggleGroup? group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public Graphic? Graphic { get => graphic; set { graphic = value; PlayEffect(true); } }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActiveAndEnabled) group.Register(this);
            // Joining while on turns the others off with their events, though this toggle raises
            // none.
            if (group is not null && isOn && IsActiveAndEnabled) group.NotifyToggleOn(this, true);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        if (group is not null && isOn) group.NotifyToggleOn(this, false);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // Keeps the group's chosen toggle on, so clicking it again does nothing; SwitchingOff
        // lifts the refusal while the group itself turns toggles off.
        if (!value && group is not null && !group.AllowSwitchOff && group.IsActiveAndEnabled && IsActiveAndEnabled && !group.SwitchingOff) return;
        isOn = value;
        // With A on and B clicked, A raises false here before B raises true below.
        if (isOn && group is not null && IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        PlayEffect(false);
        if (notify) OnValueChanged.Invoke(isOn);
    }

    private void PlayEffect(bool instant)
    {
        if (graphic is null || !graphic) return;
        graphic.CrossFadeAlpha(isOn ? 1f : 0f, instant || !IsActiveAndEnabled ? 0f : 0.1f, true);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}
