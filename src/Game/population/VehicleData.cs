using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// One vehicle of the world as the host keeps, saves and sends it: its handle, template, spawn
/// pose, last pose, health, fuel and colour. <see cref="spawned"/> is its live object.
/// </summary>
[Serializable]
public class VehicleData
{
    /// <summary>The handle peers name the vehicle by: the name hash of a random GUID's text.</summary>
    public int h;

    /// <summary>Template id: the template is "Prefabs/Vehicles/" + id.</summary>
    public string id = "";

    /// <summary>Spawn pose; a revived wreck comes back here.</summary>
    public Vector3S sp;
    public Vector4S sr;

    /// <summary>Pose at the last save; the object is created here.</summary>
    public Vector3S pos;
    public Vector4S rot;

    public int health;
    public int fuel;

    /// <summary>Kept for the save format; never read.</summary>
    public bool isDestroyed;

    public Color32S color;

    [NonSerialized]
    public Vehicle? spawned;

    public static Vector4S Store(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>A stored rotation as a unit rotation; a damaged one (zero or not numbers) reads as none.</summary>
    public static Quaternion Read(Vector4S v)
    {
        var q = new Quaternion(v.x, v.y, v.z, v.w);
        float length = q.Length();
        return float.IsFinite(length) && length > 1e-4f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>Makes the record's object from its template at its last pose and binds it; problems are logged and leave it without one.</summary>
    public void Spawn()
    {
        if (spawned is not null && spawned)
        {
            Log.Error("You are trying to spawn already spawned AI!");
            return;
        }
        string path = SpawnVehicles.TemplateFolder + id;
        GameObject? template = SpawnVehicles.IsTemplateId(id) ? Resources.Load<GameObject>(path) : null;
        if (template is null)
        {
            Log.Error("No vehicle in resources folder!");
            return;
        }
        Vector3 at = pos;
        if (!ReceivedValues.TryPosition(ref at)) at = sp;
        if (!ReceivedValues.TryPosition(ref at)) at = Vector3.Zero;
        GameObject made = EngineObject.Instantiate(template, at, Read(rot));
        if (made.GetComponent<Vehicle>() is not { } vehicle)
        {
            Log.Error("No vehicle component!");
            EngineObject.Destroy(made);
            return;
        }
        spawned = vehicle;
        vehicle.health = health;
        vehicle.fuel = fuel;
        vehicle.d = this;
        vehicle.uniqueColor = color.ToColor32();
        vehicle.registerRadio(color.RadioId());
        if (made.GetComponent<Painter>() is { } painter) painter.color = vehicle.uniqueColor;
        SpawnVehicles.vehiclesDic[h] = this;
    }

    /// <summary>Every vehicle of a world, as it is saved and sent to joining peers.</summary>
    [Serializable]
    public class Collection
    {
        public List<VehicleData> list = [];

        public void Clear() => list.Clear();

        /// <summary>Spawns every record in list order, passing over empty entries.</summary>
        public void SpawnAll()
        {
            foreach (VehicleData? record in list) record?.Spawn();
        }

        public override string ToString() => JsonRecord.Serialize(this);

        /// <summary>A collection from its text, or none when it does not parse (logged).</summary>
        public static Collection? Parse(string? text)
        {
            if (string.IsNullOrEmpty(text)) return null;
            try
            {
                Collection? read = JsonRecord.Deserialize<Collection>(text);
                if (read is null) return null;
                read.list ??= [];
                read.list.RemoveAll(r => r is null);
                foreach (VehicleData record in read.list) record.id ??= "";
                return read;
            }
            catch (Exception e)
            {
                Log.Error("The vehicle list could not be read: " + e.Message);
                return null;
            }
        }
    }

    /// <summary>One record from its text (the payload of a single new vehicle), or none.</summary>
    public static VehicleData? ParseOne(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            VehicleData? read = JsonRecord.Deserialize<VehicleData>(text);
            if (read is not null) read.id ??= "";
            return read;
        }
        catch (Exception e)
        {
            Log.Error("A vehicle record could not be read: " + e.Message);
            return null;
        }
    }
}
