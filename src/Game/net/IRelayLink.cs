using Corvanth.Engine.Net.Kcp;

namespace Photon.Pun;

/// <summary>
/// The network manager's link to the relay: one reliable connection whose callbacks run only inside
/// <see cref="TickIncoming"/> and <see cref="TickOutgoing"/> (and inside <see cref="Send"/> and
/// <see cref="Disconnect"/>, which reports the disconnect before it returns).
/// </summary>
internal interface IRelayLink
{
    /// <summary>The handshake finished; messages go out.</summary>
    bool Connected { get; }

    /// <summary>Round-trip time in milliseconds.</summary>
    uint RoundTripTime { get; }

    void Connect(string address, ushort port);

    /// <summary>One reliable message; the bytes are copied before the call returns.</summary>
    void Send(ReadOnlySpan<byte> message);

    void Disconnect();

    void TickIncoming();

    void TickOutgoing();
}

/// <summary>What a link reports to the network manager.</summary>
internal readonly record struct RelayLinkEvents(
    Action Connected,
    Action<ArraySegment<byte>, KcpChannel> Data,
    Action Disconnected,
    Action<KcpErrorCode, string> Error);
