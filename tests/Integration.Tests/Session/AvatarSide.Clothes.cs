using System.Collections;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public static partial class AvatarSide
{
    /// <summary>A club's first-person model with its held behaviour, so the flashlight can be taken in hand.</summary>
    public const int Club = 8001;

    /// <summary>Builds the item database as start-up does, with a view model for the flashlight.</summary>
    public static void LoadItems()
    {
        ItemsLoader.database.Clear();
        if (Resources.Load<GameObject>(ItemsLoader.ViewmodelsFolder + Club) is null)
        {
            GameObject view = GameObject.CreateTemplate("viewmodel");
            view.AddComponent<Melee>();
            view.AddComponent<MeshFilter>();
            Resources.RegisterTemplate(ItemsLoader.ViewmodelsFolder + Club, view);
        }
        var loader = new GameObject("items").AddComponent<ItemsLoader>();
        var stack = new Stack<IEnumerator>();
        stack.Push(loader.Load());
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) stack.Pop();
            else if (stack.Peek().Current is IEnumerator inner) stack.Push(inner);
        }
    }

    /// <summary>Host: one of the item goes into that player's inventory.</summary>
    public static void Give(string accountId, int id) => Avatar(accountId)!.inventoryLocal!.tryAddItem(id, 1);

    /// <summary>How many of the item that player's inventory holds on this peer.</summary>
    public static long Holds(string accountId, int id) => Avatar(accountId)!.inventoryLocal!.Count(id);

    /// <summary>The local player puts a piece on (an id) or takes it off (-1), as the character screen does.</summary>
    public static void Wear(string slot, int id)
    {
        Clothes clothes = Player.clothes!;
        switch (slot)
        {
            case "hat": clothes.changeHat(id); break;
            case "shirt": clothes.changeShirt(id); break;
            case "pants": clothes.changePants(id); break;
            case "vest": clothes.changeVest(id); break;
            default: clothes.changeBackpack(id); break;
        }
    }

    /// <summary>
    /// What this peer records and shows of that player's clothing: "hat,shirt,pants,vest,backpack,item"
    /// from the record, then "|" and what the body shows (the same order; models and textures present as their ids, "-" when the body has no body).
    /// </summary>
    public static string WornOn(string accountId)
    {
        if (Avatar(accountId)?.clothesLocal is not { } clothes) return "";
        string record = string.Join(",", clothes.hat, clothes.shirt, clothes.pants, clothes.vest, clothes.backpack, clothes.item);
        if (clothes.character is not { } body) return record + "|-";
        string Model(GameObject? model, int id) => model is not null && model ? id.ToString() : "-1";
        string Texture(string slot) => body.material?.GetTexture(slot)?.Name ?? "-1";
        return record + "|" + string.Join(",", Model(body.modelHat, body.hat), Texture(BodyPaint.ShirtSlot), Texture(BodyPaint.PantsSlot),
            Model(body.modelVest, body.vest), Model(body.modelBackpack, body.backpack), body.item);
    }

    /// <summary>A cheat: "tellHat" with a hat this player never picked up, sent to everyone.</summary>
    public static void ForgeHat(int id) => Player.model!.LocalView!.RPC(nameof(Clothes.tellHat), RpcTarget.All, id);

    /// <summary>A cheat: "tellItem" claiming an item in hand without taking it from the inventory.</summary>
    public static void ForgeItem(int id) => Player.model!.LocalView!.RPC(nameof(Clothes.tellItem), RpcTarget.All, id, "");

    /// <summary>Puts an item in one of the local player's cells (the host does the same for its copy).</summary>
    public static void PutInCell(string accountId, int x, int y, int id) =>
        Avatar(accountId)!.inventoryLocal!.setItem(x, y, new ClientItem(id, 1, ItemState.getState(id)));

    /// <summary>Presses a number key of the hot bar with the cursor locked to the game.</summary>
    public static void PressHotBar(int number)
    {
        Input.CursorLocked = true;
        EngineLoop.InputDevice.Tap(KeyCode.Alpha1 + (number - 1));
    }

    /// <summary>The local player's hands: "x,y,id".</summary>
    public static string Hands() => Equipment.equipped.x + "," + Equipment.equipped.y + "," + Equipment.id;

    /// <summary>Host: stands that player's avatar this many metres east of another's.</summary>
    public static void PlaceBeside(string accountId, string otherId, float metres)
    {
        // Stood still, so the local movement (there is no ground here) does not carry the avatar away.
        LocalRig.Freeze();
        HostMoves.To(Avatar(accountId)!, Avatar(otherId)!.Transform.Position + new System.Numerics.Vector3(metres, 0f, 0f));
    }

    /// <summary>The local player's fist hit another player on that limb (what the fist's ray reports).</summary>
    public static void Punch(string victimId, int limb)
    {
        LocalRig.Freeze();
        Player.model!.equipmentLocal!.SendPunchPlayer(victimId, limb);
    }
}
