using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The host's side: the gun requests, answered by the copy on the holder's player object for that
/// player. The gun is the host's record of what the holder has in hand, the slot must hold it, and
/// a claimed hit must lie within the gun's reach and in sight of the holder.
/// </summary>
public partial class Gun
{
    /// <summary>Metres past the gun's reach allowed for where a target stands (it may have moved since the shot).</summary>
    public const float ReachSlack = 5f;

    /// <summary>Metres apart within which a bayonet reaches another player.</summary>
    public const float StabReach = 5f;

    /// <summary>Seconds within which a spent arrow may be told to land.</summary>
    public const float ArrowWindow = 10f;

    /// <summary>Host: arrows spent and not yet landed, with the ammunition id and when the last one flew.</summary>
    [NonSerialized] public int arrowsOwed;
    [NonSerialized] public int arrowId = GunState.None;
    [NonSerialized] public float arrowSpent = float.MinValue;

    /// <summary>The request came from the living holder of a gun, and names the slot that holds it with a whole state.</summary>
    private bool Holding(PhotonMessageInfo info, string method, int slot_x, int slot_y, out Inventory inventory, out GunState gun)
    {
        inventory = null!;
        gun = default;
        if (!FromHolder(info, method) || HolderLife is not { dead: false }) return false;
        int held = HeldItem;
        if (held == -1 || ItemType.getType(held) != (int)EItemType.gun || GetComponent<Inventory>() is not { } grid) return false;
        if (!grid.Inside(slot_x, slot_y) || grid.getItem(slot_x, slot_y).id != held) return false;
        if (!GunState.TryRead(grid.getItem(slot_x, slot_y).state, out gun)) return false;
        inventory = grid;
        return true;
    }

    /// <summary>
    /// The host's own view of the holder's gun follows a changed magazine, attachment or light: the
    /// host takes no "tellItem" from a client, so it shows what it wrote itself.
    /// </summary>
    private void ShowHeld(Inventory inventory, int slot_x, int slot_y)
    {
        if (GetComponent<Clothes>() is not { } clothes || LocalView is { IsMine: true }) return;
        ClientItem cell = inventory.getItem(slot_x, slot_y);
        if (cell.id == clothes.item && cell.state != clothes.state) clothes.SetHeldFromServer(cell.id, cell.state);
    }

    private static void Write(Inventory inventory, int x, int y, GunState gun)
    {
        ClientItem cell = inventory.getItem(x, y);
        cell.state = gun.Write();
        inventory.setItem(x, y, cell);
    }

    /// <summary>Tells the holder's device to run one of its answers ("attach", "reload", "killedPlayer"); the host's own player runs it here.</summary>
    private void Answer(string method)
    {
        if (LocalView is not { } view) return;
        if (view.IsMine)
        {
            switch (method)
            {
                case nameof(attach): attach(); break;
                case nameof(reload): reload(); break;
                case nameof(Player.killedPlayer): GetComponent<Player>()?.killedPlayer(); break;
            }
            return;
        }
        view.RPC(method, view.Owner);
    }

    /// <summary>
    /// Spends one shot's round from the slot: loose rounds with several pellets spend one on every
    /// pellet-th request. False when the slot holds no rounds.
    /// </summary>
    public bool shoot(int slot_x, int slot_y)
    {
        if (GetComponent<Inventory>() is not { } inventory || !GunState.TryRead(inventory.getItem(slot_x, slot_y).state, out GunState gun)) return false;
        if (ItemType.getType(gun.ammunition) == (int)EItemType.projectile)
        {
            pelletCount++;
            if (pelletCount <= GunStats.getPellets(gun.ammunition) - 1) return true;
            pelletCount = 0;
        }
        if (gun.rounds <= 0) return false;
        gun.rounds--;
        Write(inventory, slot_x, slot_y, gun);
        inventory.syncItem(slot_x, slot_y);
        if (AmmoStats.GetStats(gun.ammunition) is { landAmmo: true })
        {
            arrowsOwed++;
            arrowId = gun.ammunition;
            arrowSpent = Now;
        }
        Answer(nameof(attach));
        return true;
    }

