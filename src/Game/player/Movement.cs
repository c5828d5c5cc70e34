using System.Numerics;
using Corvanth.Engine;
using Tarnvel.MobileController;

namespace Tarnvel;

/// <summary>
/// The local player's movement (one per process, on a child of the body): walking, sprinting,
/// crouching and prone speeds, jumping, climbing, swimming, falling, and the driver's input in a
/// vehicle. It moves the body through a capsule controller it adds to it. Other code reads its
/// static state.
/// </summary>
public partial class Movement : UpdateBehaviour
{
    public static readonly int STAND_SPEED = 4;
    public static readonly float SPRINT_MULTIPLIER = 1.7f;
    public static readonly float CROUCH_MULTIPLIER = 0.5f;
    public static readonly float PRONE_MULTIPLIER = 0.25f;
    public static readonly float SWIM_MULTIPLIER = 0.6f;
    public static readonly float AIM_MULTIPLIER = 0.5f;
    public static readonly float BONES_MULTIPLIER = 0.9f;
    public static readonly float JUMP_SPEED = 6f;

    /// <summary>Climbable objects are authored on this layer.</summary>
    public const int ClimbMask = 1 << 20;

    /// <summary>A fall deeper than this (metres) breaks the bones.</summary>
    public const float BreakingFall = 6f;

    /// <summary>Seconds after a spawn in which the axes smooth but the body stays put.</summary>
    public const float SpawnFreeze = 0.5f;

    public static bool isGrounded;
    public static bool isMoving;
    public static bool isSprinting;

    /// <summary>Auto-run switched on by the on-screen controls.</summary>
    public static bool isFixedSprinting;

    /// <summary>True while the local player swims; the sea calms its waves meanwhile.</summary>
    public static bool isSwimming;

    public static bool isOnWaterSurface;

    /// <summary>True while the local player is on a ladder.</summary>
    public static bool isClimbing;

    /// <summary>True while the local player drives a vehicle (seat 0).</summary>
    public static bool isDriving;

    /// <summary>The current speed factor; the footstep interval reads it.</summary>
    public static float speed;

    /// <summary>The local character's movement collider; switched off around a teleport or snap of the local avatar.</summary>
    public static CharacterController? control;

    /// <summary>This frame's velocity in the body's axes (x sideways, y up, z forward), metres per second.</summary>
    public static float move_x, move_y, move_z;

    /// <summary>The smoothed move axes, each in -1..1.</summary>
    public static float input_x, input_y;

    public static float lastPant;
    public static float lastHeight;
    public static bool wasGrounded;

    /// <summary>The jump key went down this frame.</summary>
    public static bool isJumping;

    public bool running;
    public bool ignoreRun;
    public RaycastHit climbInfo;
    public double lastUpdate;
    public Ray rayInfo;

    private Transform? body;

    private Transform Body => body ??= Transform.Parent ?? Transform;

    private static float Now => Time.RealtimeSinceStartup;

    public override void DoStart()
    {
        Gun.aiming = false;
        Gun.dualrender = false;
        isGrounded = isMoving = isSprinting = isSwimming = isOnWaterSurface = isClimbing = isDriving = false;
        speed = 0f;
        body = Transform.Parent ?? Transform;
        control = body.GameObject.GetComponent<CharacterController>() ?? body.GameObject.AddComponent<CharacterController>();
        control.Height = 2f;
        control.Center = new Vector3(0f, 1f, 0f);
        control.Radius = 0.3f;
        control.SlopeLimit = 70f;
        control.StepOffset = 0.3f;
        control.SkinWidth = 0.05f;
        control.MinMoveDistance = 0f;
        vehicle = null;
        seat = null;
        move_x = move_y = move_z = 0f;
        input_x = input_y = 0f;
        wasGrounded = false;
        isJumping = false;
        climbInfo = default;
        lastUpdate = 0;
        lastHeight = body.Position.Y;
    }

    public override void DoOnDestroy()
    {
        if (control is not null && control.GameObject == Body.GameObject) control = null;
    }

