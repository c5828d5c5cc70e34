namespace Corvanth.Engine.Net.Kcp;

/// <summary>
/// Transport settings of one link, set once and used for every connection. The defaults are the
/// values the game's network manager uses.
/// </summary>
public sealed record KcpSettings
{
    /// <summary>Channel byte plus cookie in front of every datagram.</summary>
    public const int ReliableOverhead = 1 + 4;
    /// <summary>Channel byte, cookie and the unreliable header byte.</summary>
    public const int UnreliableOverhead = 1 + 4 + 1;

    /// <summary>One IPv6 socket that also carries IPv4 (mapped addresses).</summary>
    public bool DualMode { get; init; }
    public int ReceiveBufferSize { get; init; } = 7 * 1024 * 1024;
    public int SendBufferSize { get; init; } = 7 * 1024 * 1024;
    /// <summary>Largest datagram, framing included.</summary>
    public int Mtu { get; init; } = 1200;
    public bool NoDelay { get; init; } = true;
    /// <summary>KCP flush period in milliseconds.</summary>
    public uint Interval { get; init; } = 10;
    /// <summary>Resend a segment after this many acknowledgements of later ones; 0 is off.</summary>
    public int FastResend { get; init; } = 2;
    /// <summary>Limit sending by the congestion window as well as by the windows.</summary>
    public bool CongestionWindow { get; init; }
    /// <summary>In segments.</summary>
    public uint SendWindowSize { get; init; } = 1024;
    /// <summary>In segments.</summary>
    public uint ReceiveWindowSize { get; init; } = 1024;
    /// <summary>Milliseconds without any message before the link reports a time-out.</summary>
    public int Timeout { get; init; } = 60000;
    /// <summary>Transmissions of one segment without acknowledgement before the link counts as dead.</summary>
    public uint MaxRetransmits { get; init; } = 20;

    /// <summary>Largest reliable message the application may send.</summary>
    public int ReliableMaxMessageSize => ReliableMaxMessageSizeFor(Mtu, ReceiveWindowSize);

    /// <summary>Largest unreliable message the application may send.</summary>
    public int UnreliableMaxMessageSize => Mtu - UnreliableOverhead;

    public static int ReliableMaxMessageSizeFor(int mtu, uint receiveWindow)
    {
        // One fragment short of the window (and of the one-byte fragment index), less the header byte.
        uint window = Math.Min(receiveWindow, KcpCore.FragmentMax);
        return (mtu - ReliableOverhead - KcpCore.Overhead) * ((int)window - 1) - 1;
    }

    internal void Validate()
    {
        if (Mtu < 50 + ReliableOverhead) throw new ArgumentOutOfRangeException(nameof(Mtu), Mtu, "The MTU must be at least 55 bytes.");
        if (Timeout <= 0) throw new ArgumentOutOfRangeException(nameof(Timeout), Timeout, "The time-out must be positive.");
        if (ReceiveWindowSize < 2) throw new ArgumentOutOfRangeException(nameof(ReceiveWindowSize), ReceiveWindowSize, "The receive window needs at least 2 segments.");
        if (SendWindowSize == 0) throw new ArgumentOutOfRangeException(nameof(SendWindowSize), SendWindowSize, "The send window needs at least 1 segment.");
        if (MaxRetransmits == 0) throw new ArgumentOutOfRangeException(nameof(MaxRetransmits), MaxRetransmits, "At least one transmission is needed.");
    }
}
