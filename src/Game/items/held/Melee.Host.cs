using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The host's side: the swing requests, answered by the copy on the holder's player object for that
/// player. The held item is the host's record, and every target must lie within the swing's reach of
/// the holder, whatever the request claims.
/// </summary>
public partial class Melee
{
    /// <summary>Metres apart within which a swing reaches another player.</summary>
    public const float PlayerReach = 3f;

    /// <summary>Metres from the holder within which a swing reaches a barricade or a building piece.</summary>
    public const float BuildingReach = 5f;

    /// <summary>Metres past the tool's range allowed for where a body, trunk or dig point stands from the holder's feet.</summary>
    public const float ReachSlack = 2.5f;

    /// <summary>Metres past that allowed for a vehicle, measured to its middle.</summary>
    public const float VehicleSlack = 3f;

    public const float StrongFactor = 1.5f;

    /// <summary>The holder's swing strength: 1 plus 0.4 per unit of the warrior skill.</summary>
    private float Strength => 1f + 0.4f * (GetComponent<Skills>()?.warrior ?? 0f);

    private static float Extra(bool extra) => extra ? StrongFactor : 1f;

    /// <summary>Seconds a weapon without swing clips is taken to need for a swing.</summary>
    public const float PlainSwingTime = 0.5f;

    /// <summary>
    /// The request came from the holder, who is alive and holds a melee item, no sooner than its
    /// swings allow; its statistics.
    /// </summary>
    private MeleeStats? Holder(PhotonMessageInfo info, string method)
    {
        if (!FromHolder(info, method) || HolderLife is not { dead: false }) return null;
        if (MeleeStats.GetStats(HeldItem) is not { } held) return null;
        if (PeerClocks.Of(GetComponent<Player>()) is { } clocks && !clocks.Take(PeerClocks.Pace.Swing, SwingTime(), 1f, "a swing", GameObject.Name)) return null;
        return held;
    }

    /// <summary>
    /// Seconds the quickest swing of this weapon takes: a device starts a swing only when the last
    /// one's clip has played, and each swing strikes once.
    /// </summary>
    public float SwingTime()
    {
        float quickest = float.MaxValue;
        foreach (AnimationData? clip in data?.animations ?? [])
        {
            if (clip is { dataName: "swingWeak" or "swingStrong" } && clip.length > 0f) quickest = MathF.Min(quickest, clip.length);
        }
        return quickest == float.MaxValue ? PlainSwingTime : quickest;
    }

    private bool Within(Vector3 target, float metres) =>
        ReceivedValues.IsFinite(target) && Vector3.Distance(target, Transform.Position) < metres;

    /// <summary>A body the swing claims to strike stands within reach and no wall lies between: a blade does not pass through one.</summary>
    private bool Reaches(Transform target, float metres)
    {
        if (Within(target.Position, metres) && HitSight.Clear(Transform, target.Position, target)) return true;
        PeerClocks.Note(GetComponent<Player>(), "Refused a swing by " + GameObject.Name + " at " + target.GameObject.Name + ": out of reach or out of sight.");
        return false;
    }

    [PunRPC]
    public void swingPlayer(string id, int limb, bool extra, PhotonMessageInfo info)
    {
        if (Holder(info, nameof(swingPlayer)) is not { } held || !ServerSetting.pvp) return;
        Player? attacker = GetComponent<Player>();
        NetworkUser? targetUser = NetworkUserList.getUserFromID(id ?? "");
        Player? target = targetUser?.model;
        if (target is null || !target || target.GameObject == GameObject) return;
        Life? targetLife = target.lifeLocal ?? target.GetComponent<Life>();
        if (targetLife is null || targetLife.dead) return;
        string clan = attacker?.owner?.friend ?? "";
        if (clan.Length > 0 && clan == targetUser!.friend) return;
        if (!Reaches(target.Transform, PlayerReach)) return;

        float targetWarrior = target.GetComponent<Skills>()?.warrior ?? 0f;
        float damage = DamageMultiplier.getMultiplierPlayer(limb) * held.damage * Strength * (1f - 0.4f * targetWarrior);
        if (target.GetComponent<Clothes>() is { } worn) damage = ArmorStats.protect(damage, limb, worn.hat, worn.shirt, worn.pants, worn.vest);
        damage *= Extra(extra);
        targetLife.damage((int)damage, "You were chopped in the " + DamageMultiplier.getLimbName(limb) + " with the " +
            ItemName.getName(HeldItem) + " by " + (attacker?.owner?.name ?? "") + "!");
        if (!targetLife.dead || Time.RealtimeSinceStartup - targetUser!.spawned <= Reputation.SPAWN_DELAY || attacker?.owner is not { } owner) return;
        NetworkHandler.offsetReputation(owner.player, targetUser.reputation < 0 ? 1 : -1);
        if (attacker.LocalView is { } view && !view.IsMine) view.RPC(nameof(Player.killedPlayer), view.Owner);
        else attacker.killedPlayer();
    }

