namespace Tarnvel;

/// <summary>The rentals of an account, as "get-rentals.php" sends them.</summary>
[Serializable]
public class Rentals : NetworkInfo
{
    public int count;
    public Rental[]? rentals;
}
