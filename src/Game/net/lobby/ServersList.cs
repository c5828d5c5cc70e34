using Tarnvel;

namespace Photon.Pun;

/// <summary>The relay lobby's reply to a "servers" request: per relay, its sessions.</summary>
[Serializable]
public class ServersList : NetworkInfo
{
    public ServerInfo?[]? data;
}
