using BenchmarkDotNet.Attributes;
using VyxScript;

namespace Corvanth.Benchmarks.Scripting;

/// <summary>
/// A mod-style loop of 10 000 passes calling into the game, as a tick callback might. Each benchmark
/// reports the time per executed script line; the "Lines/s" column turns that into lines per second.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(LinesPerSecondConfig))]
public class ScriptLoopBenchmark
{
    // Two lines before the loop, then two body lines per pass.
    private const int LinesPerRun = 2 + 10_000 * 2;

    private static readonly string[] GameMethodLoop =
    [
        "var total = 0",
        "for i = 1 to 10000",
        "call player.Heal(i)",
        "total = total + 1",
        "end",
    ];

    private static readonly string[] ScriptMethodLoop =
    [
        "method hit(n)",
        "call player.Damage(n, 0.5)",
        "mend",
        "for i = 1 to 10000",
        "call hit(i)",
        "var last = player.health",
        "end",
    ];

    private BenchGameRoot root = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The stand-in game types must be reachable by scripts, as the game's own are.
        ScriptModules.Register(typeof(BenchGameRoot).Assembly);
        root = new BenchGameRoot();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = LinesPerRun)]
    public object? LoopCallingGameMethod() => RunOnce(GameMethodLoop);

    // Method definition (one line, skipping its body) plus loop, then a call line (running one body line) and a read per pass.
    [Benchmark(OperationsPerInvoke = 1 + 1 + 10_000 * 3)]
    public object? LoopCallingScriptMethod() => RunOnce(ScriptMethodLoop);

    // A fresh engine and root scope per run, as a record's run makes them.
    private object? RunOnce(string[] lines)
    {
        var engine = new ScriptEngine();
        var scope = new ScriptContext(root, engine);
        engine.Run(lines, scope);
        return root.player.health;
    }
}

/// <summary>The root object the benchmark scripts run against: a stand-in for the global mod runner.</summary>
public sealed class BenchGameRoot
{
    public BenchPlayer player = new();
}

/// <summary>A game-like object with the kind of members mods call.</summary>
public sealed class BenchPlayer
{
    public float health = 100f;

    public void Heal(int amount) => health = MathF.Min(100f, health + amount * 0.001f);

    public void Damage(int amount, float armour) => health -= amount * (1f - armour) * 0.0001f;
}
