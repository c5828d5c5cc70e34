namespace Corvanth.Engine;

/// <summary>
/// One frame of the engine, in this order: clock, input, fixed steps (FixedUpdate, then the
/// physics hooks), Start calls, Update, routines, LateUpdate, late hooks (network flush), drawing,
/// end-of-frame routines, destroys, and last a requested scene load. Hosts call <see cref="RunFrame"/>.
/// </summary>
public static class EngineLoop
{
    private static readonly List<Action> FixedStepHooks = [];
    private static readonly List<Action> LateHooks = [];
    private static readonly List<Action> EarlyHooks = [];
    private static double fixedAccumulator;
    private static bool hasFocus = true;

    /// <summary>The raw input the host writes and the next frame reads.</summary>
    public static InputDevice InputDevice { get; } = new();

    /// <summary>At most this many fixed steps run in one frame; a slower machine slows the simulation down.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    public static bool HasFocus => hasFocus;

    public static bool QuitRequested { get; private set; }

    /// <summary>Runs after the FixedUpdate callbacks in every fixed step (the physics step).</summary>
    public static void AddFixedStepHook(Action hook) => FixedStepHooks.Add(hook);
    public static void RemoveFixedStepHook(Action hook) => FixedStepHooks.Remove(hook);

    /// <summary>Runs after LateUpdate, once all frame work is done and before drawing.</summary>
    public static void AddLateHook(Action hook) => LateHooks.Add(hook);
    public static void RemoveLateHook(Action hook) => LateHooks.Remove(hook);

    /// <summary>Runs right after input, before the fixed steps (device polling, transports).</summary>
    public static void AddEarlyHook(Action hook) => EarlyHooks.Add(hook);
    public static void RemoveEarlyHook(Action hook) => EarlyHooks.Remove(hook);

    public static void RunFrame(float unscaledDelta, Action? draw = null)
    {
        Time.Advance(unscaledDelta);
        Input.BeginFrame(InputDevice);
        RunHooks(EarlyHooks);

        fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0f)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            if (steps++ >= MaxFixedStepsPerFrame)
            {
                fixedAccumulator = 0;
                break;
            }
            SceneRuntime.FlushStarts();
            Time.InFixedStep = true;
            SceneRuntime.FixedUpdateList.Run();
            RunHooks(FixedStepHooks);
            Time.InFixedStep = false;
            Time.AdvanceFixed();
            RoutineScheduler.RunFixedPhase();
        }

        SceneRuntime.FlushStarts();
        SceneRuntime.UpdateList.Run();
        RoutineScheduler.RunFramePhase();
        SceneRuntime.FlushStarts();
        FrameSystems.BeforeLateUpdate();
        SceneRuntime.LateUpdateList.Run();
        RunHooks(LateHooks);
        FrameSystems.AfterLateUpdate();

        if (draw is not null)
        {
            try { draw(); }
            catch (Exception e) { Log.Exception(e); }
        }

        RoutineScheduler.RunEndOfFramePhase();
        SceneRuntime.ProcessDestroys();
        SceneManager.ProcessPendingLoad();
    }

    private static void RunHooks(List<Action> hooks)
    {
        for (int i = 0; i < hooks.Count; i++)
        {
            try { hooks[i](); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Tells every behaviour the application gained or lost focus.</summary>
    public static void SetFocus(bool focused)
    {
        if (hasFocus == focused) return;
        hasFocus = focused;
        Application.RaiseFocusChanged(focused);
        SceneRuntime.BroadcastFocus(focused);
    }

    /// <summary>Asks the host to stop after this frame; behaviours get OnApplicationQuit first.</summary>
    public static void Quit() => QuitRequested = true;

    internal static void NotifyQuit() => SceneRuntime.BroadcastQuit();

    /// <summary>Returns the engine to its start-up state: no objects, clock at zero, no input (tests).</summary>
    public static void Reset(bool keepSceneRegistrations = false)
    {
        SceneManager.Reset(keepSceneRegistrations);
        SceneRuntime.Reset();
        RoutineScheduler.Reset();
        Time.Reset();
        Input.Reset();
        RenderRegistry.Reset();
        RenderSettings.Reset();
        AnalyticsService.Reset();
        Application.Reset();
        Device.Reset();
        Preferences.Reload();
        FrameSystems.Reset();
        InputDevice.ReleaseAll();
        FixedStepHooks.Clear();
        LateHooks.Clear();
        EarlyHooks.Clear();
        fixedAccumulator = 0;
        hasFocus = true;
        QuitRequested = false;
        ResetHandlers?.Invoke();
    }

    /// <summary>Engine parts with their own static state clear it here on <see cref="Reset"/>.</summary>
    public static event Action? ResetHandlers;
}
