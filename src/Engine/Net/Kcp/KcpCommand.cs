namespace Corvanth.Engine.Net.Kcp;

/// <summary>The command byte of a KCP segment. Any other value aborts the rest of the datagram.</summary>
public enum KcpCommand : byte
{
    /// <summary>Data: one fragment of a message.</summary>
    Push = 81,
    /// <summary>Acknowledges one pushed sequence number.</summary>
    Ack = 82,
    /// <summary>Asks the other side to tell its receive window (sent while that window reads zero).</summary>
    WindowProbe = 83,
    /// <summary>Tells our receive window.</summary>
    WindowTell = 84,
}
