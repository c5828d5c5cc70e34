namespace Photon.Pun;

/// <summary>One session of a relay, as the relay lobby's session list gives it.</summary>
[Serializable]
public class SessionInfo
{
    public string id = "";
    public string address = "";

    /// <summary>Where joining peers connect: the relay's address and the session's port.</summary>
    public string ip = "";

    public ushort port;
    public string host = "";
    public int players;
    public int maxPlayers;

    /// <summary>"" for a public session, else the lowercase hex MD5 of the host's password. Never logged.</summary>
    public string password = "";

    public int masterPlayer;
    public SessionStaticData? data;
}
