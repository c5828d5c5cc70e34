namespace Corvanth.Engine.Net.Kcp;

/// <summary>The byte after the cookie of an unreliable datagram.</summary>
public enum KcpUnreliableHeader : byte
{
    Data = 4,
    Disconnect = 5,
}
