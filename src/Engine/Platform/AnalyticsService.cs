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

    /// <summary>
    /// Initialises the service; the notice is raised once it is ready. With no sink installed,
    /// events go to a file in the data folder ("analytics/events.jsonl") and nowhere else.
    /// </summary>
    public static void Initialize(string environment)
    {
        if (State == ServiceState.Initialized)
        {
            Initialized?.Invoke();
            return;
        }
        Environment = environment;
        State = ServiceState.Initializing;
        try
        {
            sink ??= new FileSink(Path.Combine(EnginePaths.PersistentDataPath, "analytics", "events.jsonl"));
        }
        catch (Exception e)
        {
            Fail("Analytics could not start: " + e.Message);
            return;
        }
        State = ServiceState.Initialized;
        Initialized?.Invoke();
    }

    /// <summary>Appends each event as one JSON line.</summary>
    public sealed class FileSink(string path) : ISink
    {
        public string Path { get; } = path;

        public void Record(string eventName, IReadOnlyDictionary<string, object?> parameters)
        {
            var line = new Newtonsoft.Json.Linq.JObject { ["event"] = eventName, ["environment"] = Environment };
            var values = new Newtonsoft.Json.Linq.JObject();
            foreach (var (key, value) in parameters)
                values[key] = value is null ? Newtonsoft.Json.Linq.JValue.CreateNull() : Newtonsoft.Json.Linq.JToken.FromObject(value);
            line["parameters"] = values;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                File.AppendAllText(Path, line.ToString(Newtonsoft.Json.Formatting.None) + "\n");
            }
            catch (IOException e)
            {
                Log.Warning($"Could not record an analytics event: {e.Message}");
            }
        }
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
        sink = null;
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
