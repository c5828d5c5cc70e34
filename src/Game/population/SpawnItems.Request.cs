namespace Tarnvel;

public partial class SpawnItems
{
    /// <summary>The local player asks to drop a cell's item (all of a stack when <paramref name="all"/>); the request comes with the world items.</summary>
    public static void dropItem(int x, int y, bool all)
    {
    }
}
