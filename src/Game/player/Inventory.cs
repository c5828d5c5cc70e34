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

    /// <summary>Host side: takes <paramref name="amount"/> single items of the id out (and out of a cell that holds it); false, and nothing taken, when there are fewer.</summary>
    public bool tryRemoveItem(int id, int amount)
    {
        if (amount < 1 || added.GetValueOrDefault(id) < amount) return false;
        long left = added[id] - amount;
        if (left == 0) added.Remove(id);
        else added[id] = left;
        foreach ((Point2 at, ClientItem held) in cells)
        {
            if (held.id != id) continue;
            if (held.amount > amount) cells[at] = new ClientItem(id, held.amount - amount, held.state);
            else cells.Remove(at);
            break;
        }
        return true;
    }

    /// <summary>The grid's width in cells (the hot bar is its first row).</summary>
    public int width = BagSize.getWidth(-1);

    /// <summary>The grid's height in cells.</summary>
    public int height = BagSize.getHeight(-1);

    /// <summary>Filled cells of the grid; a cell not listed is empty.</summary>
    public readonly Dictionary<Point2, ClientItem> cells = [];

    /// <summary>The item in a cell; an empty item (id -1) for an empty cell or one outside the grid.</summary>
    public ClientItem getItem(int x, int y) => cells.TryGetValue(new Point2(x, y), out ClientItem held) ? held : new ClientItem();

    /// <summary>Puts an item in a cell (an id of -1 empties it); the counts follow.</summary>
    public void setItem(int x, int y, ClientItem held)
    {
        var at = new Point2(x, y);
        if (cells.TryGetValue(at, out ClientItem old) && old.id != -1) tryRemoveItemCount(old.id, old.amount);
        if (held.id == -1)
        {
            cells.Remove(at);
            return;
        }
        cells[at] = held;
        added[held.id] = added.GetValueOrDefault(held.id) + held.amount;
    }

    private void tryRemoveItemCount(int id, int amount)
    {
        long left = added.GetValueOrDefault(id) - amount;
        if (left <= 0) added.Remove(id);
        else added[id] = left;
    }

    /// <summary>Asks the host to spend one of the item in a cell; the grid's messages come with the inventory.</summary>
    public void sendUseItem(int x, int y)
    {
    }

    /// <summary>Asks the host to delete the item in a cell; the grid's messages come with the inventory.</summary>
    public void sendDeleteItem(int x, int y)
    {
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
        if (!MyNetwork.IsMasterClient) return;
        width = setWidth;
        height = setHeight;
        if (setWidth * setHeight > 0) return;
        foreach ((int id, long count) in added)
            SpawnItems.drop(id, (int)Math.Min(count, int.MaxValue), ItemState.getState(id), Transform.Position);
        added.Clear();
        cells.Clear();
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
