using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The local player's view (one per process, on the main camera under the lean pivot under the
/// body): the body's yaw and the camera's pitch from the mouse or the look pad with limits by
/// stance, recoil and its return, sway, leaning, the field of view, the seated view, and the
/// blurred underwater and menu view. Other code reads its static state.
/// </summary>
public partial class Look : UpdateBehaviour
{
    public static readonly int STAND_EXTENT = 85;
    public static readonly int CROUCH_EXTENT = 70;
    public static readonly int PRONE_EXTENT = 20;
    public static readonly int CLIMB_EXTENT = 10;
    public static readonly int SWIM_EXTENT = 60;

    public const string ViewCameraName = "viewcamera";
    public const string ScopeCameraName = "scopecamera";
    public const string SwimmingPanel = "Swimming_Panel";
    public const string LookPadName = "JlsnExyuuXuk_3sps1418ormz";

    /// <summary>Mouse pixels to look units, as the usual mouse axes scale them.</summary>
    public const float MouseAxisScale = 0.1f;

    /// <summary>Degrees of lean either side.</summary>
    public const float LeanAngle = 15f;

    public const float StandHeight = 1.75f;
    public const float CrouchHeight = 1.1f;
    public const float ProneHeight = 0.3f;
    public const float DeadHeight = 0.25f;
    public const float SeatedHeight = 1.1f;

    /// <summary>The requested look angle about the vertical axis, in degrees.</summary>
    public static float yaw;

    /// <summary>The requested pitch in degrees; positive looks down.</summary>
    public static float pitch;

    /// <summary>The angles applied this frame.</summary>
    public static float yawReal, pitchReal;

    /// <summary>This frame's look input after scaling.</summary>
    public static float look_x, look_y;

    /// <summary>Sway added to the camera's pitch and roll, in degrees; a hurt player's view kicks sideways through the roll.</summary>
    public static float swayPitch, swayRoll;

    /// <summary>The part of the recoil kick still to be returned, in degrees.</summary>
    public static float recoil_x, recoil_y;

    /// <summary>Real seconds since start-up of the last kick.</summary>
    public static float lastRecoil = float.MinValue;

    /// <summary>The lean pivot's roll, in degrees.</summary>
    public static float lean;

    /// <summary>A driver's sideways camera offset, in metres.</summary>
    public static float rear;

    /// <summary>The main camera; none outside the game.</summary>
    public static Camera? main;

    /// <summary>The camera that draws the first-person arms; none outside the game.</summary>
    public static Camera? view;

    /// <summary>The camera that draws a scope's picture; none outside the game.</summary>
    public static Camera? zoom;

    /// <summary>How far a sight or binoculars narrow the view below the field-of-view option, in degrees; 0 otherwise.</summary>
    public static float fov;

    /// <summary>The last lean ray hit.</summary>
    public static RaycastHit hit;

    /// <summary>The camera is below the sea level.</summary>
    public static bool isUnderwater;

    /// <summary>The on-screen look pad, on touch devices.</summary>
    public static TouchPad? touchpad;

    public bool lastLock;
    public bool lastUnderwater;
    public float cameraReturnTime;
    public PendrovaPanel? swimmingPanel;

    private Transform? pivot;
    private Transform? body;
    private BlurEffect? blur;

    /// <summary>Kicks the view by (x, y) degrees at once; 95% of it returns over the next frames, half of that when kicks come within 0.2 s.</summary>
    public static void recoil(float x, float y)
    {
        yaw += x;
        pitch += y;
        recoil_x += 0.95f * x;
        recoil_y += 0.95f * y;
        float now = Time.RealtimeSinceStartup;
        if (now - lastRecoil < 0.2f)
        {
            recoil_x /= 2f;
            recoil_y /= 2f;
        }
        lastRecoil = now;
    }

    /// <summary>Levels the view when taking or leaving a seat: in a vehicle facing ahead at seat height, on foot at standing height.</summary>
    public static void resetCameraPosition()
    {
        pitch = pitchReal = 0f;
        bool seated = Movement.vehicle is { } v && v;
        if (seated) yaw = yawReal = 0f;
        if (main is { } camera && camera) camera.Transform.LocalPosition = new Vector3(0f, seated ? SeatedHeight : StandHeight, 0f);
        swayPitch = swayRoll = 0f;
        lean = 0f;
    }

