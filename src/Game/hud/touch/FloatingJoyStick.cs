/*
 * Turns touches on the ring into a movement vector that other code reads through the static
 * Instance. A press moves the ring under the finger and then runs the drag step, which converts
 * the finger's point to the ring's space and passes it to Apply. Apply sets both inputs and the
 * knob together, and they hold their values between pointer events until the release zeroes them.
 * Presses, drags and releases do nothing while the layout is edited or the state is
 * Un_Interactable.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Color = Corvanth.Engine.Color;

namespace Tarnvel.MobileController;

/// <summary>
/// The on-screen movement joystick: the ring jumps to where the thumb lands, the knob follows the
/// finger up to the ring's edge. <see cref="joyStickInput"/> is the clamped input (length at most
/// 1); <see cref="joyStickInputNotNormalized"/> keeps how far beyond the ring the finger went.
/// </summary>
public class FloatingJoyStick : Behaviour, IPointerUpHandler, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    public static FloatingJoyStick? Instance { get; private set; }

    public RectTransform? joystickBackground;
    public RectTransform? joyStick;
    /// <summary>
    /// Scales only the knob's travel; the inputs do not depend on it.
    /// </summary>
    public float joystickMovementRange = 1f;
    public Vector2 joyStickInput;
    public Vector2 joyStickInputNotNormalized;
    public Color normalColor = Color.White;
    public Color pressedColor = Color.White;
    public State joystickState;

    public UIEvent onGameStart { get; } = new();
    public UIEvent onPressedJoystick { get; } = new();
    public UIEvent onStartedDraggingJoystick { get; } = new();
    public UIEvent onStoppedDraggingJoystick { get; } = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A newer joystick may have taken the slot in its Awake, and destroying the older one must
        // not clear it.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        onGameStart.Invoke();
        SetJoystickColor(normalColor);
    }

    public void SetState(State state) => joystickState = state;

    public State GetState() => joystickState;

    public float GetHorizontalValue() => joyStickInput.X;

    public float GetVerticalValue() => joyStickInput.Y;

    public Vector2 GetHorizontalAndVerticalValue() => joyStickInput;

    public Vector2 GetHorizontalAndVerticalNotNormalized() => joyStickInputNotNormalized;

    public void SetJoystickColor(Color color)
    {
        if (joystickBackground?.GameObject.GetComponent<Image>() is { } ring) ring.Color = color;
        if (joyStick?.GameObject.GetComponent<Image>() is { } knob) knob.Color = color;
    }

    private bool Ignored => ControllerManager.editMode || joystickState == State.Un_Interactable;

    public void OnPointerDown(PointerEventData eventData)
    {
        // A second finger cannot take over a joystick in use.
        if (Ignored || joyStickInput != Vector2.Zero) return;
        SetJoystickColor(pressedColor);
        // The ring must move before OnDrag runs, because the finger's point is measured from the
        // ring's new place.
        if (joystickBackground is { } ring && ring.Parent is RectTransform area
            && RectTransformUtility.ScreenPointToWorldPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out Vector3 world))
            ring.Position = world;
        if (joyStick is not null) joyStick.AnchoredPosition = Vector2.Zero;
        OnDrag(eventData);
        onPressedJoystick.Invoke();
        // Touching the stick ends the run lock that FixedRun sets on release.
        Movement.isFixedSprinting = false;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (Ignored) return;
        // Raised on each drag event and also by the press, before Apply, so listeners still read
        // the previous input.
        onStartedDraggingJoystick.Invoke();
        if (joystickBackground is not { } ring
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(ring, eventData.Position, eventData.PressEventCamera, out Vector2 p)) return;
        // Half the width serves as the radius; a ring without width stops here because Apply
        // divides by it.
        float r = ring.Rect.Width / 2f;
        if (r <= 0f) return;
        Apply(p, r);
    }

    /// <summary>Sets both inputs and the knob from the finger's point <paramref name="p"/> in the ring's space, the ring's radius being <paramref name="r"/>.</summary>
    public void Apply(Vector2 p, float r)
    {
        // Left unclamped because the run control in InputPattern needs a Y above 2. With r = 50
        // and p = (0, 120) this is (0, 2.4), while the clamped input is (0, 1) and the knob stops
        // at (0, 50) for a range of 1.
        joyStickInputNotNormalized = p / r;
        float length = p.Length();
        Vector2 knob;
        if (length > r)
        {
            joyStickInput = length > 0.00001f ? p / length : Vector2.Zero;
            knob = joyStickInput * r * joystickMovementRange;
        }
        else
        {
            // Inside the ring the input grows with distance: p = (0, 25) and r = 50 give (0, 0.5).
            joyStickInput = p / r;
            knob = p * joystickMovementRange;
        }
        if (joyStick is not null) joyStick.AnchoredPosition = knob;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Ignored) return;
        SetJoystickColor(normalColor);
        // Zeroed before the stop event, so its listeners already read a resting stick.
        joyStickInput = joyStickInputNotNormalized = Vector2.Zero;
        if (joyStick is not null) joyStick.AnchoredPosition = Vector2.Zero;
        onStoppedDraggingJoystick.Invoke();
    }
}
