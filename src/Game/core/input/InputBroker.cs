using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The only way game code reads keys: the real keyboard and mouse merged with the virtual keys of
/// the on-screen controls, silenced (all but Escape) while the connection lags badly.
/// A virtual pulse is visible for exactly the frame after the call.
/// </summary>
public class InputBroker : Behaviour
{
    public static InputBroker? Instance { get; private set; }

    /// <summary>Virtual keys and the simulated pointer are in use (the device set-up turns it off on desktops).</summary>
    public static bool isSimulation = true;

    public static readonly HashSet<KeyCode> keyStatePress = [];

    /// <summary>Pulses in flight: the key, and the frame in which it was set (visible the frame after).</summary>
    public static readonly Dictionary<KeyCode, int> keyStateDown = [];
    public static readonly Dictionary<KeyCode, int> keyStateUP = [];

    private static Vector2 simulatedPointer;

    protected override void Awake() => Instance = this;

    protected override void OnDisable()
    {
        // Pulses belong to the broker: without it they would never end and would block their keys.
        keyStateDown.Clear();
        keyStateUP.Clear();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static bool Gated(KeyCode key) => (GameUI.HighPing && key != KeyCode.Escape) || (TypingGates(key) && KeyboardTaken);

    // What is typed into a text field is the field's: the keys that end typing and the mouse stay the game's.
    private static bool TypingGates(KeyCode key) => key is not (KeyCode.Escape or KeyCode.Return or KeyCode.KeypadEnter) && key < KeyCode.Mouse0;

    private static int takenFrame = -1;
    private static bool taken;

    /// <summary>True while a text field has the keyboard (the chat line, a note, a dialog's field): its keys are not the game's.</summary>
    public static bool KeyboardTaken
    {
        get
        {
            int frame = Time.FrameCount;
            if (frame != takenFrame)
            {
                takenFrame = frame;
                taken = EventSystem.CurrentSelectedGameObject?.GetComponent<InputField>() is { IsFocused: true };
            }
            return taken;
        }
    }

    public static bool GetKey(KeyCode key)
    {
        if (Gated(key)) return false;
        if (!isSimulation) return Input.GetKey(key);
        if (keyStatePress.Contains(key)) return true;
        if (Input.TouchCount > 0) return false;
        return Input.GetKey(key);
    }

    public static bool GetKeyDown(KeyCode key)
    {
        if (Gated(key)) return false;
        if (!isSimulation) return Input.GetKeyDown(key);
        if (Visible(keyStateDown, key)) return true;
        if (Input.TouchCount > 0) return false;
        return Input.GetKeyDown(key);
    }

    public static bool GetKeyUp(KeyCode key)
    {
        if (Gated(key)) return false;
        if (!isSimulation) return Input.GetKeyUp(key);
        if (Visible(keyStateUP, key)) return true;
        if (Input.TouchCount > 0) return false;
        return Input.GetKeyUp(key);
    }

    private static bool Visible(Dictionary<KeyCode, int> pulses, KeyCode key)
    {
        if (!pulses.TryGetValue(key, out int setFrame)) return false;
        int frame = Time.FrameCount;
        if (frame > setFrame + 1)
        {
            pulses.Remove(key);
            return false;
        }
        return frame == setFrame + 1;
    }

    private static bool InFlight(Dictionary<KeyCode, int> pulses, KeyCode key)
    {
        if (!pulses.TryGetValue(key, out int setFrame)) return false;
        if (Time.FrameCount <= setFrame + 1) return true;
        pulses.Remove(key);
        return false;
    }

    private static bool BrokerActive => Instance is { } broker && broker && broker.IsActiveAndEnabled;

    /// <summary>Starts a virtual hold while a finger is on the screen.</summary>
    public static void SetKey(KeyCode key)
    {
        if (Input.TouchCount > 0) keyStatePress.Add(key);
    }

    public static void SetKeyIgnoreTouchCount(KeyCode key) => keyStatePress.Add(key);

    public static void DeleteKey(KeyCode key) => keyStatePress.Remove(key);

    /// <summary>A one-frame down pulse, only while a finger is on the screen and none of this key is in flight.</summary>
    public static void SetKeyDown(KeyCode key)
    {
        if (Input.TouchCount == 0 || !BrokerActive || InFlight(keyStateDown, key)) return;
        keyStateDown[key] = Time.FrameCount;
    }

    /// <summary>A one-frame up pulse when none of this key is in flight.</summary>
    public static void SetKeyUp(KeyCode key)
    {
        if (!BrokerActive || InFlight(keyStateUP, key)) return;
        keyStateUP[key] = Time.FrameCount;
    }

    public static Vector2 mousePosition
    {
        get => isSimulation ? simulatedPointer : Input.MousePosition;
        set
        {
            if (isSimulation) simulatedPointer = value;
        }
    }
}
