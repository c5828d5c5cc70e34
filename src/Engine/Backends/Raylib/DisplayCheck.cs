using System.Runtime.InteropServices;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// Looks for a display before the window library starts: without one that library ends the
/// process at once (a crash, before any message of ours could print). On Linux the window goes
/// through X11, so DISPLAY must name an X server that answers.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>What to do instead, printed after the problem.</summary>
    public const string Advice =
        "Run the window on a desktop session, or under a virtual screen: 'xvfb-run -a dotnet run --project src/Corvanth' " +
        "(the packages are listed in the README's play section), or run without a window with --headless.";

    /// <summary>Why no window can open here; null when a display answers (or the platform needs no check).</summary>
    public static string? FindProblem() => FindProblem(Environment.GetEnvironmentVariable("DISPLAY"), OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    internal static string? FindProblem(string? display, bool usesX11)
    {
        if (!usesX11) return null;
        if (string.IsNullOrWhiteSpace(display)) return "No display: the DISPLAY environment variable is not set.";
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return $"No display: the X display '{display}' does not answer.";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The X11 client library (libX11.so.6) is not installed, so no window can open.";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
