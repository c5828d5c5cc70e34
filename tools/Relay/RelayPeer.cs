namespace Corvanth.Relay;

/// <summary>What the relay knows of one connection of a session.</summary>
internal sealed class RelayPeer(int id)
{
    public int Id { get; } = id;
    /// <summary>Its join request carried the session's password.</summary>
    public bool Joined { get; set; }
    /// <summary>The host kicked it; it is closed once the kick message is through.</summary>
    public bool Kicked { get; set; }
    public long? CloseAt { get; set; }

    public bool CanSend => Joined && !Kicked;
    public bool CanReceive => Joined && !Kicked;
}
