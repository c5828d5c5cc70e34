using System.Reflection;

namespace Tarnvel;

/// <summary>One <see cref="PunRPC"/> method as a component class offers it, with its id and parameter types.</summary>
public sealed class RpcMethod
{
    internal RpcMethod(Type componentClass, MethodInfo info, ushort id, bool hostOnly)
    {
        ComponentClass = componentClass;
        Info = info;
        Id = id;
        HostOnly = hostOnly;
        Parameters = info.GetParameters();
        ParameterTypes = new Type[Parameters.Length];
        for (int i = 0; i < Parameters.Length; i++) ParameterTypes[i] = Parameters[i].ParameterType;
        TakesSender = ParameterTypes.Length > 0 && ParameterTypes[^1] == typeof(PhotonMessageInfo);
    }

    private RpcInvoker? invoker;

    /// <summary>The runtime class whose full name the id was computed from.</summary>
    public Type ComponentClass { get; }

    public MethodInfo Info { get; }

    public string Name => Info.Name;

    public ushort Id { get; }

    /// <summary>Only the master client may send it (<see cref="PunRPC.HostOnly"/>).</summary>
    public bool HostOnly { get; }

    public ParameterInfo[] Parameters { get; }

    public Type[] ParameterTypes { get; }

    /// <summary>The last parameter is the sender info, which the dispatcher fills in when the arguments lack it.</summary>
    public bool TakesSender { get; }

    /// <summary>
    /// Calls the method on <paramref name="target"/> with arguments that fit its parameters (either all
    /// of them, or all but a last sender info, which is then <paramref name="sender"/>). The call is
    /// compiled on first use; an exception in the method reaches the caller unwrapped.
    /// </summary>
    internal void Invoke(object target, object?[] args, int sender)
    {
        invoker ??= RpcInvokerFactory.Create(Info, ParameterTypes, TakesSender);
        invoker(target, args, new PhotonMessageInfo(sender));
    }
}