    /// <summary>At most ten times a second: what climbable lies within half a metre ahead of the hips.</summary>
    private void ClimbProbe()
    {
        if (UpdateManager.timeSinceStartup < lastUpdate) return;
        lastUpdate = UpdateManager.timeSinceStartup + 0.1;
        Vector3 forward = Transform.Forward;
        forward = forward.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(forward);
        rayInfo = new Ray(Transform.Position + Vector3.UnitY * 0.5f, forward);
        MyPhysics.RaycastClosest(rayInfo, out climbInfo, 0.5f, ClimbMask, QueryTriggerInteraction.Collide);
    }

    public override void DoUpdate()
    {
        ClimbProbe();
        float dt = Time.DeltaTime;
        Life? life = Player.life;
        AutoSprint(life);

        float k = Math.Clamp(8f * dt, 0f, 1f);
        input_x = Smooth(input_x, InputSettings.getX(), k);
        input_y = Smooth(input_y, InputSettings.getY(), k);

        if (Now - Player.spawned <= SpawnFreeze) return;
        Transform self = Body;
        float height = self.Position.Y;

        if (vehicle is { } seated && seated)
        {
            isGrounded = true;
            isMoving = isSprinting = isSwimming = isClimbing = false;
            if (isDriving)
            {
                move_x = input_x;
                move_z = input_y;
                isMoving = move_x != 0f || move_z != 0f;
                seated.drive(move_x, InputBroker.GetKey(InputSettings.jumpKey) ? Vehicle.Brake : move_z);
            }
            wasGrounded = true;
            lastHeight = height;
            seated.control();
            return;
        }

        bool wasSwimming = isSwimming;
        isSwimming = height < Ocean.level - 1.5f;
        if (isSwimming && !wasSwimming && Ocean.tool is { } water && water) water.cycle();
        isOnWaterSurface = height < Ocean.level - 1.5f && height > Ocean.level - 1.55f;

        isClimbing = Stance.state == 0 && climbInfo.Collider is { } ladder && ladder;

        bool dead = life is { dead: true };
        bool bones = life is { bones: true };
        bool locked = ScreenBroker.lockCursor;

        move_x = input_x;
        if (isGrounded && move_y < 0f) move_y = -5f;
        else if (!isGrounded) move_y += dt * 2f * Physics.Gravity.Y;

        if (isGrounded || isClimbing)
        {
            if (!wasGrounded)
            {
                if (height < Ocean.level)
                    NetworkSounds.askSound("Sounds/Footsteps/submerge", self.Position, 1f, GameRandom.Range(0.9f, 1.1f), 1f);
                else if (height - lastHeight < -BreakingFall)
                    life?.sendBones();
            }
            wasGrounded = true;
            lastHeight = height;
        }
        else
        {
            wasGrounded = false;
        }

        bool onGround = Footsteps.ground is { } g && g;
        float ny = onGround ? Footsteps.hit.Normal.Y : 1f;
        isJumping = InputBroker.GetKeyDown(InputSettings.jumpKey);
        if (isGrounded && !bones && onGround && !isSwimming && isJumping && !dead && Stance.state == 0 && locked && life is not null)
        {
            int cost = JumpCost(Player.skills?.endurance ?? 0f);
            if (life.stamina < cost)
            {
                GameUI.openError(Texts.Loc("NOT_ENOUGH_ENERGY"), "Textures/Icons/error");
            }
            else
            {
                life.exhaust(cost);
                move_y = JUMP_SPEED * Inventory.speed * ny;
            }
        }

        if (onGround) move_x *= 0.75f * ny + 0.25f;

        move_z = input_y;
        isMoving = (move_x != 0f || move_z != 0f) && !dead && locked;

        speed = STAND_SPEED;
        move_x *= STAND_SPEED;
        move_z *= STAND_SPEED;
        float factor = Inventory.speed;
        if (bones) factor *= BONES_MULTIPLIER;
        if (Gun.aiming) factor *= AIM_MULTIPLIER;
        if (onGround && Footsteps.ground!.CompareTag(LevelGround.MainTag)) factor *= ny;
        move_x *= factor;
        move_z *= factor;
        speed *= factor;
        if (!locked) move_x = move_z = 0f;

        isSprinting = isMoving && Stance.state == 0 && InputBroker.GetKey(InputSettings.sprintKey) && life is { stamina: >= 1 } && !bones && !ignoreRun && !Gun.aiming;
        if (isSprinting)
        {
            float since = Now - lastPant;
            if (since > 0.1f && since > PantInterval(Player.skills?.endurance ?? 0f))
            {
                lastPant = Now;
                life!.exhaust(1);
            }
            else
            {
                move_x *= SPRINT_MULTIPLIER;
                move_z *= SPRINT_MULTIPLIER;
                speed *= SPRINT_MULTIPLIER;
            }
        }

        if (isClimbing)
        {
            move_y = move_z;
            move_x = move_z = 0f;
            speed = MathF.Abs(move_y);
        }
        else if (isSwimming)
        {
            float p = Look.pitchReal;
            float v = Math.Clamp(-p / 90f, -1f, 1f);
            if (v > 0f && isOnWaterSurface) v = 0f;
            float h = Math.Clamp(1f - MathF.Abs(p) / 90f, -1f, 1f);
            speed = SWIM_MULTIPLIER;
            move_x *= SWIM_MULTIPLIER;
            move_y = v * move_z * SWIM_MULTIPLIER;
            move_z = h * move_z * SWIM_MULTIPLIER;
            // A long frame would carry the swimmer past the thin surface band and out of the water,
            // and it would sink back below the band with nothing to lift it again: it stops in the band.
            float toSurface = Ocean.level - 1.525f - height;
            if (move_y > 0f && dt > 0f && move_y * dt > toSurface) move_y = MathF.Max(0f, toSurface) / dt;
        }
        else if (Stance.state == 1)
        {
            move_x *= CROUCH_MULTIPLIER;
            move_z *= CROUCH_MULTIPLIER;
            speed *= CROUCH_MULTIPLIER;
        }
        else if (Stance.state == 2)
        {
            move_x *= PRONE_MULTIPLIER;
            move_z *= PRONE_MULTIPLIER;
            speed *= PRONE_MULTIPLIER;
        }

        if (control is { } c && c && c.Enabled)
        {
            c.Move(Vector3.Transform(new Vector3(move_x, move_y, move_z), self.Rotation) * dt);
            isGrounded = c.IsGrounded;
        }
    }

