using Tarnvel.MobileController;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The world editor's free-flying camera: while the right mouse button is held, W/S/A/D/Q/E fly it
/// in its own space by <see cref="speed"/> metres a frame and the mouse turns it (from the second
/// frame on); on touch platforms the joystick flies and the look pad turns. It sees twice as far as
/// a player's camera.
/// </summary>
public class EditorCamera : Behaviour
{
    public const string InputPanel = "EditorInput";
    public const string JoystickChild = "Joystick Touch Pad";
    public const string LookPadChild = "JlsnExyuuXuk_3sps1418ormz";

    /// <summary>How high above the ground a new editor session starts looking.</summary>
    public const float StartHeight = 40f;

    /// <summary>True while the camera is being flown; placing, painting and gizmo drags wait for it.</summary>
    public static bool isMoving;

    /// <summary>Metres per frame.</summary>
    public static float speed = 0.5f;

    public float mouseX;
    public float mouseY;
    public TouchPad? touchpad;
    public FloatingJoyStick? joyStick;

    protected override void Awake()
    {
        GameSettings.Load();
        GraphicsSettings.LoadCached();
        if (GetComponent<Camera>() is { } camera) DoubleCullDistances(camera);
    }

    /// <summary>Doubles every limited per-layer cull distance; the largest float stands for no limit and stays.</summary>
    public static void DoubleCullDistances(Camera camera)
    {
        float[] distances = camera.LayerCullDistances;
        for (int i = 0; i < distances.Length; i++)
        {
            if (distances[i] != float.MaxValue) distances[i] *= 2f;
        }
        camera.LayerCullDistances = distances;
    }

    protected override void Start()
    {
        isMoving = false;
        if (Input.TouchSupported && Input.TouchCount > 0) InitializeMobileInput();
        // The session puts the editor at the world origin, usually inside the ground: start above it, looking down on the map.
        Vector3 p = Transform.Position;
        float ground = LevelGround.terrain is { } t && t ? t.SampleHeight(p) : 0f;
        if (p.Y < ground + StartHeight)
        {
            Transform.Position = new Vector3(p.X, ground + StartHeight, p.Z);
            mouseY = 30f;
        }
        Transform.Rotation = Quaternions.Euler(mouseY, mouseX, 0f);
    }

    /// <summary>Finds the touch controls' joystick and look pad.</summary>
    public void InitializeMobileInput()
    {
        if (PendrovaManager.GetPanel(InputPanel) is not { } panel) return;
        panel.ManualInitialization();
        joyStick = panel.Transform.FindDeep(JoystickChild)?.GameObject.GetComponentInChildren<FloatingJoyStick>(true);
        touchpad = panel.Transform.FindDeep(LookPadChild)?.GameObject.GetComponentInChildren<TouchPad>(true);
    }

    protected override void Update()
    {
        if (touchpad is not null || joyStick is not null) TouchStep();
        else MouseStep();
        Transform.Rotation = Quaternions.Euler(mouseY, mouseX, 0f);
    }

    private void TouchStep()
    {
        float x = joyStick is { } j && j ? j.GetHorizontalValue() : 0f, y = joyStick is { } k && k ? k.GetVerticalValue() : 0f;
        Transform.Translate(new Vector3(x * speed, 0f, y * speed));
        float h = touchpad is { } pad && pad ? pad.Horizontal : 0f;
        float v = touchpad is { } pad2 && pad2 ? pad2.Vertical : 0f;
        mouseX += h * InputSettings.mouseSensitivity;
        mouseY -= v * InputSettings.mouseSensitivity;
        isMoving = h != 0f || v != 0f || new Vector2(x, y).Length() != 0f;
    }

    private void MouseStep()
    {
        if (!Input.GetMouseButton(1))
        {
            isMoving = false;
            return;
        }
        Vector3 move = Vector3.Zero;
        if (InputBroker.GetKey((KeyCode)119)) move.Z += speed;
        if (InputBroker.GetKey((KeyCode)115)) move.Z -= speed;
        if (InputBroker.GetKey((KeyCode)97)) move.X -= speed;
        if (InputBroker.GetKey((KeyCode)100)) move.X += speed;
        if (InputBroker.GetKey((KeyCode)113)) move.Y -= speed;
        if (InputBroker.GetKey((KeyCode)101)) move.Y += speed;
        if (move != Vector3.Zero) Transform.Translate(move);
        if (isMoving)
        {
            // The same axis the player's look reads, so the sensitivity setting feels alike.
            mouseX += 2f * Input.MouseDelta.X * Look.MouseAxisScale * InputSettings.mouseSensitivity;
            mouseY -= 2f * Input.MouseDelta.Y * Look.MouseAxisScale * InputSettings.mouseSensitivity;
        }
        isMoving = true;
    }
}