    [PunRPC]
    public void swingAnimal(int id, int limb, bool extra, PhotonMessageInfo info)
    {
        if (Holder(info, nameof(swingAnimal)) is not { } held) return;
        if (SpawnAnimals.Find(id) is not { ai: { } creature } || !creature || creature.dead) return;
        if (!Reaches(creature.Transform, held.range + ReachSlack)) return;
        creature.damage((int)(DamageMultiplier.getMultiplierZombie(limb) * Strength * held.damage * Extra(extra)));
        if (creature.dead) GetComponent<Skills>()?.learn(GameRandom.Range(creature.xp - 1, creature.xp + 2));
    }

    [PunRPC]
    public void swingBarricade(Vector3 position, bool extra, PhotonMessageInfo info)
    {
        if (Holder(info, nameof(swingBarricade)) is not { } held || !Within(position, BuildingReach)) return;
        SpawnBarricades.damage(position, (int)(Strength * held.damage * 0.25f * Extra(extra)));
    }

    [PunRPC]
    public void swingStructure(Vector3 position, bool extra, PhotonMessageInfo info)
    {
        if (Holder(info, nameof(swingStructure)) is not { } held || !Within(position, BuildingReach)) return;
        SpawnStructures.damage(position, (int)(Strength * held.damage * 0.25f * Extra(extra)));
    }

    [PunRPC]
    public void swingResource(int index, bool extra, PhotonMessageInfo info)
    {
        if (Holder(info, nameof(swingResource)) is not { } held || index < 0) return;
        Transform? resource = SpawnResources.model?.Find("resource_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (resource is null || resource.ChildCount == 0) return;
        Transform model = resource.GetChild(0);
        bool rock = model.GameObject.Name.StartsWith("rock", StringComparison.Ordinal);
        if (rock ? !held.canBreakStone : !held.canChopTree) return;
        if (!Within(resource.Position, held.range + ReachSlack)) return;
        float miner = GetComponent<Skills>()?.miner ?? 0f;
        SpawnResources.chop(index, (int)((extra ? 15f : 10f) * (1f + 0.5f * miner)), GameObject);
    }

    [PunRPC]
    public void swingVehicle(int id, bool extra, PhotonMessageInfo info)
    {
        if (Holder(info, nameof(swingVehicle)) is not { } held || !ServerSetting.pvp) return;
        if (SpawnVehicles.Find(id)?.spawned is not { } vehicle || !vehicle) return;
        if (!Within(vehicle.Transform.Position, held.range + ReachSlack + VehicleSlack)) return;
        vehicle.damage((int)(Extra(extra) * Strength * held.damage * 0.2f));
    }

    /// <summary>Host: a dig by a living holder of a digging tool, within its reach of the point (the nearest height sample may lie a cell's diagonal off the aim).</summary>
    [PunRPC]
    public void swingGround(Vector3 point, bool down, PhotonMessageInfo info)
    {
        if (Holder(info, nameof(swingGround)) is not { canDigGround: true } held) return;
        if (!Within(point, held.range + ReachSlack + SampleDiagonal() * 0.5f) || !CanDig(point)) return;
        if (Ground.digs is not { } digs || InteractionInterface.tool is not { } hub || !hub) return;
        int strength = GetDigTimes(point);
        digs.Add(new DigData(point, down, strength));
        hub.DigGround(point, down, strength);
        hub.LocalView?.RPC(nameof(InteractionInterface.DigGround), RpcTarget.Others, point, down, strength);
    }
}
