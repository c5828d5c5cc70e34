namespace Photon.Pun;

/// <summary>What a host registered about its session, as the relay lobby lists it.</summary>
[Serializable]
public class SessionStaticData
{
    public string name = "";
    public string description = "";

    /// <summary>The host's application version; the browser lists only sessions of its own.</summary>
    public string version = "";

    public int host;
    public int mapId;
    public int modeId;
    public bool pvp;
    public int time;
    public int seconds;

    /// <summary>The workshop ids the session requires; may be empty or absent.</summary>
    public int[]? mods;
}
