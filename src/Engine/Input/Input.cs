using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Keyboard, mouse and touch state for the current frame. Screen positions are pixels with the
/// origin at the bottom-left. Hosts feed the raw state through <see cref="InputDevice"/>; the
/// pressed/released edges are computed once per frame.
/// </summary>
public static class Input
{
    internal const int KeySlots = 512;
    private static readonly bool[] Held = new bool[KeySlots];
    private static readonly bool[] HeldLastFrame = new bool[KeySlots];
    private static readonly bool[] PressedThisFrame = new bool[KeySlots];
    private static readonly bool[] ReleasedThisFrame = new bool[KeySlots];
    private static readonly double[] PressTimes = NewPressTimes();
    private static readonly List<Touch> TouchList = [];

    public static Vector2 MousePosition { get; private set; }

    /// <summary>Scroll wheel movement this frame (y: positive away from the user).</summary>
    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Mouse movement this frame in pixels (x right, y up); works while the cursor is locked.</summary>
    public static Vector2 MouseDelta { get; private set; }

    /// <summary>Characters typed this frame, in order (text fields read this).</summary>
    public static string InputString { get; private set; } = "";

    public static bool AnyKey { get; private set; }
    public static bool AnyKeyDown { get; private set; }

    public static int TouchCount => TouchList.Count;
    public static Touch GetTouch(int index) => TouchList[index];
    public static bool TouchSupported { get; internal set; }
    public static bool MousePresent { get; internal set; } = true;

    /// <summary>Locks and hides the cursor (first-person look) when set.</summary>
    public static bool CursorLocked { get; set; }
    public static bool CursorVisible { get; set; } = true;

    public static bool GetKey(KeyCode key) => InRange(key) && Held[(int)key];
    public static bool GetKeyDown(KeyCode key) => InRange(key) && PressedThisFrame[(int)key];
    public static bool GetKeyUp(KeyCode key) => InRange(key) && ReleasedThisFrame[(int)key];

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>
    /// When the key's latest press happened, in seconds on the real clock (<see cref="Time.RealtimeSinceStartupAsDouble"/>):
    /// as the device stamped it where it does (the window's mouse buttons), else the frame that first
    /// showed it. Negative infinity before any press. Timing taps by this keeps a double tap a double tap
    /// however slow the frames are.
    /// </summary>
    public static double GetKeyDownTime(KeyCode key) => InRange(key) ? PressTimes[(int)key] : double.NegativeInfinity;

    private static bool InRange(KeyCode key) => (uint)key < KeySlots;

    private static double[] NewPressTimes()
    {
        var times = new double[KeySlots];
        Array.Fill(times, double.NegativeInfinity);
        return times;
    }

    private static void StampPress(InputDevice device, int key, ref double frameTime)
    {
        double stamped = device.PressTimes[key];
        if (double.IsNaN(stamped))
        {
            if (double.IsNaN(frameTime)) frameTime = Time.RealtimeSinceStartupAsDouble;
            stamped = frameTime;
        }
        PressTimes[key] = stamped;
    }

    /// <summary>Called by the frame loop once the host has fed this frame's raw state.</summary>
    internal static void BeginFrame(InputDevice device)
    {
        bool any = false, anyDown = false;
        double frameTime = double.NaN;
        for (int i = 0; i < KeySlots; i++)
        {
            HeldLastFrame[i] = Held[i];
            bool now = device.Keys[i];
            Held[i] = now;
            PressedThisFrame[i] = now && !HeldLastFrame[i];
            ReleasedThisFrame[i] = !now && HeldLastFrame[i];
            any |= now;
            anyDown |= PressedThisFrame[i];
            if (PressedThisFrame[i]) StampPress(device, i, ref frameTime);
        }
        // A press and release inside one frame still counts as pressed this frame.
        foreach (int key in device.TappedKeys)
        {
            if (!InRange((KeyCode)key)) continue;
            PressedThisFrame[key] = true;
            ReleasedThisFrame[key] = !Held[key];
            anyDown = true;
            StampPress(device, key, ref frameTime);
        }
        AnyKey = any;
        AnyKeyDown = anyDown;
        MouseDelta = device.MousePosition - MousePosition;
        if (device.MouseDeltaOverride is { } delta) MouseDelta = delta;
        MousePosition = device.MousePosition;
        MouseScrollDelta = device.ScrollDelta;
        InputString = device.TypedText.Length == 0 ? "" : device.TypedText.ToString();
        TouchList.Clear();
        TouchList.AddRange(device.Touches);
        device.EndFrame();
    }

    internal static void Reset()
    {
        Array.Clear(Held);
        Array.Clear(HeldLastFrame);
        Array.Clear(PressedThisFrame);
        Array.Clear(ReleasedThisFrame);
        Array.Fill(PressTimes, double.NegativeInfinity);
        TouchList.Clear();
        MousePosition = default;
        MouseDelta = default;
        MouseScrollDelta = default;
        InputString = "";
        AnyKey = AnyKeyDown = false;
        CursorLocked = false;
        CursorVisible = true;
    }
}
