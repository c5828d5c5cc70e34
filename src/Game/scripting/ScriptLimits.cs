namespace VyxScript;

/// <summary>
/// Bounds of one run, so that a runaway script ends with a script error instead of freezing or
/// crashing the game. Immutable and without public setters: scripts reach public members by
/// reflection and must not be able to lift their own limits.
/// </summary>
public sealed class ScriptLimits
{
    /// <summary>
    /// Used by every engine made with the parameterless constructor; the game may set its own. A level of
    /// script recursion takes up to about 4 KB of stack (loops, branches and expressions between the
    /// calls), so 100 levels stay well inside a 1 MB main thread.
    /// </summary>
    public static ScriptLimits Default { get; internal set; } = new(maxCallDepth: 100, maxLinesPerRun: 10_000_000);

    /// <summary>The default bound of a text a script builds: 4 Mi characters (8 MiB).</summary>
    public const int DefaultMaxTextLength = 1 << 22;

    /// <summary>The default bound of an array or collection a script builds: 4 Mi elements.</summary>
    public const int DefaultMaxArrayLength = 1 << 22;

    public ScriptLimits(int maxCallDepth, long maxLinesPerRun)
        : this(maxCallDepth, maxLinesPerRun, DefaultMaxTextLength, DefaultMaxArrayLength)
    {
    }

    /// <summary>The default bound of what a script's values may hold together: 256 MiB.</summary>
    public const long DefaultMaxHeldBytes = 256L << 20;

    public ScriptLimits(int maxCallDepth, long maxLinesPerRun, int maxTextLength, int maxArrayLength)
        : this(maxCallDepth, maxLinesPerRun, maxTextLength, maxArrayLength, DefaultMaxHeldBytes)
    {
    }

    public ScriptLimits(int maxCallDepth, long maxLinesPerRun, int maxTextLength, int maxArrayLength, long maxHeldBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxHeldBytes, 1);
        MaxHeldBytes = maxHeldBytes;
        ArgumentOutOfRangeException.ThrowIfLessThan(maxCallDepth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLinesPerRun, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxTextLength, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxArrayLength, 1);
        MaxCallDepth = maxCallDepth;
        MaxLinesPerRun = maxLinesPerRun;
        MaxTextLength = maxTextLength;
        MaxArrayLength = maxArrayLength;
    }

    /// <summary>Script method calls that may be nested on one thread (across all engines).</summary>
    public int MaxCallDepth { get; }

    /// <summary>Lines (and loop passes) one run may execute, counted from the outermost entry into the engine.</summary>
    public long MaxLinesPerRun { get; }

    /// <summary>
    /// Characters of a text a script builds (joined with '+', or made by the platform's text helpers and
    /// builders); the game's own texts are not counted.
    /// </summary>
    public int MaxTextLength { get; }

    /// <summary>
    /// Elements of an array or collection a script builds (through the platform's collections and
    /// queries, or the script library's lists, arrays, dictionaries and JSON objects).
    /// </summary>
    public int MaxArrayLength { get; }

    /// <summary>
    /// Bytes the values of the scripts under way on a thread may hold together: their variables, and
    /// the texts, arrays, collections, JSON objects and script-library wrappers within them (each
    /// counted once; the game's own objects are not looked into). Measured whenever the runs have
    /// allocated another <see cref="HeldCheckStep"/>, so a script that only makes and drops values
    /// never pays for it.
    /// </summary>
    public long MaxHeldBytes { get; }

    /// <summary>Bytes allocated by script runs on a thread between two measurements of what they hold.</summary>
    public const long HeldCheckStep = 16L << 20;
}
