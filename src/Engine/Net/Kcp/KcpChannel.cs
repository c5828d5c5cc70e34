namespace Corvanth.Engine.Net.Kcp;

/// <summary>The first byte of every datagram of the session framing.</summary>
public enum KcpChannel : byte
{
    Reliable = 1,
    Unreliable = 2,
}