    /// <summary>
    /// The common start of a shot: a living holder (and pvp where it matters), no sooner than the
    /// gun's rate of fire allows, spends a round, or is kicked for an empty gun.
    /// </summary>
    private bool Shot(PhotonMessageInfo info, string method, int slot_x, int slot_y, bool needsPvp, out GunState gun)
    {
        if (!Holding(info, method, slot_x, slot_y, out _, out gun) || (needsPvp && !ServerSetting.pvp)) return false;
        if (PeerClocks.Of(GetComponent<Player>()) is { } clocks && !clocks.Take(PeerClocks.Pace.Shot, ShotTime(), 1f / Pellets(gun), "a shot", GameObject.Name)) return false;
        if (shoot(slot_x, slot_y)) return true;
        NetworkTools.kick(LocalView?.Owner ?? MyNetwork.LocalPlayer, "Kicking " + GameObject.Name + " for cheating their ammo.");
        return false;
    }

    /// <summary>Seconds the quickest shot a gun of no rate of fire is taken to need: one frame of a fast device.</summary>
    public const float PlainShotTime = 1f / 60f;

    /// <summary>Seconds between two shots of the held gun: a device fires again only once they have passed.</summary>
    private float ShotTime() => MathF.Max(GunStats.getROF(HeldItem), PlainShotTime);

    /// <summary>Requests one shot sends: one a pellet of the loaded ammunition.</summary>
    private static int Pellets(GunState gun) => Math.Max(1, AmmoStats.GetStats(gun.ammunition)?.pellet ?? 1);

    /// <summary>A hit's damage before limb and armour: the gun's by the host's record, times the ammunition's factor.</summary>
    private float Damage(GunState gun) => GunStats.getDamage(HeldItem) * ((AmmoStats.GetStats(gun.ammunition)?.damage ?? 0f) + 1f);

    /// <summary>
    /// The target lies within the gun's reach of the holder and some line from the holder's eye to it
    /// is clear of walls (the target's own colliders and the holder's do not count).
    /// </summary>
    public bool InSight(Vector3 target, Transform? targetRoot, float reach)
    {
        if (!ReceivedValues.IsFinite(target)) return false;
        if (Vector3.Distance(Transform.Position, target) > reach + ReachSlack) return false;
        return HitSight.Clear(Transform, target, targetRoot);
    }

    private float Reach => GunStats.getEffectiveness(HeldItem);

    [PunRPC]
    public void shootNothing(int slot_x, int slot_y, PhotonMessageInfo info) => Shot(info, nameof(shootNothing), slot_x, slot_y, false, out _);

    [PunRPC]
    public void shootBarricade(int slot_x, int slot_y, Vector3 position, PhotonMessageInfo info)
    {
        if (!Shot(info, nameof(shootBarricade), slot_x, slot_y, false, out GunState gun) || !InSight(position, null, Reach)) return;
        SpawnBarricades.damage(position, (int)(Damage(gun) * 0.5f));
    }

    [PunRPC]
    public void shootStructure(int slot_x, int slot_y, Vector3 position, PhotonMessageInfo info)
    {
        if (!Shot(info, nameof(shootStructure), slot_x, slot_y, false, out GunState gun) || !InSight(position, null, Reach)) return;
        SpawnStructures.damage(position, (int)(Damage(gun) * 0.5f));
    }

    [PunRPC]
    public void shootVehicle(int slot_x, int slot_y, int id, PhotonMessageInfo info)
    {
        if (!Shot(info, nameof(shootVehicle), slot_x, slot_y, true, out GunState gun)) return;
        if (SpawnVehicles.Live(id) is not { } vehicle || !vehicle || !InSight(vehicle.Transform.Position, vehicle.Transform, Reach)) return;
        vehicle.damage((int)(Damage(gun) * 0.4f));
    }

