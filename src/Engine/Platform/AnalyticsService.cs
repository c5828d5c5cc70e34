namespace Corvanth.Engine;

/// <summary>
/// The usage-analytics service: initialise with an environment name, start or stop collection,
/// record events with typed parameters. Events go to the installed sink (none by default) and
/// nowhere else; nothing is recorded while collection is stopped.
/// </summary>
public static class AnalyticsService
{
    /// <summary>Where recorded events go.</summary>
    public interface ISink
    {
        void Record(string eventName, IReadOnlyDictionary<string, object?> parameters);
    }

    private static ISink? sink;

    public enum ServiceState
    {
        Uninitialized,
        Initializing,
        Initialized,
        Failed,
    }

    public static ServiceState State { get; private set; }

    public static string Environment { get; private set; } = "";

    public static bool Collecting { get; private set; }

    public static event Action? Initialized;

    public static event Action<string>? InitializationFailed;

    public static void InstallSink(ISink? newSink) => sink = newSink;

    /// <summary>Initialises the service; the notice is raised once it is ready.</summary>
    public static void Initialize(string environment)
    {
        if (State == ServiceState.Initialized)
        {
            Initialized?.Invoke();
            return;
        }
        Environment = environment;
        State = ServiceState.Initialized;
        Initialized?.Invoke();
    }

    public static void StartCollection() => Collecting = true;

    public static void StopCollection() => Collecting = false;

    public static void RecordEvent(string eventName, IReadOnlyDictionary<string, object?> parameters)
    {
        if (State != ServiceState.Initialized || !Collecting) return;
        sink?.Record(eventName, parameters);
    }

    internal static void Reset()
    {
        State = ServiceState.Uninitialized;
        Collecting = false;
        Environment = "";
        Initialized = null;
        InitializationFailed = null;
    }

    internal static void Fail(string reason)
    {
        State = ServiceState.Failed;
        InitializationFailed?.Invoke(reason);
    }
}
