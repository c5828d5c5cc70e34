using System.Numerics;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>Reads the keyboard, mouse and typed text into the engine's <see cref="InputDevice"/> once a frame.</summary>
internal static class RaylibInput
{
    private static readonly (RL.KeyboardKey Native, KeyCode Key)[] Keys = BuildKeyTable();
    private static readonly Dictionary<int, KeyCode> KeyByNative = BuildKeyLookup();
    private static readonly (RL.MouseButton Native, KeyCode Key)[] MouseButtons =
    [
        (RL.MouseButton.Left, KeyCode.Mouse0), (RL.MouseButton.Right, KeyCode.Mouse1), (RL.MouseButton.Middle, KeyCode.Mouse2),
        (RL.MouseButton.Side, KeyCode.Mouse3), (RL.MouseButton.Extra, KeyCode.Mouse4),
    ];
    private static bool cursorLocked;
    // While the cursor is locked and the window has the focus, the pointer is put back where this says
    // after every frame; how far it went from there (the window library reads the pointer at the
    // frame's end, just before it is put back) is the next frame's movement.
    private static bool holding;
    private static Vector2 heldAt, moved;
    private static readonly MouseFinger Finger = new();

    /// <summary>A new window starts with the cursor free, whatever the last one left.</summary>
    public static void Reset()
    {
        cursorLocked = holding = false;
        heldAt = moved = default;
    }

    private static Dictionary<int, KeyCode> BuildKeyLookup()
    {
        var lookup = new Dictionary<int, KeyCode>();
        foreach (var (native, key) in Keys) lookup[(int)native] = key;
        return lookup;
    }

