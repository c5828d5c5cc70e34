namespace Tarnvel;

/// <summary>The player in one seat of a vehicle, by connection id; an empty seat holds none.</summary>
public class Passenger
{
    public int player;

    public Passenger(int player) => this.player = player;
}
