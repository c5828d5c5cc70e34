using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A tool that works while the fire key is held, one step at most every 0.1 s of real time, instead
/// of swinging: the chainsaw and the repair torch. Both read the melee statistics and answer the
/// player and creature requests alike on the host, differing in reach and wording.
/// </summary>
public abstract class PoweredTool : Useable
{
    /// <summary>Seconds of real time between two steps.</summary>
    public const float StepPeriod = 0.1f;

    [SerializeField] private MeleeStats? stats;

    /// <summary>The fire key is held.</summary>
    [NonSerialized] public bool swinging;

    /// <summary>Real time of the last step; 0 at creation.</summary>
    [NonSerialized] public float lastSwing;

    /// <summary>Holds only MeleeStats; any other kind is stored as null.</summary>
    public override UseableStats? UseableStats
    {
        get => stats;
        set => stats = value as MeleeStats;
    }

    public MeleeStats? Stats => stats;

    /// <summary>Metres apart below which the tool reaches another player.</summary>
    protected abstract float PlayerReach { get; }

    /// <summary>The death message of a player the tool killed.</summary>
    protected abstract string DeathMessage(string limb, string item, string holder);

    public override void equip() => EquipStep();

    public override void startPrimary()
    {
        swinging = true;
        Viewmodel.play("start");
    }

    public override void stopPrimary()
    {
        swinging = false;
        Viewmodel.play("stop");
    }

    public override void tick()
    {
        if (!swinging || Now - lastSwing <= StepPeriod) return;
        lastSwing = Now;
        Step();
    }

    /// <summary>One step of the tool on what it points at.</summary>
    public abstract void Step();

    /// <summary>The ray of a step: the tool's range and half a metre on the damage layers.</summary>
    protected static bool StepRay(out RaycastHit at)
    {
        at = default;
        if (MeleeStats.GetStats(Equipment.id) is not { } held) return false;
        return AimRay(held.range + 0.5f, RayMasks.DAMAGE, out at) && at.Collider is { } collider && collider;
    }

    /// <summary>Holder: a living player outside the own clan, while pvp is on: the request with the account id and limb.</summary>
    protected bool AimPlayer(GameObject aimed)
    {
        if (!ServerSetting.pvp || OwnerFinder.getOwner(aimed)?.GetComponent<Player>() is not { } victim || victim.action == Player.ActionDead) return false;
        if (PlayerSettings.friend.Length > 0 && victim.owner?.friend == PlayerSettings.friendHash) return false;
        Request(nameof(swingPlayer), victim.owner?.id ?? "", OwnerFinder.getLimb(aimed));
        return true;
    }

    /// <summary>Holder: a living creature: the request with its handle and limb.</summary>
    protected bool AimAnimal(GameObject aimed)
    {
        if (OwnerFinder.getOwner(aimed)?.GetComponent<AI>() is not { dead: false } creature) return false;
        Request(nameof(swingAnimal), Melee.HandleOf(creature), OwnerFinder.getLimb(aimed));
        return true;
    }

    protected static Quaternion Facing(Vector3 normal) =>
        normal.LengthSquared() > 1e-6f ? Quaternions.LookRotation(normal) : Quaternion.Identity;

    // ---- Host ----------------------------------------------------------------------------------

    /// <summary>The holder's strength: 1 plus 0.4 per unit of the warrior skill.</summary>
    protected float Strength => 1f + 0.4f * (GetComponent<Skills>()?.warrior ?? 0f);

    /// <summary>Host: the request came from the living holder, who holds a tool with melee statistics; those statistics.</summary>
    protected MeleeStats? Holder(PhotonMessageInfo info, string method) =>
        FromLivingHolder(info, method) ? StatsOf<MeleeStats>(HeldItem) : null;

    [PunRPC]
    public void swingPlayer(string id, int limb, PhotonMessageInfo info)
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
        if (!NearHolder(target.Transform.Position, PlayerReach) || !HitSight.Clear(Transform, target.Transform.Position, target.Transform)) return;

        float targetWarrior = target.GetComponent<Skills>()?.warrior ?? 0f;
        float damage = DamageMultiplier.getMultiplierPlayer(limb) * held.damage * Strength * (1f - 0.4f * targetWarrior);
        if (target.GetComponent<Clothes>() is { } worn) damage = ArmorStats.protect(damage, limb, worn.hat, worn.shirt, worn.pants, worn.vest);
        targetLife.damage((int)damage, DeathMessage(DamageMultiplier.getLimbName(limb), ItemName.getName(HeldItem), attacker?.owner?.name ?? ""));
        if (!targetLife.dead || Time.RealtimeSinceStartup - targetUser!.spawned <= Reputation.SPAWN_DELAY || attacker?.owner is not { } owner) return;
        NetworkHandler.offsetReputation(owner.player, targetUser.reputation < 0 ? 1 : -1);
        if (attacker.LocalView is { } view && !view.IsMine) view.RPC(nameof(Player.killedPlayer), view.Owner);
        else attacker.killedPlayer();
    }

    [PunRPC]
    public void swingAnimal(int id, int limb, PhotonMessageInfo info)
    {
        if (Holder(info, nameof(swingAnimal)) is not { } held) return;
        if (SpawnAnimals.Find(id) is not { ai: { } creature } || !creature || creature.dead) return;
        if (!NearHolder(creature.Transform.Position, held.range + Melee.ReachSlack) || !HitSight.Clear(Transform, creature.Transform.Position, creature.Transform)) return;
        creature.damage((int)(DamageMultiplier.getMultiplierZombie(limb) * Strength * held.damage));
        if (creature.dead) GetComponent<Skills>()?.learn(GameRandom.Range(creature.xp - 1, creature.xp + 2));
    }
}