    private static (RL.KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var table = new List<(RL.KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) table.Add((RL.KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) table.Add((RL.KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 10; i++) table.Add((RL.KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (int i = 0; i < 12; i++) table.Add((RL.KeyboardKey.F1 + i, KeyCode.F1 + i));
        table.AddRange(new (RL.KeyboardKey, KeyCode)[]
        {
            (RL.KeyboardKey.Space, KeyCode.Space), (RL.KeyboardKey.Escape, KeyCode.Escape), (RL.KeyboardKey.Enter, KeyCode.Return),
            (RL.KeyboardKey.Tab, KeyCode.Tab), (RL.KeyboardKey.Backspace, KeyCode.Backspace), (RL.KeyboardKey.Insert, KeyCode.Insert),
            (RL.KeyboardKey.Delete, KeyCode.Delete), (RL.KeyboardKey.Right, KeyCode.RightArrow), (RL.KeyboardKey.Left, KeyCode.LeftArrow),
            (RL.KeyboardKey.Down, KeyCode.DownArrow), (RL.KeyboardKey.Up, KeyCode.UpArrow), (RL.KeyboardKey.PageUp, KeyCode.PageUp),
            (RL.KeyboardKey.PageDown, KeyCode.PageDown), (RL.KeyboardKey.Home, KeyCode.Home), (RL.KeyboardKey.End, KeyCode.End),
            (RL.KeyboardKey.CapsLock, KeyCode.CapsLock), (RL.KeyboardKey.ScrollLock, KeyCode.ScrollLock), (RL.KeyboardKey.NumLock, KeyCode.Numlock),
            (RL.KeyboardKey.Pause, KeyCode.Pause), (RL.KeyboardKey.LeftShift, KeyCode.LeftShift), (RL.KeyboardKey.LeftControl, KeyCode.LeftControl),
            (RL.KeyboardKey.LeftAlt, KeyCode.LeftAlt), (RL.KeyboardKey.LeftSuper, KeyCode.LeftCommand), (RL.KeyboardKey.RightShift, KeyCode.RightShift),
            (RL.KeyboardKey.RightControl, KeyCode.RightControl), (RL.KeyboardKey.RightAlt, KeyCode.RightAlt), (RL.KeyboardKey.RightSuper, KeyCode.RightCommand),
            (RL.KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (RL.KeyboardKey.KpDivide, KeyCode.KeypadDivide), (RL.KeyboardKey.KpMultiply, KeyCode.KeypadMultiply),
            (RL.KeyboardKey.KpSubtract, KeyCode.KeypadMinus), (RL.KeyboardKey.KpAdd, KeyCode.KeypadPlus), (RL.KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (RL.KeyboardKey.KpEqual, KeyCode.KeypadEquals), (RL.KeyboardKey.Apostrophe, KeyCode.Quote), (RL.KeyboardKey.Comma, KeyCode.Comma),
            (RL.KeyboardKey.Minus, KeyCode.Minus), (RL.KeyboardKey.Period, KeyCode.Period), (RL.KeyboardKey.Slash, KeyCode.Slash),
            (RL.KeyboardKey.Semicolon, KeyCode.Semicolon), (RL.KeyboardKey.Equal, KeyCode.Equals), (RL.KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (RL.KeyboardKey.Backslash, KeyCode.Backslash), (RL.KeyboardKey.RightBracket, KeyCode.RightBracket), (RL.KeyboardKey.Grave, KeyCode.BackQuote),
        });
        return table.ToArray();
    }

    public static void Poll(InputDevice device)
    {
        foreach (var (native, key) in Keys)
        {
            device.SetKey(key, RL.Raylib.IsKeyDown(native));
            // Held keys repeat for text editing; a repeat counts as a fresh press this frame.
            if (RL.Raylib.IsKeyPressedRepeat(native)) device.Tap(key);
        }
        // Keys pressed and let go within one frame show only in the library's queue of presses.
        int pressed;
        while ((pressed = RL.Raylib.GetKeyPressed()) > 0)
        {
            if (KeyByNative.TryGetValue(pressed, out KeyCode key) && !RL.Raylib.IsKeyDown((RL.KeyboardKey)pressed)) device.Tap(key);
        }
        int height = RL.Raylib.GetScreenHeight();
        Vector2 mouse = RL.Raylib.GetMousePosition();
        device.MousePosition = new Vector2(mouse.X, height - mouse.Y);

        // Acting as a touch device, the left button is a finger, not a mouse button.
        bool fingerMouse = Device.IsMobile;
        bool kept = MouseButtonEvents.Installed;
        foreach (var (native, key) in MouseButtons)
        {
            bool down = RL.Raylib.IsMouseButtonDown(native), clicked = false;
            if (kept)
            {
                // One event a frame, each with the time and place it happened: quick clicks and drags
                // reach a slow frame as they were made.
                MouseButtonEvents.Step((int)native, down, out down, out clicked, out double pressTime, out Vector2? at);
                if (!double.IsNaN(pressTime)) device.SetPressTime(key, pressTime);
                if (at is { } place && key == KeyCode.Mouse0 && !cursorLocked) device.MousePosition = place;
            }
            if (fingerMouse && key == KeyCode.Mouse0)
            {
                device.SetKey(key, false);
                device.SetTouchSpan(Finger.Step(down, clicked, device.MousePosition));
                continue;
            }
            device.SetKey(key, down);
            if (clicked) device.Tap(key);
        }
        device.ScrollDelta = RL.Raylib.GetMouseWheelMoveV();
        if (cursorLocked)
        {
            // How far the pointer went from where it was put back: the X server's own pointer
            // motion, whether the device reports movements (a mouse) or positions (a tablet, a
            // virtual machine's or a remote desktop's pointer, the X test extension).
            device.MouseDeltaOverride = new Vector2(moved.X, -moved.Y);
            moved = Vector2.Zero;
        }

        int codepoint;
        while ((codepoint = RL.Raylib.GetCharPressed()) > 0)
        {
            if (codepoint <= 0xFFFF) device.Type((char)codepoint);
            else device.Type(char.ConvertFromUtf32(codepoint));
            // Symbols without a key of their own (such as '+') still reach key bindings.
            if (codepoint is '+' or '!' or '"' or '#' or '$' or '&' or '(' or ')' or '*' or ':' or '<' or '>' or '?' or '@' or '^' or '_')
                device.Tap((KeyCode)codepoint);
        }
    }

    /// <summary>
    /// Applies the engine's cursor lock and visibility to the window. A locked cursor is hidden and
    /// put back in the window's middle after every frame, so the view turns however far the pointer
    /// goes. The window library's own locked mode is not used: it reads the input extension's raw
    /// values, which are positions, not movements, for pointers that report positions, and it
    /// waits for a focus that no one gives without a window manager, leaving the pointer to stop at
    /// the screen's edge. The pointer can be put back only while the window has the focus, so the
    /// lock asks for it; without it the view stays still and the pointer is free.
    /// </summary>
    public static void ApplyCursor()
    {
        bool wantLock = Input.CursorLocked;
        if (wantLock != cursorLocked)
        {
            cursorLocked = wantLock;
            // Asked whatever the window library believes: without a window manager it can think the
            // window focused while the X server sends the keys to whatever lies under the pointer.
            if (wantLock) RL.Raylib.SetWindowFocused();
        }
        bool wasHolding = holding;
        holding = cursorLocked && RL.Raylib.IsWindowFocused();
        if (holding)
        {
            RL.Raylib.HideCursor();
            Vector2 pointer = RL.Raylib.GetMousePosition();
            if (wasHolding) moved += pointer - heldAt;
            heldAt = new Vector2(RL.Raylib.GetScreenWidth() / 2, RL.Raylib.GetScreenHeight() / 2);
            if (pointer != heldAt) RL.Raylib.SetMousePosition((int)heldAt.X, (int)heldAt.Y);
            return;
        }
        moved = Vector2.Zero;
        // Locked without the focus, the pointer shows, for the player to come back with.
        if (cursorLocked || Input.CursorVisible) RL.Raylib.ShowCursor();
        else RL.Raylib.HideCursor();
    }
}
