namespace Tarnvel;

/// <summary>
/// Marks a component method that other peers may call through the object's <see cref="MyView"/>.
/// Unmarked methods can never be reached from the network.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class PunRPC : Attribute
{
    /// <summary>
    /// Only the host may send this call (the host's "tell" answers and broadcasts). A copy received
    /// from the network whose sender is not the master client is dropped with a warning; a call
    /// this peer makes on itself still runs.
    /// </summary>
    public bool HostOnly { get; init; }
}
