using System.Globalization;
using System.Reflection;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The network view of a networked object: calls <see cref="PunRPC"/> methods by name on the same
/// object on other peers and dispatches the calls that arrive for it. A call goes to the first
/// behaviour on the object, in component order, whose class has a marked method of that name, so
/// every view on an object reaches the same handlers; only its id differs.
/// </summary>
public partial class MyView : Behaviour
{
    /// <summary>0 is the network manager's object, 1 to 199 player objects; sent as one byte.</summary>
    public int ViewID;

    /// <summary>The connection id of the peer that owns the object.</summary>
    public int Owner;

    public bool IsMine => Owner == MyNetwork.LocalPlayer;

    public void RPC(string methodName, RpcTarget target, params object?[]? args) => RawRPC(methodName, target, 0, args);

    public void RPC(string methodName, int connId, params object?[]? args) => RawRPC(methodName, RpcTarget.TARGET, connId, args);

    /// <summary>
    /// Sends the call as its target asks: to one connection, to the others, to the host, or (All) here
    /// first and then to the others. A call for this peer itself runs here and sends nothing; on the
    /// host, a call for the master client runs here; offline, or on a host alone, nothing is sent.
    /// A null argument or more than 255 arguments throw before anything runs or is queued; an
    /// exception in a handler run here reaches the caller.
    /// </summary>
    public void RawRPC(string methodName, RpcTarget target, int connId, object?[]? args)
    {
        args ??= [];
        if (!FindByName(methodName, out RpcMethod? method))
        {
            Log.Error("Method " + methodName + " doesn't exist!");
            return;
        }
        if ((uint)ViewID > RpcPacket.LastViewWithMethod)
        {
            Log.Error("View " + ViewID + " cannot carry " + methodName + ": RPC views are 0 to " + RpcPacket.LastViewWithMethod);
            return;
        }
        var packet = new RpcPacket(target, connId, (byte)ViewID, method.Id, args);

        bool hasPeers = !MyNetwork.IsOffline && !(MyNetwork.IsMasterClient && (MyNetwork.Manager?.PlayerCount ?? 0) < 2);
        switch (target)
        {
            case RpcTarget.TARGET when connId == MyNetwork.LocalPlayer:
                Dispatch(packet, fromNetwork: false);
                return;
            case RpcTarget.OthersBuffered:
                packet.target = RpcTarget.Others;
                break;
            case RpcTarget.All:
                // Checked first so a call that cannot be sent does not run here alone.
                if (hasPeers) CheckSendable(args);
                Dispatch(packet, fromNetwork: false);
                packet.target = RpcTarget.Others;
                break;
        }
        if (packet.target == RpcTarget.MasterClient && MyNetwork.IsMasterClient)
        {
            Dispatch(packet, fromNetwork: false);
            return;
        }
        if (!hasPeers) return;
        MyNetwork.Manager!.SendPacket(packet);
    }

    /// <summary>Runs a call that arrived from the network (the network manager calls this).</summary>
    public void Receive(RpcPacket packet) => Dispatch(packet, fromNetwork: true);

    /// <summary>The registered view with this id, or null (also once its object is destroyed).</summary>
    public static MyView? Find(int id) =>
        MyNetwork.allNeutronViews.TryGetValue(id, out MyView? view) && view ? view : null;

    /// <summary>
    /// The arguments with the sender appended when the method's last parameter is a
    /// <see cref="PhotonMessageInfo"/> and it is missing; otherwise the arguments unchanged.
    /// </summary>
    public static object?[] InjectPhotonInfoIfNeeded(ParameterInfo[] parameters, object?[] args, int sender)
    {
        if (parameters.Length == args.Length) return args;
        if (parameters.Length == 0 || parameters[^1].ParameterType != typeof(PhotonMessageInfo)) return args;
        var withSender = new object?[args.Length + 1];
        args.CopyTo(withSender, 0);
        withSender[^1] = new PhotonMessageInfo(sender);
        return withSender;
    }

    /// <summary>Drops of host-only calls on this view, by sender and method: a peer that sends a flood of them gets a line every few seconds, not one each.</summary>
    private Dictionary<(int Connection, ushort Method), LogGate>? hostOnlyDrops;

    private void NoteHostOnlyDrop(int connection, ushort id, RpcMethod method)
    {
        hostOnlyDrops ??= [];
        ref LogGate gate = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(hostOnlyDrops, (connection, id), out _);
        if (!gate.Open(Time.RealtimeSinceStartupAsDouble, out int heldBack)) return;
        Log.Warning("Dropped " + method.ComponentClass.FullName + "." + method.Name + " from connection "
                    + connection + ": only the host sends it" + LogGate.HeldBackText(heldBack));
    }

    private void Dispatch(RpcPacket packet, bool fromNetwork)
    {
        object?[] received = packet.args ?? [];
        if (!FindById(packet.method, out Behaviour? behaviour, out RpcMethod? method))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "RPC Method not found: {0}.{1}.{2}.{3}({4})",
                packet.viewId, packet.target, packet.connId, packet.method, Describe(received)));
            return;
        }
        if (fromNetwork && method.HostOnly && !(MyNetwork.IsConnected && packet.connId == MyNetwork.MasterClient))
        {
            NoteHostOnlyDrop(packet.connId, packet.method, method);
            return;
        }
        // The sender takes the last place when the arguments lack it (as InjectPhotonInfoIfNeeded
        // would), passed straight to the call rather than through a longer copy of the arguments.
        int expected = method.ParameterTypes.Length;
        int given = received.Length != expected && method.TakesSender ? received.Length + 1 : received.Length;
        if (given != expected)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Incorrect parameters length: {0}.{1}. You: {2}, Method: {3}",
                method.ComponentClass.FullName, method.Name, given, expected));
            return;
        }
        if (!RpcArgConversion.TryPrepare(method, received, out object?[] ready, out string? problem))
        {
            Log.Error("RPC not delivered, " + problem);
            return;
        }
        method.Invoke(behaviour, ready, packet.connId);
    }

    private static void CheckSendable(object?[] args)
    {
        if (args.Length > RpcPacket.MaxArgs)
            throw new ArgumentException("An RPC carries at most " + RpcPacket.MaxArgs + " arguments, not " + args.Length + ".");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case null:
                    throw new ArgumentNullException(nameof(args), "RPC argument " + i + " is null (send \"\" for no text).");
                case string?[] texts when Array.IndexOf(texts, null) >= 0:
                    throw new ArgumentException("RPC argument " + i + " is a text array holding null.", nameof(args));
                case byte[]?[] blocks when Array.IndexOf(blocks, null) >= 0:
                    throw new ArgumentException("RPC argument " + i + " is a byte-array array holding null.", nameof(args));
            }
        }
    }

    private static string Describe(object?[] args)
    {
        var text = new StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) text.Append(", ");
            object? arg = args[i];
            if (arg is null) text.Append("null");
            else text.Append(Convert.ToString(arg, CultureInfo.InvariantCulture)).Append(' ').Append(arg.GetType().Name);
        }
        return text.ToString();
    }
}