    /// <summary>The pitch limit for the current activity and stance.</summary>
    public static int Extent(bool climbing, bool swimming, int stance)
    {
        if (climbing) return CLIMB_EXTENT;
        if (swimming) return SWIM_EXTENT;
        return stance switch
        {
            Stance.Crouch => CROUCH_EXTENT,
            Stance.Prone => PRONE_EXTENT,
            _ => STAND_EXTENT,
        };
    }

    /// <summary>The camera's height above the feet for the stance.</summary>
    public static float CameraHeight(bool dead, int stance) => dead ? DeadHeight : stance switch
    {
        Stance.Crouch => CrouchHeight,
        Stance.Prone => ProneHeight,
        _ => StandHeight,
    };

    public override void DoAwake()
    {
        isUnderwater = false;
        lastUnderwater = false;
        fov = 0f;
        main = GetComponent<Camera>();
        view = Transform.Find(ViewCameraName)?.GameObject.GetComponent<Camera>();
        zoom = Transform.Find(ScopeCameraName)?.GameObject.GetComponent<Camera>();
        pivot = Transform.Parent;
        body = GetComponentInParent<Player>(true)?.Transform ?? pivot?.Parent ?? Transform;
        blur = GetComponent<BlurEffect>();
        lean = rear = 0f;
        yaw = yawReal = ((body.EulerAngles.Y % 360f) + 360f) % 360f;
        pitch = pitchReal = swayPitch = swayRoll = 0f;
        recoil_x = recoil_y = 0f;
        lastLock = false;
        GameSettings.Load();
        GraphicsSettings.LoadCached();
    }

    public override void DoStart()
    {
        touchpad = Device.IsMobile ? GameObject.Find(LookPadName)?.GetComponent<TouchPad>() : null;
        cameraReturnTime = Time.RealtimeSinceStartup;
        // Looking round with the mouse needs the cursor held in the window.
        if (!Device.IsMobile) ScreenBroker.lockCursor = true;
    }

    public override void DoOnDestroy()
    {
        if (main == GetComponent<Camera>()) main = null;
        if (!Device.IsMobile && Input.CursorLocked) ScreenBroker.lockCursor = false;
    }

    public override void DoUpdate()
    {
        float dt = Time.DeltaTime;
        float k = Math.Clamp(4f * dt, 0f, 1f);
        Transform cam = Transform;
        isUnderwater = cam.Position.Y < Ocean.level;

        if (!Gun.aiming && zoom is { } scope && scope && scope.Enabled)
        {
            Color background = scope.BackgroundColor;
            scope.FarClipPlane = 0.17f;
            scope.BackgroundColor = Color.Black;
            scope.Render();
            scope.Enabled = false;
            scope.BackgroundColor = background;
            scope.FarClipPlane = 2048f;
        }

        yaw -= recoil_x * k;
        pitch -= recoil_y * k;
        recoil_x -= recoil_x * k;
        recoil_y -= recoil_y * k;
        yawReal = yaw;
        pitchReal = pitch;

        if (main is { } m && m) m.FieldOfView += (GameSettings.cachedFov - fov + (Movement.isSprinting ? 10f : 0f) - m.FieldOfView) * k;
        if (view is { } arms && arms) arms.FieldOfView += (90f - fov - arms.FieldOfView) * k;

        ReadLook();
        bool locked = ScreenBroker.lockCursor;
        Transform self = body ?? cam;

        if (Movement.vehicle is not { } vehicle || !vehicle)
        {
            if (main is { } mc && mc)
            {
                look_x *= mc.FieldOfView / 90f;
                look_y *= mc.FieldOfView / 90f;
            }
            ApplyLookInput(locked);

            if (Movement.isOnWaterSurface && Movement.isSwimming && pitch < -10f)
            {
                pitch = pitchReal = -10f;
            }
            int extent = Extent(Movement.isClimbing, Movement.isSwimming, Stance.state);
            if (pitch > extent || pitch < -extent) pitch = pitchReal = Math.Clamp(pitch, -extent, extent);

            swayPitch += ((locked ? Movement.input_y : 0f) - swayPitch) * k;
            swayRoll += ((locked ? -Movement.input_x : 0f) - swayRoll) * k;

            float h = CameraHeight(Player.life is { dead: true }, Stance.state);
            cam.LocalPosition += (new Vector3(0f, h, 0f) - cam.LocalPosition) * Math.Clamp(2f * dt, 0f, 1f);

            self.Rotation = Quaternions.Euler(0f, yawReal, 0f);
            cam.LocalRotation = Quaternions.Euler(pitchReal + swayPitch, 0f, swayRoll);

            float target = 0f;
            if (locked && Movement.isGrounded && !Movement.isSwimming && !Movement.isClimbing)
            {
                if (InputBroker.GetKey(InputSettings.leanLeftKey)) target = LeanClear(self, -self.Right) ? LeanAngle : 0f;
                else if (InputBroker.GetKey(InputSettings.leanRightKey)) target = LeanClear(self, self.Right) ? -LeanAngle : 0f;
            }
            lean += (target - lean) * k;
        }
        else
        {
            ApplyLookInput(locked);
            bool driver = Movement.isDriving;
            float clampedYaw = driver ? Math.Clamp(yaw, -100f, 180f) : Math.Clamp(yaw, -90f, 90f);
            if (clampedYaw != yaw) yaw = yawReal = clampedYaw;
            if (pitch > 30f || pitch < -30f) pitch = pitchReal = Math.Clamp(pitch, -30f, 30f);
            float rearTarget = driver ? 0.5f * MathF.Sin(yaw / 170f) : 0f;
            rear = driver ? rear + (rearTarget - rear) * k : 0f;
            cam.LocalPosition = new Vector3(rear, SeatedHeight, 0f);
            cam.LocalRotation = Quaternions.Euler(pitchReal, yawReal, 0f);
            lean = 0f;
        }

        if (pivot is not null && pivot != self) pivot.LocalRotation = Quaternions.Euler(0f, 0f, lean);

        if (locked != lastLock || isUnderwater != lastUnderwater)
        {
            lastLock = locked;
            lastUnderwater = isUnderwater;
            PendrovaPanel? panel = FindSwimmingPanel();
            if (blur is { } b && b)
            {
                b.Enabled = !locked || isUnderwater;
                b.Passes = locked ? 2 : 3;
                b.KernelSize = 2f;
                b.Amount = locked ? 0.5f : 1f;
            }
            if (panel is not null && panel)
            {
                if (isUnderwater) panel.Show();
                else panel.Hide();
            }
        }

        float now = Time.RealtimeSinceStartup;
        if (look_x == 0f && look_y == 0f && now - cameraReturnTime > 30f)
        {
            pitch += (0f - pitch) * Math.Clamp(dt, 0f, 1f);
            return;
        }
        if (look_x != 0f || look_y != 0f || Gun.aiming) cameraReturnTime = now;
    }

