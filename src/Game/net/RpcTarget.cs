namespace Tarnvel;

/// <summary>Who an RPC is for. Only <see cref="TARGET"/>, <see cref="Others"/> and <see cref="MasterClient"/> go on the wire.</summary>
public enum RpcTarget : byte
{
    /// <summary>One connection, named by the call's connection id.</summary>
    TARGET = 0,
    Others = 1,
    MasterClient = 2,

    /// <summary>Runs here first, then goes to <see cref="Others"/>.</summary>
    All = 3,

    /// <summary>Sent as <see cref="Others"/>; nothing is kept for later joiners.</summary>
    OthersBuffered = 4,
}
