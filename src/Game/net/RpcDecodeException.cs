namespace Tarnvel;

/// <summary>A received packet that cannot be read: it ends early, holds invalid UTF-8 or a bad count.</summary>
public sealed class RpcDecodeException : Exception
{
    public RpcDecodeException(string message) : base(message) { }
}
