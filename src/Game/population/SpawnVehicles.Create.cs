using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnVehicles
{
    /// <summary>Vehicle templates live here, named by vehicle id.</summary>
    public const string TemplateFolder = "Prefabs/Vehicles/";

    /// <summary>Limits a template without a vehicle on it stands for.</summary>
    public const int DefaultMaxHealth = 1000, DefaultMaxFuel = 200;

    /// <summary>A template id is a plain name: no folders, nothing a path could climb out with.</summary>
    public static bool IsTemplateId(string? id) => !string.IsNullOrEmpty(id) && !id.Contains('/') && ReceivedValues.IsFolderPath(TemplateFolder + id);

    /// <summary>
    /// Host: a new vehicle from its template with a random condition and a colour no other vehicle
    /// has; its rotation is combined with the template's own. Returns the record, or none.
    /// </summary>
    public static VehicleData? Create(string id, Vector3 position, Quaternion rotation)
    {
        if (!MyNetwork.IsMasterClient) return null;
        if (!IsTemplateId(id))
        {
            Log.Warning("Not a vehicle id: " + ReceivedValues.Shown(id));
            return null;
        }
        GameObject? template = Resources.Load<GameObject>(TemplateFolder + id);
        // A record whose template is missing could never be spawned, yet would be saved with the world forever.
        if (template is null)
        {
            Log.Warning("There is no vehicle " + ReceivedValues.Shown(id) + ".");
            return null;
        }
        rotation *= template.Transform.Rotation;
        int health = 1000, fuel = 1000;
        if (ServerSetting.map != -1)
        {
            Vehicle? limits = template.GetComponent<Vehicle>();
            int maxHealth = limits?.maxHealth ?? DefaultMaxHealth;
            int maxFuel = limits?.maxFuel ?? DefaultMaxFuel;
            (health, fuel) = RandomCondition(GameRandom.Value, GameRandom.Value, maxHealth, maxFuel);
        }
        return Create(id, health, fuel, position, rotation, UniqueColor());
    }

    /// <summary>A fresh vehicle's health and fuel from two draws: mostly intact, sometimes nearly a wreck; a tank full, empty or anything between.</summary>
    public static (int health, int fuel) RandomCondition(float healthDraw, float fuelDraw, int maxHealth, int maxFuel)
    {
        float v = healthDraw;
        int health = v > 0.95f ? 10 : v > 0.8f ? 25 : v > 0.5f ? 50 : maxHealth;
        v = fuelDraw;
        int fuel = v > 0.95f ? 1000 : v > 0.7f ? 0 : GameRandom.Range(10, Math.Max(11, maxFuel));
        return (health, fuel);
    }

    /// <summary>
    /// Four random bytes below 255, drawn again while another vehicle already wears them: the colour
    /// is also a vehicle's radio identity, so two vehicles must never share one.
    /// </summary>
    public static Color32S UniqueColor(Func<Color32S>? draw = null)
    {
        for (int attempt = 0; ; attempt++)
        {
            Color32S color = draw?.Invoke() ?? new Color32S((byte)GameRandom.Range(0, 255), (byte)GameRandom.Range(0, 255), (byte)GameRandom.Range(0, 255), (byte)GameRandom.Range(0, 255));
            if (attempt >= 64 || !ColorTaken(color)) return color;
        }
    }

    private static bool ColorTaken(Color32S color)
    {
        foreach (VehicleData record in vehicles.list)
        {
            if (record.color == color) return true;
        }
        return false;
    }

    /// <summary>Host: a new record with a fresh handle at the pose, spawned here and sent to the others.</summary>
    public static VehicleData? Create(string id, int health, int fuel, Vector3 position, Quaternion rotation, Color32S color)
    {
        if (!MyNetwork.IsMasterClient) return null;
        int handle;
        do handle = Stoic.GetHash(Guid.NewGuid().ToString());
        while (vehiclesDic.ContainsKey(handle));
        var record = new VehicleData
        {
            h = handle,
            id = id,
            health = health,
            fuel = fuel,
            sp = position,
            pos = position,
            sr = VehicleData.Store(rotation),
            rot = VehicleData.Store(rotation),
            color = color,
        };
        vehicles.list.Add(record);
        record.Spawn();
        vehiclesDic[handle] = record;
        try
        {
            tool?.LocalView?.RPC(nameof(AddVehicle), RpcTarget.Others, JsonRecord.Serialize(record));
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
        return record;
    }
}
