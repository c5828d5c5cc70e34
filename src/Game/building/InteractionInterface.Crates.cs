using System.Globalization;
using System.Numerics;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel;

public partial class InteractionInterface
{
    /// <summary>
    /// A storage barricade's contents as its record keeps them: for each column, row 0 then row 1,
    /// "id:amount:state:;" (every slot written, an empty one as "-1:0::;").
    /// </summary>
    public static string getCrateSave(int id, ClientItem[,] items)
    {
        var text = new StringBuilder();
        int rows = items.GetLength(0), columns = items.GetLength(1);
        for (int column = 0; column < columns; column++)
        {
            for (int row = 0; row < rows; row++)
            {
                ClientItem slot = items[row, column];
                text.Append(slot.id.ToString(CultureInfo.InvariantCulture)).Append(':')
                    .Append(slot.amount.ToString(CultureInfo.InvariantCulture)).Append(':')
                    .Append(slot.state).Append(":;");
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// The 2 by capacity grid of a contents serial; empty slots where the serial says nothing. Entry i
    /// fills row i mod 2, column i div 2. An entry whose numbers do not read stays empty (logged), so
    /// one damaged entry costs that slot and not the crate.
    /// </summary>
    public static ClientItem[,] getCrateItems(int id, string? serial)
    {
        int capacity = Math.Max(0, BarricadeStats.getCapacity(id));
        var items = new ClientItem[2, capacity];
        for (int row = 0; row < 2; row++)
        for (int column = 0; column < capacity; column++)
            items[row, column] = new ClientItem();
        if (string.IsNullOrEmpty(serial)) return items;

        string[] entries = Packer.unpack(serial, ';');
        int count = Math.Min(entries.Length, 2 * capacity);
        for (int i = 0; i < count; i++)
        {
            string[] fields = Packer.unpack(entries[i], ':');
            if (fields.Length < 2
                || !int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int item)
                || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
            {
                Log.Warning("A crate slot of item " + id.ToString(CultureInfo.InvariantCulture) + " does not read and is left empty: " + ReceivedValues.Shown(entries[i]));
                continue;
            }
            items[i % 2, i / 2] = item < 0 ? new ClientItem() : new ClientItem(item, amount, fields.Length > 2 ? fields[2] : "");
        }
        return items;
    }

    /// <summary>The contents of a storage record: its state's third field, descrambled, as a grid.</summary>
    public static ClientItem[,] getCrateItems(ServerBarricade record)
    {
        string[] fields = Packer.unpack(record.state, '_');
        return getCrateItems(record.id, fields.Length > 2 ? Sneaky.expose(fields[2]) : "");
    }

    /// <summary>
    /// Host: takes out of the storage at the position, slot (row x, column y), without handing it to
    /// anyone: one unit of a stacking item (all of it with <paramref name="all"/>), a whole
    /// non-stacking item. The new contents are stored and told.
    /// </summary>
    public static void tellCrateRemoveNoPlayer(Vector3 position, int x, int y, bool all)
    {
        if (!MyNetwork.IsMasterClient) return;
        if (SpawnBarricades.GetServerBarricade(position) is not { } record) return;
        ClientItem[,] items = getCrateItems(record);
        if (x < 0 || x >= items.GetLength(0) || y < 0 || y >= items.GetLength(1)) return;
        ClientItem slot = items[x, y];
        if (slot.id == -1) return;

        if (ItemStackable.getStackable(slot.id) && !all) slot.amount -= 1;
        else slot.amount = 0;
        items[x, y] = slot.amount <= 0 ? new ClientItem() : slot;
        StoreCrate(record, items);
    }

    /// <summary>Writes the contents into the record's state (owner and group kept) and tells the crate's members.</summary>
    private static void StoreCrate(ServerBarricade record, ClientItem[,] items)
    {
        string[] fields = Packer.unpack(record.state, '_');
        string owner = fields.Length > 0 ? fields[0] : "";
        string group = fields.Length > 1 ? fields[1] : "";
        string contents = Sneaky.sneak(getCrateSave(record.id, items));
        record.state = owner + "_" + group + "_" + contents + "_";
        Vector3 position = record.position;
        if (tool is not { } hub) return;
        // The contents are the members' business: the others are not told, the host's own player neither.
        if (ActingUser(MyNetwork.LocalPlayer) is { } me && HasAccess(me, owner, group)) hub.tellLockedCrateState(position, contents);
        foreach (NetworkUser user in NetworkUserList.users)
        {
            if (user.player == MyNetwork.LocalPlayer || !HasAccess(user, owner, group)) continue;
            hub.LocalView?.RPC(nameof(tellLockedCrateState), user.player, position, contents);
        }
    }
}
