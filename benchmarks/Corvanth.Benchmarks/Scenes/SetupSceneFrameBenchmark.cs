using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Tarnvel;
using RL = Raylib_cs;

namespace Corvanth.Benchmarks.Scenes;

/// <summary>
/// Whole window frames (1280 x 720, under Xvfb) of the "setup" scene on a first start: the consent
/// dialog over the busy overlay's backdrop, a screen that does not change; drawn every frame as before
/// (47 ms a frame on this machine when first measured) and with unchanged frames kept. The baseline is a
/// frame of an empty scene whose camera only clears the screen. Run it under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project benchmarks/Corvanth.Benchmarks -- --filter '*SetupSceneFrame*'</c>.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class SetupSceneFrameBenchmark
{
    private RaylibRenderer renderer = null!;
    private RaylibUIDrawer ui = null!;

    private void Open(string scene)
    {
        BenchmarkWindow.Open(1280, 720, "setup scene benchmark");
        Screen.TargetFrameRate = 0;
        Log.ConsoleEnabled = false;
        EnginePaths.PersistentDataPath = Path.Combine(Path.GetTempPath(), "corvanth-setup-bench-" + Guid.NewGuid().ToString("N"));
        renderer = new RaylibRenderer();
        GraphicsDevice.Current = renderer;
        ui = new RaylibUIDrawer();
        RaylibRenderer.OverlayDrawers.Add(ui.Draw);
        if (KeepUnchangedFrames) renderer.OverlaysUnchanged = () => RaylibRenderer.OverlayDrawers.Count == 1 && ui.PrepareUnchanged();
        GameScenes.Register();
        SceneManager.Register("clear-only", _ =>
        {
            var camera = new GameObject("Main Camera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
        });
        SceneManager.LoadNow(scene);
        // Long enough for the loaders to stop at the consent question and the overlay to settle.
        for (int i = 0; i < 150; i++) Frame();
        Console.WriteLine($"// {scene}: {renderer.FramesDrawn} frames drawn, {renderer.FramesKept} kept from the one before; last drawn because: {renderer.LastDrawReason}");
    }

    /// <summary>False: every frame is drawn, as before unchanged screens were kept.</summary>
    [Params(false, true)]
    public bool KeepUnchangedFrames { get; set; }

    [GlobalSetup(Target = nameof(ClearOnly))]
    public void SetupClear() => Open("clear-only");

    [GlobalSetup(Target = nameof(SetupScene))]
    public void SetupSetup() => Open(GameScenes.Setup);

    [GlobalCleanup]
    public void Cleanup()
    {
        RaylibRenderer.OverlayDrawers.Remove(ui.Draw);
        ui.Dispose();
        GraphicsDevice.Current = null;
        renderer.Dispose();
        RL.Raylib.CloseWindow();
    }

    private void Frame()
    {
        // The scene asks for 60 frames a second; kept frames would wait for it. Measure the work alone.
        Screen.TargetFrameRate = 0;
        EngineLoop.RunFrame(1f / 60f, renderer.DrawFrame);
    }

    [Benchmark(Baseline = true)]
    public void ClearOnly() => Frame();

    [Benchmark]
    public void SetupScene() => Frame();
}
