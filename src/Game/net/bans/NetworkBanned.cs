namespace Tarnvel;

/// <summary>One ban of the host's list: the player's name when banned, account id, device address and device id.</summary>
[Serializable]
public class NetworkBanned
{
    public string name = "";
    public string id = "";
    public string ip = "";
    public string deviceId = "";

    public NetworkBanned()
    {
    }

    public NetworkBanned(string newName, string newID, string newIP, string newDeviceId)
    {
        name = newName;
        id = newID;
        ip = newIP;
        deviceId = newDeviceId;
    }

    /// <summary>Texts a JSON null left empty read as "", so a damaged entry never matches by a missing value.</summary>
    internal void FillMissingTexts()
    {
        name ??= "";
        id ??= "";
        ip ??= "";
        deviceId ??= "";
    }

    /// <summary>The stored form of the list: {"c": [...]}.</summary>
    [Serializable]
    public class Collection
    {
        public NetworkBanned[]? c;
    }
}
