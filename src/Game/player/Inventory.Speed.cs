namespace Tarnvel;

public partial class Inventory
{
    /// <summary>The local player's walking factor from what it carries (1 unburdened); the grid's weight sets it.</summary>
    public static float speed = 1f;
}
