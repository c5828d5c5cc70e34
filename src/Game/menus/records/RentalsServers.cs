namespace Tarnvel;

/// <summary>The catalogue of master servers.</summary>
[Serializable]
public class RentalsServers
{
    public string? status;
    public int count;
    public RentalsServer[]? rentals;
}
