using System.Diagnostics;

namespace Corvanth.Engine;

/// <summary>Opens links and mail links in the system's browser or mail program.</summary>
public static class Browser
{
    /// <summary>Only these schemes are handed to the system, so a link can never run a local program.</summary>
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    /// <summary>Replaces the system opener (tests record the links instead).</summary>
    public static Action<string>? Opener { get; set; }

    /// <summary>Opens the link; false (and a log line) when it is not a web or mail link or nothing can open it.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || !AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            Log.Warning($"Not opening '{url}': only web and mail links are opened.");
            return false;
        }
        if (Opener is { } custom)
        {
            custom(uri.AbsoluteUri);
            return true;
        }
        string? program = OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : FindOnPath("xdg-open");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            program = null;
        }
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true })?.Dispose();
                return true;
            }
            if (program is null)
            {
                Log.Info($"No browser on this system to open {uri.AbsoluteUri}");
                return false;
            }
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
