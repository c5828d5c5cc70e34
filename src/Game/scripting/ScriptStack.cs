using System.Runtime.CompilerServices;

namespace VyxScript;

/// <summary>
/// Last line of defence against a stack overflow, which .NET cannot catch and which would take the
/// whole game down: deep nesting of calls, blocks or expressions ends the run with a script error while
/// enough stack is left to unwind.
/// </summary>
internal static class ScriptStack
{
    internal const string ExhaustedMessage = "Script stopped: calls, blocks or expressions are nested too deeply for the stack";

    internal static void Ensure()
    {
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack()) throw new ScriptException(ExhaustedMessage);
    }
}