    [PunRPC]
    public void shootAnimal(int slot_x, int slot_y, int id, int limb, PhotonMessageInfo info)
    {
        if (!Shot(info, nameof(shootAnimal), slot_x, slot_y, false, out GunState gun)) return;
        if (SpawnAnimals.Find(id) is not { ai: { } creature } || !creature || creature.dead) return;
        if (!InSight(creature.Transform.Position, creature.Transform, Reach)) return;
        creature.damage((int)(DamageMultiplier.getMultiplierZombie(limb) * Damage(gun)));
        if (creature.dead) GetComponent<Skills>()?.learn(GameRandom.Range(creature.xp - 1, creature.xp + 2));
        else creature.attract(Transform.Position);
    }

    [PunRPC]
    public void shootPlayer(int slot_x, int slot_y, string id, int limb, PhotonMessageInfo info)
    {
        if (!Shot(info, nameof(shootPlayer), slot_x, slot_y, true, out GunState gun)) return;
        HitPlayer(id, limb, DamageMultiplier.getMultiplierPlayer(limb) * Damage(gun), Reach, "You were shot in the " + DamageMultiplier.getLimbName(limb) +
            " with the " + ItemName.getName(HeldItem) + " by " + (GetComponent<Player>()?.owner?.name ?? "") + "!", stab: false);
    }

    [PunRPC]
    public void stabPlayer(string id, int limb, PhotonMessageInfo info)
    {
        if (!FromHolder(info, nameof(stabPlayer)) || HolderLife is not { dead: false } || !ServerSetting.pvp || !HoldsBayonet()) return;
        HitPlayer(id, limb, 0f, StabReach, "You were stabbed in the " + DamageMultiplier.getLimbName(limb) + " by " +
            (GetComponent<Player>()?.owner?.name ?? "") + "!", stab: true);
    }

    [PunRPC]
    public void stabAnimal(int id, int limb, PhotonMessageInfo info)
    {
        if (!FromHolder(info, nameof(stabAnimal)) || HolderLife is not { dead: false } || !HoldsBayonet()) return;
        if (SpawnAnimals.Find(id) is not { ai: { } creature } || !creature || creature.dead) return;
        float warrior = GetComponent<Skills>()?.warrior ?? 0f;
        creature.damage((int)(DamageMultiplier.getMultiplierZombie(limb) * ((0.4f * warrior + 1f) * 50f)));
        if (creature.dead) GetComponent<Skills>()?.learn(GameRandom.Range(2, 4));
    }

    /// <summary>The held gun, by the host's record, has a bayonet fitted in the slot that holds it.</summary>
    private bool HoldsBayonet()
    {
        if (GetComponent<Inventory>() is not { } inventory || GetComponent<Clothes>() is not { } clothes) return false;
        Point2 slot = inventory.search(clothes.item);
        return slot.x != -1 && GunState.TryRead(inventory.getItem(slot.x, slot.y).state, out GunState gun) && TacticalStats.GetStats(gun.tactical) is { bayonet: true };
    }

    /// <summary>A hit on another living player outside the holder's clan, within reach and sight, through the target's armour.</summary>
    private void HitPlayer(string id, int limb, float damage, float reach, string message, bool stab)
    {
        Player? attacker = GetComponent<Player>();
        NetworkUser? targetUser = NetworkUserList.getUserFromID(id ?? "");
        Player? target = targetUser?.model;
        if (target is null || !target || target.GameObject == GameObject) return;
        Life? targetLife = target.lifeLocal ?? target.GetComponent<Life>();
        if (targetLife is null || targetLife.dead) return;
        string clan = attacker?.owner?.friend ?? "";
        if (clan.Length > 0 && clan == targetUser!.friend) return;
        if (stab)
        {
            if (!(Vector3.Distance(target.Transform.Position, Transform.Position) < reach)) return;
            float ws = GetComponent<Skills>()?.warrior ?? 0f, wt = target.GetComponent<Skills>()?.warrior ?? 0f;
            damage = DamageMultiplier.getMultiplierPlayer(limb) * 50f * (0.4f * ws + 1f) * (1f - 0.4f * wt);
        }
        else if (!InSight(target.Transform.Position, target.Transform, reach))
        {
            PeerClocks.Note(attacker, "Refused a shot by " + GameObject.Name + " at " + target.GameObject.Name + ": out of reach or out of sight.");
            return;
        }
        if (target.GetComponent<Clothes>() is { } worn) damage = ArmorStats.protect(damage, limb, worn.hat, worn.shirt, worn.pants, worn.vest);
        targetLife.damage((int)damage, message);
        if (!targetLife.dead || Time.RealtimeSinceStartup - targetUser!.spawned <= Reputation.SPAWN_DELAY || attacker?.owner is not { } owner) return;
        NetworkHandler.offsetReputation(owner.player, targetUser.reputation < 0 ? 1 : -1);
        if (attacker.LocalView is { } view && !view.IsMine) view.RPC(nameof(Player.killedPlayer), view.Owner);
        else attacker.killedPlayer();
    }

