namespace Tarnvel;

/// <summary>A rentable master server: the machine whose address becomes the rented server's address.</summary>
[Serializable]
public class RentalsServer
{
    public int id;
    public string device_id = "";
    public string name = "";
    public string description = "";
    public string ip = "";
    public string location = "";

    /// <summary>Monthly price in the account's currency.</summary>
    public int price;
}
