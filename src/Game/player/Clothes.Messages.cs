/*
 * Receives the messages that carry a player's clothing between devices and keeps each device's
 * copy of the fields in step. A message about a single piece comes from the wearer and runs on
 * host and peers alike, but the host settles the inventory before it accepts the change. The whole
 * state comes from the host and overwrites what a peer showed, which is how a refused piece is
 * undone. Fields are written before DressBody runs, because it copies them onto the body.
 */
using Corvanth.Engine;

namespace Tarnvel;

public partial class Clothes
{
    /// <summary>Host: a peer asks for this player's clothing; the answer goes to whoever asked.</summary>
    [PunRPC]
    public void askAllClothes(int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient) return;
        int asker = ReceivedValues.SenderOf(info);
        if (asker == MyNetwork.LocalPlayer) tellAllClothes(face, shirt, pants, hat, hair, backpack, vest, item, state, skinColor, hairColor, arm);
        else View?.RPC(nameof(tellAllClothes), asker, AllValues());
    }

    /// <summary>
    /// The parameters must keep the order of AllValues, which supplies them by position. Look
    /// values are clamped here, while garment ids are stored as they arrive.
    /// </summary>
    [PunRPC(HostOnly = true)]
    public void tellAllClothes(int setFace, int setShirt, int setPants, int setHat, int setHair, int setBackpack, int setVest,
        int setItem, string setState, int setSkinColor, int setHairColor, bool setArm)
    {
        face = FaceStyles.Clamp(setFace);
        shirt = setShirt;
        pants = setPants;
        hat = setHat;
        hair = HairStyles.Clamp(setHair);
        backpack = setBackpack;
        vest = setVest;
        item = setItem;
        state = setState ?? "";
        skinColor = SkinColor.Clamp(setSkinColor);
        hairColor = HairColor.Clamp(setHairColor);
        arm = setArm;
        if (GetComponent<Player>() is { } avatar) avatar.arm = arm;
        DressBody();
        // The owner's device stored its choice and changed its vision before the host answered, so
        // both are set again here. With hat 12 worn and 15 refused, "lastHat_" goes from 15 back
        // to 12.
        if (!Mine) return;
        Sun.SetVision(hat, GameUI.nvg);
        Viewmodel.wear();
        WritePreference("lastShirt_", shirt);
        WritePreference("lastPants_", pants);
        WritePreference("lastHat_", hat);
        WritePreference("lastBackpack_", backpack);
        WritePreference("lastVest_", vest);
        // The remembered hand is emptied whatever item the message carried.
        WritePreference("lastItem_", -1);
        Preferences.SetString("lastState_" + PlayerSettings.id, Sneaky.sneak(""));
    }

    /// <summary>The owner's look, sent to the host at start; ids from outside the tables are kept to them.</summary>
    [PunRPC]
    public void tellAllCustom(int setFace, int setHair, int setSkinColor, int setHairColor, bool setArm, PhotonMessageInfo info)
    {
        if (!FromOwner(info, nameof(tellAllCustom))) return;
        tellAllCustom(setFace, setHair, setSkinColor, setHairColor, setArm);
    }

    /// <summary>
    /// The host calls this directly for its own avatar. DoStart does so, or sends the message,
    /// ahead of load(), whose TellEveryone then carries the look to the other peers.
    /// </summary>
    public void tellAllCustom(int setFace, int setHair, int setSkinColor, int setHairColor, bool setArm)
    {
        Log.Info("Received tellAllCustom");
        face = FaceStyles.Clamp(setFace);
        hair = HairStyles.Clamp(setHair);
        skinColor = SkinColor.Clamp(setSkinColor);
        hairColor = HairColor.Clamp(setHairColor);
        arm = setArm;
        if (GetComponent<Player>() is { } avatar) avatar.arm = arm;
        DressBody();
        if (Mine) Viewmodel.wear();
    }

    [PunRPC]
    public void loadAllClothing(PhotonMessageInfo info)
    {
        if (FromOwner(info, nameof(loadAllClothing))) loadAllClothing();
    }

    [PunRPC]
    public void tellHat(int setHat, PhotonMessageInfo info) => ReceivePiece(ref hat, setHat, EItemType.hat, info, nameof(tellHat));

    [PunRPC]
    public void tellShirt(int setShirt, PhotonMessageInfo info)
    {
        ReceivePiece(ref shirt, setShirt, EItemType.shirt, info, nameof(tellShirt));
        if (Mine) Viewmodel.wear();
    }

    [PunRPC]
    public void tellPants(int setPants, PhotonMessageInfo info) => ReceivePiece(ref pants, setPants, EItemType.pants, info, nameof(tellPants));

    [PunRPC]
    public void tellVest(int setVest, PhotonMessageInfo info) => ReceivePiece(ref vest, setVest, EItemType.vest, info, nameof(tellVest));

    [PunRPC]
    public void tellBackpack(int setBackpack, PhotonMessageInfo info)
    {
        if (!FromOwner(info, nameof(tellBackpack))) return;
        if (MyNetwork.IsMasterClient)
        {
            // Taking the new bag comes first, so a refusal leaves the worn one on and drops
            // nothing. The old bag falls to the ground instead of returning to the inventory, and
            // must be dropped before the field is overwritten.
            if (!TakeFromInventory(setBackpack, EItemType.backpack, nameof(tellBackpack))) return;
            if (backpack != -1 && ItemType.getType(backpack) == (int)EItemType.backpack)
                SpawnItems.drop(backpack, 1, ItemState.getState(backpack), Transform.Position);
            backpack = setBackpack;
            // Sized from the new value, so this has to follow the assignment; -1 gives the size
            // without a bag.
            GetComponent<Inventory>()?.resize(BagSize.getWidth(backpack), BagSize.getHeight(backpack), BagSize.getCapacity(backpack));
        }
        else
        {
            backpack = setBackpack;
        }
        DressBody();
    }

    /// <summary>The item in hand as others see it. The host's record comes only from a checked "equipServer", never from here.</summary>
    [PunRPC]
    public void tellItem(int setItem, string setState, PhotonMessageInfo info)
    {
        if (!FromOwner(info, nameof(tellItem))) return;
        if (MyNetwork.IsMasterClient && !Mine) return;
        item = setItem;
        state = setState ?? "";
        DressBody();
    }

    /// <summary>Host: the item a checked "equipServer" put in this player's hand, told to everyone else.</summary>
    public void SetHeldFromServer(int setItem, string setState)
    {
        // Changes the host's copy and body without sending anything; later whole-state messages
        // carry these values.
        item = setItem;
        state = setState;
        DressBody();
    }

    [PunRPC(HostOnly = true)]
    public void tellLoadedClothes(bool setLoaded) => loaded = setLoaded;

    /// <summary>
    /// A piece put on or taken off. The host only takes a piece the player's inventory holds (and
    /// consumes it), hands the replaced one back, and answers a refused piece with the true clothing
    /// so that no peer keeps showing it.
    /// </summary>
    private void ReceivePiece(ref int slot, int next, EItemType type, PhotonMessageInfo info, string method)
    {
        if (!FromOwner(info, method)) return;
        if (MyNetwork.IsMasterClient)
        {
            // Changing hat 12 for 15 removes 15 from the inventory, adds 12 and then sets the
            // slot. Taking a piece off passes -1, which removes nothing and only hands back the
            // old one.
            if (!TakeFromInventory(next, type, method)) return;
            if (slot != -1 && ItemType.getType(slot) == (int)type) GetComponent<Inventory>()?.tryAddItem(slot, 1);
        }
        slot = next;
        DressBody();
    }

    private bool TakeFromInventory(int next, EItemType type, string method)
    {
        if (next == -1) return true;
        Inventory? inventory = GetComponent<Inventory>();
        // The type is tested before the removal, so an item of the wrong kind is not consumed.
        if (ItemType.getType(next) == (int)type && inventory is not null && inventory.tryRemoveItem(next, 1)) return true;
        Log.Warning("Refused " + method + " of item " + next + " from connection " + OwnerConnection + ": not in the player's inventory.");
        // Callers must not have written the slot yet, since the fields sent here have to be the
        // old ones.
        TellEveryone();
        return false;
    }

    private bool FromOwner(PhotonMessageInfo info, string method)
    {
        if (ReceivedValues.SenderOf(info) == OwnerConnection) return true;
        Log.Warning("Dropped Clothes." + method + " from connection " + info.Sender + ": only the player's own device sends it.");
        return false;
    }
}
