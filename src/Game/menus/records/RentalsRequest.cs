namespace Tarnvel;

/// <summary>A control request as the web service queues it for a master client.</summary>
[Serializable]
public class RentalsRequest
{
    public int id;
    public int client_id;
    public int rental_id;
    public RentalsRequestData? request;
}
