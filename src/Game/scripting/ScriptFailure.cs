using System.Runtime.ExceptionServices;

namespace VyxScript;

/// <summary>Turns whatever went wrong below the interpreter into a script error that keeps its text.</summary>
internal static class ScriptFailure
{
    /// <summary>
    /// Script errors and return signals pass unchanged (with their original stack); any other failure
    /// becomes a script error carrying its own message.
    /// </summary>
    internal static Exception From(Exception failure)
    {
        if (failure is ScriptException or ReturnSignal) ExceptionDispatchInfo.Throw(failure);
        return new ScriptException(failure.Message, failure);
    }
}
