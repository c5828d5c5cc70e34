namespace Tarnvel;

/// <summary>
/// The server a host wants to open: the host dialog fills it, and the world screen reads the
/// password (as typed), name, pvp and dedicated flags from it when it hosts the chosen world.
/// </summary>
public class Server
{
    public string id = "";
    public string ip = "";
    public int port = -1;
    public string guid = "";

    /// <summary>The most players the session takes.</summary>
    public int players = -1;

    public int max = -1;
    public string name = "";
    public string description = "";
    public bool pvp = true;
    public int mode = -1;
    public bool dedicated;
    public bool anticheat;
    public bool save;
    public int map = -1;
    public string version = "";
    public int ping = -1;

    /// <summary>As typed; it leaves this device only as its digest.</summary>
    public string password = "";

    public string region = "";
    public string host = "";
}
