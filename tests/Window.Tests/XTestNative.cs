using System.Runtime.InteropServices;

namespace Corvanth.Window.Tests;

/// <summary>The X server's test extension and the key lookup it needs, shared by the two kinds of fake input.</summary>
internal static partial class XTestNative
{
    [LibraryImport("libX11.so.6")]
    internal static partial byte XKeysymToKeycode(IntPtr display, ulong keySymbol);

    [LibraryImport("libXtst.so.6")]
    internal static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    internal static partial int XTestFakeRelativeMotionEvent(IntPtr display, int dx, int dy, ulong delay);

    [LibraryImport("libXtst.so.6")]
    internal static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    internal static partial int XTestFakeKeyEvent(IntPtr display, uint keyCode, int isPress, ulong delay);
}
