using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net;

/// <summary>
/// A network manager stand-in: the session state is set by the test, sent packets are encoded (so
/// encoding failures reach the caller as they would) and kept, and <see cref="Relay"/> hands a
/// packet back to this process the way the relay delivers it to a receiving peer.
/// </summary>
internal sealed class FakeNetworkManager : INetworkManager
{
    public readonly List<RpcPacket> Sent = [];
    public readonly List<byte[]> SentBytes = [];
    public List<string>? Trace;

    public bool IsServer { get; set; }
    public bool IsClient { get; set; } = true;
    public bool IsOffline { get; set; }
    public bool IsConnecting { get; set; }
    public int LocalPlayer { get; set; }
    public int MasterClient { get; set; }
    public uint Ping { get; set; }
    public int PlayerCount { get; set; } = 2;

    public static FakeNetworkManager Host(int players = 2) =>
        new() { IsServer = true, LocalPlayer = 1, MasterClient = 1, PlayerCount = players };

    public static FakeNetworkManager Client(int localPlayer = 2) =>
        new() { LocalPlayer = localPlayer, MasterClient = 1 };

    public static FakeNetworkManager Offline() =>
        new() { IsOffline = true, IsServer = true, LocalPlayer = 1, MasterClient = 1, PlayerCount = 0 };

    public void SendPacket(RpcPacket packet)
    {
        byte[] bytes = packet.ToBytes();
        Sent.Add(packet);
        SentBytes.Add(bytes);
        Trace?.Add("sent " + packet.target);
    }

    /// <summary>What a receiving peer decodes: the header rewritten to TARGET with the sender's connection, the rest unchanged.</summary>
    public static RpcPacket Relay(RpcPacket sent, int sender)
    {
        byte[] upstream = sent.ToBytes();
        int headerEnd = upstream[0] == (byte)RpcTarget.TARGET ? 5 : 1;
        var downstream = new byte[5 + upstream.Length - headerEnd];
        downstream[0] = (byte)RpcTarget.TARGET;
        BitConverter.TryWriteBytes(downstream.AsSpan(1, 4), sender);
        upstream.AsSpan(headerEnd).CopyTo(downstream.AsSpan(5));
        return RpcPacket.FromBytes(downstream);
    }

    public void Connect(string ip, ushort port) => Trace?.Add("connect " + ip + ":" + port);

    public void Host(string data, Action<bool>? result) => result?.Invoke(true);

    public void HostOffline() => Trace?.Add("offline");

    public void Kick(int connection) => Trace?.Add("kick " + connection);

    public GameObject? InstantiateForMe(string path, Vector3 position, Quaternion rotation) => null;
}
