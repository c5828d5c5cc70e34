namespace Tarnvel;

/// <summary>
/// Settings of the web client. The root of the web scripts is empty until configured (the
/// "CORVANTH_WEB_ROOT" environment variable or the --web-root flag); without it every request
/// fails at once as a connection error and the game plays offline.
/// </summary>
public static class NetworkData
{
    public const string RootEnvironmentVariable = "CORVANTH_WEB_ROOT";

    /// <summary>The address the web script pages are appended to; an https address ending with "/".</summary>
    public static string rootURL = Environment.GetEnvironmentVariable(RootEnvironmentVariable) ?? "";

    /// <summary>Seconds one attempt may take before it counts as a connection failure.</summary>
    public static float requestTimeout = 15f;

    /// <summary>Attempts of one logical request; the wait before attempt n + 1 is n seconds.</summary>
    public static int requestAttempts = 3;

    /// <summary>
    /// The largest reply body held in memory (a page, an image, a clip), decompressed: 64 MiB unless set.
    /// A larger one ends the attempt as a data processing error, without another try.
    /// </summary>
    public static long maxReplyBytes = 64L << 20;

    /// <summary>The largest body a download into a file may bring, decompressed: 1 GiB unless set.</summary>
    public static long maxDownloadBytes = 1L << 30;

    public const string UploadEnvironmentVariable = "CORVANTH_UPLOAD_URL";

    /// <summary>The upload host ("upload.php" is appended); apart from the web scripts' root. Empty: uploads fail.</summary>
    public static string uploadURL = Environment.GetEnvironmentVariable(UploadEnvironmentVariable) ?? "";

    /// <summary>True when a root is configured.</summary>
    public static bool HasRoot => !string.IsNullOrWhiteSpace(rootURL);
}
