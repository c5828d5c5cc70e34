using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Benchmarks.Population;

/// <summary>
/// The offline host's network manager told it has peers: everything it would send to them is
/// encoded as it would leave and then dropped; the rest is the real manager's.
/// </summary>
internal sealed class SessionHost(INetworkManager inner, int players) : INetworkManager
{
    private readonly RpcWriter writer = new();

    public long Bytes { get; private set; }

    public bool IsServer => true;
    public bool IsClient => true;
    public bool IsOffline => false;
    public int LocalPlayer => inner.LocalPlayer;
    public int MasterClient => inner.MasterClient;
    public uint Ping => 0;
    public int PlayerCount => players;

    public void SendPacket(RpcPacket packet)
    {
        writer.Clear();
        Bytes += packet.WriteTo(writer);
    }

    public void Connect(string ip, ushort port) { }

    public void Host(string data, Action<bool>? result) => result?.Invoke(true);

    public void HostOffline() { }

    public void Kick(int connection) { }

    public GameObject? InstantiateForMe(string path, Vector3 position, Quaternion rotation) => inner.InstantiateForMe(path, position, rotation);
}
