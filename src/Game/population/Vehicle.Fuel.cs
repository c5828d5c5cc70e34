namespace Tarnvel;

public partial class Vehicle
{
    public int fuel = 200;
    public int maxFuel = 200;

    /// <summary>Last reported speed in whole m/s, negative when reversing.</summary>
    [NonSerialized] public int lastSpeed;

    /// <summary>Host: adds fuel up to the tank's size; everyone is told.</summary>
    public void fill(int amount)
    {
        if (!MyNetwork.IsMasterClient || amount <= 0) return;
        fuel = Math.Min(maxFuel, fuel + amount);
        TellFuelAll();
    }

    /// <summary>Host: takes fuel out, not below empty; everyone is told.</summary>
    public void burn(int amount)
    {
        if (!MyNetwork.IsMasterClient || amount <= 0) return;
        fuel = Math.Max(0, fuel - amount);
        TellFuelAll();
    }

    private void TellFuelAll()
    {
        tellFuel_Pizza(fuel);
        SpawnVehicles.SendOthers(nameof(SpawnVehicles.tellFuel), h, fuel);
    }

    /// <summary>Every peer: the fuel, capped at the tank's size; the cockpit's meter follows.</summary>
    public void tellFuel_Pizza(int value)
    {
        fuel = Math.Clamp(value, 0, maxFuel);
        RefreshFuelMeter();
    }
}
