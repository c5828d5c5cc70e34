namespace Tarnvel;

/// <summary>
/// A control request for a rented server's master client: a method and its arguments, for example
/// {"m":"ChangeState","a":["12","1"]}. The web service queues it for the master client.
/// </summary>
[Serializable]
public class RentalsRequestData
{
    public const string ChangeState = "ChangeState";
    public const string UpdateRental = "UpdateRental";
    public const string ChangeMasterClient = "ChangeMasterClient";

    public string m = "";
    public string[] a = [];

    public RentalsRequestData() { }

    public RentalsRequestData(string method, params string[] arguments)
    {
        m = method ?? "";
        a = arguments ?? [];
    }

    public override string ToString() => MyJson.TrySerialize(this);
}
