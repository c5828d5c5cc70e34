using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Takes the engine's per-frame call once and drives every registered <see cref="IUpdate"/> from it,
/// in registration order. A failing behaviour is logged and counted and dropped at its twelfth
/// failure, so one broken object cannot stop the rest of the frame. Owns the game clock.
/// </summary>
public class UpdateManager : Behaviour
{
    // A behaviour that has already failed more than this many times is dropped at its next failure.
    private const int FailuresKept = 10;

    /// <summary>The manager that woke most recently; <see cref="Register"/> and <see cref="Unregister"/> act on it.</summary>
    public static UpdateManager? Instance { get; private set; }

    /// <summary>The game clock in seconds: 0 at process start, never reset, shared by every manager.</summary>
    public static double timeSinceStartup;

    public readonly List<IUpdate> behaviours = [];

    /// <summary>When the next usage tick is due, in seconds of the game clock.</summary>
    public double lastMinute;

    /// <summary>The usage tick's interval in seconds, and the value it reports.</summary>
    public int seconds = 60;

    public readonly Dictionary<IUpdate, int> errorCounter = new(ReferenceEqualityComparer.Instance);

    // Position of the pass in progress; removals at or before it move it back so nobody is skipped.
    private int passIndex = -1;

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Appends a behaviour to the current manager's list (twice if registered twice).</summary>
    public static void Register(IUpdate behaviour)
    {
        try
        {
            Instance!.behaviours.Add(behaviour);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Removes the first registration of a behaviour at once; nothing when it is not registered.</summary>
    public static void Unregister(IUpdate behaviour)
    {
        // A behaviour that outlives the loop (destroyed with its scene after the loop went) has nothing to leave.
        if (Instance is not { } manager) return;
        MyAsync.Try(() => manager.RemoveFirst(behaviour));
    }

    private void RemoveFirst(IUpdate behaviour)
    {
        int index = IndexOf(behaviour);
        if (index < 0) return;
        behaviours.RemoveAt(index);
        if (index <= passIndex) passIndex--;
    }

    private int IndexOf(IUpdate behaviour)
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (ReferenceEquals(behaviours[i], behaviour)) return i;
        }
        return -1;
    }

    protected override void Update()
    {
        timeSinceStartup += Time.DeltaTime;

        // The length is read before every step, so behaviours registered during the pass run in it.
        for (passIndex = 0; passIndex < behaviours.Count; passIndex++)
        {
            IUpdate entry = behaviours[passIndex];
            try
            {
                Behaviour local = entry.LocalBehaviour;
                if (!local.Enabled || !local.GameObject.ActiveInHierarchy) continue;
                if (WorldPause.IsPaused && entry is not IRunsWhilePaused) continue;
                if (!entry.IsStarted)
                {
                    entry.IsStarted = true;
                    entry.DoStart();
                }
                entry.DoUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                errorCounter.TryGetValue(entry, out int count);
                errorCounter[entry] = count + 1;
                if (count > FailuresKept) RemoveFirst(entry);
            }
        }
        passIndex = -1;

        if (timeSinceStartup > lastMinute)
        {
            lastMinute = timeSinceStartup + seconds;
            if (!string.IsNullOrEmpty(LoginData.userId) && AnalyticsLoader.MainEvent is { } main)
                AnalyticsLoader.Send(main.Add("seconds_played", seconds));
        }
    }
}
