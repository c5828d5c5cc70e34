namespace Tarnvel;

public partial class SpawnVehicles
{
    /// <summary>The record of a handle, or none.</summary>
    public static VehicleData? Find(int handle) => vehiclesDic.GetValueOrDefault(handle);

    /// <summary>The live vehicle of a handle, or none.</summary>
    public static Vehicle? Live(int handle) => vehiclesDic.TryGetValue(handle, out VehicleData? record) && record.spawned is { } vehicle && vehicle ? vehicle : null;
}
