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
    /// <summary>
    /// Segments the relay lets wait on one recipient's link (well below the link's congestion limit,
    /// and short, since whatever is on the link is ahead of every newer packet); the rest waits in the
    /// backlogs. Small packets may take a few more.
    /// </summary>
    public int RecipientLinkSegments { get; init; } = 256;
    /// <summary>
    /// Bytes one peer may be handed per second from all senders together, a quarter second's worth at
    /// once; what is over waits in the backlogs (and so holds back the senders that fill them).
    /// </summary>
    public int RecipientBytesPerSecond { get; init; } = 8 * 1024 * 1024;
    /// <summary>Packets of at most this many bytes (moves, chat lines, the game's pings) go to a recipient ahead of bigger ones waiting.</summary>
    public int SmallPacketBytes { get; init; } = 1024;
    /// <summary>Bytes a sender's backlog may hand to a recipient's link in its turn before the next sender's turn.</summary>
    public int BacklogQuantumBytes { get; init; } = 16 * 1024;
    /// <summary>
    /// Live links one client address may hold across all sessions (an IPv6 address counts by its /64);
    /// a handshake beyond it is refused with a disconnect, so one machine cannot fill the relay.
    /// </summary>
    public int MaxLinksPerAddress { get; init; } = 32;
    /// <summary>Live links one session may hold; a handshake beyond it is refused in the same way.</summary>
    public int MaxLinksPerSession { get; init; } = 128;
    /// <summary>
    /// Join requests one client address may make per minute in a session, a minute's worth at once
    /// (players behind one router share an address): past it a join request closes its connection,
    /// so rapid join and leave cannot make every peer hear of players coming and going, nor try
    /// passwords quickly.
    /// </summary>
    public int JoinsPerAddressPerMinute { get; init; } = 30;
    /// <summary>A kicked connection is closed once the kick message is acknowledged, or after this time.</summary>
    public int KickCloseTimeoutMs { get; init; } = 5_000;
}
