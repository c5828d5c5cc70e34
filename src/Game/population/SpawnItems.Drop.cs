using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnItems
{
    /// <summary>How far a dropped item lands from the point, at most, along x and z.</summary>
    public const float DropScatter = 0.75f;

    /// <summary>How far above the point a dropped item lands.</summary>
    public const float DropRaise = 0.25f;

    /// <summary>
    /// Items dropped into the world on the host. Until the region cells of the item registry come,
    /// every dropped item is kept here, in drop order; the registry takes them over.
    /// </summary>
    public static readonly List<ServerItem> dropped = [];

    /// <summary>
    /// Host: places a world item with that amount and state near the point (scattered up to
    /// <see cref="DropScatter"/> in x and z, raised by <see cref="DropRaise"/>). A gun with an empty
    /// state is not placed; neither is an empty cell or an amount below 1.
    /// </summary>
    public static ServerItem? drop(int id, int amount, string state, Vector3 position)
    {
        if (!MyNetwork.IsMasterClient || id < 0 || amount < 1) return null;
        state ??= "";
        if (ItemType.getType(id) == (int)EItemType.gun && state.Length == 0) return null;
        var at = new Vector3(
            position.X + GameRandom.Range(-DropScatter, DropScatter),
            position.Y + DropRaise,
            position.Z + GameRandom.Range(-DropScatter, DropScatter));
        var item = new ServerItem(id, amount, state, at);
        dropped.Add(item);
        return item;
    }

    /// <summary>Host: drops one default unit of the id (its stack size and fresh state) near the point.</summary>
    public static ServerItem? dropItem(int id, Vector3 position) => drop(id, ItemAmount.getAmount(id), ItemState.getState(id), position);
}
