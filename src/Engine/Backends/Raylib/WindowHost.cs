using System.Diagnostics;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>Options of the window host; the executable fills them from its command line.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Corvanth";
    public bool Resizable { get; set; } = true;
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Stop after this many frames (0 or less: run until closed).</summary>
    public int MaxFrames { get; set; }

    /// <summary>Write the last frame (or the frame given by <see cref="ScreenshotFrame"/>) to this PNG.</summary>
    public string? ScreenshotPath { get; set; }

    public int ScreenshotFrame { get; set; }

    /// <summary>Asked every frame (automation): a path it returns gets that frame as a PNG.</summary>
    public Func<string?>? ScreenshotRequest { get; set; }

    public bool Hidden { get; set; }

    /// <summary>Automation: runs after the devices were read each frame, so a script can press keys and move the mouse.</summary>
    public Action<InputDevice>? AfterInputPoll { get; set; }
}

/// <summary>
/// Runs the engine in a real window on the Raylib backend with the wall clock. Audio opens the
/// system's sound device when there is one and stays silent otherwise.
/// </summary>
public sealed class WindowHost
{
    private readonly WindowOptions options;

    public WindowHost(WindowOptions options)
    {
        this.options = options;
    }

    private RaylibRenderer? renderer;
    private RaylibUIDrawer? ui;
    private RaylibGlyphPainter? glyphs;
    private IClipboard? previousClipboard;
    private Stopwatch? clock;
    private int frame, shotFrame;
    private double last;
    private bool focused;

    /// <summary>The renderer of the open window (benchmarks record its frames); null while none is open.</summary>
    internal RaylibRenderer? Renderer => renderer;

    /// <summary>Opens the window, loads the first scene and runs frames until closed; returns the exit code.</summary>
    public int Run(string firstScene)
    {
        if (!Open(firstScene)) return 1;
        try
        {
            while (Step()) { }
            EngineLoop.NotifyQuit();
        }
        finally
        {
            Close();
        }
        return 0;
    }

    /// <summary>
    /// Opens the window and the devices and loads the first scene (benchmarks then run the frames
    /// themselves with <see cref="Step"/> and end with <see cref="Close"/>); false when no window opened.
    /// </summary>
    public bool Open(string firstScene)
    {
        NativeLog.RouteWindowLibrary();
        // The window itself is not multisampled: the UI and the plainest settings would pay for samples
        // they do not need. Cameras with effects antialias their own image (QualitySettings.AntiAliasing).
        RL.ConfigFlags flags = 0;
        if (options.Resizable) flags |= RL.ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= RL.ConfigFlags.HiddenWindow;
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?).");
            return false;
        }
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RaylibInput.Reset();
        MouseButtonEvents.Install();
        Screen.TargetFrameRate = options.TargetFrameRate;
        RL.Raylib.SetTargetFPS(options.TargetFrameRate);
        ReadDisplayFacts();

        clock = Stopwatch.StartNew();
        Stopwatch running = clock;
        Time.SetClock(() => running.Elapsed.TotalSeconds);
        MouseButtonEvents.Clock = () => running.Elapsed.TotalSeconds;
        AudioDevice.Open();
        renderer = new RaylibRenderer();
        GraphicsDevice.Current = renderer;
        ui = new RaylibUIDrawer();
        RaylibRenderer.OverlayDrawers.Add(ui.Draw);
        // With the UI the only overlay, an unchanged screen need not be drawn again.
        RaylibUIDrawer drawer = ui;
        renderer.OverlaysUnchanged = () => RaylibRenderer.OverlayDrawers.Count == 1 && drawer.PrepareUnchanged();
        previousClipboard = Clipboard.Current;
        Clipboard.Current = new RaylibClipboard();
        glyphs = new RaylibGlyphPainter();
        TextPrinter.Painter = glyphs;
        try
        {
            SceneManager.LoadNow(firstScene);
        }
        catch
        {
            Close();
            throw;
        }
        frame = 0;
        shotFrame = options.ScreenshotFrame > 0 ? options.ScreenshotFrame : options.MaxFrames;
        last = clock.Elapsed.TotalSeconds;
        focused = RL.Raylib.IsWindowFocused();
        return true;
    }

    /// <summary>Runs one frame on the wall clock; false when the window was closed, the game quit or the frames ran out.</summary>
    public bool Step()
    {
        if (renderer is null || clock is null || RL.Raylib.WindowShouldClose() || EngineLoop.QuitRequested) return false;
        frame++;
        double now = clock.Elapsed.TotalSeconds;
        float delta = (float)(now - last);
        last = now;

        ApplyScreenRequests();
        Screen.SetSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        RaylibInput.Poll(EngineLoop.InputDevice);
        options.AfterInputPoll?.Invoke(EngineLoop.InputDevice);
        bool nowFocused = RL.Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            EngineLoop.SetFocus(focused);
        }
        if (options.ScreenshotPath is { } path && frame == shotFrame) renderer.CaptureScreenshot(path);
        if (options.ScreenshotRequest?.Invoke() is { } requested) renderer.CaptureScreenshot(requested);
        EngineLoop.RunFrame(delta, renderer.DrawFrame);
        RaylibInput.ApplyCursor();
        if (RL.Raylib.GetFPS() > 0 && Screen.TargetFrameRate != options.TargetFrameRate)
        {
            options.TargetFrameRate = Screen.TargetFrameRate;
            RL.Raylib.SetTargetFPS(Math.Max(0, Screen.TargetFrameRate));
        }
        return options.MaxFrames <= 0 || frame < options.MaxFrames;
    }

    /// <summary>Closes the window and the devices the open put up.</summary>
    public void Close()
    {
        if (renderer is null) return;
        if (ui is not null) RaylibRenderer.OverlayDrawers.Remove(ui.Draw);
        if (previousClipboard is not null) Clipboard.Current = previousClipboard;
        TextPrinter.Painter = null;
        glyphs?.Dispose();
        ui?.Dispose();
        GraphicsDevice.Current = null;
        renderer.Dispose();
        AudioDevice.Close();
        RL.Raylib.CloseWindow();
        renderer = null;
        ui = null;
        glyphs = null;
        previousClipboard = null;
    }

    private static void ReadDisplayFacts()
    {
        int monitor = RL.Raylib.GetCurrentMonitor();
        int refresh = RL.Raylib.GetMonitorRefreshRate(monitor);
        if (refresh > 0) Screen.RefreshRate = refresh;
        int w = RL.Raylib.GetMonitorWidth(monitor), h = RL.Raylib.GetMonitorHeight(monitor);
        if (w > 0 && h > 0)
        {
            Screen.NativeWidth = w;
            Screen.NativeHeight = h;
        }
        Screen.Dpi = 96f * RL.Raylib.GetWindowScaleDPI().X;
    }

    private static void ApplyScreenRequests()
    {
        if (Screen.RequestedSize is not { } size) return;
        Screen.ClearRequest();
        if (Screen.FullScreen != RL.Raylib.IsWindowFullscreen()) RL.Raylib.ToggleFullscreen();
        if (size.Width > 0 && size.Height > 0) RL.Raylib.SetWindowSize(size.Width, size.Height);
    }
}
