namespace Tarnvel;

/// <summary>Whether a rented server is running; travels as its number.</summary>
public enum RentalState
{
    OFFLINE = 0,
    ONLINE = 1,
}
