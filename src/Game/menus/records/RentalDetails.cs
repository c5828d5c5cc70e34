namespace Tarnvel;

/// <summary>Room for details of a rental the service may add later; written as {}.</summary>
[Serializable]
public class RentalDetails
{
}
