/*
 * Turns the program's arguments into typed options in one pass from left to right. Parse fills a
 * new instance through private setters, so callers only read the result. Bad input does not stop
 * the pass: each problem becomes a message in Errors and reading goes on, so one run can report
 * several mistakes. Program.Main answers Help before it looks at Errors, then refuses to start if
 * there are any, so the other options count only when that list is empty.
 */
using System.Globalization;

namespace Corvanth;

/// <summary>The executable's flags; <see cref="Usage"/> lists every one of them.</summary>
public sealed class CommandLine
{
    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    public bool Verbose { get; private set; }

    /// <summary>Act as a touch device: on-screen controls, and the mouse as one finger.</summary>
    public bool Touch { get; private set; }
    /// <summary>
    /// 0 when not given, since Parse stores only values above 0. A headless run then goes on at its
    /// own pace, without a frame count.
    /// </summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataPath { get; private set; }
    public string? ContentPath { get; private set; }
    public string? AppDataPath { get; private set; }
    /// <summary>
    /// Null leaves NetworkData.rootURL as it was.
    /// </summary>
    public string? WebRoot { get; private set; }

    /// <summary>The analytics answer for runs nobody watches (--headless); null when not given.</summary>
    public bool? Analytics { get; private set; }

    public List<string> Errors { get; } = [];

    /// <summary>What --help prints: every flag with its value and meaning.</summary>
    public const string Usage =
        "Usage: Corvanth [options]\n" +
        "\n" +
        "Options:\n" +
        "  --help               show this text and exit\n" +
        "  --data PATH          the folder for saves and settings (default: the user's local application data, or CORVANTH_DATA)\n" +
        "  --content PATH       the game's content folder (default: found next to the program, or CORVANTH_CONTENT)\n" +
        "  --appdata PATH       the shipped read-only data (default: CONTENT/appdata)\n" +
        "  --web-root URL       the game's web service (default: CORVANTH_WEB_ROOT; without one the game plays offline)\n" +
        "  --headless           run without a window, sound or GPU (at the target frame rate unless --frames is given)\n" +
        "  --analytics yes|no   answer the analytics question without asking (used with --headless; default no)\n" +
        "  --frames N           stop after N frames\n" +
        "  --screenshot PATH    write the last frame to a PNG file (window only)\n" +
        "  --touch              play with the on-screen touch controls (the left mouse button is one finger)\n" +
        "  --verbose            also log the window and audio libraries' own messages and other debug lines\n" +
        "\n" +
        "The window needs a display (an X11 session, XWayland under Wayland, or a virtual screen such as\n" +
        "'xvfb-run -a dotnet run --project src/Corvanth'); --headless needs none.";

    public static CommandLine Parse(string[] args)
    {
        var line = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Moves the loop's own index on to the value, so the loop does not read it again as a
            // flag. The next argument is taken whatever it looks like: "--data --touch" makes
            // "--touch" the path.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                line.Errors.Add($"{arg} needs a value");
                return null;
            }
            // Flags match whole and case-sensitively, with the value as a separate argument:
            // "--frames=5" ends in the default case as unknown.
            switch (arg)
            {
                case "--help" or "-h" or "-?": line.Help = true; break;
                case "--headless": line.Headless = true; break;
                case "--verbose": line.Verbose = true; break;
                case "--touch": line.Touch = true; break;
                case "--frames":
                    // A missing value gives null, which fails to parse, so "--frames" at the end
                    // of the line adds two errors: Next's and this one.
                    if (int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) && frames > 0) line.Frames = frames;
                    else line.Errors.Add("--frames needs a positive whole number");
                    break;
                case "--screenshot": line.ScreenshotPath = NonEmpty(line, arg, Next()); break;
                case "--data": line.DataPath = NonEmpty(line, arg, Next()); break;
                case "--content": line.ContentPath = NonEmpty(line, arg, Next()); break;
                case "--appdata": line.AppDataPath = NonEmpty(line, arg, Next()); break;
                case "--web-root": line.WebRoot = Next(); break;
                case "--analytics":
                    string? answer = Next();
                    if (answer is "yes" or "no") line.Analytics = answer == "yes";
                    else if (answer is not null) line.Errors.Add("--analytics needs yes or no");
                    break;
                default: line.Errors.Add($"unknown argument '{arg}'"); break;
            }
        }
        return line;
    }

    // An empty path would silently mean "the working directory"; it is refused instead.
    private static string? NonEmpty(CommandLine line, string flag, string? value)
    {
        // Next has already added the error for a missing value, so a second one is not added here.
        if (value is null) return null;
        // Trimming is only for the test; the path keeps its surrounding spaces.
        if (value.Trim().Length > 0) return value;
        line.Errors.Add($"{flag} needs a non-empty value");
        return null;
    }
}
