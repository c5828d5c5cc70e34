using System.Runtime.InteropServices;

namespace Corvanth.Window.Tests;

/// <summary>
/// Real input for window tests: pointer moves, clicks and key taps sent to the X server through its
/// test extension, so they reach the window the way a player's devices would (press and release
/// land in one event poll when sent together).
/// </summary>
internal static partial class FakeInput
{
    public const uint LeftButton = 1;
    public const ulong ReturnKey = 0xFF0D, EscapeKey = 0xFF1B;

    private static IntPtr display;

    private static IntPtr Display
    {
        get
        {
            if (display == IntPtr.Zero) display = XOpenDisplay(null);
            if (display == IntPtr.Zero) throw new InvalidOperationException("no X display for fake input");
            return display;
        }
    }

    /// <summary>Moves the pointer to a point of the screen (pixels from the top-left).</summary>
    public static void MoveTo(int x, int y)
    {
        _ = XTestNative.XTestFakeMotionEvent(Display, -1, x, y, 0);
        _ = XFlush(Display);
    }

    /// <summary>Moves the pointer by a number of pixels from wherever it is, as a mouse does.</summary>
    public static void MoveBy(int dx, int dy)
    {
        _ = XTestNative.XTestFakeRelativeMotionEvent(Display, dx, dy, 0);
        _ = XFlush(Display);
    }

    /// <summary>Presses and releases a button at once: both arrive before the window's next poll.</summary>
    public static void QuickClick(uint button = LeftButton)
    {
        _ = XTestNative.XTestFakeButtonEvent(Display, button, 1, 0);
        _ = XTestNative.XTestFakeButtonEvent(Display, button, 0, 0);
        _ = XFlush(Display);
    }

    /// <summary>Presses a button and keeps it down (a drag or a brush stroke) until <see cref="Release"/>.</summary>
    public static void Press(uint button = LeftButton)
    {
        _ = XTestNative.XTestFakeButtonEvent(Display, button, 1, 0);
        _ = XFlush(Display);
    }

    public static void Release(uint button = LeftButton)
    {
        _ = XTestNative.XTestFakeButtonEvent(Display, button, 0, 0);
        _ = XFlush(Display);
    }

    /// <summary>Presses and releases a key (an X key symbol) at once.</summary>
    public static void QuickKey(ulong keySymbol)
    {
        uint code = XTestNative.XKeysymToKeycode(Display, keySymbol);
        _ = XTestNative.XTestFakeKeyEvent(Display, code, 1, 0);
        _ = XTestNative.XTestFakeKeyEvent(Display, code, 0, 0);
        _ = XFlush(Display);
    }

    /// <summary>Presses a key and keeps it down (a held pedal) until <see cref="KeyUp"/>.</summary>
    public static void KeyDown(ulong keySymbol)
    {
        _ = XTestNative.XTestFakeKeyEvent(Display, XTestNative.XKeysymToKeycode(Display, keySymbol), 1, 0);
        _ = XFlush(Display);
    }

    public static void KeyUp(ulong keySymbol)
    {
        _ = XTestNative.XTestFakeKeyEvent(Display, XTestNative.XKeysymToKeycode(Display, keySymbol), 0, 0);
        _ = XFlush(Display);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);
}
