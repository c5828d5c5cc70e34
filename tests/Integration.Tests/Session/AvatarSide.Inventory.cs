using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public static partial class AvatarSide
{
    /// <summary>The food the grid tests carry: stackable.</summary>
    public const int Food = 14021;

    /// <summary>Host: saving is on, in save slot 7, so the players' records are written and read.</summary>
    public static void SaveInSlot()
    {
        ServerSetting.saveId = 7;
        ServerSetting.save = true;
    }

    /// <summary>Host: saving off again and no save slot.</summary>
    public static void NoSaveSlot()
    {
        ServerSetting.saveId = -1;
        ServerSetting.save = false;
    }

    /// <summary>That player's cells on this peer, row by row: "id:amount" each, joined by ","; "" before the grid exists.</summary>
    public static string Cells(string accountId)
    {
        if (Avatar(accountId)?.inventoryLocal is not { items: not null } grid) return "";
        var cells = new List<string>();
        for (int y = 0; y < grid.height; y++)
        for (int x = 0; x < grid.width; x++)
            cells.Add(grid.getItem(x, y).id + ":" + grid.getItem(x, y).amount);
        return string.Join(",", cells);
    }

    /// <summary>Host: one stack of that many of the item into that player's grid.</summary>
    public static void GiveMany(string accountId, int id, int amount) => Avatar(accountId)!.inventoryLocal!.tryAddItem(id, amount, "");

    /// <summary>The local player drags one cell onto another, as the inventory screen does (a split unless "all").</summary>
    public static void Drag(int x0, int y0, int x1, int y1, bool all) => Player.inventory!.sendDrag(x0, y0, x1, y1, all);

    /// <summary>A cheat: a drag request on another player's grid.</summary>
    public static void ForgeDrag(string accountId, int x0, int y0, int x1, int y1) =>
        Avatar(accountId)!.LocalView!.RPC(nameof(Inventory.askDrag), RpcTarget.MasterClient, x0, y0, x1, y1, true);

    /// <summary>A cheat: the local player's inventory load asked again, hoping for a second starter kit.</summary>
    public static void RepeatInventoryLoad() => Player.model!.LocalView!.RPC(nameof(Inventory.loadAllItems), RpcTarget.MasterClient);

    /// <summary>Host: writes that player's records as the world save does and gives the stored inventory record.</summary>
    public static string SaveAndRead(string accountId)
    {
        Avatar(accountId)!.save();
        return Savedata.loadInventory(accountId);
    }
}
