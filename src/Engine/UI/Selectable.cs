/*
 * Turns pointer, selection and canvas group events into one visual state for a control and fades
 * its target graphic to match. The event handlers only record flags; CurrentState ranks those
 * flags, and UpdateState compares the result with the last applied state, starts the fade and then
 * calls OnStateChanged. Derived controls that override a handler must call the base version, or
 * the flags go stale. Nothing is drawn while the control is inactive, so OnEnable applies the
 * state from scratch.
 */
namespace Corvanth.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>The tints a selectable's target graphic fades to in each state.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color SelectedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float ColorMultiplier = 1f;
    public float FadeDuration = 0.1f;

    /// <summary>
    /// A value outside the named states falls through to NormalColor.
    /// </summary>
    public Color this[SelectionState state] => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>
/// Base of the controls: interactable or not (also through the canvas groups above), and a colour
/// transition of its target graphic on hover, press, selection and disabling.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private Graphic? targetGraphic;
    [SerializeField] private ColorBlock colors = new();

    private bool pointerInside, pointerDown, hasSelection;
    /// <summary>
    /// Cached result of the last RefreshGroups, so IsInteractable need not walk the groups on each
    /// call.
    /// </summary>
    private bool groupsAllowInteraction = true;
    /// <summary>
    /// -1 equals no real state, so the first update after enabling is never taken for "unchanged".
    /// </summary>
    private SelectionState lastState = (SelectionState)(-1);

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            // The field is already false here, so an update set off by losing the selection
            // resolves to Disabled.
            if (!value && EventSystem.CurrentSelectedGameObject == Owner) EventSystem.SetSelectedGameObject(null);
            UpdateState(false);
        }
    }

    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        // Instant, because a new graphic needs the current tint even though the state itself has
        // not changed.
        set { targetGraphic = value; UpdateState(true); }
    }

    public ColorBlock Colors
    {
        get => colors;
        // Only replacing the block refreshes the look; editing a field of the current block shows
        // at the next applied state.
        set { colors = value ?? new ColorBlock(); UpdateState(true); }
    }

    protected bool IsPointerInside => pointerInside;
    protected bool IsPointerDown => pointerDown;
    protected bool HasSelection => hasSelection;

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => interactable && groupsAllowInteraction;

    protected SelectionState CurrentState
    {
        // The first match wins: a control that is hovered, selected and held is Pressed, turns
        // Selected on release, and shows Highlighted only once it is deselected.
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        // Must come before UpdateState, which would otherwise choose between Disabled and the rest
        // from an old group result.
        RefreshGroups();
        UpdateState(true);
    }

    protected override void OnDisable()
    {
        // Clears the flags so that a control disabled while hovered or held does not come back in
        // that state. The tint is removed directly, since UpdateState does nothing on an inactive
        // control.
        pointerInside = pointerDown = hasSelection = false;
        lastState = (SelectionState)(-1);
        if (targetGraphic is not null && targetGraphic) targetGraphic.CrossFadeColor(Color.White, 0f, true, true);
    }

    protected internal override void OnCanvasGroupChanged()
    {
        RefreshGroups();
        UpdateState(false);
    }

    protected override void OnTransformParentChanged() => OnCanvasGroupChanged();

    private void RefreshGroups()
    {
        CanvasGroup.Resolve(Transform, out _, out bool allowed, out _);
        groupsAllowInteraction = allowed;
    }

    /// <summary>Applies the look of the current state (at once, or fading).</summary>
    protected void UpdateState(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        SelectionState state = CurrentState;
        // An instant update passes this check, which is how a new graphic or colour block gets
        // applied within the same state.
        if (state == lastState && !instant) return;
        lastState = state;
        if (targetGraphic is not null && targetGraphic)
            targetGraphic.CrossFadeColor(colors[state] * colors.ColorMultiplier, instant ? 0f : colors.FadeDuration, true, true);
        OnStateChanged(state, instant);
    }

    /// <summary>Hook for controls with more parts to tint.</summary>
    protected virtual void OnStateChanged(SelectionState state, bool instant) { }

    /// <summary>Makes this the selected object.</summary>
    public virtual void Select()
    {
        if (!IsInteractable()) return;
        EventSystem.SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        UpdateState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        UpdateState(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable()) EventSystem.SetSelectedGameObject(GameObject);
        // Recorded even when not interactable; CurrentState hides it behind Disabled, but a
        // control enabled while still held shows Pressed.
        pointerDown = true;
        UpdateState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Releasing another button during a left press leaves the control Pressed.
        if (eventData.Button != PointerButton.Left) return;
        pointerDown = false;
        UpdateState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        UpdateState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        UpdateState(false);
    }
}
