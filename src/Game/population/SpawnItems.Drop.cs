using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnItems
{
    /// <summary>How far a dropped item lands from the point, at most, along x and z.</summary>
    public const float DropScatter = 0.75f;

    /// <summary>How far above the point a dropped item is let fall from.</summary>
    public const float DropRaise = 0.25f;

    /// <summary>
    /// Host: places an item with that amount and state near the point (scattered up to
    /// <see cref="DropScatter"/> in x and z, raised by <see cref="DropRaise"/>, then put on the ground).
    /// A gun with an empty state is not placed; neither is an empty cell or an amount below 1.
    /// </summary>
    public static ServerItem? drop(int id, int amount, string state, Vector3 position)
    {
        if (!MyNetwork.IsMasterClient || id < 0 || amount < 1) return null;
        state ??= "";
        if (ItemType.getType(id) == (int)EItemType.gun && state.Length == 0) return null;
        float dx = GameRandom.Range(-DropScatter, DropScatter);
        float dz = GameRandom.Range(-DropScatter, DropScatter);
        return spawn(id, amount, state, position + new Vector3(dx, DropRaise, dz));
    }

    /// <summary>Host: drops one default unit of the id (its stack size and fresh state) near the point.</summary>
    public static ServerItem? dropItem(int id, Vector3 position) => drop(id, ItemAmount.getAmount(id), ItemState.getState(id), position);

    /// <summary>Host: <see cref="spawn"/> with the id's fresh state.</summary>
    public static ServerItem? spawnItem(int id, int amount, Vector3 position) => spawn(id, amount, ItemState.getState(id), position);

    /// <summary>
    /// Host: records an item on the ground below the point and shows it to every peer that sees the
    /// cell. Nothing for an id without a database record or world model.
    /// </summary>
    public static ServerItem? spawn(int id, int amount, string state, Vector3 position)
    {
        if (!MyNetwork.IsMasterClient || amount < 1 || !ReceivedValues.IsFinite(position)) return null;
        if (ItemsLoader.GetItem(id) is not { worldmodel: { } world } data) return null;
        Vector3 at = AdjustSpawnY(position, world.Transform.LocalEulerAngles, data.bounds, RayMasks.STATIC);
        Point2 cell = NetworkRegions.getRegion(at);
        var record = new ServerItem(id, amount, state ?? "", at);
        regions[cell.x, cell.y].items.Add(record);
        if (tool is { } manager && manager)
        {
            manager.addItem(id, cell.x, cell.y, at);
            manager.LocalView?.RPC(nameof(addItem), RpcTarget.Others, id, cell.x, cell.y, at);
        }
        return record;
    }
}
