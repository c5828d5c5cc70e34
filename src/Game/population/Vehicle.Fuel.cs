namespace Tarnvel;

public partial class Vehicle
{
    public int fuel = 200;
    public int maxFuel = 200;

    /// <summary>Last reported speed in whole m/s, negative when reversing.</summary>
    [NonSerialized] public int lastSpeed;

    /// <summary>Host: adds fuel up to the tank's size.</summary>
    public void fill(int amount)
    {
        if (!MyNetwork.IsMasterClient || amount <= 0) return;
        fuel = Math.Min(maxFuel, fuel + amount);
    }

    /// <summary>Host: takes fuel out, not below empty.</summary>
    public void burn(int amount)
    {
        if (!MyNetwork.IsMasterClient || amount <= 0) return;
        fuel = Math.Max(0, fuel - amount);
    }
}
