using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// Keeps each mouse button's presses and releases as they arrive, with the time and the pointer's
/// place of each. The window library only keeps each button's state at the end of its event poll,
/// so two clicks in one poll, or a press, move and release, would reach a slow frame as one click or
/// none; this listens to its windowing layer's button callback ahead of it (and then hands every
/// event on unchanged), and the input poll hands the events on one a frame (<see cref="Step"/>).
/// That layer is built into the library without exported names, so its setter is found through the
/// library's own symbol table; where that fails, the button state is read as the library keeps it.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    public const int Buttons = 8;
    private const int Press = 1;
    // Far more than hands give in one slow frame; a flood beyond it is dropped.
    private const int Capacity = 16;

    /// <summary>One press: when and where it happened, and its release once that came.</summary>
    private struct Stroke
    {
        public double PressTime;
        public Vector2 PressAt, ReleaseAt;
        public bool Released, Delivered;
    }

    private static readonly Stroke[][] Strokes = CreateQueues();
    private static readonly int[] Counts = new int[Buttons];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> forward;
    private static IntPtr hookedWindow;
    private static IntPtr setter;
    private static bool searched;

    /// <summary>The window host's real clock, in seconds; the time each press is stamped with.</summary>
    public static Func<double> Clock { get; set; } = static () => 0;

    private static Stroke[][] CreateQueues()
    {
        var queues = new Stroke[Buttons][];
        for (int i = 0; i < Buttons; i++) queues[i] = new Stroke[Capacity];
        return queues;
    }

    /// <summary>Whether presses are being kept for the open window.</summary>
    public static bool Installed => hookedWindow != IntPtr.Zero && hookedWindow == (IntPtr)RL.Raylib.GetWindowHandle();

    /// <summary>Hooks the open window's button callback; call each time a window has opened.</summary>
    public static void Install()
    {
        try
        {
            // A new window may sit at the address of the closed one, so every opened window is hooked.
            IntPtr window = (IntPtr)RL.Raylib.GetWindowHandle();
            Clear();
            if (!searched)
            {
                searched = true;
                setter = FindWindowingSymbol("glfwSetMouseButtonCallback", out _);
            }
            if (window == IntPtr.Zero || setter == IntPtr.Zero)
            {
                Log.Debug("Quick clicks are not kept: the window library's button callback was not found.");
                return;
            }
            var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)setter;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous = set(window, &OnButton);
            // Hooked twice, the window would hand back this very callback; keep forwarding to the library's.
            nint own = (nint)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton;
            if ((nint)previous != own) forward = previous;
            hookedWindow = window;
            ReadEventTimes();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or ArgumentException)
        {
            Log.Debug("Quick clicks are not kept: " + e.Message);
        }
    }

    public static void Clear() => Array.Clear(Counts);

    // The X server's own time and place of the button event being handled: the windowing layer reads
    // its events through a table of the X library's functions, and the reader in that table is ours.
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> nextEvent;
    private static bool eventFresh;
    private static ulong eventTime;
    private static int eventX, eventY;
    private const int ButtonPressEvent = 4, ButtonReleaseEvent = 5;

    /// <summary>Whether presses carry the X server's time of the press (else the time the game read them).</summary>
    public static bool ServerTimes => nextEvent != null;

    /// <summary>
    /// Puts <see cref="OnNextEvent"/> in the windowing layer's table in place of the X library's event
    /// reader (which every window opening writes there again). Where the table or the reader cannot be
    /// found for certain, presses are stamped with the time they were read.
    /// </summary>
    private static void ReadEventTimes()
    {
        try
        {
            IntPtr real = NativeLibrary.GetExport(NativeLibrary.Load("libX11.so.6"), "XNextEvent");
            IntPtr table = FindWindowingSymbol("_glfw", out ulong size);
            if (table == IntPtr.Zero || size == 0 || size > 1 << 24) return;
            nint own = (nint)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnNextEvent;
            long* slots = (long*)table;
            long* slot = null;
            for (ulong i = 0; i < size / 8; i++)
            {
                if (slots[i] != (long)real && slots[i] != own) continue;
                // Two entries holding the reader: which one the layer calls is not known.
                if (slot != null) return;
                slot = slots + i;
            }
            if (slot == null) return;
            nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)real;
            *slot = own;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or ArgumentException)
        {
            Log.Debug("Presses are timed when read: " + e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnNextEvent(IntPtr display, IntPtr xEvent)
    {
        int result = nextEvent(display, xEvent);
        // An X button event: type at 0, the server's time in milliseconds at 56, the place in the window at 64 and 68.
        int type = *(int*)xEvent;
        if (type is ButtonPressEvent or ButtonReleaseEvent)
        {
            eventTime = *(ulong*)((byte*)xEvent + 56);
            eventX = *(int*)((byte*)xEvent + 64);
            eventY = *(int*)((byte*)xEvent + 68);
            eventFresh = true;
        }
        return result;
    }

    /// <summary>
    /// When the event being handled happened, on <see cref="Clock"/>: the X server's time of it where
    /// that clock is this machine's steady clock (a local display), else now.
    /// </summary>
    private static double EventClockTime()
    {
        double now = Clock();
        if (!eventFresh) return now;
        // Milliseconds of the steady clock, which a local X server counts its time in (32 bits of it).
        long steady = (long)(Stopwatch.GetTimestamp() / (Stopwatch.Frequency / 1000.0));
        long happened = steady + (int)((uint)eventTime - (uint)steady);
        double age = (steady - happened) / 1000.0;
        return age is >= 0 and < 2 ? now - age : now;
    }

    private static Vector2 EventPlace() =>
        eventFresh ? new Vector2(eventX, RL.Raylib.GetScreenHeight() - eventY) : PointerNow();

    /// <summary>Presses of a button not yet handed on.</summary>
    public static int Presses(int button) => (uint)button < Buttons ? Counts[button] : 0;

    /// <summary>
    /// Hands on the button's next event for this frame: <paramref name="held"/> is its state, a whole
    /// click that stayed in place is <paramref name="tapped"/> (pressed and let go within the frame),
    /// <paramref name="pressTime"/> is the time of the press shown now (NaN when none is shown) and
    /// <paramref name="at"/> the pointer's place at that event (null: where the pointer is now). A press
    /// the pointer moved away from before its release is shown over two frames (down where it was
    /// pressed, up where it was let go), so a quick drag stays a drag.
    /// </summary>
    public static void Step(int button, bool libraryHeld, out bool held, out bool tapped, out double pressTime, out Vector2? at)
    {
        held = tapped = false;
        pressTime = double.NaN;
        at = null;
        if ((uint)button >= Buttons || Counts[button] == 0) return;
        Stroke[] queue = Strokes[button];
        ref Stroke front = ref queue[0];
        // A release lost (the window let go of the pointer) must not hold the button for ever.
        if (front.Delivered && !front.Released && !libraryHeld && Counts[button] == 1) front.Released = true;
        if (!front.Delivered)
        {
            pressTime = front.PressTime;
            bool moved = front.Released && Vector2.DistanceSquared(front.PressAt, front.ReleaseAt) > 4f;
            if (front.Released && !moved)
            {
                tapped = true;
                at = front.PressAt;
                Dequeue(button);
                return;
            }
            held = true;
            front.Delivered = true;
            if (front.Released || Counts[button] > 1) at = front.PressAt;
            return;
        }
        if (!front.Released)
        {
            held = true;
            return;
        }
        at = front.ReleaseAt;
        Dequeue(button);
    }

    private static void Dequeue(int button)
    {
        Stroke[] queue = Strokes[button];
        int count = Counts[button];
        for (int i = 1; i < count; i++) queue[i - 1] = queue[i];
        Counts[button] = count - 1;
    }

    private static Vector2 PointerNow()
    {
        Vector2 mouse = RL.Raylib.GetMousePosition();
        return new Vector2(mouse.X, RL.Raylib.GetScreenHeight() - mouse.Y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (forward != null) forward(window, button, action, mods);
        if ((uint)button >= Buttons)
        {
            eventFresh = false;
            return;
        }
        try
        {
            Stroke[] queue = Strokes[button];
            int count = Counts[button];
            if (action == Press)
            {
                if (count == Capacity) return;
                queue[count] = new Stroke { PressTime = EventClockTime(), PressAt = EventPlace() };
                Counts[button] = count + 1;
                return;
            }
            for (int i = 0; i < count; i++)
            {
                if (queue[i].Released) continue;
                queue[i].Released = true;
                queue[i].ReleaseAt = EventPlace();
                break;
            }
        }
        catch (Exception e)
        {
            // Nothing may leave a callback the native library called.
            Log.Debug("A mouse button event was not kept: " + e.Message);
        }
        finally
        {
            eventFresh = false;
        }
    }

    /// <summary>The address (and size) of a function or variable of the loaded window library that it does not export, by its symbol table.</summary>
    private static IntPtr FindWindowingSymbol(string name, out ulong size)
    {
        size = 0;
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        string? path = LoadedLibraryPath("libraylib.so");
        if (path is null) return IntPtr.Zero;
        IntPtr handle = NativeLibrary.Load(path);
        const string anchor = "InitWindow";
        IntPtr anchorAddress = NativeLibrary.GetExport(handle, anchor);
        Dictionary<string, (ulong Value, ulong Size)> symbols = ReadSymbols(File.ReadAllBytes(path), [name, anchor]);
        if (!symbols.TryGetValue(name, out var wanted) || !symbols.TryGetValue(anchor, out var anchorSymbol)) return IntPtr.Zero;
        size = wanted.Size;
        return (IntPtr)((long)anchorAddress - (long)anchorSymbol.Value + (long)wanted.Value);
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith(fileName, StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>The values of the named symbols in a 64-bit little-endian ELF file's full symbol table.</summary>
    internal static Dictionary<string, (ulong Value, ulong Size)> ReadSymbols(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, (ulong, ulong)>();
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong sectionOffset = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (int i = 0; i < sectionCount; i++)
        {
            ReadOnlySpan<byte> section = elf.Slice(checked((int)sectionOffset + i * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != 2) continue; // the full symbol table
            int offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]));
            int size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            int entrySize = Math.Max(24, checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..])));
            ReadOnlySpan<byte> strings = elf.Slice(checked((int)sectionOffset + link * sectionSize), sectionSize);
            int stringsOffset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]));
            int stringsSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]));
            ReadOnlySpan<byte> table = elf.Slice(stringsOffset, stringsSize);
            for (int at = offset; at + entrySize <= offset + size; at += entrySize)
            {
                ReadOnlySpan<byte> symbol = elf.Slice(at, entrySize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt <= 0 || nameAt >= table.Length) continue;
                ReadOnlySpan<byte> rest = table[nameAt..];
                int end = rest.IndexOf((byte)0);
                string symbolName = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (!names.Contains(symbolName)) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value != 0) found[symbolName] = (value, BinaryPrimitives.ReadUInt64LittleEndian(symbol[16..]));
            }
        }
        return found;
    }
}
