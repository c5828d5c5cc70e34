using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Locked crates and notes. A crate's owner and the owner's verified clan move items in and out
/// through the host; only they learn the contents. Anyone may rewrite a note.
/// </summary>
public partial class InteractionInterface
{
    /// <summary>The longest note text kept; a longer one is cut.</summary>
    public const int MaxNoteLength = 1000;

    public static void requestLockedCrate(Vector3 position) => Ask(nameof(askLockedCrateState), position, Me);

    public static void sendLockedCrateAdd(Vector3 position, int x_0, int y_0, int x_1, int y_1, bool all) =>
        Ask(nameof(askLockedCrateAdd), position, Me, x_0, y_0, x_1, y_1, all);

    public static void sendLockedCrateRemove(Vector3 position, int x, int y, bool all) =>
        Ask(nameof(askLockedCrateRemove), position, Me, x, y, all);

    public static void requestNote(Vector3 position) => Ask(nameof(askNoteState), position, Me);

    public static void sendNote(Vector3 position, string text) => Ask(nameof(askNote), position, text ?? "");

    /// <summary>Host: the crate's owner and group to the asker, and its contents when the asker may open it.</summary>
    [PunRPC]
    public void askLockedCrateState(Vector3 position, int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || RecordOf<LockedCrate>(position) is not { } crate) return;
        int asker = ReceivedValues.SenderOf(info);
        if (ActingUser(asker) is not { } user) return;
        string[] fields = Packer.unpack(crate.state, '_');
        string owner = Field(fields, 0), group = Field(fields, 1);
        Answer(asker, nameof(tellLockedCrateOwner), (Vector3)crate.position, owner, group);
        if (HasAccess(user, owner, group)) Answer(asker, nameof(tellLockedCrateState), (Vector3)crate.position, Field(fields, 2));
    }

    [PunRPC(HostOnly = true)]
    public void tellLockedCrateOwner(Vector3 position, string player, string friend) => Shown<LockedCrate>(position)?.setOwner(player, friend);

    /// <summary>A crate's contents (scrambled), as the host stored them.</summary>
    [PunRPC(HostOnly = true)]
    public void tellLockedCrateState(Vector3 position, string state) => Shown<LockedCrate>(position)?.setState(state);

    /// <summary>
    /// Host: the sender's crate access, or null. The sender must be in the roster with a body, and
    /// the owner or a verified member of the owner's clan.
    /// </summary>
    private static (ServerBarricade Crate, Inventory Grid)? CrateAccess(Vector3 position, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || RecordOf<LockedCrate>(position) is not { } crate) return null;
        if (ActingNear(info, position) is not { } user) return null;
        string[] fields = Packer.unpack(crate.state, '_');
        if (!HasAccess(user, Field(fields, 0), Field(fields, 1))) return null;
        if (user.model is not { } avatar || !avatar || avatar.GetComponent<Inventory>() is not { } grid || !grid || grid.items is null) return null;
        return (crate, grid);
    }

    /// <summary>Host: inventory cell (x_0, y_0) of the sender into crate slot (row x_1, column y_1): one unit, or all with <paramref name="all"/>.</summary>
    [PunRPC]
    public void askLockedCrateAdd(Vector3 position, int player, int x_0, int y_0, int x_1, int y_1, bool all, PhotonMessageInfo info)
    {
        if (CrateAccess(position, info) is not var (crate, grid)) return;
        if (!grid.Inside(x_0, y_0)) return;
        ClientItem item = grid.getItem(x_0, y_0);
        if (item.id == -1 || item.amount < 1) return;
        if (ItemType.getType(item.id) == (int)EItemType.gun && item.state.Length == 0)
        {
            // A gun without its state is broken: it is taken away, not stored.
            grid.deleteItem(x_0, y_0);
            grid.syncItem(x_0, y_0);
            return;
        }
        ClientItem[,] items = getCrateItems(crate);
        if (x_1 < 0 || x_1 >= items.GetLength(0) || y_1 < 0 || y_1 >= items.GetLength(1)) return;
        ClientItem target = items[x_1, y_1];
        bool stackable = ItemStackable.getStackable(item.id);
        if (target.id != -1 && (!stackable || target.id != item.id)) return;

        if (target.id == item.id)
        {
            // A slot holds at most the largest count; what does not fit stays in the inventory.
            long room = Inventory.MAX_STACK - (long)target.amount;
            int moved = (int)Math.Min(all ? item.amount : 1, room);
            if (moved < 1) return;
            target.amount += moved;
            target.state = item.state;
            grid.useItem(x_0, y_0, moved);
        }
        else if (all || !stackable)
        {
            target = new ClientItem(item.id, item.amount, item.state);
            grid.deleteItem(x_0, y_0);
        }
        else
        {
            target = new ClientItem(item.id, 1, item.state);
            grid.useItem(x_0, y_0);
        }
        grid.syncItem(x_0, y_0);
        items[x_1, y_1] = target;
        StoreCrate(crate, items);
    }

    /// <summary>Host: crate slot (row x, column y) into the sender's inventory: one unit, or all with <paramref name="all"/>.</summary>
    [PunRPC]
    public void askLockedCrateRemove(Vector3 position, int player, int x, int y, bool all, PhotonMessageInfo info)
    {
        if (CrateAccess(position, info) is not var (crate, grid)) return;
        ClientItem[,] items = getCrateItems(crate);
        if (x < 0 || x >= items.GetLength(0) || y < 0 || y >= items.GetLength(1)) return;
        ClientItem slot = items[x, y];
        if (slot.id == -1) return;
        if (slot.amount < 1)
        {
            items[x, y] = new ClientItem();
            StoreCrate(crate, items);
            return;
        }
        if (ItemStackable.getStackable(slot.id))
        {
            int given = all ? Math.Min(slot.amount, Inventory.MAX_STACK) : 1;
            // One item of that count, not that many single units: a large stack cannot stall the host.
            grid.tryAddItem(slot.id, given, slot.state);
            slot.amount -= given;
        }
        else
        {
            grid.tryAddItem(slot.id, slot.amount, slot.state);
            slot.amount = 0;
        }
        items[x, y] = slot.amount <= 0 ? new ClientItem() : slot;
        StoreCrate(crate, items);
    }

    /// <summary>Host: the note's stored (scrambled) text to the asker.</summary>
    [PunRPC]
    public void askNoteState(Vector3 position, int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || RecordOf<Note>(position) is not { } note) return;
        Answer(ReceivedValues.SenderOf(info), nameof(tellNoteState), (Vector3)note.position, note.state);
    }

    /// <summary>Host: anyone in the game rewrites a note; the text is kept to <see cref="MaxNoteLength"/> characters.</summary>
    [PunRPC]
    public void askNote(Vector3 position, string state, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || RecordOf<Note>(position) is not { } note) return;
        if (ActingNear(info, position) is null) return;
        string text = state ?? "";
        if (text.Length > MaxNoteLength) text = text[..MaxNoteLength];
        note.state = Sneaky.sneak(text);
        tellNoteState(note.position, note.state);
        TellOthers(nameof(tellNoteState), (Vector3)note.position, note.state);
    }

    [PunRPC(HostOnly = true)]
    public void tellNoteState(Vector3 position, string state) => Shown<Note>(position)?.setState(state);
}
