using System.Globalization;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel;

public partial class Inventory
{
    /// <summary>Saved grids are kept to this many columns and rows.</summary>
    public const int MaxSavedSide = 5;

    /// <summary>Saved capacities are kept to this many grams.</summary>
    public const int MaxSavedCapacity = 20000;

    /// <summary>The tutorial's rifle and its loaded state.</summary>
    public const int TutorialRifle = 7009;
    public const string TutorialRifleState = "30_10006_-1_-1_9008_1_y_";

    // The owner's own load request is served once per avatar: a repeat would hand out the starter kit
    // (or the saved grid) again while the old grid falls to the ground. A respawn reloads on the host.
    private bool ownerLoadServed;

    /// <summary>Set-up when the avatar is initialised: the owner's peer loads the grid.</summary>
    public void DoStart()
    {
        if (View is { IsMine: true }) load();
    }

    /// <summary>Loads the grid: the host reads the record (or starts fresh), a client asks the host.</summary>
    public void load()
    {
        if (!MyNetwork.IsMasterClient)
        {
            View?.RPC(nameof(loadAllItems), RpcTarget.MasterClient);
            return;
        }
        ownerLoadServed = true;
        if (ServerSetting.save) loadAllItemsFromSerial(AccountId() is { } id ? Savedata.loadInventory(id) : "");
        else loadAllItems();
    }

    /// <summary>The owner's load request, served once and only for the player's own connection.</summary>
    [PunRPC]
    public void loadAllItems(PhotonMessageInfo info)
    {
        if (!FromOwner(info, nameof(loadAllItems))) return;
        if (ownerLoadServed)
        {
            Log.Warning("Dropped a repeated inventory load from connection " + info.Sender + ".");
            return;
        }
        loadAllItems();
    }

    /// <summary>Host: loads the record of the account the roster gives for the owner's connection.</summary>
    public void loadAllItems()
    {
        if (!MyNetwork.IsMasterClient) return;
        ownerLoadServed = true;
        NetworkUser? user = NetworkUserList.getUserFromPlayer(OwnerConnection);
        loadAllItemsFromSerial(user is not null && NetworkUser.IsSaveId(user.id) ? Savedata.loadInventory(user.id) : "");
    }

    /// <summary>Never from another peer: a joined peer holds no saves.</summary>
    [PunRPC(HostOnly = true)]
    public void loadAllItemsFromSerial(string serial, PhotonMessageInfo info)
    {
        if (ReceivedValues.SenderOf(info) != MyNetwork.LocalPlayer)
        {
            Log.Warning("Dropped an inventory record from connection " + info.Sender + ".");
            return;
        }
        loadAllItemsFromSerial(serial);
    }

    /// <summary>
    /// Host: a saved grid "width;height;capacity;" then one "id:amount:state:;" per cell row by row
    /// (the size kept to 5 x 5 and 20 000 g), or for an empty serial the size without a backpack and the
    /// starter kit. Stacks are kept to their limits, guns to rounds that fit them; a gun without a
    /// state is lost. A record that does not read loads what it can and logs the rest.
    /// </summary>
    public void loadAllItemsFromSerial(string serial)
    {
        if (!MyNetwork.IsMasterClient) return;
        if (!string.IsNullOrEmpty(serial) && TryReadSize(serial, out string[] fields, out int w, out int h, out int c))
        {
            resize(Math.Min(w, MaxSavedSide), Math.Min(h, MaxSavedSide), Math.Min(c, MaxSavedCapacity));
            long carried = weight;
            for (int i = 3; i < fields.Length; i++)
            {
                int index = i - 3;
                if (width == 0 || index >= width * height) break;
                int x = index % width, y = index / width;
                if (!TryReadCell(fields[i], out ClientItem cell)) continue;
                carried += SlotWeight(cell) - SlotWeight(items![x, y]);
                items[x, y] = cell;
                syncItem(x, y);
            }
            weight = ClampWeight(carried);
        }
        else
        {
            resize(BagSize.getWidth(-1), BagSize.getHeight(-1), BagSize.getCapacity(-1));
            StarterKit();
        }
        syncWeight();
        loaded = true;
        if (!OwnerIsHere) View?.RPC(nameof(tellLoadedInventory), OwnerConnection, true);
    }

    private void StarterKit()
    {
        if (ServerSetting.map == -1)
        {
            tryAddItem(TutorialRifle, 1);
            if (Inside(0, 0) && items![0, 0].id == TutorialRifle)
            {
                ClientItem rifle = items[0, 0];
                rifle.state = TutorialRifleState;
                items[0, 0] = rifle;
                syncItem(0, 0);
            }
            tryAddItem(13001, 5);
            tryAddItem(13002, 1);
        }
        else if (ServerSetting.mode == 1)
        {
            tryAddItem(8008, 1);
            tryAddItem(14021, 1);
            tryAddItem(15002, 1);
        }
    }

