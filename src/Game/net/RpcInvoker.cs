using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Tarnvel;

/// <summary>
/// Calls one marked method on a component with arguments that already fit its parameters. When the
/// method's last parameter is the sender info and the arguments stop one short, the sender is passed
/// in that place; when they are complete the info is taken from them (a call a peer makes on itself
/// may name one). Nothing is allocated and an exception in the method reaches the caller as thrown.
/// </summary>
internal delegate void RpcInvoker(object target, object?[] args, PhotonMessageInfo sender);

/// <summary>Makes the <see cref="RpcInvoker"/> of a method once, so a received call costs no reflection.</summary>
internal static class RpcInvokerFactory
{
    public static RpcInvoker Create(MethodInfo method, Type[] parameterTypes, bool takesSender)
    {
        // A by-reference or pointer parameter can never be filled from the wire; reflection keeps
        // its own rules for such a method rather than a compiled call that could not express them.
        foreach (Type type in parameterTypes)
        {
            if (type.IsByRef || type.IsPointer || type.IsByRefLike) return Reflected(method, parameterTypes.Length, takesSender);
        }
        if (method.ContainsGenericParameters || method.DeclaringType is null) return Reflected(method, parameterTypes.Length, takesSender);

        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression args = Expression.Parameter(typeof(object?[]), "args");
        ParameterExpression sender = Expression.Parameter(typeof(PhotonMessageInfo), "sender");
        var values = new Expression[parameterTypes.Length];
        for (int i = 0; i < values.Length; i++)
            values[i] = Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), parameterTypes[i]);
        if (takesSender)
        {
            int last = values.Length - 1;
            values[last] = Expression.Condition(
                Expression.Equal(Expression.ArrayLength(args), Expression.Constant(values.Length)),
                values[last],
                sender);
        }
        Expression call = Expression.Call(Expression.Convert(target, method.DeclaringType), method, values);
        return Expression.Lambda<RpcInvoker>(call, target, args, sender).Compile();
    }

    /// <summary>The plain reflection call, for what a compiled call does not cover.</summary>
    private static RpcInvoker Reflected(MethodInfo method, int parameterCount, bool takesSender) => (target, args, sender) =>
    {
        object?[] all = args;
        if (takesSender && args.Length == parameterCount - 1)
        {
            all = new object?[parameterCount];
            args.CopyTo(all, 0);
            all[^1] = sender;
        }
        method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, all, CultureInfo.InvariantCulture);
    };
}
