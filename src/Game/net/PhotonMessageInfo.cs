namespace Tarnvel;

/// <summary>
/// Who sent an RPC: the connection id the relay reported. A handler that needs it declares a last
/// parameter of this type and the dispatcher fills it in; it never comes from a peer's arguments.
/// </summary>
public readonly struct PhotonMessageInfo
{
    public PhotonMessageInfo(int sender)
    {
        Sender = sender;
    }

    public int Sender { get; }
}
