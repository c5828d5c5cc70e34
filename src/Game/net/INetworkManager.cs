using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// What the RPC layer and <see cref="MyNetwork"/> need from the network manager. The manager
/// attaches itself with <see cref="MyNetwork.Attach"/> when it starts; until then the session
/// counts as offline and every call stays local.
/// </summary>
public interface INetworkManager
{
    /// <summary>This peer is the host.</summary>
    bool IsServer { get; }

    /// <summary>The session is ready (the relay's ready message arrived, or the offline start ran).</summary>
    bool IsClient { get; }

    /// <summary>An offline session runs: there is no transport and nothing is ever sent.</summary>
    bool IsOffline { get; }

    /// <summary>A connection to the relay was started and not yet ended (set by connecting, cleared by disconnecting).</summary>
    bool IsConnecting => false;

    /// <summary>This peer's own connection id.</summary>
    int LocalPlayer { get; }

    /// <summary>The host's connection id.</summary>
    int MasterClient { get; }

    /// <summary>Round-trip time in milliseconds; 0 on the host, offline or before the session is ready.</summary>
    uint Ping { get; }

    /// <summary>Players in the session's roster; the host sends nothing while it is alone.</summary>
    int PlayerCount { get; }

    /// <summary>
    /// Encodes and queues one packet for the next flush. An encoding failure (a null argument, more
    /// than 255 arguments) must reach the caller and leave nothing queued.
    /// </summary>
    void SendPacket(RpcPacket packet);

    void Connect(string ip, ushort port);

    void Host(string data, Action<bool>? result);

    void HostOffline();

    /// <summary>Host only: tells the relay to drop that connection.</summary>
    void Kick(int connection);

    /// <summary>A local copy of a resource template; nothing goes over the network.</summary>
    GameObject? InstantiateForMe(string path, Vector3 position, Quaternion rotation);
}
