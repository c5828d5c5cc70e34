using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public static partial class AvatarSide
{
    /// <summary>Puts that many of an item in one of a player's cells, with the item's fresh state.</summary>
    public static void PutManyInCell(string accountId, int x, int y, int id, int amount) =>
        Avatar(accountId)!.inventoryLocal!.setItem(x, y, new ClientItem(id, amount, ItemState.getState(id)));

    /// <summary>A cell of that player's grid as this peer holds it: "id,amount,state".</summary>
    public static string Cell(string accountId, int x, int y)
    {
        ClientItem cell = Avatar(accountId)!.inventoryLocal!.getItem(x, y);
        return cell.id + "," + cell.amount + "," + cell.state;
    }

    /// <summary>The local player presses the aim key on the held item (the flashlight's switch).</summary>
    public static void PressAim() => Equipment.useable!.startSecondary();

    /// <summary>The local player presses the fire key on the held item.</summary>
    public static void PressFire() => Equipment.useable!.startPrimary();

    /// <summary>Whether the local player's held flashlight is on, its arms' lights lit with it.</summary>
    public static bool HeldLightOn()
    {
        if (Equipment.useable is not Flashlight torch || Viewmodel.model is not { } arms) return false;
        bool lit = false;
        foreach (Light light in arms.GameObject.GetComponentsInChildren<Light>(true)) lit |= light.Enabled;
        return torch.on && lit;
    }

    /// <summary>Whether this peer shows a lit light in that player's hand, and the held state it shows.</summary>
    public static string HandLight(string accountId)
    {
        if (Avatar(accountId)?.clothesLocal is not { } clothes) return "-";
        bool lit = false;
        if (clothes.character?.modelItem is { } held && held)
        {
            foreach (Light light in held.GetComponentsInChildren<Light>(true)) lit |= light.Enabled;
        }
        return clothes.state + (lit ? " lit" : " dark");
    }

    /// <summary>How many thrown objects this peer shows.</summary>
    public static int Thrown() => SpawnProjectiles.model?.Find("models")?.ChildCount ?? -1;

    /// <summary>A cheat: "createProjectile" of a grenade at the host's feet, sent to everyone.</summary>
    public static void ForgeProjectile(string victimId) =>
        SpawnProjectiles.tool!.LocalView!.RPC(nameof(SpawnProjectiles.createProjectile), RpcTarget.All, 23007, Avatar(victimId)!.Transform.Position, System.Numerics.Vector3.Zero);

    /// <summary>A cheat: "askThrow" of the item in hand, which the host must refuse when it is no throwable or the hand is empty.</summary>
    public static void ForgeThrow() =>
        Player.model!.LocalView!.RPC(nameof(Throw.askThrow), RpcTarget.MasterClient, Player.modelTransform!.Position, System.Numerics.Vector3.UnitY);

    /// <summary>What the local hands hold, for failure messages.</summary>
    public static string HandState() =>
        (Equipment.useable?.GetType().Name ?? "none") + " id " + Equipment.id + " cell '" + Useable.HeldState + "' arms " + (Viewmodel.model is { } a && a ? a.GameObject.GetComponentsInChildren<Light>(true).Length.ToString() : "none")
        + " use " + (Viewmodel.model is { } m && m ? (m.GetAnimation("use")?.length.ToString() ?? "none") + " at " + m.NormalizedProgress + " enabled " + m.Enabled + "/" + m.GameObject.ActiveInHierarchy : "-")
        + " time " + Time.RealtimeSinceStartup + " eye " + Camera.Main?.Transform.Position + " setup " + Equipment.setup + " busy " + Equipment.busy + " play '" + Viewmodel.playID + "'";
}
