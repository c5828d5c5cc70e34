using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The local player's stance (one per process): standing, crouching or prone from the keys, with
/// head room checked before rising; and the two published values that follow from activity, how
/// far it carries (<see cref="range"/>) and the crosshair spread (<see cref="aim"/>, <see cref="cross"/>).
/// </summary>
public partial class Stance : UpdateBehaviour
{
    public const int Stand = 0;
    public const int Crouch = 1;
    public const int Prone = 2;

    /// <summary>Controller height per stance; its centre sits at half of it.</summary>
    private static readonly float[] Heights = [1.95f, 1.1f, 0.65f];

    /// <summary>0 stand, 1 crouch, 2 prone.</summary>
    public static int state;

    /// <summary>Metres that the local player's activity carries.</summary>
    public static int range;

    /// <summary>The target crosshair spread.</summary>
    public static float aim;

    /// <summary>The smoothed crosshair spread the HUD draws.</summary>
    public static float cross;

    /// <summary>Takes the stance: the controller's shape follows and the body rises 1 cm so it does not catch the ground.</summary>
    public static void change(int setState)
    {
        if (setState == state || (uint)setState > Prone) return;
        state = setState;
        if (Movement.control is { } c && c)
        {
            c.Height = Heights[setState];
            c.Center = new Vector3(0f, Heights[setState] / 2f, 0f);
        }
        if (Player.modelTransform is { } body && body) body.Position += new Vector3(0f, 0.01f, 0f);
    }

    /// <summary>Range (metres) and spread of an activity, before the game mode's factor; <paramref name="stealth"/> is 0..1.</summary>
    public static (int range, float aim) Activity(bool driving, bool sprinting, bool moving, int stance, float stealth)
    {
        float quiet = 1f - 0.5f * stealth;
        if (driving) return (48, 10f);
        if (sprinting) return ((int)(quiet * 32f), 2f);
        return (moving, stance) switch
        {
            (true, Stand) => ((int)(quiet * 24f), 1.5f),
            (true, Crouch) => ((int)(quiet * 16f), 1.25f),
            (true, _) => ((int)(quiet * 8f), 1f),
            (false, Stand) => ((int)(quiet * 16f), 1f),
            (false, Crouch) => ((int)(quiet * 8f), 0.75f),
            _ => ((int)(quiet * 4f), 0.5f),
        };
    }

    /// <summary>The game mode's factor on the range: modes 0 and 3 0.9, mode 1 0.75, mode 2 1, others unchanged (halves round to even).</summary>
    public static int ModeRange(int range, int mode) => mode switch
    {
        0 or 3 => (int)Math.Round(range * 0.9),
        1 => (int)Math.Round(range * 0.75),
        2 => (int)Math.Round((double)range),
        _ => range,
    };

    /// <summary>Nothing static overlaps the head when standing at this body position.</summary>
    public static bool ClearToStand(Vector3 body) => !Physics.CheckSphere(body + new Vector3(0f, 1.7f, 0f), 0.3f, RayMasks.STATIC_LEAN, QueryTriggerInteraction.Ignore);

    /// <summary>Something static overlaps the head when crouching at this body position.</summary>
    public static bool BlockedAtCrouch(Vector3 body) => Physics.CheckSphere(body + new Vector3(0f, 0.7f, 0f), 0.3f, RayMasks.STATIC_LEAN, QueryTriggerInteraction.Ignore);

    public override void DoStart() => change(Stand);

    public override void DoUpdate()
    {
        (int r, float a) = Activity(Movement.isDriving, Movement.isSprinting, Movement.isMoving, state, Player.skills?.sneakybeaky ?? 0f);
        range = ModeRange(r, ServerSetting.mode);
        aim = a;
        cross += (aim - cross) * Math.Clamp(4f * Time.DeltaTime, 0f, 1f);

        Vector3 at = Transform.Position;
        if (at.Y < Ocean.level || Movement.isClimbing)
        {
            change(Stand);
            return;
        }
        if (!Movement.isGrounded || Movement.isDriving || !ScreenBroker.lockCursor) return;

        bool clear = ClearToStand(at);
        if (Movement.isJumping && state is Crouch or Prone && clear) change(Stand);

        if (InputBroker.GetKeyDown(InputSettings.proneKey))
        {
            if (!InputSettings.proneToggle) change(Prone);
            else if (state != Prone) change(Prone);
            else if (clear) change(Stand);
        }
        else if (!InputSettings.proneToggle && !InputBroker.GetKey(InputSettings.proneKey) && state == Prone && clear)
        {
            change(Stand);
        }

        if (InputBroker.GetKeyDown(InputSettings.crouchKey))
        {
            if (state == Crouch)
            {
                if (InputSettings.crouchToggle && clear) change(Stand);
            }
            else if (state == Prone)
            {
                if (!BlockedAtCrouch(at)) change(Crouch);
            }
            else
            {
                change(Crouch);
            }
        }
        else if (!InputSettings.crouchToggle && !InputBroker.GetKey(InputSettings.crouchKey) && state == Crouch && clear)
        {
            change(Stand);
        }
    }
}
