namespace VyxScript;

/// <summary>
/// The one kind of failure a script run raises. The message is the text the modder sees in the log,
/// so it is passed on unchanged from wherever the failure happened (interpreter, conversion or game code).
/// </summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }

    public ScriptException(string message, Exception inner) : base(message, inner) { }

    /// <summary>
    /// Raised because the run outgrew its bounds (a value's size, what its values hold, the lines it may
    /// run): the runs it passes through drop their values, so what they built can be collected.
    /// </summary>
    internal bool IsRunBound { get; init; }
}
