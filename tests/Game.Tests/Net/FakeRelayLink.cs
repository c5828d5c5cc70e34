using Corvanth.Engine.Net.Kcp;
using Photon.Pun;

namespace Corvanth.Game.Tests.Net;

/// <summary>
/// A relay link stand-in: records what the manager sends and its ticks, and lets the test play the
/// relay's part (the handshake, downstream packets, errors, the end of the link).
/// </summary>
internal sealed class FakeRelayLink(RelayLinkEvents events) : IRelayLink
{
    private bool active;

    public List<byte[]> Sent { get; } = [];
    public string? Address { get; private set; }
    public ushort Port { get; private set; }
    public int IncomingTicks { get; private set; }
    public int OutgoingTicks { get; private set; }
    public int DisconnectCalls { get; private set; }

    public bool Connected { get; private set; }
    public uint RoundTripTime { get; set; }

    public void Connect(string address, ushort port)
    {
        Address = address;
        Port = port;
        active = true;
    }

    public void Send(ReadOnlySpan<byte> message) => Sent.Add(message.ToArray());

    /// <summary>As the transport does: the disconnect is reported before this returns, once.</summary>
    public void Disconnect()
    {
        DisconnectCalls++;
        if (!active) return;
        Drop();
    }

    public void TickIncoming() => IncomingTicks++;

    public void TickOutgoing() => OutgoingTicks++;

    /// <summary>The handshake finished.</summary>
    public void Open()
    {
        Connected = true;
        events.Connected();
    }

    /// <summary>One downstream message.</summary>
    public void Deliver(byte[] packet) => events.Data(new ArraySegment<byte>(packet), KcpChannel.Reliable);

    public void Fail(KcpErrorCode error, string reason) => events.Error(error, reason);

    /// <summary>The link ends by itself (time-out, the relay closed it).</summary>
    public void Drop()
    {
        active = false;
        Connected = false;
        events.Disconnected();
    }
}
