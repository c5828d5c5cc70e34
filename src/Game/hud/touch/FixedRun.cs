using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel.MobileController;

namespace Tarnvel;

/// <summary>
/// The run lock: letting go of the joystick over this target keeps the player sprinting forward
/// without a finger, until the joystick is touched again or a vehicle is entered.
/// </summary>
public class FixedRun : UpdateBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The picture that shows the lock is on.</summary>
    public GameObject? fixedRun;

    /// <summary>A finger is over the target.</summary>
    public bool entered;

    private FloatingJoyStick? stick;

    public override void DoStart()
    {
        stick = FloatingJoyStick.Instance;
        stick?.onStoppedDraggingJoystick.AddListener(OnJoystickReleased);
    }

    public override void DoOnDestroy()
    {
        if (stick is not null) stick.onStoppedDraggingJoystick.RemoveListener(OnJoystickReleased);
    }

    public void OnPointerEnter(PointerEventData eventData) => entered = true;

    public void OnPointerExit(PointerEventData eventData) => entered = false;

    private void OnJoystickReleased()
    {
        if (!entered) return;
        Movement.isFixedSprinting = true;
        fixedRun?.SetActive(true);
        entered = false;
    }

    public override void DoUpdate()
    {
        if (fixedRun is not { } indicator || !indicator) return;
        indicator.Transform.Position = Transform.Position;
        bool on = Movement.isFixedSprinting;
        if (indicator.ActiveSelf != on) indicator.SetActive(on);
    }
}
