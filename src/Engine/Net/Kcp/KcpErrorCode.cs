namespace Corvanth.Engine.Net.Kcp;

/// <summary>Why a link reported an error. The order is part of what peers and logs expect.</summary>
public enum KcpErrorCode : byte
{
    /// <summary>The host name did not resolve.</summary>
    DnsResolve,
    /// <summary>Nothing arrived for the time-out, or a segment was never acknowledged (dead link).</summary>
    Timeout,
    /// <summary>Queued and buffered segments piled up past the limit.</summary>
    Congestion,
    /// <summary>The other side sent something this framing does not allow.</summary>
    InvalidReceive,
    /// <summary>A message could not be sent (empty or too large).</summary>
    InvalidSend,
    /// <summary>The socket reported the other end gone.</summary>
    ConnectionClosed,
    /// <summary>Anything else.</summary>
    Unexpected,
}
