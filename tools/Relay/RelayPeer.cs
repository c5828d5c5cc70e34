namespace Corvanth.Relay;

/// <summary>What the relay knows of one connection of a session.</summary>
internal sealed class RelayPeer(int id, long connectedAt, double packetAllowance, double byteAllowance)
{
    private readonly List<PacketBacklog> backlogs = [];
    private int nextBacklog;
    private int nextSmall;

    public int Id { get; } = id;
    public long ConnectedAt { get; } = connectedAt;
    /// <summary>Its address as the link limiter counts it (the IPv4 address, or an IPv6 /64).</summary>
    public UInt128 AddressKey { get; init; }
    /// <summary>It sent a join request after joining, and that was logged once.</summary>
    public bool RepeatedJoinLogged { get; set; }
    /// <summary>Its join request carried the session's password (or, for the host, its host key).</summary>
    public bool Joined { get; set; }
    /// <summary>Joined before the host did: it gets 250 once the host is there.</summary>
    public bool AwaitingHost { get; set; }
    /// <summary>The host kicked it, or the session is ending; it is closed once what is queued for it is through.</summary>
    public bool Leaving { get; set; }
    public long? CloseAt { get; set; }

    /// <summary>Packets it may still have delivered now; refills at the sender rate, below 0 the relay waits before taking more from it.</summary>
    public double PacketAllowance { get; set; } = packetAllowance;
    /// <summary>Bytes it may still have delivered now, in the same way.</summary>
    public double ByteAllowance { get; set; } = byteAllowance;
    public long AllowanceAt { get; set; } = connectedAt;
    /// <summary>Packets of it dropped since the last log line about them, and when that line was.</summary>
    public int Dropped { get; set; }
    public long DropLoggedAt { get; set; } = long.MinValue;

    /// <summary>One of its backlogs for a recipient has grown past half its bound; it waits until they drain.</summary>
    public bool Backlogged { get; set; }
    /// <summary>The relay has stopped taking its messages (its link holds them) until it is within its rates and backlogs again.</summary>
    public bool Paused { get; set; }

    /// <summary>Bytes held for it in all backlogs together.</summary>
    public int BacklogBytes { get; set; }

    /// <summary>Bytes it may still be handed now from all senders together; refills at the recipient rate.</summary>
    public double ReceiveAllowance { get; set; }
    public long ReceiveAllowanceAt { get; set; } = connectedAt;

    public bool CanSend => Joined && !AwaitingHost && !Leaving;
    public bool CanReceive => Joined && !Leaving;

    /// <summary>The backlog of one sender's packets for this peer, or null when there is none.</summary>
    public PacketBacklog? BacklogOf(int senderId)
    {
        foreach (var backlog in backlogs)
            if (backlog.SenderId == senderId) return backlog;
        return null;
    }

    public PacketBacklog AddBacklog(int senderId)
    {
        var backlog = new PacketBacklog(senderId);
        backlogs.Add(backlog);
        return backlog;
    }

    /// <summary>
    /// The backlog whose oldest packet goes to the link next, or null when all are empty. A small
    /// packet (a move, a chat line) at the head of a backlog goes first, one sender after another;
    /// otherwise the backlogs take turns by bytes (deficit round robin): each turn adds
    /// <paramref name="quantum"/> to a backlog's allowance, and it sends while its oldest packet fits
    /// the allowance. So a sender of big packets gets as many bytes through as one of small ones, not
    /// one packet each, and nobody waits behind a bulk sender's whole backlog.
    /// </summary>
    public PacketBacklog? NextToServe(int quantum, int smallBytes)
    {
        int count = backlogs.Count;
        for (int i = 0; i < count; i++)
        {
            if (nextSmall >= count) nextSmall = 0;
            var backlog = backlogs[nextSmall++];
            if (!backlog.IsEmpty && backlog.HeadSize <= smallBytes) return backlog;
        }
        // Every non-empty backlog gains a quantum per pass, so this ends within (largest packet / quantum) passes.
        while (true)
        {
            bool any = false;
            for (int i = 0; i < count; i++)
            {
                if (nextBacklog >= count) nextBacklog = 0;
                var backlog = backlogs[nextBacklog];
                if (backlog.IsEmpty)
                {
                    backlog.Deficit = 0;
                    nextBacklog++;
                    continue;
                }
                any = true;
                if (backlog.HeadSize <= backlog.Deficit) return backlog;
                backlog.Deficit += quantum;
                if (backlog.HeadSize <= backlog.Deficit) return backlog;
                nextBacklog++;
            }
            if (!any) return null;
        }
    }

    /// <summary>Returns the buffers of emptied backlogs to the pool.</summary>
    public void ReleaseEmptyBacklogs()
    {
        for (int i = backlogs.Count - 1; i >= 0; i--)
        {
            if (!backlogs[i].IsEmpty) continue;
            backlogs[i].Dispose();
            backlogs.RemoveAt(i);
            // The turn stays with the backlog it was at.
            if (i < nextBacklog) nextBacklog--;
            if (i < nextSmall) nextSmall--;
        }
        if (nextBacklog >= backlogs.Count) nextBacklog = 0;
        if (nextSmall >= backlogs.Count) nextSmall = 0;
    }

    public void ReleaseAll()
    {
        foreach (var backlog in backlogs) backlog.Dispose();
        backlogs.Clear();
        BacklogBytes = 0;
    }
}