    private bool TryReadSize(string serial, out string[] fields, out int w, out int h, out int c)
    {
        fields = Packer.unpack(serial, ';');
        w = h = c = 0;
        if (fields.Length >= 3 && TryInt(fields[0], out w) && TryInt(fields[1], out h) && TryInt(fields[2], out c)
            && w >= 0 && h >= 0 && c >= 0)
            return true;
        Log.Warning("The inventory record of " + ReceivedValues.Shown(AccountId()) + " does not read; a fresh inventory is loaded.");
        return false;
    }

    /// <summary>One saved cell "id:amount:state:", kept to the stack, magazine and gun rules; false for an empty or unreadable one.</summary>
    private bool TryReadCell(string field, out ClientItem cell)
    {
        cell = new ClientItem();
        string[] parts = Packer.unpack(field, ':');
        if (parts.Length < 2 || !TryInt(parts[0], out int id) || !TryInt(parts[1], out int amount))
        {
            Log.Warning("An inventory cell of " + ReceivedValues.Shown(AccountId()) + " does not read and is left empty.");
            return false;
        }
        if (id == -1 || amount < 1 || Missing(id)) return false;
        string state = parts.Length >= 3 ? parts[2] : "";
        if (ItemStackable.getStackable(id) && amount > MAX_STACK) amount = MAX_STACK;
        else if (IsMagazine(id) && amount > ItemAmount.getAmount(id)) amount = ItemAmount.getAmount(id);
        else if (ItemType.getType(id) == (int)EItemType.gun)
        {
            if (state.Length == 0) return false;
            state = GunStateOnLoad(id, state);
        }
        cell = new ClientItem(id, amount, state);
        return true;
    }

    /// <summary>
    /// A saved gun's state with its rounds kept only when the ammunition fits the gun and the count its
    /// capacity. A state of fewer than seven fields is completed with the fields of a fresh one, so
    /// nothing past the saved fields is read.
    /// </summary>
    public static string GunStateOnLoad(int gun, string state)
    {
        string[] saved = Packer.unpack(state, '_');
        string[] fresh = Packer.unpack(ItemState.getState(gun), '_');
        var fields = new string[7];
        for (int n = 0; n < 7; n++) fields[n] = n < saved.Length ? saved[n] : n < fresh.Length ? fresh[n] : n == 0 ? "0" : "-1";
        TryInt(fields[0], out int rounds);
        bool fits = TryInt(fields[1], out int ammo) && ammo != -1 && ItemsLoader.GetItem(ammo) is not null && SafeFits(gun, ammo, rounds);
        var text = new StringBuilder();
        text.Append((fits ? rounds : 0).ToString(CultureInfo.InvariantCulture)).Append('_');
        for (int n = 1; n < 7; n++) text.Append(fields[n]).Append('_');
        return text.ToString();
    }

    private static bool SafeFits(int gun, int ammo, int rounds)
    {
        try
        {
            return rounds >= 0 && AmmoStats.getGunCompatible(gun, ammo) && rounds <= AmmoStats.getCapacity(gun, ammo);
        }
        catch (InvalidOperationException)
        {
            // A gun without its statistics (a damaged item set) keeps no rounds rather than failing the load.
            return false;
        }
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Host: writes the grid record; empty for a dead player, nothing before the grid was loaded.</summary>
    public void saveAllItems()
    {
        if (!loaded || AccountId() is not { } id) return;
        Savedata.saveInventory(id, Serial());
    }

    /// <summary>"width;height;capacity;" then every cell row by row as "id:amount:state:;"; "" for a dead player.</summary>
    public string Serial()
    {
        if (GetComponent<Life>() is { dead: true }) return "";
        var text = new StringBuilder();
        text.Append(width.ToString(CultureInfo.InvariantCulture)).Append(';')
            .Append(height.ToString(CultureInfo.InvariantCulture)).Append(';')
            .Append(capacity.ToString(CultureInfo.InvariantCulture)).Append(';');
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            ClientItem cell = getItem(x, y);
            text.Append(cell.id.ToString(CultureInfo.InvariantCulture)).Append(':')
                .Append(cell.amount.ToString(CultureInfo.InvariantCulture)).Append(':')
                .Append(cell.state).Append(':').Append(';');
        }
        return text.ToString();
    }

    private string? AccountId() => Avatar?.owner is { } owner && NetworkUser.IsSaveId(owner.id) ? owner.id : null;
}
