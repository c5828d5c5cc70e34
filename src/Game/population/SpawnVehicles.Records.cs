namespace Tarnvel;

public partial class SpawnVehicles
{
    /// <summary>The live vehicles by handle.</summary>
    public static readonly Dictionary<int, Vehicle> records = [];

    /// <summary>The vehicle of a handle, or none.</summary>
    public static Vehicle? Find(int handle) => records.TryGetValue(handle, out Vehicle? vehicle) && vehicle ? vehicle : null;
}
