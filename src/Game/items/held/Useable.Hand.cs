using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>What the tools, consumables and throwables share beyond the swing: the host's checks and the end of a use.</summary>
public abstract partial class Useable
{
    /// <summary>Metres within which the tools reach what their holder looks at.</summary>
    public const float ToolReach = 5f;

    /// <summary>Metres allowed past a reach for where the holder's device put the target (movement between frames, the body's middle).</summary>
    public const float HostSlack = 2.5f;

    /// <summary>Seconds of real time since start-up, the clock the held items pace themselves by.</summary>
    protected static float Now => Time.RealtimeSinceStartup;

    /// <summary>Host: the request came from the holder's own device and the holder is alive.</summary>
    protected bool FromLivingHolder(PhotonMessageInfo info, string method) =>
        FromHolder(info, method) && HolderLife is { dead: false };

    /// <summary>Host: the holder's inventory, found on its own object.</summary>
    protected Inventory? HolderInventory => GetComponent<Player>()?.inventoryLocal ?? GetComponent<Inventory>();

    /// <summary>Host: a finite point less than that many metres from the holder.</summary>
    protected bool NearHolder(Vector3 point, float metres) =>
        ReceivedValues.IsFinite(point) && Vector3.Distance(point, Transform.Position) < metres;

    /// <summary>Host: the cell of the holder's grid that a request names, holding the item the host has in the holder's hand; none otherwise.</summary>
    protected bool HeldCell(int slot_x, int slot_y, out ClientItem cell)
    {
        cell = default;
        if (HolderInventory is not { } inventory || !inventory.Inside(slot_x, slot_y)) return false;
        cell = inventory.getItem(slot_x, slot_y);
        return cell.id != -1 && cell.id == HeldItem;
    }

    /// <summary>Host: sets a cell's state text and tells the owner.</summary>
    protected void SetCellState(int slot_x, int slot_y, string state)
    {
        if (HolderInventory is not { items: { } items } inventory || !inventory.Inside(slot_x, slot_y)) return;
        ClientItem cell = items[slot_x, slot_y];
        cell.state = state;
        items[slot_x, slot_y] = cell;
        inventory.syncItem(slot_x, slot_y);
    }

    /// <summary>
    /// Host: spends one of the held item from the first cell that holds it and tells the owner; false
    /// when the holder carries none, so a request without the item changes nothing.
    /// </summary>
    protected bool SpendHeld() => SpendOne(HolderInventory, HeldItem);

    /// <summary>Host: spends one of the item from the first cell of the grid that holds it and tells the owner; false when it holds none.</summary>
    public static bool SpendOne(Inventory? inventory, int id)
    {
        if (inventory is null || id == -1) return false;
        Point2 cell = inventory.search(id);
        if (cell == Point2.NONE) return false;
        inventory.useItem(cell.x, cell.y);
        inventory.syncItem(cell.x, cell.y);
        return true;
    }

    /// <summary>
    /// Holder: the end of a use whose item the host spends itself: puts it away, and takes the next of
    /// a stack back in hand when the cell held more than one before the request.
    /// </summary>
    public static void PutAwaySpent(int amountBefore)
    {
        Point2 cell = Equipment.equipped;
        bool more = ItemStackable.getStackable(Equipment.id) && amountBefore > 1;
        Equipment.dequip();
        if (!more) return;
        // The gate between two choices of a cell would refuse the same cell at once.
        Equipment.lastEquip = float.MinValue;
        Equipment.equip(cell.x, cell.y);
    }

    /// <summary>Holder: how many the held cell holds now.</summary>
    public static int HeldAmount =>
        Player.inventory is { } inventory ? inventory.getItem(Equipment.equipped.x, Equipment.equipped.y).amount : 0;

    /// <summary>Holder: the held cell's state text ("" without one).</summary>
    public static string HeldState =>
        Player.inventory is { } inventory ? inventory.getItem(Equipment.equipped.x, Equipment.equipped.y).state ?? "" : "";

    /// <summary>The item's statistics of that kind; none for another kind or an id the database lacks.</summary>
    public static T? StatsOf<T>(int id) where T : UseableStats => ItemsLoader.GetItem(id)?.useableStats as T;

    /// <summary>Seconds the arms' clip of that name plays; 0 when the arms have no such clip.</summary>
    public static float ClipLength(string name) =>
        Viewmodel.model is { } arms && arms && arms.GetAnimation(name) is { } clip ? clip.length : 0f;
}
