namespace Tarnvel;

/// <summary>One stored world item of a region cell's save record.</summary>
[Serializable]
public class SaveItem
{
    /// <summary>The item id.</summary>
    public int i;

    /// <summary>The amount.</summary>
    public int a;

    /// <summary>The item state.</summary>
    public string s = "";

    /// <summary>Whether taking it queues a respawn.</summary>
    public bool r;

    /// <summary>The loot category it respawns from.</summary>
    public string ri = "";

    public Vector3S p;

    public SaveItem()
    {
    }

    public SaveItem(ServerItem it)
    {
        i = it.id;
        a = it.amount;
        s = it.state ?? "";
        r = it.respawn;
        ri = it.respawnId ?? "";
        p = it.position;
    }

    /// <summary>A cell's stored record: {"c": [...]}.</summary>
    [Serializable]
    public class Collection
    {
        public List<SaveItem> c = [];
    }
}
