using Tarnvel;

namespace Photon.Pun;

/// <summary>The sessions of one relay in the relay lobby's session list.</summary>
[Serializable]
public class ServerInfo : NetworkInfo
{
    public SessionInfo?[]? data;
}
