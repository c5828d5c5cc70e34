using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel.MobileController;

/// <summary>
/// An on-screen button that simulates a key through <see cref="InputBroker"/>: a one-frame press when
/// touched, the key held while the finger stays, a one-frame release when lifted. A look-simulating
/// button also hands its finger to the look pad, so the thumb on the fire button aims as well.
/// </summary>
public class SpecialButton : UpdateBehaviour, IRunsWhilePaused, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    public UIEvent onButtondown { get; } = new();
    public UIEvent onSelect { get; } = new();
    public UIEvent onButtonup { get; } = new();

    public KeyCode keySimulate;
    public bool lookSimulate;
    public State buttonState;

    /// <summary>Held by a finger.</summary>
    public bool m_Selected;

    private TouchPad? lookPad;

    public void SetState(State state) => buttonState = state;

    public State GetState() => buttonState;

    private bool Ignored => ControllerManager.editMode || buttonState == State.Un_Interactable;

    private TouchPad? LookPad
    {
        get
        {
            if (lookPad is null || !lookPad) lookPad = GameObject.Find(Look.LookPadName)?.GetComponent<TouchPad>();
            return lookPad;
        }
    }

    /// <summary>Keys that belong to the game's own screens do nothing in the menu, so their buttons go.</summary>
    public static bool HiddenInMenu(KeyCode key) => key is KeyCode.Tab or KeyCode.Return or KeyCode.Escape or KeyCode.Home;

    public override void DoStart()
    {
        if (HiddenInMenu(keySimulate) && Level.currentSceneName == GameScenes.Menu) GameObject.SetActive(false);
    }

    public override void DoUpdate()
    {
        if (m_Selected) SelectStep();
    }

    private void SelectStep()
    {
        InputBroker.SetKey(keySimulate);
        onSelect.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Ignored || m_Selected) return;
        InputBroker.SetKeyDown(keySimulate);
        m_Selected = true;
        SelectStep();
        onButtondown.Invoke();
        if (lookSimulate) LookPad?.OnPointerDown(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Aiming from the button follows the finger at once, as on the look pad itself.
        if (lookSimulate && !Ignored) eventData.UseDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Ignored || !lookSimulate) return;
        LookPad?.OnDrag(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Ignored || !m_Selected) return;
        if (lookSimulate) LookPad?.OnPointerUp(eventData);
        Release();
        onButtonup.Invoke();
    }

    private void Release()
    {
        m_Selected = false;
        InputBroker.DeleteKey(keySimulate);
        InputBroker.SetKeyUp(keySimulate);
    }

    protected override void OnDisable()
    {
        // A button switched off under a finger would otherwise hold its key for good.
        if (m_Selected) Release();
    }
}
