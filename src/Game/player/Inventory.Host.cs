using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class Inventory
{
    /// <summary>How far around the drop point the items of a shrinking grid land, at most, along x and z.</summary>
    public const float ResizeScatter = 1.5f;

    /// <summary>How far above the avatar the items of a shrinking grid are dropped.</summary>
    public const float ResizeRaise = 0.1f;

    // One argument box per message, so a host telling an owner many cells allocates only the state texts.
    private readonly RpcArgBuffer weightArgs = new(0);

    /// <summary>
    /// Host: puts a world item into the grid (no capacity check: callers ask <see cref="hasSpace"/>).
    /// A stackable item joins its stack, anything else takes the first empty cell; nothing happens
    /// for an item the database lacks or a full grid.
    /// </summary>
    public void addItem(ServerItem item)
    {
        if (items is null || Missing(item.id) || item.amount < 1) return;
        int unit = ItemWeight.getWeight(item.id);
        if (ItemStackable.getStackable(item.id))
        {
            Point2 stack = search(item.id);
            if (stack != Point2.NONE)
            {
                ClientItem held = items[stack.x, stack.y];
                long total = (long)held.amount + item.amount;
                int kept = (int)Math.Min(total, MAX_STACK);
                held.amount = kept;
                items[stack.x, stack.y] = held;
                weight = ClampWeight(weight + (long)unit * (kept - (total - item.amount)));
                syncItem(stack.x, stack.y);
                syncWeight();
                // What a full stack could not take starts a stack of its own.
                if (total > kept) addItem(new ServerItem(item.id, (int)(total - kept), item.state, item.position));
                return;
            }
        }
        Point2 empty = search(-1);
        if (empty == Point2.NONE) return;
        var placed = new ClientItem(item.id, item.amount, item.state ?? "");
        items[empty.x, empty.y] = placed;
        weight = ClampWeight(weight + SlotWeight(placed));
        syncItem(empty.x, empty.y);
        syncWeight();
    }

    /// <summary>
    /// Host: adds <paramref name="amount"/> default units of the id (its stack size and fresh state),
    /// each into the grid when it fits and otherwise onto the ground at the avatar.
    /// </summary>
    public void tryAddItem(int id, int amount)
    {
        if (Missing(id)) return;
        int unitAmount = ItemAmount.getAmount(id);
        for (int n = 0; n < amount; n++)
        {
            var unit = new ServerItem(id, unitAmount, ItemState.getState(id), DropPoint());
            if (hasSpace(unit) == 0) addItem(unit);
            else SpawnItems.dropItem(id, DropPoint());
        }
    }

    /// <summary>Host: adds one item with exactly that amount and state, or drops it whole at the avatar when it does not fit.</summary>
    public void tryAddItem(int id, int amount, string state)
    {
        if (Missing(id) || amount < 1) return;
        var whole = new ServerItem(id, amount, state ?? "", DropPoint());
        if (hasSpace(whole) == 0) addItem(whole);
        else SpawnItems.drop(id, amount, state ?? "", DropPoint());
    }

    /// <summary>
    /// Host: takes <paramref name="amount"/> of a stackable cell (or the whole item of another cell);
    /// the weight is told, the cell is not (callers tell it).
    /// </summary>
    public void useItem(int x, int y, int amount)
    {
        if (!Inside(x, y)) return;
        ClientItem held = items![x, y];
        if (held.id == -1) return;
        int unit = ItemWeight.getWeight(held.id);
        if (ItemStackable.getStackable(held.id))
        {
            int taken = Math.Clamp(amount, 0, held.amount);
            held.amount -= taken;
            weight = ClampWeight(weight - (long)unit * taken);
        }
        else
        {
            held.amount = 0;
            weight = ClampWeight(weight - unit);
        }
        items[x, y] = held.amount <= 0 ? new ClientItem() : held;
        syncWeight();
    }

    /// <summary>Host: uses one unit of a cell: one off a stack, the whole of anything else.</summary>
    public void useItem(int x, int y)
    {
        if (!Inside(x, y)) return;
        ClientItem held = items![x, y];
        if (held.id == -1) return;
        weight = ClampWeight(weight - (long)ItemWeight.getWeight(held.id));
        syncWeight();
        held.amount = ItemStackable.getStackable(held.id) ? held.amount - 1 : 0;
        items[x, y] = held.amount <= 0 ? new ClientItem() : held;
    }

    /// <summary>Host: empties a cell; nothing is dropped.</summary>
    public void deleteItem(int x, int y)
    {
        if (!Inside(x, y)) return;
        weight = ClampWeight(weight - SlotWeight(items![x, y]));
        syncWeight();
        items[x, y] = new ClientItem();
    }

    /// <summary>
    /// Host: takes <paramref name="amount"/> single items of the id out of the grid (from the first
    /// cells that hold it) and tells the owner; false, and nothing taken, when it holds fewer.
    /// </summary>
    public bool tryRemoveItem(int id, int amount)
    {
        if (items is null || id == -1 || amount < 1 || Count(id) < amount) return false;
        int left = amount;
        for (int y = 0; y < height && left > 0; y++)
        for (int x = 0; x < width && left > 0; x++)
        {
            ClientItem held = items[x, y];
            if (held.id != id) continue;
            int taken = ItemStackable.getStackable(id) ? Math.Min(left, held.amount) : 1;
            useItem(x, y, taken);
            syncItem(x, y);
            left -= taken;
        }
        return true;
    }

    /// <summary>
    /// Host: a new grid size and capacity. Whatever no longer fits, by place or by weight, falls to the
    /// ground around the avatar; the owner is told the size, the weight and then every cell.
    /// </summary>
    public void resize(int setWidth, int setHeight, int setCapacity)
    {
        if (!MyNetwork.IsMasterClient) return;
        setWidth = Math.Max(0, setWidth);
        setHeight = Math.Max(0, setHeight);
        var next = new ClientItem[setWidth, setHeight];
        for (int x = 0; x < setWidth; x++)
        for (int y = 0; y < setHeight; y++)
            next[x, y] = new ClientItem();

        long kept = 0;
        if (items is not null)
        {
            Vector3 point = DropPoint() + new Vector3(0f, ResizeRaise, 0f);
            int oldWidth = Math.Min(width, items.GetLength(0));
            int oldHeight = Math.Min(height, items.GetLength(1));
            for (int x = 0; x < oldWidth; x++)
            for (int y = 0; y < oldHeight; y++)
            {
                ClientItem old = items[x, y];
                if (old.id == -1) continue;
                bool stackable = ItemStackable.getStackable(old.id);
                int unit = ItemWeight.getWeight(old.id);
                if (x < setWidth && y < setHeight)
                {
                    if (stackable)
                    {
                        // As many units as the capacity allows stay; the rest fall one by one.
                        long fit = unit <= 0 ? old.amount : Math.Max(0, Math.Min(old.amount, (setCapacity - kept) / unit));
                        kept += fit * unit;
                        DropSingles(old, (int)(old.amount - fit), point);
                        next[x, y] = fit > 0 ? new ClientItem(old.id, (int)fit, old.state) : new ClientItem();
                    }
                    else if (kept + unit <= setCapacity)
                    {
                        kept += unit;
                        next[x, y] = old;
                    }
                    else
                    {
                        DropAround(old.id, old.amount, old.state, point);
                    }
                }
                else if (stackable)
                {
                    DropSingles(old, old.amount, point);
                }
                else
                {
                    DropAround(old.id, old.amount, old.state, point);
                }
            }
        }

        weight = ClampWeight(kept);
        capacity = setCapacity;
        width = setWidth;
        height = setHeight;
        if (OwnerIsHere) syncSize(setWidth, setHeight, setCapacity);
        else View?.RPC(nameof(syncSize), OwnerConnection, setWidth, setHeight, setCapacity);
        syncWeight();
        items = next;
        // The owner's copy was replaced by an empty one: every cell goes again.
        for (int x = 0; x < setWidth; x++)
        for (int y = 0; y < setHeight; y++)
            syncItem(x, y);
    }

    /// <summary>Drops everything (a grid of no cells).</summary>
    public void drop() => resize(0, 0, 0);

    private static void DropSingles(ClientItem item, int count, Vector3 point)
    {
        for (int n = 0; n < count; n++) DropAround(item.id, 1, item.state, point);
    }

    private static void DropAround(int id, int amount, string state, Vector3 point)
    {
        var at = new Vector3(
            point.X + GameRandom.Range(-ResizeScatter, ResizeScatter),
            point.Y,
            point.Z + GameRandom.Range(-ResizeScatter, ResizeScatter));
        SpawnItems.drop(id, amount, state, at);
    }

    /// <summary>Host: tells the owner one cell.</summary>
    public void syncItem(int x, int y)
    {
        if (!Inside(x, y)) return;
        ClientItem held = items![x, y];
        if (OwnerIsHere) ApplySlot(x, y, held.id, held.amount, held.state);
        else View?.RPC(nameof(tellItemSlot), OwnerConnection, x, y, held.id, held.amount, held.state);
    }

    /// <summary>Host: tells the owner the weight.</summary>
    public void syncWeight()
    {
        if (OwnerIsHere) tellWeight(weight);
        else View?.RPC(nameof(tellWeight), OwnerConnection, weightArgs.Set(0, weight).Args);
    }
}
