using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Corvanth.Engine.UI;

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

    /// <summary>
    /// Runs the scene until <paramref name="ready"/> has held for <paramref name="settle"/> seconds of
    /// game time and at least three frames, takes the picture then and ends the run. A slow machine
    /// only takes more frames; a state never reached fails naming <paramref name="waitingFor"/>.
    /// </summary>
    public static Texture2D CaptureWhen(string sceneName, Action<Scene> build, string fileName, Func<bool> ready, string waitingFor,
        double settle = 0.5, int maxFrames = 1500)
    {
        EngineLoop.Reset();
        SceneManager.Register(sceneName, build);
        string path = Path.Combine(ScreenshotFolder, fileName);
        if (File.Exists(path)) File.Delete(path);
        var wait = new SettledWait(ready, settle);
        bool taken = false;
        var host = new WindowHost(new WindowOptions
        {
            MaxFrames = maxFrames,
            Resizable = false,
            ScreenshotRequest = () =>
            {
                if (taken)
                {
                    EngineLoop.Quit();
                    return null;
                }
                if (!wait.Settled()) return null;
                taken = true;
                return path;
            },
        });
        Assert.Equal(0, host.Run(sceneName));
        Assert.True(taken, $"never reached {waitingFor} in {maxFrames} frames");
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        Texture2D? shot = Texture2D.Decode(File.ReadAllBytes(path), fileName);
        Assert.NotNull(shot);
        return shot;
    }

    /// <summary>
    /// Runs the scene in a window for at most that many frames, with the script's keys, pointer and
    /// pictures applied each frame; the scene's own code quits the loop when it is done.
    /// </summary>
    public static void Play(string sceneName, Action<Scene> build, WindowScript script, int maxFrames)
    {
        EngineLoop.Reset();
        SceneManager.Register(sceneName, build);
        var host = new WindowHost(new WindowOptions
        {
            MaxFrames = maxFrames,
            Resizable = false,
            AfterInputPoll = script.Apply,
            ScreenshotRequest = script.TakeShot,
        });
        Assert.Equal(0, host.Run(sceneName));
    }

    /// <summary>Deletes the pictures a run is about to take, so what is found afterwards is its own.</summary>
    public static void Forget(IEnumerable<string> names)
    {
        foreach (string name in names) File.Delete(Path.Combine(ScreenshotFolder, name));
    }

    /// <summary>A picture the run wrote to the screenshot folder, read back.</summary>
    public static Texture2D Picture(string name)
    {
        string path = Path.Combine(ScreenshotFolder, name);
        Assert.True(File.Exists(path), "no picture " + name);
        return Texture2D.Decode(File.ReadAllBytes(path), name)!;
    }

    /// <summary>
    /// Pixels inside the widget that differ clearly from its own background, the colour
    /// <paramref name="inset"/> pixels inside its corner: drawn icons, pictures and texts.
    /// </summary>
    public static int Colourful(Texture2D shot, GameObject go, int inset)
    {
        Rect r = RectTransformUtility.ScreenRect((RectTransform)go.Transform, null);
        int x0 = Math.Max(0, (int)r.XMin), x1 = Math.Min(shot.Width, (int)r.XMax), y0 = Math.Max(0, (int)r.YMin), y1 = Math.Min(shot.Height, (int)r.YMax);
        if (x1 - x0 < 12 || y1 - y0 < 12) return 0;
        Color32 back = shot.GetPixel(x0 + inset, y0 + inset);
        int count = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            Color32 c = shot.GetPixel(x, y);
            if (Math.Abs(c.R - back.R) + Math.Abs(c.G - back.G) + Math.Abs(c.B - back.B) > 60) count++;
        }
        return count;
    }
}
