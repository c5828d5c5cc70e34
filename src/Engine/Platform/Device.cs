using System.Net.NetworkInformation;

namespace Corvanth.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Facts about this machine and installation.</summary>
public static class Device
{
    private const string IdFileName = "device-id";
    private static string? uniqueId;
    private static string? idFolder;
    private static (NetworkReachability Value, double CheckedAt)? reachability;

    /// <summary>A stable id made once per data folder and kept there.</summary>
    public static string UniqueIdentifier
    {
        get
        {
            string folder = EnginePaths.PersistentDataPath;
            if (uniqueId is not null && idFolder == folder) return uniqueId;
            string path = Path.Combine(folder, IdFileName);
            string? id = null;
            try
            {
                if (File.Exists(path)) id = File.ReadAllText(path).Trim();
            }
            catch (IOException e)
            {
                Log.Warning($"Could not read the device id: {e.Message}");
            }
            if (string.IsNullOrEmpty(id) || id.Length != 32 || !id.All(Uri.IsHexDigit))
            {
                id = Guid.NewGuid().ToString("N");
                try { AtomicFile.WriteAllText(path, id); }
                catch (IOException e) { Log.Warning($"Could not keep the device id: {e.Message}"); }
            }
            uniqueId = id;
            idFolder = folder;
            return id;
        }
    }

    public static string PlatformName =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    /// <summary>
    /// True on phones and tablets. A desktop run may be told to act as one (the game's touch-control
    /// flag): the game then shows its on-screen controls and the window's mouse stands in for one finger.
    /// </summary>
    public static bool IsMobile { get; set; }

    /// <summary>True when the screen takes touches (never on this desktop build).</summary>
    public static bool IsTouchDevice => Input.TouchSupported;

    public static string InstallerName { get; set; } = "desktop";

    public static string ApplicationId { get; set; } = "corvanth.game";

    public static string DeviceModel => Environment.MachineName;

    /// <summary>The system language in English ("English", "Russian", ...), from the environment.</summary>
    public static string SystemLanguage
    {
        get
        {
            string? lang = Environment.GetEnvironmentVariable("LANGUAGE") ?? Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LANG");
            string code = string.IsNullOrEmpty(lang) ? "en" : lang.Split(':')[0].Split('_', '.', '-')[0].ToLowerInvariant();
            return code switch
            {
                "ru" => "Russian", "uk" => "Ukrainian", "de" => "German", "fr" => "French", "es" => "Spanish",
                "pt" => "Portuguese", "it" => "Italian", "pl" => "Polish", "tr" => "Turkish", "cs" => "Czech",
                "zh" => "Chinese", "ja" => "Japanese", "ko" => "Korean", "ar" => "Arabic", "nl" => "Dutch",
                "sv" => "Swedish", "fi" => "Finnish", "hu" => "Hungarian", "ro" => "Romanian", "el" => "Greek",
                "id" => "Indonesian", "vi" => "Vietnamese", "th" => "Thai", "be" => "Belarusian", "bg" => "Bulgarian",
                "c" or "posix" or "en" => "English",
                _ => "Unknown",
            };
        }
    }

    /// <summary>
    /// Whether a network is up, from the local interfaces only (no traffic leaves the machine);
    /// checked at most every few seconds.
    /// </summary>
    public static NetworkReachability InternetReachability
    {
        get
        {
            if (ReachabilityOverride is { } forced) return forced;
            double now = Time.RealtimeSinceStartupAsDouble;
            if (reachability is { } cached && now - cached.CheckedAt < 5.0 && now >= cached.CheckedAt) return cached.Value;
            NetworkReachability value;
            try
            {
                value = NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                    n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                value = NetworkReachability.NotReachable;
            }
            reachability = (value, now);
            return value;
        }
    }

    /// <summary>Replaces the interface check (a machine without a network, or a test that wants one).</summary>
    public static NetworkReachability? ReachabilityOverride { get; set; }

    internal static void Reset()
    {
        ReachabilityOverride = null;
        uniqueId = null;
        idFolder = null;
        reachability = null;
    }
}