    /// <summary>A shot arrow lands as an item where it struck: only from a living bow holder, for an arrow just spent, within the bow's reach.</summary>
    [PunRPC]
    public void landArrow(Vector3 point, int id, PhotonMessageInfo info)
    {
        if (!FromHolder(info, nameof(landArrow)) || HolderLife is not { dead: false }) return;
        int held = HeldItem;
        if (held == -1 || ItemType.getType(held) != (int)EItemType.gun || GunStats.getFiretype(held) != 2) return;
        if (arrowsOwed < 1 || id != arrowId || Now - arrowSpent > ArrowWindow) return;
        if (!ReceivedValues.IsFinite(point) || Vector3.Distance(point, Transform.Position) > Reach + ReachSlack) return;
        arrowsOwed--;
        SpawnItems.drop(id, 1, ItemState.getState(id), point);
    }

    [PunRPC]
    public void setFiremode(int slot_x, int slot_y, int mode, PhotonMessageInfo info)
    {
        if (!Holding(info, nameof(setFiremode), slot_x, slot_y, out Inventory inventory, out GunState gun)) return;
        gun.firemode = mode;
        Write(inventory, slot_x, slot_y, gun);
        inventory.syncItem(slot_x, slot_y);
        Answer(nameof(attach));
    }

    [PunRPC]
    public void setOn(int slot_x, int slot_y, bool light, PhotonMessageInfo info)
    {
        if (!Holding(info, nameof(setOn), slot_x, slot_y, out Inventory inventory, out GunState gun)) return;
        gun.light = light;
        Write(inventory, slot_x, slot_y, gun);
        inventory.syncItem(slot_x, slot_y);
        ShowHeld(inventory, slot_x, slot_y);
        Answer(nameof(attach));
    }

    [PunRPC]
    public void setTactical(int slot_x, int slot_y, int new_x, int new_y, PhotonMessageInfo info) =>
        SetAttachment(info, nameof(setTactical), slot_x, slot_y, new_x, new_y, 2, EItemType.grip);

    [PunRPC]
    public void setBarrel(int slot_x, int slot_y, int new_x, int new_y, PhotonMessageInfo info) =>
        SetAttachment(info, nameof(setBarrel), slot_x, slot_y, new_x, new_y, 3, EItemType.barrel);

    [PunRPC]
    public void setSight(int slot_x, int slot_y, int new_x, int new_y, PhotonMessageInfo info) =>
        SetAttachment(info, nameof(setSight), slot_x, slot_y, new_x, new_y, 4, EItemType.sight);

