namespace Corvanth.Engine;

/// <summary>
/// The frame clock. Game time is scaled by <see cref="TimeScale"/> and clamped per frame; real
/// time is the host's clock (the wall clock in a window, the simulated clock headless).
/// </summary>
public static class Time
{
    private static float timeScale = 1f;

    /// <summary>Scaled seconds the last frame took (0 while paused by a zero time scale).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Seconds the last frame took, ignoring the time scale (still clamped).</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up, summed from frame times.</summary>
    public static double GameTime { get; private set; }

    public static double UnscaledTime { get; private set; }

    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public static double RealtimeSinceStartupAsDouble => clock();

    public static int FrameCount { get; private set; }

    /// <summary>The physics and FixedUpdate step in seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    public static double FixedTime { get; private set; }

    /// <summary>True while FixedUpdate callbacks and the physics step run.</summary>
    public static bool InFixedStep { get; internal set; }

    /// <summary>The longest frame game time will take; longer frames slow the game down instead of jumping.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    private static Func<double> clock = () => UnscaledTime;

    /// <summary>The host's real clock in seconds since start-up.</summary>
    internal static void SetClock(Func<double> realClock) => clock = realClock;

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        float clamped = MathF.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = clamped;
        DeltaTime = clamped * timeScale;
        UnscaledTime += unscaledDelta;
        GameTime += DeltaTime;
    }

    internal static void AdvanceFixed() => FixedTime += FixedDeltaTime;

    internal static void Reset()
    {
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        GameTime = 0;
        UnscaledTime = 0;
        FrameCount = 0;
        FixedTime = 0;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        timeScale = 1f;
        InFixedStep = false;
        clock = () => UnscaledTime;
    }
}
