using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A player's items. So far what the host's commands need: items added by id, counted per id. The
/// grid, stacks, weight and dropping what does not fit come with the player's own parts.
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
}
