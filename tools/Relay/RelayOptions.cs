using System.Net;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Relay;

/// <summary>How a relay runs.</summary>
public sealed record RelayOptions
{
    /// <summary>Address the session sockets bind to.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Any;
    /// <summary>The host text the registration reply names, where peers connect.</summary>
    public string PublicHost { get; init; } = "127.0.0.1";
    /// <summary>Loopback port of the HTTP registration call; -1 for none, 0 for any free port.</summary>
    public int RegistrationPort { get; init; } = -1;
    /// <summary>The link settings; the same as the game's.</summary>
    public KcpSettings Transport { get; init; } = new();
    /// <summary>A registered session whose host has not joined (with its host key) within this time is dropped.</summary>
    public int UnclaimedSessionTimeoutMs { get; init; } = 60_000;
    /// <summary>A connection that has not joined within this time (time enough to load a level) is closed.</summary>
    public int UnjoinedTimeoutMs { get; init; } = 30_000;
    /// <summary>
    /// Packets a peer may have delivered per second (one per recipient), a second's worth at once.
    /// Over it the relay takes nothing more from the peer until it is within it again (its own link
    /// holds the rest); twice the allowance in one rush closes the peer.
    /// </summary>
    public int SenderPacketsPerSecond { get; init; } = 20_000;
    /// <summary>Bytes a peer may have delivered per second (counted once per recipient), with the same rules as the packet rate.</summary>
    public int SenderBytesPerSecond { get; init; } = 16 * 1024 * 1024;
    /// <summary>
    /// Bytes of one sender's packets the relay holds for one recipient beyond what the link takes.
    /// Half full, the relay takes nothing more from the sender until it is down to a quarter; what
    /// does not fit is dropped.
    /// </summary>
    public int SenderBacklogBytes { get; init; } = 2 * 1024 * 1024;
    /// <summary>Bytes held for one recipient from all senders together; half full holds back whoever adds to it, what does not fit is dropped.</summary>
    public int RecipientBacklogBytes { get; init; } = 8 * 1024 * 1024;
    /// <summary>Segments the relay lets wait on one recipient's link (well below the link's congestion limit); the rest waits in the backlogs, taken from each sender in turn.</summary>
    public int RecipientLinkSegments { get; init; } = 2048;
    /// <summary>A kicked connection is closed once the kick message is acknowledged, or after this time.</summary>
    public int KickCloseTimeoutMs { get; init; } = 5_000;
}
