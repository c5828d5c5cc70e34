using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Corvanth.Window.Tests;

/// <summary>
/// A virtual screen of its own (an Xvfb server this test starts) with a connection to it: the
/// pointer and keys go through the X server's test extension, as a player's devices would, and
/// pictures are read back from the screen itself, so a game run there as its own process needs
/// nothing but its command line.
/// </summary>
internal sealed partial class XScreen : IDisposable
{
    public const int Width = 1280, Height = 720;
    private const ulong ShiftKey = 0xFFE1;

    private readonly Process server;
    private readonly IntPtr display;

    /// <summary>The DISPLAY value for programs started on this screen.</summary>
    public string Name { get; }

    private XScreen(Process server, string name, IntPtr display)
    {
        this.server = server;
        Name = name;
        this.display = display;
    }

    /// <summary>Starts a virtual screen on the first free display number from 140 up.</summary>
    public static XScreen Start()
    {
        for (int number = 140; number < 240; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string arg in new[] { ":" + number, "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
            Process server = Process.Start(start)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            IntPtr display = IntPtr.Zero;
            while (!server.HasExited && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}") && (display = XOpenDisplay(":" + number)) != IntPtr.Zero) break;
                Thread.Sleep(100);
            }
            if (display != IntPtr.Zero) return new XScreen(server, ":" + number, display);
            // Taken by a server started meanwhile, or too slow: the next number.
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no free display number for a virtual screen");
    }

    public void MoveTo(int x, int y)
    {
        _ = XTestFakeMotionEvent(display, -1, x, y, 0);
        _ = XFlush(display);
    }

    public void MoveBy(int dx, int dy)
    {
        _ = XTestFakeRelativeMotionEvent(display, dx, dy, 0);
        _ = XFlush(display);
    }

    /// <summary>The pointer to a point and a left click there.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(60);
        _ = XTestFakeButtonEvent(display, 1, 1, 0);
        _ = XTestFakeButtonEvent(display, 1, 0, 0);
        _ = XFlush(display);
    }

    public void KeyDown(ulong keySymbol)
    {
        _ = XTestFakeKeyEvent(display, XKeysymToKeycode(display, keySymbol), 1, 0);
        _ = XFlush(display);
    }

    public void KeyUp(ulong keySymbol)
    {
        _ = XTestFakeKeyEvent(display, XKeysymToKeycode(display, keySymbol), 0, 0);
        _ = XFlush(display);
    }

    /// <summary>Presses and lets go of a key (an X key symbol), with Shift held when asked.</summary>
    public void Tap(ulong keySymbol, bool shift = false)
    {
        if (shift) KeyDown(ShiftKey);
        KeyDown(keySymbol);
        KeyUp(keySymbol);
        if (shift) KeyUp(ShiftKey);
    }

    /// <summary>Holds a key down for a while, as walking does.</summary>
    public void Hold(ulong keySymbol, TimeSpan time)
    {
        KeyDown(keySymbol);
        Thread.Sleep(time);
        KeyUp(keySymbol);
    }

    /// <summary>Types the text on a US keyboard at a person's pace.</summary>
    public void Type(string text)
    {
        foreach (char c in text)
        {
            bool shift = char.IsUpper(c) || "~!@#$%^&*()_+{}|:\"<>?".Contains(c);
            ulong symbol = c switch
            {
                '@' => '2',
                '_' => '-',
                '!' => '1',
                '+' => '=',
                _ => char.ToLowerInvariant(c),
            };
            Tap(symbol, shift);
            Thread.Sleep(110);
        }
    }

    /// <summary>What the screen shows now.</summary>
    public ScreenPicture Picture()
    {
        IntPtr root = XDefaultRootWindow(display);
        IntPtr image = XGetImage(display, root, 0, 0, Width, Height, ulong.MaxValue, ZPixmap);
        if (image == IntPtr.Zero) throw new InvalidOperationException("the screen " + Name + " could not be read");
        try
        {
            // XImage: width, height, xoffset, format (ints), then the data pointer, then byte_order,
            // bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel.
            IntPtr data = Marshal.ReadIntPtr(image, 16);
            int stride = Marshal.ReadInt32(image, 44);
            int bits = Marshal.ReadInt32(image, 48);
            if (bits != 32) throw new InvalidOperationException(bits + " bits a pixel on " + Name);
            var row = new byte[stride];
            var rgba = new byte[Width * Height * 4];
            for (int y = 0; y < Height; y++)
            {
                Marshal.Copy(data + y * stride, row, 0, stride);
                for (int x = 0; x < Width; x++)
                {
                    int from = x * 4, to = (y * Width + x) * 4;
                    // Blue, green, red and a spare byte, low byte first.
                    rgba[to] = row[from + 2];
                    rgba[to + 1] = row[from + 1];
                    rgba[to + 2] = row[from];
                    rgba[to + 3] = 255;
                }
            }
            XFree(data);
            return new ScreenPicture(rgba, Width, Height);
        }
        finally
        {
            XFree(image);
        }
    }

    public void Dispose()
    {
        _ = XCloseDisplay(display);
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }

    private const int ZPixmap = 2;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keySymbol);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeRelativeMotionEvent(IntPtr display, int dx, int dy, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keyCode, int isPress, ulong delay);
}
