using Corvanth.Engine;

namespace Tarnvel;

public partial class Inventory
{
    public const string CraftSound = "Sounds/General/craft";

    /// <summary>Mode of a slot craft: by hand.</summary>
    public const int ModeNormal = 0;

    /// <summary>Mode of a slot craft: cooking at a fire.</summary>
    public const int ModeFire = 1;

    private float Craftsman => GetComponent<Skills>()?.crafting ?? 0f;

    private bool Dead => GetComponent<Life>() is { dead: true };

    /// <summary>The crafting screen's request: two ingredient cells and a tool cell (x -1 for an unused one), the mode, and "all".</summary>
    public void sendCraft(int x_0, int y_0, int x_1, int y_1, int xTool, int yTool, int mode, bool all)
    {
        if (MyNetwork.IsMasterClient) askCraft(x_0, y_0, x_1, y_1, xTool, yTool, mode, all);
        else View?.RPC(nameof(askCraft), RpcTarget.MasterClient, x_0, y_0, x_1, y_1, xTool, yTool, mode, all);
    }

    /// <summary>The blueprint screen's request: a whole recipe, ingredients taken from anywhere in the grid.</summary>
    public void SendCraft(int id1, int id1Amount, int id2, int id2Amount, int tool, int rewardId, int rewardAmount)
    {
        if (MyNetwork.IsMasterClient) AskCraft(id1, id1Amount, id2, id2Amount, tool, rewardId, rewardAmount);
        else View?.RPC(nameof(AskCraft), RpcTarget.MasterClient, id1, id1Amount, id2, id2Amount, tool, rewardId, rewardAmount);
    }

    [PunRPC]
    public void askCraft(int x_0, int y_0, int x_1, int y_1, int xTool, int yTool, int mode, bool all, PhotonMessageInfo info)
    {
        if (FromOwner(info, nameof(askCraft))) askCraft(x_0, y_0, x_1, y_1, xTool, yTool, mode, all);
    }

    /// <summary>
    /// Host: a slot craft. Two partly filled magazines of one calibre merge into the second; otherwise
    /// the first recipe that the mode, the Craftsman level and the cells (in either order) match is made
    /// once, or with "all" as often as the ingredients allow (never for magazines).
    /// </summary>
    public void askCraft(int x_0, int y_0, int x_1, int y_1, int xTool, int yTool, int mode, bool all)
    {
        if (!MyNetwork.IsMasterClient || items is null || Dead) return;
        var slot0 = new Point2(x_0, y_0);
        var slot1 = new Point2(x_1, y_1);
        var tool = new Point2(xTool, yTool);
        if (!UsedCell(slot0) || !UsedCell(slot1) || !UsedCell(tool)) return;

        if (x_0 != -1 && x_1 != -1 && TryMergeMagazines(slot0, slot1)) return;

        bool fire = Cooking.fire(Transform.Position);
        foreach (Blueprint print in Blueprints.prints)
        {
            if (print is null || !(mode == ModeFire ? print.fire && fire : mode == ModeNormal && !print.fire)) continue;
            if (print.knowledge != 0f && Craftsman < print.knowledge) continue;
            if (!RoleMatches(print.idTool, tool)) continue;
            bool direct = RoleMatches(print.id_0, slot0) && RoleMatches(print.id_1, slot1);
            bool swapped = RoleMatches(print.id_0, slot1) && RoleMatches(print.id_1, slot0);
            if (!direct && !swapped) continue;

            // A recipe that takes nothing from the cells is made once, "all" or not.
            bool takes = (print.id_0 != -1 && print.amount_0 > 0) || (print.id_1 != -1 && print.amount_1 > 0);
            bool repeat = all && takes && !IsMagazine(print.id_0) && !IsMagazine(print.id_1);
            int made = 0;
            while (TryCraftOnce(print, slot0, slot1, tool))
            {
                made++;
                if (!repeat) break;
            }
            for (int n = 0; n < made; n++) tryAddItem(print.idReward, print.amountReward);
            if (slot0.x != -1) syncItem(slot0.x, slot0.y);
            if (slot1.x != -1) syncItem(slot1.x, slot1.y);
            PlayCraftSound(GameRandom.Range(0.9f, 1.1f));
            return;
        }
    }

