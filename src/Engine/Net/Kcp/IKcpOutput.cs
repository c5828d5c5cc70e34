namespace Corvanth.Engine.Net.Kcp;

/// <summary>Receives the datagrams a <see cref="KcpCore"/> flushes.</summary>
public interface IKcpOutput
{
    /// <summary>
    /// One datagram: <paramref name="buffer"/>[0, <paramref name="length"/>). The first
    /// <see cref="KcpCore.Reserved"/> bytes are left free for the caller's own header; the buffer
    /// belongs to the core and is reused after the call returns.
    /// </summary>
    void Output(byte[] buffer, int length);
}
