using Corvanth.Engine;
using VyxScript;

namespace Tarnvel;

/// <summary>
/// A scene component that runs the enabled standalone scripts whose runner id begins with its own
/// (case-sensitively), with itself as root, when it starts.
/// </summary>
public class VyxScriptRunner : Behaviour
{
    /// <summary>The runners currently enabled, in the order they were enabled.</summary>
    public static readonly List<VyxScriptRunner> runners = [];

    public string runnerId = "";

    /// <summary>Runs every runner again, in list order. Scripts may call it; the game does not.</summary>
    public static void Reload()
    {
        foreach (var runner in runners.ToArray()) runner.Run();
    }

    /// <summary>Runs the matching records in registry order; an error ends the pass and reaches the caller.</summary>
    public void Run()
    {
        string prefix = runnerId ?? "";
        foreach (var record in VyxScriptLoader.scripts.Values.ToArray())
        {
            if (record == null || !record.enabled || string.IsNullOrEmpty(record.runnerId)) continue;
            if (!record.runnerId.StartsWith(prefix, StringComparison.Ordinal)) continue;
            record.Run(this);
        }
    }

    protected override void OnEnable()
    {
        if (!runners.Contains(this)) runners.Add(this);
    }

    protected override void OnDisable()
    {
        runners.Remove(this);
    }

    protected override void Start()
    {
        Run();
    }
}
