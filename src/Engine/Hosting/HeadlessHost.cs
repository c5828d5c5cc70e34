namespace Corvanth.Engine;

/// <summary>
/// Drives the engine without a window, GPU or sound device, on a fixed clock: every frame is
/// exactly <see cref="FrameDelta"/> seconds of game and real time. Tests and the --headless flag use it.
/// </summary>
public sealed class HeadlessHost
{
    private double clock;

    /// <summary>The random state a reset run starts from.</summary>
    public const int ResetSeed = 20261227;

    public HeadlessHost(float frameDelta = 1f / 60f, bool resetEngine = true)
    {
        if (resetEngine)
        {
            EngineLoop.Reset(keepSceneRegistrations: true);
            // A reset run starts from the same draws too, so the same steps give the same game whatever ran before.
            GameRandom.InitState(ResetSeed);
        }
        FrameDelta = frameDelta;
        Time.SetClock(() => clock);
        Screen.SetSize(1280, 720);
    }

    public float FrameDelta { get; set; }

    /// <summary>Scripted input for the next frames.</summary>
    public InputDevice Input => EngineLoop.InputDevice;

    public double Clock => clock;

    /// <summary>Loads the first scene now, as a host does at start-up.</summary>
    public Scene LoadScene(string name) => SceneManager.LoadNow(name);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            clock += FrameDelta;
            EngineLoop.RunFrame(FrameDelta);
        }
    }

    /// <summary>
    /// Runs frames until the loop is asked to quit (or <paramref name="maxFrames"/> when positive),
    /// each at most as fast as the target frame rate on the wall clock, so an unattended run does
    /// not spin a core. The frame length follows <see cref="Screen.TargetFrameRate"/> (60 when unset).
    /// </summary>
    public void RunPaced(int maxFrames = 0, Func<double>? wallClock = null, Action<TimeSpan>? sleep = null)
    {
        if (wallClock is null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            wallClock = () => watch.Elapsed.TotalSeconds;
        }
        sleep ??= Thread.Sleep;
        double due = wallClock();
        for (int frame = 0; (maxFrames <= 0 || frame < maxFrames) && !EngineLoop.QuitRequested; frame++)
        {
            int rate = Screen.TargetFrameRate > 0 ? Screen.TargetFrameRate : 60;
            FrameDelta = 1f / rate;
            Step();
            due += FrameDelta;
            double wait = due - wallClock();
            // Behind by more than a frame: start counting again rather than racing to catch up.
            if (wait < -FrameDelta) due = wallClock();
            else if (wait > 0) sleep(TimeSpan.FromSeconds(wait));
        }
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameDelta - 1e-9);
        Step(Math.Max(0, frames));
    }

    /// <summary>Steps until the condition holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