    /// <summary>Moves a smoothed axis by the fraction <paramref name="k"/> towards its target, snapping to 0 when released and within 0.01.</summary>
    public static float Smooth(float current, float target, float k)
    {
        float value = current + (target - current) * k;
        if (target == 0f && value > -0.01f && value < 0.01f) value = 0f;
        return value;
    }

    /// <summary>The stamina a jump costs at this endurance (0..1): 10 at none, 0 at the maximum.</summary>
    public static int JumpCost(float endurance) => 10 - (int)(10f * endurance);

    /// <summary>Seconds of sprinting per stamina point at this endurance: 0.1 at none, 0.5 at the maximum.</summary>
    public static float PantInterval(float endurance) => 0.1f + 0.4f * endurance;

    /// <summary>On touch devices a hard push of the joystick (or the auto-run button) holds the sprint key.</summary>
    private void AutoSprint(Life? life)
    {
        if (!Device.IsMobile) return;
        if (vehicle) isFixedSprinting = false;
        float push = FloatingJoyStick.Instance is { } stick && stick ? stick.GetHorizontalAndVerticalNotNormalized().Length() : 0f;
        if (push > 2.25f || isFixedSprinting)
        {
            running = true;
            if (isFixedSprinting) InputBroker.SetKeyIgnoreTouchCount(InputSettings.upKey);
            InputBroker.SetKeyIgnoreTouchCount(InputSettings.sprintKey);
            if (life is { stamina: <= 0 }) ignoreRun = true;
        }
        else if (running)
        {
            running = false;
            InputBroker.DeleteKey(InputSettings.sprintKey);
            InputBroker.DeleteKey(InputSettings.upKey);
            ignoreRun = false;
        }
    }
}