    /// <summary>Takes off the fitted attachment (back into the grid) and fits the one at the new slot when it is of the kind.</summary>
    private void SetAttachment(PhotonMessageInfo info, string method, int slot_x, int slot_y, int new_x, int new_y, int field, EItemType kind)
    {
        if (!Holding(info, method, slot_x, slot_y, out Inventory inventory, out GunState gun)) return;
        if (new_x != -1 && !inventory.Inside(new_x, new_y)) return;
        int old = gun[field];
        if (old != GunState.None)
        {
            gun[field] = GunState.None;
            Write(inventory, slot_x, slot_y, gun);
            inventory.tryAddItem(old, 1);
        }
        if (new_x != -1)
        {
            ClientItem fitted = inventory.getItem(new_x, new_y);
            if (fitted.id != -1 && ItemType.getType(fitted.id) == (int)kind)
            {
                gun[field] = fitted.id;
                Write(inventory, slot_x, slot_y, gun);
                inventory.deleteItem(new_x, new_y);
            }
            inventory.syncItem(slot_x, slot_y);
            inventory.syncItem(new_x, new_y);
        }
        else
        {
            inventory.syncItem(slot_x, slot_y);
        }
        ShowHeld(inventory, slot_x, slot_y);
        Answer(nameof(attach));
    }

    [PunRPC]
    public void setMagazine(int slot_x, int slot_y, int new_x, int new_y, PhotonMessageInfo info)
    {
        if (!Holding(info, nameof(setMagazine), slot_x, slot_y, out Inventory inventory, out GunState gun)) return;
        int gunId = inventory.getItem(slot_x, slot_y).id;
        if (new_x == -1)
        {
            Unload(inventory, slot_x, slot_y, gun);
            inventory.syncItem(slot_x, slot_y);
            ShowHeld(inventory, slot_x, slot_y);
            Answer(nameof(reload));
            Answer(nameof(attach));
            return;
        }
        if (!inventory.Inside(new_x, new_y)) return;
        ClientItem from = inventory.getItem(new_x, new_y);
        int n = gun.rounds, cur = gun.ammunition;
        if (from.id == -1 || !AmmoStats.getGunCompatible(gunId, from.id))
        {
            Log.Warning("Refused loading item " + from.id + " into gun " + gunId + " for " + GameObject.Name + ": the gun does not take it.");
            return;
        }
        if (cur != GunState.None && n >= AmmoStats.getCapacity(gunId, cur) && from.id == cur && from.amount == n + 1) return;
        int type = ItemType.getType(from.id);
        if (type == (int)EItemType.magazine)
        {
            GunState emptied = Unload(inventory, slot_x, slot_y, gun);
            emptied.rounds = from.amount - 1;
            emptied.ammunition = from.id;
            Write(inventory, slot_x, slot_y, emptied);
            inventory.deleteItem(new_x, new_y);
        }
        else if (type == (int)EItemType.projectile && from.id != cur)
        {
            GunState emptied = Unload(inventory, slot_x, slot_y, gun);
            emptied.rounds = 1;
            emptied.ammunition = from.id;
            Write(inventory, slot_x, slot_y, emptied);
            inventory.useItem(new_x, new_y);
        }
        else if (type == (int)EItemType.projectile && n < AmmoStats.getCapacity(gunId, from.id))
        {
            gun.rounds = n + 1;
            Write(inventory, slot_x, slot_y, gun);
            inventory.useItem(new_x, new_y);
        }
        inventory.syncItem(slot_x, slot_y);
        inventory.syncItem(new_x, new_y);
        ShowHeld(inventory, slot_x, slot_y);
        Answer(nameof(reload));
        Answer(nameof(attach));
    }

    /// <summary>Empties the gun and gives back what was loaded: a magazine with rounds into the grid, an empty one onto the ground, loose rounds into the grid.</summary>
    private GunState Unload(Inventory inventory, int slot_x, int slot_y, GunState gun)
    {
        if (gun.ammunition == GunState.None) return gun;
        int cur = gun.ammunition, n = gun.rounds;
        GunState emptied = gun;
        emptied.rounds = 0;
        emptied.ammunition = GunState.None;
        Write(inventory, slot_x, slot_y, emptied);
        if (ItemType.getType(cur) != (int)EItemType.projectile)
        {
            if (n >= 1) inventory.tryAddItem(cur, n + 1, "");
            else SpawnItems.drop(cur, 1, "", Transform.Position);
        }
        else if (n >= 1)
        {
            inventory.tryAddItem(cur, n, "");
        }
        return emptied;
    }
}
