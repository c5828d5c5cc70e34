using System.Globalization;

namespace Corvanth;

/// <summary>The executable's flags: --headless, --frames N, --screenshot PATH, --data PATH, --content PATH, --appdata PATH, --scene NAME, --web-root URL.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataPath { get; private set; }
    public string? ContentPath { get; private set; }
    public string? AppDataPath { get; private set; }
    public string? WebRoot { get; private set; }
    public string Scene { get; private set; } = "setup";
    public List<string> Errors { get; } = [];

    public static CommandLine Parse(string[] args)
    {
        var line = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                line.Errors.Add($"{arg} needs a value");
                return null;
            }
            switch (arg)
            {
                case "--headless": line.Headless = true; break;
                case "--frames":
                    if (int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) && frames > 0) line.Frames = frames;
                    else line.Errors.Add("--frames needs a positive whole number");
                    break;
                case "--screenshot": line.ScreenshotPath = Next(); break;
                case "--data": line.DataPath = Next(); break;
                case "--content": line.ContentPath = Next(); break;
                case "--appdata": line.AppDataPath = Next(); break;
                case "--web-root": line.WebRoot = Next(); break;
                case "--scene": line.Scene = Next() ?? line.Scene; break;
                default: line.Errors.Add($"unknown argument '{arg}'"); break;
            }
        }
        return line;
    }
}
