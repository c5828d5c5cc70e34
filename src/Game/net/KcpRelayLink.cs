using Corvanth.Engine.Net.Kcp;

namespace Photon.Pun;

/// <summary>The relay link over the engine's KCP client.</summary>
internal sealed class KcpRelayLink(KcpClient client) : IRelayLink
{
    /// <summary>A link over a real UDP socket with the system clock.</summary>
    public static KcpRelayLink Create(KcpSettings settings, RelayLinkEvents events) =>
        new(new KcpClient(events.Connected, events.Data, events.Disconnected, events.Error, settings));

    public bool Connected => client.Connected;

    public uint RoundTripTime => client.RoundTripTime;

    public void Connect(string address, ushort port) => client.Connect(address, port);

    public void Send(ReadOnlySpan<byte> message) => client.Send(message, KcpChannel.Reliable);

    public void Disconnect() => client.Disconnect();

    public void TickIncoming() => client.TickIncoming();

    public void TickOutgoing() => client.TickOutgoing();
}
