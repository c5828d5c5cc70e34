namespace VyxScript;

/// <summary>
/// The one kind of failure a script run raises. The message is the text the modder sees in the log,
/// so it is passed on unchanged from wherever the failure happened (interpreter, conversion or game code).
/// </summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }

    public ScriptException(string message, Exception inner) : base(message, inner) { }

    /// <summary>Raised because a value outgrew the run's size bounds: the runs it passes through drop what they built.</summary>
    internal bool IsSizeBound { get; init; }
}
