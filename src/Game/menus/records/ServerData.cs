namespace Tarnvel;

/// <summary>The settings of a rented server as the rental scripts keep them; <see cref="ToString"/> gives its compact JSON.</summary>
[Serializable]
public class ServerData
{
    /// <summary>Set by the web service.</summary>
    public int id;

    /// <summary>The join identifier players type to find the server.</summary>
    public string enter_ip = "";

    public string name = "";
    public string description = "";

    /// <summary>The address of its master server.</summary>
    public string ip = "";

    public int host_id;
    public string version = "";
    public int players;
    public int max_players;
    public string password = "";

    /// <summary>Compact JSON of a <see cref="Photon.Pun.DetailsData"/>.</summary>
    public string details = "";

    public int last_update;
    public int client_id;

    /// <summary>A GUID in its 36-character form.</summary>
    public string unique_id = "";

    public override string ToString() => MyJson.TrySerialize(this);
}
