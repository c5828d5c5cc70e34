using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// Counts mouse button presses as they arrive. The window library only keeps each button's state
/// at the end of its event poll, so a click whose press and release land in the same poll leaves
/// no trace there; this listens to its windowing layer's button callback ahead of it (and then
/// hands every event on unchanged). That layer is built into the library without exported names,
/// so its setter is found through the library's own symbol table; where that fails, quick clicks
/// are simply not recovered.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    public const int Buttons = 8;
    private const int Press = 1;

    private static readonly int[] PressCounts = new int[Buttons];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> forward;
    private static IntPtr hookedWindow;
    private static IntPtr setter;
    private static bool searched;

    /// <summary>Whether presses are being counted for the open window.</summary>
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
                setter = FindWindowingFunction("glfwSetMouseButtonCallback");
            }
            if (window == IntPtr.Zero || setter == IntPtr.Zero)
            {
                Log.Debug("Quick clicks are not counted: the window library's button callback was not found.");
                return;
            }
            var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)setter;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous = set(window, &OnButton);
            // Hooked twice, the window would hand back this very callback; keep forwarding to the library's.
            nint own = (nint)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton;
            if ((nint)previous != own) forward = previous;
            hookedWindow = window;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or ArgumentException)
        {
            Log.Debug("Quick clicks are not counted: " + e.Message);
        }
    }

    /// <summary>Presses of a button since the last <see cref="Clear"/>.</summary>
    public static int Presses(int button) => (uint)button < Buttons ? PressCounts[button] : 0;

    public static void Clear() => Array.Clear(PressCounts);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action == Press && (uint)button < Buttons) PressCounts[button]++;
        if (forward != null) forward(window, button, action, mods);
    }

    /// <summary>The address of a function of the loaded window library that it does not export, by its symbol table.</summary>
    private static IntPtr FindWindowingFunction(string name)
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        string? path = LoadedLibraryPath("libraylib.so");
        if (path is null) return IntPtr.Zero;
        IntPtr handle = NativeLibrary.Load(path);
        const string anchor = "InitWindow";
        IntPtr anchorAddress = NativeLibrary.GetExport(handle, anchor);
        Dictionary<string, ulong> symbols = ReadSymbols(File.ReadAllBytes(path), [name, anchor]);
        if (!symbols.TryGetValue(name, out ulong wanted) || !symbols.TryGetValue(anchor, out ulong anchorValue)) return IntPtr.Zero;
        return (IntPtr)((long)anchorAddress - (long)anchorValue + (long)wanted);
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
    internal static Dictionary<string, ulong> ReadSymbols(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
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
                if (value != 0) found[symbolName] = value;
            }
        }
        return found;
    }
}
