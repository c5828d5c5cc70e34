using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Tarnvel;

namespace Corvanth;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        CommandLine line = CommandLine.Parse(args);
        foreach (string error in line.Errors) Log.Error(error);
        if (line.Errors.Count > 0) return 2;

        if (line.DataPath is not null) EnginePaths.PersistentDataPath = line.DataPath;
        if (line.ContentPath is not null) EnginePaths.ContentRoot = line.ContentPath;
        if (line.AppDataPath is not null) EnginePaths.ApplicationDataPath = line.AppDataPath;
        Log.Info("Data folder: " + EnginePaths.PersistentDataPath);
        if (line.WebRoot is not null) NetworkData.rootURL = line.WebRoot;

        GameScenes.Register();

        if (line.Headless)
        {
            if (line.ScreenshotPath is not null) Log.Warning("--screenshot needs a window; ignored with --headless.");
            var host = new HeadlessHost(resetEngine: false);
            host.LoadScene(line.Scene);
            int frames = line.Frames > 0 ? line.Frames : int.MaxValue;
            for (int i = 0; i < frames && !EngineLoop.QuitRequested; i++) host.Step();
            return 0;
        }

        var options = new WindowOptions { MaxFrames = line.Frames, ScreenshotPath = line.ScreenshotPath };
        return new WindowHost(options).Run(line.Scene);
    }
}
