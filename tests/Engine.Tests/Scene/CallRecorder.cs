/*
 * Provides the probes that the scene tests attach to objects, and the log they write to. A Probe
 * adds one "Callback:Name" entry per lifecycle callback to the static CallRecorder, and tests
 * compare the joined entries with an expected order. The log outlives a single test, so it has to
 * be cleared before a new sequence is recorded. Linker and Payload instead hold references and
 * values whose copies can be checked after instantiation.
 */
namespace Corvanth.Engine.Tests.Scene;

/// <summary>Shared call log for the lifecycle probes.</summary>
public static class CallRecorder
{
    public static readonly List<string> Calls = [];

    public static void Clear() => Calls.Clear();

    public static void Add(string call) => Calls.Add(call);

    public static string Joined => string.Join(" ", Calls);
}

/// <summary>Records every callback with its object's name.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// The hooks run after the entry is logged, so a hook that throws or spawns objects still
    /// leaves its own callback first in the log.
    /// </summary>
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnStart;

    protected override void Awake()
    {
        CallRecorder.Add($"Awake:{Name}");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => CallRecorder.Add($"OnEnable:{Name}");
    protected override void Start()
    {
        CallRecorder.Add($"Start:{Name}");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        CallRecorder.Add($"Update:{Name}");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => CallRecorder.Add($"LateUpdate:{Name}");
    protected override void OnDisable() => CallRecorder.Add($"OnDisable:{Name}");
    protected override void OnDestroy() => CallRecorder.Add($"OnDestroy:{Name}");
}

/// <summary>A behaviour with authored references, for instantiation tests.</summary>
public class Linker : Behaviour
{
    public GameObject? Target;
    public Transform? TargetTransform;
    public List<GameObject> Many = [];
    public GameObject[] Array = [];
    public int Number;
    public string Text = "";
    public Payload Data = new();

    [SerializeField] private int hidden;
    /// <summary>
    /// Private and without SerializeField, unlike hidden, so instantiation leaves it at its default
    /// in the copy.
    /// </summary>
    private int notCopied;

    public int Hidden
    {
        get => hidden;
        set => hidden = value;
    }

    public int NotCopied
    {
        get => notCopied;
        set => notCopied = value;
    }
}

[Serializable]
public class Payload
{
    public int Value;
    public GameObject? Reference;
    public List<int> Numbers = [];
}
