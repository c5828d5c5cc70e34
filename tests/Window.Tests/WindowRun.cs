using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;

namespace Corvanth.Window.Tests;

/// <summary>Runs a scene in a real (hidden) window for a few frames and returns the last frame as a texture.</summary>
public static class WindowRun
{
    public static string ScreenshotFolder
    {
        get
        {
            string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public static Texture2D Capture(string sceneName, Action<Scene> build, string fileName, int frames = 5)
    {
        EngineLoop.Reset();
        SceneManager.Register(sceneName, build);
        string path = Path.Combine(ScreenshotFolder, fileName);
        if (File.Exists(path)) File.Delete(path);
        var host = new WindowHost(new WindowOptions { MaxFrames = frames, ScreenshotPath = path, Resizable = false });
        int code = host.Run(sceneName);
        Assert.Equal(0, code);
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        Texture2D? shot = Texture2D.Decode(File.ReadAllBytes(path), fileName);
        Assert.NotNull(shot);
        return shot;
    }
}