    /// <summary>This frame's look input: the look pad (or the captured pointer) on touch devices, the mouse elsewhere.</summary>
    private static void ReadLook()
    {
        if (Device.IsMobile)
        {
            if (Input.TouchCount == 0)
            {
                // A mouse looks round only while it is captured; a free pointer is on its way to a control.
                look_x = Input.CursorLocked ? Input.MouseDelta.X / 10f : 0f;
                look_y = Input.CursorLocked ? Input.MouseDelta.Y / 10f : 0f;
            }
            else
            {
                look_x = touchpad is { } pad && pad ? pad.Horizontal : 0f;
                look_y = touchpad is { } pad2 && pad2 ? pad2.Vertical : 0f;
            }
        }
        else
        {
            look_x = Input.MouseDelta.X * MouseAxisScale;
            look_y = Input.MouseDelta.Y * MouseAxisScale;
        }
        if (InputSettings.lookInvert) look_y = -look_y;
        look_x *= InputSettings.mouseSensitivity;
        look_y *= InputSettings.mouseSensitivity;
        if (Gun.aiming && Gun.dualrender && zoom is { } scope && scope)
        {
            look_x *= scope.FieldOfView / 45f;
            look_y *= scope.FieldOfView / 45f;
        }
    }

    private static void ApplyLookInput(bool locked)
    {
        if (GameUI.HighPing) look_x = look_y = 0f;
        if (!locked) return;
        yaw += look_x;
        pitch -= look_y;
    }

    /// <summary>Nothing static lies within 0.75 m to that side at head height (1 m above the feet).</summary>
    private static bool LeanClear(Transform body, Vector3 side) =>
        !MyPhysics.RaycastClosest(new Ray(body.Position + Vector3.UnitY, side), out hit, 0.75f, RayMasks.STATIC_LEAN, QueryTriggerInteraction.Ignore);

    private PendrovaPanel? FindSwimmingPanel()
    {
        // Looked up until the HUD has registered it, then kept.
        if (swimmingPanel is null || !swimmingPanel) swimmingPanel = PendrovaManager.GetPanel(SwimmingPanel);
        return swimmingPanel;
    }
}
