using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A player's items. So far what the host's commands and a death need: items added by id, counted
/// per id, and all of them dropped into the world when the grid shrinks to nothing. The grid,
/// stacks, weight, its messages and its save record come with the player's own parts.
/// </summary>
public partial class Inventory : Behaviour
{
    /// <summary>Single items added so far, by item id.</summary>
    public readonly Dictionary<int, long> added = [];

    /// <summary>Host side: adds <paramref name="amount"/> single items of an id the item database holds; other ids and amounts below 1 add nothing.</summary>
    public void tryAddItem(int id, int amount)
    {
        if (amount < 1) return;
        if (ItemsLoader.GetItem(id) is null)
        {
            Log.Warning("Item " + id + " is not in the item database; nothing was added.");
            return;
        }
        added[id] = added.GetValueOrDefault(id) + amount;
    }

    /// <summary>How many single items of that id were added.</summary>
    public long Count(int id) => added.GetValueOrDefault(id);

    /// <summary>Set-up when the avatar is initialised.</summary>
    public void DoStart()
    {
    }

    /// <summary>
    /// Host: a new grid size. A grid of no cells holds nothing: every item falls to the ground at the
    /// player, one world item per id with the id's fresh state (a pile is cut at the largest int).
    /// </summary>
    public void resize(int setWidth, int setHeight, int setCapacity)
    {
        if (!MyNetwork.IsMasterClient || setWidth * setHeight > 0) return;
        foreach ((int id, long count) in added)
            SpawnItems.drop(id, (int)Math.Min(count, int.MaxValue), ItemState.getState(id), Transform.Position);
        added.Clear();
    }

    /// <summary>Drops everything (a grid of no cells).</summary>
    public void drop() => resize(0, 0, 0);

    /// <summary>Host: writes the inventory record; the record comes with the grid.</summary>
    public void saveAllItems()
    {
    }

    /// <summary>Loads the grid (a respawn); the grid comes with the inventory.</summary>
    public void load()
    {
    }
}
