using Newtonsoft.Json.Linq;

namespace Corvanth.ItemContent;

/// <summary>One item kind as the generator writes it: its record, the behaviour and statistics on its view model, its model, recipes and loot.</summary>
internal sealed class ItemDef(int id, string name, string description, string type, int weight, Model model)
{
    public readonly int Id = id;
    public readonly string Name = name;
    public readonly string Description = description;

    /// <summary>The <c>EItemType</c> member name.</summary>
    public readonly string Type = type;

    public readonly int Weight = weight;
    public readonly Model Model = model;

    /// <summary>What stands in the world when it differs from the carried item (a planted crop).</summary>
    public Model? Worldmodel;

    /// <summary>Where the icon looks from.</summary>
    public System.Numerics.Vector3 View = new(1f, 0.5f, 0.35f);
    public int MaxAmount = 1;
    public int[] Paired = [];

    /// <summary>State template entries as (StateType name, data); a closed gun state ends with an empty Custom entry.</summary>
    public readonly List<(string Type, string Data)> State = [];

    /// <summary>The held-item behaviour on the view model ("Tarnvel.Gun"...), or null for none.</summary>
    public string? Useable;

    /// <summary>The typed statistics field of <see cref="Useable"/>.</summary>
    public JObject? Stats;

    public JObject? Ammo;
    public JObject? Tactical;
    public bool LeftHand;
    public readonly List<(string Key, string Path)> Sounds = [];
    public readonly List<JObject> Blueprints = [];
    public readonly List<(string Category, int Tier)> Loot = [];

    /// <summary>A building piece's data, on its world model.</summary>
    public JObject? Building;

    /// <summary>"Barricade" or "Structure" for placed objects: their world model's tag and the hit collider's.</summary>
    public string? PlacedTag;

    /// <summary>A trap's part on a placed model's "model", with a trigger volume around it; null for none.</summary>
    public (string Type, JObject Fields)? TrapPart;

    /// <summary>Sockets of a building piece: child name, centre and size of its trigger box.</summary>
    public readonly List<(string Name, System.Numerics.Vector3 At, System.Numerics.Vector3 Size)> Sockets = [];

    /// <summary>A building piece's body on the structure layer (centre and size), which the snapping probes find; none for other items.</summary>
    public (System.Numerics.Vector3 Centre, System.Numerics.Vector3 Size)? Body;

    public ItemDef Stack(int max)
    {
        MaxAmount = max;
        return this;
    }

    public ItemDef Sound(string key, string path)
    {
        Sounds.Add((key, path));
        return this;
    }

    public ItemDef In(string category, int tier)
    {
        Loot.Add((category, tier));
        return this;
    }

    public ItemDef Recipe(int id0, int amount0, int id1, int amount1, int tool, int amountReward, bool fire = false, float knowledge = 0f)
    {
        Blueprints.Add(new JObject
        {
            ["id_0"] = id0, ["amount_0"] = amount0, ["id_1"] = id1, ["amount_1"] = amount1, ["idTool"] = tool,
            ["idReward"] = Id, ["amountReward"] = amountReward, ["fire"] = fire, ["knowledge"] = Json.Num(knowledge),
        });
        return this;
    }

    public ItemDef Held(string behaviour, JObject? stats = null)
    {
        Useable = "Tarnvel." + behaviour;
        Stats = stats;
        return this;
    }

    public ItemDef WithState(params (string Type, string Data)[] entries)
    {
        State.AddRange(entries);
        return this;
    }
}
