using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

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
    private readonly string key;

    /// <summary>The DISPLAY value for programs started on this screen.</summary>
    public string Name { get; }

    private XScreen(Process server, string name, IntPtr display, string key)
    {
        this.server = server;
        Name = name;
        this.display = display;
        this.key = key;
    }

    /// <summary>
    /// Starts a virtual screen on a display number the server picks itself (so scripts starting at the
    /// same moment cannot share one), with a fresh key of its own: no other local user can draw on it
    /// or read it, and programs started here get the key through <see cref="Environment"/>.
    /// </summary>
    public static XScreen Start()
    {
        string key = Path.Combine(Path.GetTempPath(), "corvanth-xscreen-" + Guid.NewGuid().ToString("N") + ".xauth");
        byte[] cookie = RandomNumberGenerator.GetBytes(16);
        WriteKey(key, cookie);
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-auth", key }) start.ArgumentList.Add(arg);
        Process server = Process.Start(start)!;
        server.BeginErrorReadLine();
        // The server writes its display number once it takes connections.
        Task<string?> number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(number.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int display))
        {
            if (!server.HasExited) server.Kill();
            server.Dispose();
            File.Delete(key);
            throw new InvalidOperationException("the virtual screen did not start");
        }
        string name = ":" + display.ToString(CultureInfo.InvariantCulture);
        // The key for this connection only: the process's other connections go on using their own.
        byte[] scheme = Encoding.ASCII.GetBytes(CookieScheme);
        XSetAuthorization(scheme, scheme.Length, cookie, cookie.Length);
        IntPtr connection = XOpenDisplay(name);
        XSetAuthorization(null, 0, null, 0);
        if (connection == IntPtr.Zero)
        {
            server.Kill();
            server.Dispose();
            File.Delete(key);
            throw new InvalidOperationException("the virtual screen " + name + " takes no connection");
        }
        return new XScreen(server, name, connection, key);
    }

    private const string CookieScheme = "MIT-MAGIC-COOKIE-1";

    /// <summary>An X authority file with one key for any display: family "wild", no address, no number.</summary>
    private static void WriteKey(string path, byte[] cookie)
    {
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        void Field(byte[] bytes)
        {
            file.WriteByte((byte)(bytes.Length >> 8));
            file.WriteByte((byte)bytes.Length);
            file.Write(bytes);
        }
        file.WriteByte(0xFF);
        file.WriteByte(0xFF);
        Field([]);
        Field([]);
        Field(Encoding.ASCII.GetBytes(CookieScheme));
        Field(cookie);
    }

    /// <summary>What a program started on this screen needs: the display and its key.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?> { ["DISPLAY"] = Name, ["XAUTHORITY"] = key, ["WAYLAND_DISPLAY"] = null };

    public void MoveTo(int x, int y)
    {
        _ = XTestNative.XTestFakeMotionEvent(display, -1, x, y, 0);
        _ = XFlush(display);
    }

    public void MoveBy(int dx, int dy)
    {
        _ = XTestNative.XTestFakeRelativeMotionEvent(display, dx, dy, 0);
        _ = XFlush(display);
    }

    /// <summary>The pointer to a point and a left click there.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(60);
        _ = XTestNative.XTestFakeButtonEvent(display, 1, 1, 0);
        _ = XTestNative.XTestFakeButtonEvent(display, 1, 0, 0);
        _ = XFlush(display);
    }

    public void KeyDown(ulong keySymbol)
    {
        _ = XTestNative.XTestFakeKeyEvent(display, XTestNative.XKeysymToKeycode(display, keySymbol), 1, 0);
        _ = XFlush(display);
    }

    public void KeyUp(ulong keySymbol)
    {
        _ = XTestNative.XTestFakeKeyEvent(display, XTestNative.XKeysymToKeycode(display, keySymbol), 0, 0);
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
        try { File.Delete(key); } catch (IOException) { }
    }

    private const int ZPixmap = 2;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial void XSetAuthorization(byte[]? name, int nameLength, byte[]? data, int dataLength);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
}
