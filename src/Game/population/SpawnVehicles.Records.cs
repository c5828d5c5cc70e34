namespace Tarnvel;

public partial class SpawnVehicles
{
    /// <summary>The live vehicles by handle.</summary>
    public static readonly Dictionary<int, Vehicle> records = [];
}
