using Corvanth.Engine;

namespace Tarnvel;

public partial class Inventory
{
    /// <summary>The local player's walking factor from what it carries (1 unburdened); the owner's weight message sets it.</summary>
    public static float speed = 1f;

    // ---- Requests from the owner --------------------------------------------------------------

    /// <summary>Moves, merges, splits or swaps two cells. The same cell only redraws the screen.</summary>
    public void sendDrag(int x_0, int y_0, int x_1, int y_1, bool all)
    {
        if (x_0 == x_1 && y_0 == y_1)
        {
            InventoryUI.updateItems();
            return;
        }
        if (MyNetwork.IsMasterClient) askDrag(x_0, y_0, x_1, y_1, all);
        else View?.RPC(nameof(askDrag), RpcTarget.MasterClient, x_0, y_0, x_1, y_1, all);
    }

    /// <summary>Spends one unit of a cell; a client applies it to its copy at once, the host's answer overwrites it.</summary>
    public void sendUseItem(int x, int y)
    {
        if (MyNetwork.IsMasterClient)
        {
            useItem(x, y);
            syncItem(x, y);
            return;
        }
        if (Inside(x, y) && items![x, y].id != -1)
        {
            ClientItem held = items[x, y];
            weight = ClampWeight(weight - (long)ItemWeight.getWeight(held.id));
            held.amount = ItemStackable.getStackable(held.id) ? held.amount - 1 : 0;
            items[x, y] = held.amount <= 0 ? new ClientItem() : held;
        }
        View?.RPC(nameof(askUseItem), RpcTarget.MasterClient, x, y);
    }

    /// <summary>Deletes a cell's item; a client empties its copy at once.</summary>
    public void sendDeleteItem(int x, int y)
    {
        if (MyNetwork.IsMasterClient)
        {
            deleteItem(x, y);
            syncItem(x, y);
            return;
        }
        if (Inside(x, y))
        {
            weight = ClampWeight(weight - SlotWeight(items![x, y]));
            items[x, y] = new ClientItem();
        }
        View?.RPC(nameof(askDeleteItem), RpcTarget.MasterClient, x, y);
    }

    /// <summary>A request is the owner's, about cells of this grid; anything else is logged and dropped.</summary>
    private bool FromOwner(PhotonMessageInfo info, string method)
    {
        if (MyNetwork.IsMasterClient && ReceivedValues.SenderOf(info) == OwnerConnection) return true;
        Log.Warning("Dropped Inventory." + method + " from connection " + info.Sender + ": only the player's own device asks for its grid.");
        return false;
    }

    private bool Cells(string method, params ReadOnlySpan<int> xy)
    {
        for (int n = 0; n + 1 < xy.Length; n += 2)
        {
            if (!Inside(xy[n], xy[n + 1]))
            {
                Log.Warning("Dropped Inventory." + method + " for a cell outside the grid.");
                return false;
            }
        }
        return true;
    }

    [PunRPC]
    public void askDrag(int x_0, int y_0, int x_1, int y_1, bool all, PhotonMessageInfo info)
    {
        if (FromOwner(info, nameof(askDrag))) askDrag(x_0, y_0, x_1, y_1, all);
    }

    /// <summary>
    /// Host: a drag from one cell onto another. Equal stackable items merge (up to the largest stack);
    /// a stack dragged onto an empty cell without "all" is split in half; anything else swaps.
    /// </summary>
    public void askDrag(int x_0, int y_0, int x_1, int y_1, bool all)
    {
        if (!MyNetwork.IsMasterClient || !Cells(nameof(askDrag), x_0, y_0, x_1, y_1)) return;
        if (x_0 == x_1 && y_0 == y_1) return;
        ClientItem source = items![x_0, y_0];
        ClientItem target = items[x_1, y_1];
        if (source.id != -1 && source.id == target.id && ItemStackable.getStackable(source.id))
        {
            long total = (long)source.amount + target.amount;
            if (total > MAX_STACK)
            {
                target.amount = MAX_STACK;
                source.amount = (int)(total - MAX_STACK);
                items[x_0, y_0] = source;
            }
            else
            {
                target.amount = (int)total;
                items[x_0, y_0] = new ClientItem();
            }
            items[x_1, y_1] = target;
        }
        else if (!all && target.id == -1 && source.id != -1 && ItemStackable.getStackable(source.id))
        {
            if (source.amount < 2)
            {
                items[x_1, y_1] = source;
                items[x_0, y_0] = new ClientItem();
            }
            else
            {
                items[x_1, y_1] = new ClientItem(source.id, source.amount / 2, source.state);
                items[x_0, y_0] = new ClientItem(source.id, source.amount - source.amount / 2, source.state);
            }
        }
        else
        {
            items[x_0, y_0] = target;
            items[x_1, y_1] = source;
        }
        syncItem(x_0, y_0);
        syncItem(x_1, y_1);
    }

    [PunRPC]
    public void askUseItem(int x, int y, PhotonMessageInfo info)
    {
        if (!FromOwner(info, nameof(askUseItem)) || !Cells(nameof(askUseItem), x, y)) return;
        useItem(x, y);
        syncItem(x, y);
    }

    [PunRPC]
    public void askDeleteItem(int x, int y, PhotonMessageInfo info)
    {
        if (!FromOwner(info, nameof(askDeleteItem)) || !Cells(nameof(askDeleteItem), x, y)) return;
        deleteItem(x, y);
        syncItem(x, y);
    }

    // ---- What the host tells the owner ------------------------------------------------------------

    /// <summary>One cell, from the host.</summary>
    [PunRPC(HostOnly = true)]
    public void tellItemSlot(int x, int y, int id, int amount, string state) => ApplySlot(x, y, id, amount, state);

    private void ApplySlot(int x, int y, int id, int amount, string? state)
    {
        if (!Inside(x, y)) return;
        items![x, y] = new ClientItem(id, amount, state ?? "");
        InventoryUI.updateItems();
        if (CraftingUI.state) CraftingUI.updateItems();
        if (BlueprintsUI.state) BlueprintsUI.UpdateItems();
        onInventoryChanged?.Invoke();
    }

    /// <summary>The weight, from the host; it sets the walking factor.</summary>
    [PunRPC(HostOnly = true)]
    public void tellWeight(int setWeight)
    {
        weight = setWeight;
        speed = capacity == 0 ? 1f : 0.9f + 0.1f * (1f - (float)weight / capacity);
        InventoryUI.updateWeight();
    }

    /// <summary>A new size, from the host: the copy becomes an empty grid of it, whose cells follow.</summary>
    [PunRPC(HostOnly = true)]
    public void syncSize(int setWidth, int setHeight, int setCapacity)
    {
        // A size no backpack gives is clamped, so a host's number cannot make this device build a huge grid.
        width = Math.Clamp(setWidth, 0, MaxSide);
        height = Math.Clamp(setHeight, 0, MaxSide);
        capacity = setCapacity;
        items = new ClientItem[width, height];
        for (int x = 0; x < width; x++)
        for (int y = 0; y < height; y++)
            items[x, y] = new ClientItem();
        InventoryUI.resize(width, height);
        InventoryUI.updateWeight();
    }

    [PunRPC(HostOnly = true)]
    public void tellLoadedInventory(bool setLoaded) => loaded = setLoaded;

    /// <summary>The widest and tallest grid a device builds.</summary>
    public const int MaxSide = 64;
}
