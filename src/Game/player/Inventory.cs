using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The item grid every avatar carries: width x height cells of <see cref="ClientItem"/>, the weight
/// carried and the weight allowed. The host holds every avatar's grid and changes it; each change is
/// told to the owner (a cell, the weight or a new size), whose copy drives the screens and the hands.
/// Searches, counts and the save serial go row by row (y outer, x inner).
/// </summary>
public partial class Inventory : Behaviour, IViewContainer
{
    /// <summary>The largest amount one stack holds.</summary>
    public static int MAX_STACK = int.MaxValue;

    /// <summary>The cells, indexed [x, y]; none until the first load sizes the grid.</summary>
    public ClientItem[,]? items;

    public int width;
    public int height;

    /// <summary>Grams carried.</summary>
    public int weight;

    /// <summary>Grams the grid may hold.</summary>
    public int capacity;

    /// <summary>The grid was loaded for this avatar; nothing is saved before.</summary>
    public bool loaded;

    /// <summary>Raised on the owner's device after a told cell was applied.</summary>
    public event Action? onInventoryChanged;

    [NonSerialized] private Player? player;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    private MyView? View => LocalView ?? GetComponent<MyView>();

    private Player? Avatar => player ? player : player = GetComponent<Player>();

    /// <summary>The connection of the player this grid belongs to.</summary>
    public int OwnerConnection => View?.Owner ?? MyNetwork.LocalPlayer;

    private bool OwnerIsHere => OwnerConnection == MyNetwork.LocalPlayer;

    /// <summary>Whether the cell lies inside the grid as it is now.</summary>
    public bool Inside(int x, int y) => items is not null && x >= 0 && y >= 0 && x < width && y < height
        && x < items.GetLength(0) && y < items.GetLength(1);

    /// <summary>The item in a cell; an empty item for an empty cell, a cell outside the grid or no grid.</summary>
    public ClientItem getItem(int x, int y) => Inside(x, y) ? items![x, y] : new ClientItem();

    /// <summary>Puts an item in a cell of this copy as it is (an id of -1 empties it); the weight follows, nothing is told.</summary>
    public void setItem(int x, int y, ClientItem item)
    {
        if (!Inside(x, y)) return;
        weight = ClampWeight(weight - SlotWeight(items![x, y]) + SlotWeight(item));
        items[x, y] = item.id == -1 ? new ClientItem() : item;
    }

    /// <summary>The weight a cell's item counts: per unit for a stackable item, once for any other.</summary>
    public static long SlotWeight(ClientItem item)
    {
        if (item.id == -1) return 0;
        int unit = ItemWeight.getWeight(item.id);
        return ItemStackable.getStackable(item.id) ? (long)unit * item.amount : unit;
    }

    private static bool IsMagazine(int id) => ItemType.getType(id) == (int)EItemType.magazine;

    private static bool Missing(int id) => ItemWeight.getWeight(id) == ItemWeight.NO_ITEM;

    private static int ClampWeight(long grams) => (int)Math.Clamp(grams, int.MinValue, int.MaxValue);

    // ---- Queries --------------------------------------------------------------------------------

    private bool Takes(ClientItem item, int id) => item.id == id && (!ItemStackable.getStackable(id) || item.amount < MAX_STACK);

    /// <summary>The first cell holding the id that can take more (any cell of a non-stackable id); -1 finds the first empty cell.</summary>
    public Point2 search(int id)
    {
        if (items is null) return Point2.NONE;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            if (Takes(items[x, y], id)) return new Point2(x, y);
        }
        return Point2.NONE;
    }

    /// <summary>As <see cref="search"/>, but no cell for -1.</summary>
    public Point2 searchNoNull(int id) => id == -1 ? Point2.NONE : search(id);

    /// <summary>Among the cells <see cref="search"/> takes: the emptiest magazine, else the largest stack; the earlier cell on a tie.</summary>
    public Point2 searchMore(int id)
    {
        if (items is null) return Point2.NONE;
        Point2 best = Point2.NONE;
        int bestAmount = 0;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            ClientItem item = items[x, y];
            if (!Takes(item, id)) continue;
            bool better = best == Point2.NONE || (IsMagazine(id) ? item.amount < bestAmount : item.amount > bestAmount);
            if (!better) continue;
            best = new Point2(x, y);
            bestAmount = item.amount;
        }
        return best;
    }

    /// <summary>How much of the id the grid holds; a magazine counts one, whatever its rounds.</summary>
    public int getAmount(int id)
    {
        if (items is null) return 0;
        long total = 0;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            ClientItem item = items[x, y];
            if (Takes(item, id)) total += IsMagazine(item.id) ? 1 : item.amount;
        }
        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>The cells whose item matches, row by row.</summary>
    public List<Point2> FindAll(Predicate<ClientItem> match)
    {
        var found = new List<Point2>();
        if (items is null) return found;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            if (match(items[x, y])) found.Add(new Point2(x, y));
        }
        return found;
    }

    /// <summary>How many single items of the id the grid holds (every unit of a stack, every magazine once).</summary>
    public long Count(int id)
    {
        if (items is null || id == -1) return 0;
        long total = 0;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            ClientItem item = items[x, y];
            if (item.id == id) total += ItemStackable.getStackable(id) ? item.amount : 1;
        }
        return total;
    }

    /// <summary>
    /// Whether the item fits: 0 it fits, 1 no cell for it (or an item the database lacks), 2 too heavy.
    /// Callers show "ERROR_NO_SPACE" for 1 and "ERROR_NO_WEIGHT" for 2.
    /// </summary>
    public int hasSpace(ServerItem item)
    {
        int unit = ItemWeight.getWeight(item.id);
        if (unit == ItemWeight.NO_ITEM) return 1;
        if ((long)weight + unit > capacity) return 2;
        if (ItemStackable.getStackable(item.id) && search(item.id) != Point2.NONE) return 0;
        return search(-1) == Point2.NONE ? 1 : 0;
    }

    /// <summary>Where the avatar drops what does not fit: its position, or its vehicle's exit point when seated.</summary>
    private Vector3 DropPoint() => Avatar?.vehicle is { } seat && seat ? seat.getPosition() : Transform.Position;
}
