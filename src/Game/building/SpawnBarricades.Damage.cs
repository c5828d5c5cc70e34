using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnBarricades
{
    /// <summary>A crate's stack spills as single items up to this many; the rest of the stack falls as one.</summary>
    public const int MaxSpilledUnits = 100;

    /// <summary>Every damage the host deals a barricade record, with its amount (tests follow hits with it).</summary>
    internal static Action<ServerBarricade, int>? damaged;

    /// <summary>Host: damages the first barricade of the position's cell at the position; a negative amount repairs.</summary>
    public static void damage(Vector3 position, int amount)
    {
        if (!MyNetwork.IsMasterClient) return;
        if (GetServerBarricade(position) is { } record) Damage(record, amount);
    }

    /// <summary>Host: health kept between 0 and full; at 0 the barricade breaks on every peer with its effect and sound.</summary>
    public static void Damage(ServerBarricade barricade, int amount)
    {
        if (!MyNetwork.IsMasterClient || barricade.destroyed) return;
        damaged?.Invoke(barricade, amount);
        long health = Math.Clamp((long)barricade.health - amount, 0L, Math.Max(0, BarricadeStats.getHealth(barricade.id)));
        barricade.health = (int)health;
        if (health > 0) return;

        Vector3 at = barricade.position;
        if (BarricadeStats.getEffect(barricade.id) is { Length: > 0 } effect) NetworkEffects.askEffect(effect, at, Quaternions.Euler(-90f, 0f, 0f), -1f);
        if (BarricadeStats.getSound(barricade.id) is { Length: > 0 } sound) NetworkSounds.askSound(sound, at, 1f, GameRandom.Range(0.9f, 1.1f), 1f);
        destroyBarricadeLocal(at);
        tool?.LocalView?.RPC(nameof(destroyBarricade), RpcTarget.Others, at);
    }

    /// <summary>Host: destroys the barricade at the position on every peer; nothing without a record there.</summary>
    public static void remove(Vector3 position)
    {
        if (!MyNetwork.IsMasterClient || GetServerBarricade(position) is null) return;
        destroyBarricadeLocal(position);
        tool?.LocalView?.RPC(nameof(destroyBarricade), RpcTarget.Others, position);
    }

    [PunRPC(HostOnly = true)]
    public void destroyBarricade(Vector3 position)
    {
        if (!ReceivedValues.IsFinite(position)) return;
        destroyBarricadeLocal(position);
    }

    /// <summary>Damage from the host only: the same as <see cref="damage"/>.</summary>
    [PunRPC(HostOnly = true)]
    public void DamageBarricade(Vector3 position, int amount) => damage(position, amount);

    /// <summary>
    /// Removes the barricade at the position here. On the host the record goes first: a crate spills
    /// its contents, an explosive goes off after its model is gone (which may break more barricades).
    /// A host without a record there changes nothing.
    /// </summary>
    public static void destroyBarricadeLocal(Vector3 position)
    {
        Point2 cell = NetworkRegions.getRegion(position);
        BarricadesRegion region = regions[cell.x, cell.y];
        (Vector3 Centre, float Range, int Damage)? blast = null;
        if (MyNetwork.IsMasterClient)
        {
            int index = getIndexFromPositionServer(cell, position);
            if (index < 0) return;
            ServerBarricade record = region.barricades[index];
            if (BarricadeStats.GetStats(record.id) is { } stats)
            {
                if (stats.storage) Spill(record);
                else if ((stats.aiExplosive || stats.isExplosive) && stats.damage != 0) blast = Blast(record, stats);
            }
            region.barricades.RemoveAt(index);
            record.destroyed = true;
        }
        int shown = getIndexFromPositionClient(cell, position);
        if (shown >= 0)
        {
            if (region.models[shown]) Destroy(region.models[shown]);
            region.models.RemoveAt(shown);
        }
        if (blast is { } b) ExplosionTool.explode(b.Centre, b.Range, b.Damage);
    }

    private static void Spill(ServerBarricade record)
    {
        ClientItem[,] items = InteractionInterface.getCrateItems(record);
        Vector3 at = record.position;
        for (int row = 0; row < items.GetLength(0); row++)
        for (int column = 0; column < items.GetLength(1); column++)
        {
            ClientItem slot = items[row, column];
            if (slot.id == -1 || slot.amount < 1) continue;
            if (!ItemStackable.getStackable(slot.id))
            {
                SpawnItems.drop(slot.id, slot.amount, slot.state, at);
                continue;
            }
            int singles = Math.Min(slot.amount, MaxSpilledUnits);
            for (int i = 0; i < singles; i++) SpawnItems.drop(slot.id, 1, slot.state, at);
            if (slot.amount > singles) SpawnItems.drop(slot.id, slot.amount - singles, slot.state, at);
        }
    }

    /// <summary>Plays the explosive's effect and sound and gives where and how hard it goes off.</summary>
    private static (Vector3, float, int) Blast(ServerBarricade record, BarricadeStats stats)
    {
        Vector3 at = record.position;
        Vector3 centre;
        string effect, sound;
        if (stats.useBombSound)
        {
            centre = at + Vector3.Transform(Vector3.UnitY, Quaternions.Euler(record.rotation));
            effect = "Effects/bomb";
            sound = "Sounds/Projectiles/bomb";
        }
        else
        {
            centre = at + Vector3.UnitY;
            effect = "Effects/grenade";
            sound = "Sounds/Projectiles/grenade";
        }
        NetworkEffects.askEffect(effect, at, Quaternions.Euler(-90f, 0f, 0f), -1f);
        NetworkSounds.askSoundMax(sound, at, 1f, GameRandom.Range(0.95f, 1.05f), 4f, 64f);
        return (centre, stats.capacity, stats.damage);
    }
}
