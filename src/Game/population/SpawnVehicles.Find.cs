namespace Tarnvel;

public partial class SpawnVehicles
{
    /// <summary>The vehicle of a handle, or none.</summary>
    public static Vehicle? Find(int handle) => Live(handle);

    /// <summary>The live vehicle of a handle, or none.</summary>
    public static Vehicle? Live(int handle) => records.TryGetValue(handle, out Vehicle? vehicle) && vehicle ? vehicle : null;
}
