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
    }

    /// <summary>The runtime class whose full name the id was computed from.</summary>
    public Type ComponentClass { get; }

    public MethodInfo Info { get; }

    public string Name => Info.Name;

    public ushort Id { get; }

    /// <summary>Only the master client may send it (<see cref="PunRPC.HostOnly"/>).</summary>
    public bool HostOnly { get; }

    public ParameterInfo[] Parameters { get; }

    public Type[] ParameterTypes { get; }
}
