namespace Corvanth.Engine.Net.Kcp;

/// <summary>The first byte of every reassembled reliable message.</summary>
public enum KcpReliableHeader : byte
{
    Hello = 1,
    Ping = 2,
    Data = 3,
}
