using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public static partial class AvatarSide
{
    /// <summary>Puts a gun with exactly this state in one of that player's cells (the host does the same for its copy).</summary>
    public static void PutGun(string accountId, int x, int y, int id, string state) =>
        Avatar(accountId)!.inventoryLocal!.setItem(x, y, new ClientItem(id, 1, state));

    /// <summary>The state of one of that player's cells on this peer.</summary>
    public static string CellState(string accountId, int x, int y) => Avatar(accountId)!.inventoryLocal!.getItem(x, y).state;

    /// <summary>
    /// The local player turns its eye to that player's head and fires one single shot of the held gun
    /// through its own shot step: its ray, classification and request. What the ray struck, or "nothing".
    /// </summary>
    public static string ShootHead(string targetId)
    {
        LocalRig.Freeze();
        var gun = (Gun)Equipment.useable!;
        HitBox head = Avatar(targetId)!.GetComponentsInChildren<HitBox>(true).First(b => b.limb == ELimb.Head);
        Transform eye = Camera.Main!.Transform;
        Vector3 centre = head.GameObject.GetComponent<Collider>()!.Bounds.Center;
        eye.Rotation = Quaternions.LookRotation(Vector3.Normalize(centre - (eye.Position - eye.Forward * Useable.EyeOffset)));
        Gun.spread = 0f;
        gun.firing = true;
        gun.lastShot = float.MinValue;
        gun.Firing();
        return Gun.hit.Collider is { } c ? c.GameObject.Name + " " + c.GameObject.Tag + " limb " + OwnerFinder.getLimb(c.GameObject) : "nothing";
    }

    /// <summary>A cheat: "shootPlayer" at that player's head from the gun in the first cell, wherever the two stand.</summary>
    public static void ForgeShot(string victimId) =>
        Player.model!.LocalView!.RPC(nameof(Gun.shootPlayer), RpcTarget.MasterClient, 0, 0, victimId, (int)ELimb.Head);

    /// <summary>A 6 m wall across the x axis at x metres east of the origin on this peer.</summary>
    public static void Wall(float x)
    {
        var wall = new GameObject("wall") { Layer = Layers.NameToLayer("World"), Tag = "World" };
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 6f, 8f);
        wall.Transform.Position = new Vector3(x, Ground.height(new Vector3(x, 0f, 0f)) + 2f, 0f);
    }

    /// <summary>The local player opens the held gun's attachment menu and chooses the first sight it lists; the options shown.</summary>
    public static string ChooseFirstSight()
    {
        var gun = (Gun)Equipment.useable!;
        gun.startAttach();
        string shown = string.Join(";", gun.sigOptions.Select(o => o.text));
        gun.usedSight(2);
        return shown;
    }

    /// <summary>The id of the sight on that player's held gun as this peer's body of that player shows it, -1 for none.</summary>
    public static int SightShownOn(string accountId)
    {
        if (Avatar(accountId)?.clothesLocal?.character is not { modelItem: { } prop } || !prop) return -1;
        Transform? sight = prop.Transform.Find("model")?.Find("sight")?.Find("model");
        if (sight is null) return -1;
        return sight.GameObject.GetComponent<Tactical>() is not null ? NetworkFix.ParseToInt(CellSight(accountId)) : -1;
    }

    private static string CellSight(string accountId)
    {
        string state = Avatar(accountId)?.clothesLocal?.character?.state ?? "";
        string[] fields = state.Split('_');
        return fields.Length > 4 ? fields[4] : "-1";
    }

    public static string Where(string accountId) =>
        Avatar(accountId)?.Transform.Position.ToString("F2", CultureInfo.InvariantCulture) ?? "none";
}
