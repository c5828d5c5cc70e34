/*
 * Pairs a reflected method or constructor with its parameter list, read in the constructor, and
 * with an invoker that is built on the first Invoke and kept for later calls. Arguments must
 * already fit ParameterTypes in number and type, because Invoke converts nothing.
 */
using System.Reflection;

namespace VyxScript;

/// <summary>A public method or constructor as scripts see it, with its parameter types read once.</summary>
internal sealed class ScriptCallable
{
    private static readonly object?[] NoArguments = [];

    /// <summary>
    /// At most one of the two invokers is ever created, depending on whether Member is a
    /// constructor.
    /// </summary>
    private MethodInvoker? methodInvoker;
    private ConstructorInvoker? constructorInvoker;

    internal ScriptCallable(MethodBase member)
    {
        Member = member;
        Parameters = member.GetParameters();
        ParameterTypes = new Type[Parameters.Length];
        for (int i = 0; i < Parameters.Length; i++) ParameterTypes[i] = Parameters[i].ParameterType;
    }

    internal MethodBase Member { get; }
    internal ParameterInfo[] Parameters { get; }
    internal Type[] ParameterTypes { get; }

    /// <summary>Calls the method (or constructor) with already converted arguments; unwraps the game's own exception.</summary>
    internal object? Invoke(object? target, object?[] arguments)
    {
        var span = arguments.Length == 0 ? NoArguments.AsSpan() : arguments.AsSpan();
        try
        {
            if (Member is ConstructorInfo constructor)
            {
                constructorInvoker ??= ConstructorInvoker.Create(constructor);
                // The target is ignored here; the result is the new instance.
                return constructorInvoker.Invoke(span);
            }
            methodInvoker ??= MethodInvoker.Create(Member);
            return methodInvoker.Invoke(Member.IsStatic ? null : target, span);
        }
        catch (TargetInvocationException wrapped) when (wrapped.InnerException != null)
        {
            // Reflection wraps what the called code throws, so the inner exception is handed to
            // ScriptFailure. Errors raised by the invoker itself, such as for a wrong argument
            // count, are not wrapped and pass through unchanged.
            throw ScriptFailure.From(wrapped.InnerException);
        }
    }
}
