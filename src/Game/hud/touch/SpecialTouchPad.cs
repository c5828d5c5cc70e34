using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel.MobileController;

/// <summary>
/// A look pad that measures the pressing finger's movement each frame (the touch of its pointer id
/// while that index exists, else the mouse), scaled by the frame time and its sensitivities. The
/// first-person camera reads the engine's touch pad instead; this one is here for screens that want
/// movement per second rather than per frame.
/// </summary>
public class SpecialTouchPad : UpdateBehaviour, IPointerUpHandler, IPointerDownHandler
{
    public static SpecialTouchPad? Instance { get; private set; }

    public Vector2 distanceBetweenTouch;
    public Vector2 PointerOld;
    public int eventPointerID;
    public bool pressingTouchPad;
    public Vector2 touchPadInput;
    public float senstivityX = 1f;
    public float senstivityY = 1f;
    public State touchPadState;

    public UIEvent onGameStart { get; } = new();
    public UIEvent onPressedTouchPad { get; } = new();
    public UIEvent onStartedDraggingTouchPad { get; } = new();
    public UIEvent onStoppedDraggingTouchPad { get; } = new();

    public override void DoAwake() => Instance = this;

    public override void DoOnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetState(State state) => touchPadState = state;

    public State GetState() => touchPadState;

    public float GetHorizontalValue() => touchPadInput.X;

    public float GetVerticalValue() => touchPadInput.Y;

    public Vector2 GetHorizontalAndVerticalValue() => touchPadInput;

    public override void DoUpdate()
    {
        if (ControllerManager.editMode || touchPadState == State.Un_Interactable) return;
        if (pressingTouchPad)
        {
            Vector2 position = eventPointerID >= 0 && eventPointerID < Input.TouchCount ? Input.GetTouch(eventPointerID).Position : Input.MousePosition;
            distanceBetweenTouch = position - PointerOld;
            PointerOld = position;
        }
        else
        {
            distanceBetweenTouch = Vector2.Zero;
        }
        touchPadInput = distanceBetweenTouch * Time.DeltaTime * new Vector2(senstivityX, senstivityY);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        pressingTouchPad = true;
        eventPointerID = eventData.PointerId;
        PointerOld = eventData.Position;
        onPressedTouchPad.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressingTouchPad = false;
        onStoppedDraggingTouchPad.Invoke();
    }
}
