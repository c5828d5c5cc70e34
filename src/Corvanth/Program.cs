using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Tarnvel;

namespace Corvanth;

public static class Program
{
    /// <summary>Exit codes: 0 done, 2 a wrong command line, 3 an unusable data folder (another game running on it included), 4 no display for the window.</summary>
    public const int ExitBadArguments = 2, ExitBadDataFolder = 3, ExitNoDisplay = 4;

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        CommandLine line = CommandLine.Parse(args);
        if (line.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        foreach (string error in line.Errors) Log.Error(error);
        if (line.Errors.Count > 0)
        {
            Console.Error.WriteLine("Run with --help for the list of options.");
            return ExitBadArguments;
        }
        if (line.Verbose) Log.MinimumLevel = LogLevel.Debug;
        if (line.Touch) Device.IsMobile = true;

        if (line.ContentPath is not null)
        {
            if (!Directory.Exists(line.ContentPath))
            {
                Log.Error($"The content folder '{Path.GetFullPath(line.ContentPath)}' does not exist.");
                return ExitBadArguments;
            }
            EnginePaths.ContentRoot = line.ContentPath;
        }
        else if (!Directory.Exists(EnginePaths.ContentRoot))
        {
            Log.Error($"No content folder was found next to the program; give it with --content PATH (the repository's 'content' folder).");
            return ExitBadArguments;
        }
        if (line.AppDataPath is not null) EnginePaths.ApplicationDataPath = line.AppDataPath;
        if (line.WebRoot is not null) NetworkData.rootURL = line.WebRoot;

        GameScenes.Register();

        // The window library cannot say why it fails without a display: it crashes. Look first.
        if (!line.Headless && DisplayCheck.FindProblem() is { } noDisplay)
        {
            Log.Error(noDisplay + " " + DisplayCheck.Advice);
            return ExitNoDisplay;
        }

        // Nothing touches the data folder before it is known to be usable.
        string dataPath = line.DataPath ?? EnginePaths.DefaultPersistentPath();
        int exitCode = 0;
        // Every run starts with the start-up scene: the later scenes need what its loaders set up.
        string firstScene = GameScenes.Setup;
        if ((DataFolderCheck.FindProblem(dataPath, StartupProblem.DataSubFolders) ?? DataFolderLock.Take(dataPath)) is { } problem)
        {
            Log.Error(problem);
            if (line.Headless) return ExitBadDataFolder;
            StartupProblem.Register(problem);
            firstScene = StartupProblem.SceneName;
            exitCode = ExitBadDataFolder;
        }
        else
        {
            EnginePaths.PersistentDataPath = dataPath;
            Log.Info("Data folder: " + EnginePaths.PersistentDataPath);
        }

        if (line.Headless)
        {
            if (line.ScreenshotPath is not null) Log.Warning("--screenshot needs a window; ignored with --headless.");
            // Nobody can answer a question in a headless run: the flag answers it (no unless told).
            AnalyticsLoader.UnattendedAnswer = line.Analytics ?? false;
            var host = new HeadlessHost(resetEngine: false);
            host.LoadScene(firstScene);
            if (line.Frames > 0) host.Step(line.Frames);
            else host.RunPaced();
            return exitCode;
        }

        if (line.Analytics is { } answer) AnalyticsLoader.UnattendedAnswer = answer;
        var options = new WindowOptions { MaxFrames = line.Frames, ScreenshotPath = line.ScreenshotPath };
        int windowCode = new WindowHost(options).Run(firstScene);
        return windowCode != 0 ? windowCode : exitCode;
    }
}
