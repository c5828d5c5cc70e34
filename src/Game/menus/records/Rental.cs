namespace Tarnvel;

/// <summary>One rented server of an account: its settings, the two machines carrying it and whether it runs.</summary>
[Serializable]
public class Rental : NetworkInfo
{
    public int id;

    /// <summary>The renter's account id.</summary>
    public int user_id;

    public ServerData? server_data = new();

    /// <summary>Its master server (<see cref="RentalsServer.id"/>).</summary>
    public int server_id;

    /// <summary>Its master client (<see cref="RentalsClient.id"/>).</summary>
    public int client_id;

    public RentalState state;
    public RentalDetails? rental_details = new();

    /// <summary>As the service sends it; carried, never shown.</summary>
    public int next_payment;

    public override string ToString() => MyJson.TrySerialize(this);
}