    /// <summary>An unused role (x -1), or a cell inside the grid that holds an item.</summary>
    private bool UsedCell(Point2 cell)
    {
        if (cell.x == -1) return true;
        if (!Inside(cell.x, cell.y))
        {
            Log.Warning("Dropped Inventory.askCraft for a cell outside the grid.");
            return false;
        }
        return items![cell.x, cell.y].id != -1;
    }

    /// <summary>A recipe id -1 matches an unused role; any other id a used cell that holds it.</summary>
    private bool RoleMatches(int id, Point2 cell) => id == -1 ? cell.x == -1 : cell.x != -1 && items![cell.x, cell.y].id == id;

    private bool Holds(Point2 cell, int id, int amount) => id == -1 ? cell.x == -1 : cell.x != -1 && items![cell.x, cell.y].id == id && items[cell.x, cell.y].amount >= amount;

    private bool TryCraftOnce(Blueprint print, Point2 slot0, Point2 slot1, Point2 tool)
    {
        if (!RoleMatches(print.idTool, tool)) return false;
        Point2 first, second;
        if (Holds(slot0, print.id_0, print.amount_0) && Holds(slot1, print.id_1, print.amount_1)) (first, second) = (slot0, slot1);
        else if (Holds(slot1, print.id_0, print.amount_0) && Holds(slot0, print.id_1, print.amount_1)) (first, second) = (slot1, slot0);
        else return false;
        if (first.x != -1) useItem(first.x, first.y, print.amount_0);
        if (second.x != -1) useItem(second.x, second.y, print.amount_1);
        return true;
    }

    private bool TryMergeMagazines(Point2 slot0, Point2 slot1)
    {
        ClientItem first = items![slot0.x, slot0.y];
        ClientItem second = items[slot1.x, slot1.y];
        if (!IsMagazine(first.id) || !IsMagazine(second.id) || first.amount < 2 || second.amount < 2) return false;
        if (!CaliberCompatible(first.id, second.id)) return false;
        long total = (long)first.amount + second.amount - 1;
        int full = ItemAmount.getAmount(second.id);
        int secondAmount, firstAmount;
        if (total > full)
        {
            secondAmount = full;
            firstAmount = (int)((long)first.amount + second.amount - full);
        }
        else
        {
            secondAmount = (int)total;
            firstAmount = 0;
        }
        deleteItem(slot0.x, slot0.y);
        syncItem(slot0.x, slot0.y);
        deleteItem(slot1.x, slot1.y);
        syncItem(slot1.x, slot1.y);
        if (firstAmount > 0) tryAddItem(first.id, firstAmount, "");
        tryAddItem(second.id, secondAmount, "");
        PlayCraftSound(GameRandom.Range(0.9f, 1.1f));
        return true;
    }

