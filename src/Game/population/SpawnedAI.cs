using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// One creature of the world as the host keeps, saves and sends it: its handle, template, spawn
/// point, last pose, health, death and chosen look. <see cref="spawned"/> is its live object.
/// </summary>
[Serializable]
public class SpawnedAI
{
    /// <summary>The handle peers name the creature by: the name hash of a random GUID's text.</summary>
    public int h;

    /// <summary>Template id: the creature's template is "ai/" + id.</summary>
    public string id = "";

    /// <summary>Spawn point; revival brings the creature back here.</summary>
    public Vector3S sp;

    /// <summary>Last position the host sent.</summary>
    public Vector3S pos;

    /// <summary>Yaw in degrees.</summary>
    public float rot;

    public int health = 100;

    public bool isDead;

    /// <summary>The host has chosen the creature's look (see <see cref="VisualAI"/>).</summary>
    public bool init;

    /// <summary>The look; on a fresh record the hashed tags of its spawn point's name.</summary>
    public List<int> data = [];

    /// <summary>The live object of the record, on every peer that spawned it.</summary>
    [NonSerialized]
    public AI? spawned;

    /// <summary>The live object, under the name the weapons use.</summary>
    public AI? ai
    {
        get => spawned;
        set => spawned = value;
    }

    /// <summary>A new handle: the name hash of a fresh GUID's text.</summary>
    public static int NewHandle() => Stoic.GetHash(Guid.NewGuid().ToString());

    /// <summary>Makes the record's object from its template at its last pose and binds it; a missing template leaves the record without one.</summary>
    public void Spawn()
    {
        if (spawned is not null && spawned)
        {
            Log.Error("You are trying to spawn already spawned AI!");
            return;
        }
        if (Resources.Load<GameObject>("ai/" + id) is not { } template) return;
        GameObject made = EngineObject.Instantiate(template, pos, Quaternions.Euler(0f, rot, 0f));
        if (made.GetComponent<AI>() is not { } creature) return;
        spawned = creature;
        creature.Initialize(this);
    }

    /// <summary>Every creature of a world, as it is saved and sent to joining peers.</summary>
    [Serializable]
    public class Collection
    {
        public List<SpawnedAI> list = [];

        public void Clear() => list.Clear();

        /// <summary>Spawns every record in list order, passing over empty entries.</summary>
        public void SpawnAll()
        {
            foreach (SpawnedAI? record in list) record?.Spawn();
        }

        public override string ToString() => JsonRecord.Serialize(this);

        /// <summary>A collection from its text; damaged text gives an empty one, logged.</summary>
        public static Collection Parse(string? text)
        {
            if (string.IsNullOrEmpty(text)) return new Collection();
            try
            {
                Collection? read = JsonRecord.Deserialize<Collection>(text);
                if (read is null) return new Collection();
                read.list ??= [];
                foreach (SpawnedAI? record in read.list)
                {
                    if (record is null) continue;
                    record.id ??= "";
                    record.data ??= [];
                }
                return read;
            }
            catch (Exception e)
            {
                Log.Error("The creature list could not be read, starting without it: " + e.Message);
                return new Collection();
            }
        }
    }
}
