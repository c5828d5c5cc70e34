using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnItems
{
    /// <summary>
    /// How far from a player's feet the host lets it take an item: the 3 m reach of its camera, the
    /// camera's height and some slack for movement on the way.
    /// </summary>
    public const float TakeReach = 5f;

    public const string TakeSound = "Sounds/General/take";
    public const string DropSound = "Sounds/General/drop";

    /// <summary>The local player drops a cell's item (the whole stack when <paramref name="all"/>): straight on the host, asked elsewhere.</summary>
    public static void dropItem(int x, int y, bool all)
    {
        if (MyNetwork.IsMasterClient)
        {
            if (tool is { } manager && manager) manager.askDrop(x, y, all, MyNetwork.LocalPlayer, default);
        }
        else view?.RPC(nameof(askDrop), RpcTarget.MasterClient, x, y, all, MyNetwork.LocalPlayer);
    }

    /// <summary>The local player takes the item a model shows: straight on the host, asked elsewhere.</summary>
    public static void takeItem(GameObject model)
    {
        if (model is null || !model) return;
        Vector3 position = model.Transform.Position;
        int id = NetworkFix.ParseToInt(model.Name);
        TakeNotice.Asked(id);
        // The id goes along: a loot point's paired items lie on its very spot, and the place alone would name the first of them.
        if (MyNetwork.IsMasterClient)
        {
            if (tool is { } manager && manager) manager.askItemOf(position, id, MyNetwork.LocalPlayer, default);
        }
        else view?.RPC(nameof(askItemOf), RpcTarget.MasterClient, position, id, MyNetwork.LocalPlayer);
    }

    /// <summary>
    /// Host: removes the item a model shows, its record and every peer's model, without giving it to
    /// anyone. Only the host may remove items, so a client's call does nothing.
    /// </summary>
    public static void removeItem(GameObject model)
    {
        if (model is null || !model || !MyNetwork.IsMasterClient || tool is not { } manager || !manager) return;
        Vector3 position = model.Transform.Position;
        manager.destroyItem(position);
        manager.LocalView?.RPC(nameof(destroyItem), RpcTarget.Others, position);
    }

    /// <summary>
    /// Host: the sender takes the item at the position, when it stands within reach and sees it. A
    /// garment whose worn slot is free goes on; anything else goes into the inventory when it fits.
    /// The others lose the model; the taker hears the notice.
    /// </summary>
    [PunRPC]
    public void askItem(Vector3 position, int player, PhotonMessageInfo info) => Take(position, AnyId, info);

    /// <summary>
    /// Host: as <see cref="askItem"/>, for the item of that id at the position, so one of several
    /// lying on one spot is the one taken.
    /// </summary>
    [PunRPC]
    public void askItemOf(Vector3 position, int id, int player, PhotonMessageInfo info) => Take(position, id, info);

    private void Take(Vector3 position, int id, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || !ReceivedValues.IsFinite(position)) return;
        Point2 cell = NetworkRegions.getRegion(position);
        int index = getIndexFromPositionServer(cell, position, id);
        int taker = ReceivedValues.SenderOf(info);
        if (index == -1)
        {
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "No item {0} lies at ({1:0.###}, {2:0.###}, {3:0.###}) for the pick-up of connection {4}.", id, position.X, position.Y, position.Z, taker));
            return;
        }
        Player? avatar = NetworkUserList.getModelFromPlayer(taker);
        if (avatar is null || !avatar)
        {
            Log.Debug("Unable to find the player to pick up item");
            return;
        }
        ServerItem record = regions[cell.x, cell.y].items[index];
        if (!CanReach(avatar, record.position, out string why))
        {
            PeerClocks.NoteOutOfReach(avatar, "Refused a pick-up of item " + record.id + " from connection " + taker + ": " + why + ".");
            return;
        }
        bool worn = avatar.GetComponent<Clothes>() is { } clothes && clothes && clothes.wearFromGround(record.id);
        if (!worn)
        {
            if (avatar.GetComponent<Inventory>() is not { } inventory || !inventory || inventory.hasSpace(record) != 0)
            {
                Log.Debug(string.Format(CultureInfo.InvariantCulture, "No room for the pick-up of item {0} by connection {1}.", record.id, taker));
                return;
            }
            inventory.addItem(record);
        }
        int taken = record.id;
        // The place alone names the first item lying there; another one there is named by its id too.
        bool first = getIndexFromPositionServer(cell, position) == index;
        Remove(position, taken);
        if (first) LocalView?.RPC(nameof(destroyItem), RpcTarget.Others, position);
        else LocalView?.RPC(nameof(destroyItemOf), RpcTarget.Others, position, taken);
        NetworkSounds.askSound(TakeSound, avatar.Transform.Position, 0.1f, 0.9f + 0.2f * Draw(), 1f);
        if (worn) return;
        if (taker == MyNetwork.LocalPlayer) avatar.tookItem();
        else avatar.LocalView?.RPC(nameof(Player.tookItem), taker);
    }

    /// <summary>
    /// Whether a living avatar reaches an item: within <see cref="TakeReach"/> of its feet and in
    /// sight from its standing or crouching eyes past the level's walls and props.
    /// </summary>
    public static bool CanReach(Player avatar, Vector3 item, out string why)
    {
        if (avatar.GetComponent<Life>() is { dead: true })
        {
            why = "the player is dead";
            return false;
        }
        Vector3 feet = avatar.Transform.Position;
        if (Vector3.Distance(feet, item) > TakeReach)
        {
            why = "it lies " + Vector3.Distance(feet, item).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " m away";
            return false;
        }
        if (!RayMasks.isVisible(feet + new Vector3(0f, Look.StandHeight, 0f), item, RayMasks.STATIC_OBJECTS) &&
            !RayMasks.isVisible(feet + new Vector3(0f, Look.CrouchHeight, 0f), item, RayMasks.STATIC_OBJECTS))
        {
            why = "a wall stands between";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>
    /// The host's word that the item at the position is gone. The host drops the record (queueing a
    /// refill for loot); every peer drops the model there.
    /// </summary>
    [PunRPC(HostOnly = true)]
    public void destroyItem(Vector3 position) => Remove(position, AnyId);

    /// <summary>As <see cref="destroyItem"/>, for the item of that id at the position.</summary>
    [PunRPC(HostOnly = true)]
    public void destroyItemOf(Vector3 position, int id) => Remove(position, id);

    private void Remove(Vector3 position, int id)
    {
        if (!ReceivedValues.IsFinite(position)) return;
        Point2 cell = NetworkRegions.getRegion(position);
        if (MyNetwork.IsMasterClient)
        {
            int index = getIndexFromPositionServer(cell, position, id);
            if (index != -1)
            {
                List<ServerItem> items = regions[cell.x, cell.y].items;
                ServerItem record = items[index];
                if (record.respawn && !string.IsNullOrEmpty(record.respawnId))
                    respawnItems.c.Add(new RespawnItem { i = record.respawnId, p = record.position });
                items.RemoveAt(index);
            }
        }
        int shown = getIndexFromPositionClient(cell, position, id);
        if (shown == -1) return;
        List<GameObject> models = regions[cell.x, cell.y].models;
        GameObject model = models[shown];
        models.RemoveAt(shown);
        if (model) Destroy(model);
    }

    /// <summary>
    /// Host: the sender drops from a cell of its inventory, at its feet or its vehicle's exit: the
    /// whole item, one unit of a stack, or with <paramref name="all"/> the whole stack as one item.
    /// </summary>
    [PunRPC]
    public void askDrop(int x, int y, bool all, int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient) return;
        int dropper = ReceivedValues.SenderOf(info);
        Player? avatar = NetworkUserList.getModelFromPlayer(dropper);
        if (avatar is null || !avatar || avatar.GetComponent<Inventory>() is not { } inventory || !inventory) return;
        if (!inventory.Inside(x, y)) return;
        ClientItem slot = inventory.getItem(x, y);
        if (slot.id == -1 || slot.amount <= 0) return;
        Vector3 at = avatar.vehicle is { } seat && seat ? seat.getPosition() : avatar.Transform.Position;
        string state = slot.state ?? "";
        if (!ItemStackable.getStackable(slot.id))
        {
            drop(slot.id, slot.amount, state, at);
            inventory.useItem(x, y);
        }
        else if (all)
        {
            // One record for the whole stack: a stack of thousands must not become thousands of items.
            drop(slot.id, slot.amount, state, at);
            inventory.deleteItem(x, y);
        }
        else
        {
            drop(slot.id, 1, state, at);
            inventory.useItem(x, y);
        }
        inventory.syncItem(x, y);
        NetworkSounds.askSound(DropSound, at, 0.2f, 0.9f + 0.2f * Draw(), 1f);
    }
}
