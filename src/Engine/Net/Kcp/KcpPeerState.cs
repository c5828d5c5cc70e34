namespace Corvanth.Engine.Net.Kcp;

/// <summary>Where a link is in its handshake.</summary>
public enum KcpPeerState
{
    /// <summary>Datagrams flow, but no hello arrived yet.</summary>
    Connected,
    /// <summary>Both hellos were exchanged; data may flow.</summary>
    Authenticated,
    Disconnected,
}
