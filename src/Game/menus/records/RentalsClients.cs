namespace Tarnvel;

/// <summary>The catalogue of master clients for one game version.</summary>
[Serializable]
public class RentalsClients
{
    public string? status;
    public int count;
    public RentalsClient[]? rentals;
}
