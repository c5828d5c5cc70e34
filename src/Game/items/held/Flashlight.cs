namespace Tarnvel;

/// <summary>A torch that also swings like a club; shares the melee statistics.</summary>
public partial class Flashlight : Melee
{
}