    private static bool CaliberCompatible(int a, int b)
    {
        try
        {
            return AmmoStats.getCaliberCompatible(a, b);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    [PunRPC]
    public void AskCraft(int id1, int id1Amount, int id2, int id2Amount, int tool, int rewardId, int rewardAmount, PhotonMessageInfo info)
    {
        if (FromOwner(info, nameof(AskCraft))) AskCraft(id1, id1Amount, id2, id2Amount, tool, rewardId, rewardAmount);
    }

    /// <summary>
    /// Host: a recipe craft. Taken only for a recipe of the list that this player may make (level,
    /// fire) and whose ingredients and tool the grid holds; the reward is added and the owner told to
    /// reload the list.
    /// </summary>
    public void AskCraft(int id1, int id1Amount, int id2, int id2Amount, int tool, int rewardId, int rewardAmount)
    {
        if (!MyNetwork.IsMasterClient || items is null || Dead) return;
        Blueprint? print = null;
        foreach (Blueprint candidate in Blueprints.prints)
        {
            if (candidate is null || candidate.id_0 != id1 || candidate.amount_0 != id1Amount || candidate.id_1 != id2
                || candidate.amount_1 != id2Amount || candidate.idTool != tool || candidate.idReward != rewardId
                || candidate.amountReward != rewardAmount) continue;
            if (candidate.knowledge != 0f && Craftsman < candidate.knowledge) continue;
            if (candidate.fire && !Cooking.fire(Transform.Position)) continue;
            print = candidate;
            break;
        }
        if (print is null)
        {
            Log.Warning("Dropped Inventory.AskCraft from connection " + OwnerConnection + ": no recipe the player may make matches.");
            return;
        }
        if (!TakeIngredients(id1, id1Amount, id2, id2Amount, tool)) return;
        tryAddItem(rewardId, IsMagazine(rewardId) ? 1 : rewardAmount);
        NetworkSounds.askSound(CraftSound, Transform.LocalPosition, 0.5f, GameRandom.Range(0.95f, 1.05f), 1f);
        if (OwnerIsHere) TellReloadBlueprints();
        else View?.RPC(nameof(TellReloadBlueprints), OwnerConnection);
    }

    /// <summary>Host: building work takes its ingredients without a reward; true when they were taken.</summary>
    public bool CraftNotItem(int id1, int id1Amount, int id2, int id2Amount, int tool) =>
        MyNetwork.IsMasterClient && items is not null && TakeIngredients(id1, id1Amount, id2, id2Amount, tool);

    private bool TakeIngredients(int id1, int id1Amount, int id2, int id2Amount, int tool)
    {
        if (id1 != -1 && getAmount(id1) < id1Amount) return false;
        if (id2 != -1 && getAmount(id2) < id2Amount) return false;
        if (tool != -1 && search(tool) == Point2.NONE) return false;
        // The same id named twice must be held for both.
        if (id1 != -1 && id1 == id2 && getAmount(id1) < (long)id1Amount + id2Amount) return false;
        if (id1 != -1) Take(id1, id1Amount);
        if (id2 != -1) Take(id2, id2Amount);
        return true;
    }

    /// <summary>Takes the amount of the id: first from the cell <see cref="searchMore"/> picks, then from the others row by row.</summary>
    private void Take(int id, int amount)
    {
        int left = amount;
        Point2 first = searchMore(id);
        if (first != Point2.NONE) left -= TakeFrom(first, left);
        for (int y = 0; y < height && left > 0; y++)
        for (int x = 0; x < width && left > 0; x++)
        {
            if (items![x, y].id == id) left -= TakeFrom(new Point2(x, y), left);
        }
    }

    private int TakeFrom(Point2 cell, int wanted)
    {
        ClientItem held = items![cell.x, cell.y];
        if (wanted <= 0 || held.id == -1) return 0;
        int given;
        if (ItemStackable.getStackable(held.id))
        {
            given = Math.Min(wanted, held.amount);
            useItem(cell.x, cell.y, given);
        }
        else
        {
            given = IsMagazine(held.id) ? 1 : held.amount;
            useItem(cell.x, cell.y, held.amount);
        }
        syncItem(cell.x, cell.y);
        return given;
    }

    private void PlayCraftSound(float pitch) => NetworkSounds.askSound(CraftSound, Transform.Position, 0.5f, pitch, 1f);

    /// <summary>After a recipe craft, from the host: the list is rebuilt and the hands emptied.</summary>
    [PunRPC(HostOnly = true)]
    public void TellReloadBlueprints()
    {
        BlueprintsUI.UpdateItems();
        Equipment.dequip();
    }
}
