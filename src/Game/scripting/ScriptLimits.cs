namespace VyxScript;

/// <summary>
/// Bounds of one run, so that a runaway script ends with a script error instead of freezing or
/// crashing the game. Immutable and without public setters: scripts reach public members by
/// reflection and must not be able to lift their own limits.
/// </summary>
public sealed class ScriptLimits
{
    /// <summary>Used by every engine made with the parameterless constructor. The game may set its own.</summary>
    public static ScriptLimits Default { get; internal set; } = new(maxCallDepth: 200, maxLinesPerRun: 10_000_000);

    public ScriptLimits(int maxCallDepth, long maxLinesPerRun)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxCallDepth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLinesPerRun, 1);
        MaxCallDepth = maxCallDepth;
        MaxLinesPerRun = maxLinesPerRun;
    }

    /// <summary>Script method calls that may be nested on one thread (across all engines).</summary>
    public int MaxCallDepth { get; }

    /// <summary>Lines (and loop passes) one run may execute, counted from the outermost entry into the engine.</summary>
    public long MaxLinesPerRun { get; }
}
