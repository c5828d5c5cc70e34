namespace Tarnvel;

/// <summary>A rentable master client: a device running a game version that hosts the rented world.</summary>
[Serializable]
public class RentalsClient
{
    public int id;
    public string device_id = "";
    public string name = "";
    public string description = "";
    public string location = "";
    public string version = "";

    /// <summary>Monthly price in the account's currency.</summary>
    public int price;
}
