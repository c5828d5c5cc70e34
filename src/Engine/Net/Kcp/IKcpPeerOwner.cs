namespace Corvanth.Engine.Net.Kcp;

/// <summary>What a <see cref="KcpPeer"/> needs from the client or server connection that owns it.</summary>
internal interface IKcpPeerOwner
{
    /// <summary>Sends one finished datagram. Must not throw; socket failures are reported through <see cref="KcpPeer.Fail"/>.</summary>
    void RawSend(ReadOnlySpan<byte> datagram);
    void OnAuthenticated();
    void OnData(ArraySegment<byte> message, KcpChannel channel);
    void OnDisconnected();
    void OnError(KcpErrorCode error, string reason);
}
