using System.Globalization;

namespace Tarnvel;

/// <summary>A placed storage: two rows of slots that its owner and the owner's clan fill and empty through the host.</summary>
public class LockedCrate : Interactable
{
    /// <summary>The contents as last told, scrambled.</summary>
    public string state = "";

    public string player = "";
    public string friend = "";

    /// <summary>The decoded contents, by row and column (worked out here, never authored).</summary>
    [NonSerialized] public ClientItem[,] items = new ClientItem[2, 0];

    /// <summary>The placed item's id, from the model's name; -1 when the name is no id.</summary>
    public int ItemId => int.TryParse(Placed.GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : -1;

    public bool LocalHasAccess() =>
        (player.Length > 0 && player == PlayerSettings.id) || (PlayerSettings.friendHash.Length > 0 && PlayerSettings.friendHash == friend);

    public override string hint() => LocalHasAccess() ? "Storage" : "";

    public override void trigger()
    {
        if (items.GetLength(1) == 0) items = InteractionInterface.getCrateItems(ItemId, "");
        InteractUI.crate(ItemId, items);
        Interact.interact(GameObject);
    }

    public override void setup()
    {
        items = InteractionInterface.getCrateItems(ItemId, "");
        InteractionInterface.requestLockedCrate(Placed.Position);
    }

    public void setOwner(string owner, string group)
    {
        player = owner ?? "";
        friend = group ?? "";
    }

    public void setState(string contents)
    {
        contents ??= "";
        if (contents == state) return;
        state = contents;
        items = InteractionInterface.getCrateItems(ItemId, Sneaky.expose(contents));
        if (Interact.edit == GameObject) InteractUI.crate(ItemId, items);
    }
}
