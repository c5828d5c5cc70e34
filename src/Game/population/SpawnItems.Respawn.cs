using System.Collections;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnItems
{
    /// <summary>A refill waits while any item lies this close to its spot on every axis.</summary>
    public const float RespawnClearance = 0.25f;

    /// <summary>A refill waits while any player is this close to its spot.</summary>
    public const float RespawnPlayerDistance = 10f;

    /// <summary>Host, for the life of the manager: one taken loot item comes back each refill period.</summary>
    private IEnumerator RespawnItems()
    {
        float rate = Loot.getRespawnRate();
        var wait = new WaitForSeconds(rate);
        while (true)
        {
            if (rate <= 0.1f) yield return null;
            yield return wait;
            if (MyNetwork.IsConnected) RespawnOne();
        }
    }

    /// <summary>
    /// Host: the first waiting row, in list order, whose spot is clear of items and players and whose
    /// category still draws an item, is refilled (a plain item now, which never comes back again) and
    /// leaves the list. Rows that must wait stay where they are. True when a row left.
    /// </summary>
    public bool RespawnOne()
    {
        List<RespawnItem> rows = respawnItems.c;
        for (int i = 0; i < rows.Count; i++)
        {
            RespawnItem row = rows[i];
            Vector3 spot = row.p;
            if (HasItemAround(spot, RespawnClearance) || PlayerNear(spot)) continue;
            LootData? entry = null;
            if (!string.IsNullOrEmpty(row.i))
            {
                entry = Loot.GetLoot(row.i, Draw());
                if (entry is null) continue;
            }
            if (entry is not null) spawnItem(entry.id, RandomAmount(entry.id), spot);
            rows.RemoveAt(i);
            return true;
        }
        return false;
    }

    private static bool PlayerNear(Vector3 spot)
    {
        if (Physics.CheckSphere(spot, RespawnPlayerDistance, RayMasks.PLAYERS, QueryTriggerInteraction.Collide)) return true;
        // Avatars whose bodies have no colliders here still count.
        foreach (NetworkUser user in NetworkUserList.users)
        {
            if (user.model is { } avatar && avatar && Vector3.Distance(avatar.Transform.Position, spot) < RespawnPlayerDistance) return true;
        }
        return false;
    }
}
