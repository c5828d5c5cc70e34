using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// Sends the window library's and the sound library's own messages through the game's log instead
/// of straight to the terminal. Their chatter (information, warnings such as a font's oversized
/// glyphs or a machine without a sound card) becomes debug lines, hidden unless the log shows debug
/// (--verbose); the window library's errors stay errors.
/// </summary>
internal static unsafe partial class NativeLog
{
    private const int TraceWarning = 4, TraceError = 5;
    private static bool windowLibraryRouted;
    private static bool soundLibraryRouted;

    /// <summary>Routes the window library's messages; call before the window opens.</summary>
    public static void RouteWindowLibrary()
    {
        RL.Raylib.SetTraceLogLevel(Log.MinimumLevel <= LogLevel.Debug ? RL.TraceLogLevel.Info : RL.TraceLogLevel.Warning);
        if (windowLibraryRouted) return;
        windowLibraryRouted = true;
        RL.Raylib.SetTraceLogCallback(&OnWindowLibraryMessage);
    }

    /// <summary>Routes the system sound library's (ALSA's) complaints; harmless where it is not installed.</summary>
    public static void RouteSoundLibrary()
    {
        if (soundLibraryRouted || !OperatingSystem.IsLinux()) return;
        soundLibraryRouted = true;
        try
        {
            _ = snd_lib_error_set_handler(&OnSoundLibraryMessage);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug("No ALSA library to route: " + e.Message);
        }
    }

    /// <summary>The game's level for a window library message level.</summary>
    internal static LogLevel LevelFor(int traceLevel) => traceLevel >= TraceError ? LogLevel.Error : LogLevel.Debug;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnWindowLibraryMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            LogLevel game = LevelFor(level);
            if (game < Log.MinimumLevel) return;
            string text = Format(format, args);
            string prefix = level == TraceWarning ? "warning: " : "";
            Log.Write(game, "[raylib] " + prefix + text);
        }
        catch
        {
            // Nothing may leave a native callback.
        }
    }

    // ALSA's handler is variadic; only the fixed arguments are read, the format stays unexpanded.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnSoundLibraryMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            if (LogLevel.Debug < Log.MinimumLevel) return;
            string where = function is null ? "" : new string(function) + ": ";
            Log.Debug("[alsa] " + where + (format is null ? "" : new string(format)));
        }
        catch
        {
            // Nothing may leave a native callback.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null) return "";
        if (!OperatingSystem.IsLinux()) return new string(format);
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int written = vsnprintf(buffer, size, format, args);
        if (written < 0) return new string(format);
        return Encoding.UTF8.GetString(buffer, Math.Min(written, size - 1));
    }

    [LibraryImport("libc")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
