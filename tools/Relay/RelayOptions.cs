using System.Net;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Relay;

/// <summary>How a relay runs.</summary>
public sealed record RelayOptions
{
    /// <summary>Address the session sockets bind to.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Any;
    /// <summary>The host text the registration reply names, where peers connect.</summary>
    public string PublicHost { get; init; } = "127.0.0.1";
    /// <summary>Loopback port of the HTTP registration call; -1 for none, 0 for any free port.</summary>
    public int RegistrationPort { get; init; } = -1;
    /// <summary>The link settings; the same as the game's.</summary>
    public KcpSettings Transport { get; init; } = new();
    /// <summary>A registered session that no peer reached within this time is dropped.</summary>
    public int UnclaimedSessionTimeoutMs { get; init; } = 60_000;
    /// <summary>A kicked connection is closed once the kick message is acknowledged, or after this time.</summary>
    public int KickCloseTimeoutMs { get; init; } = 5_000;
}
