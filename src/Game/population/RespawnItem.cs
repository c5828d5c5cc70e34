namespace Tarnvel;

/// <summary>A taken loot item waiting to respawn: its loot category and where it lay.</summary>
[Serializable]
public class RespawnItem
{
    /// <summary>The loot category.</summary>
    public string i = "";

    public Vector3S p;

    /// <summary>The stored respawn list: {"c": [...]}.</summary>
    [Serializable]
    public class Collection
    {
        public List<RespawnItem> c = [];
    }
}
