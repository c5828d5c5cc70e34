using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class Equipment
{
    /// <summary>Metres within which a fist reaches its victim.</summary>
    public const float PunchReach = 3f;

    /// <summary>Host: the item a client took in hand (or -1, -1, -1 for empty hands), checked against its inventory.</summary>
    [PunRPC]
    public void equipServer(int slot_x, int slot_y, int setID, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || !FromOwner(info, nameof(equipServer))) return;
        Clothes? clothes = GetComponent<Clothes>();
        if (!(slot_x == -1 && setID == -1))
        {
            Inventory? inventory = GetComponent<Inventory>();
            if (inventory is null || slot_x < 0 || slot_y < 0 || slot_x >= inventory.width || slot_y >= inventory.height) return;
            ClientItem cell = inventory.getItem(slot_x, slot_y);
            if (cell.id != setID)
            {
                NetworkTools.kick(LocalView?.Owner ?? 0, "Kicking " + GameObject.Name + " for hacking items.");
                return;
            }
        }
        if (serverUseable is not null && serverUseable) DestroyImmediate(serverUseable);
        serverUseable = null;
        if (setID == -1)
        {
            clothes?.SetHeldFromServer(-1, "");
            return;
        }
        ClientItem held = GetComponent<Inventory>()!.getItem(slot_x, slot_y);
        clothes?.SetHeldFromServer(setID, held.state);
        if (ItemsLoader.GetItem(setID)?.viewmodel?.GetComponent<Useable>() is { } template)
            serverUseable = CopyUseable(template, GameObject);
    }

    [PunRPC]
    public void punchPlayer(string id, int limb, PhotonMessageInfo info)
    {
        if (FromOwner(info, nameof(punchPlayer))) punchPlayer(id, limb);
    }

    /// <summary>Host: a fist hit on another player, within reach, outside the attacker's clan.</summary>
    public void punchPlayer(string id, int limb)
    {
        if (!MyNetwork.IsMasterClient || !ServerSetting.pvp || GetComponent<Life>() is not { dead: false }) return;
        Player? attacker = GetComponent<Player>();
        NetworkUser? victimUser = NetworkUserList.getUserFromID(id);
        Player? victim = victimUser?.model;
        Life? victimLife = victim is not null && victim ? victim.lifeLocal ?? victim.GetComponent<Life>() : null;
        string attackerClan = attacker?.owner?.friend ?? "";
        if (victim is null || victim == attacker || victimLife is null || victimLife.dead ||
            (attackerClan.Length > 0 && attackerClan == victimUser!.friend))
        {
            return;
        }
        if (!InPunchReach(victim.Transform) || !Lands(victim.Transform)) return;
        float attackerWarrior = GetComponent<Skills>()?.warrior ?? 0f;
        float victimWarrior = victim.GetComponent<Skills>()?.warrior ?? 0f;
        float damage = DamageMultiplier.getMultiplierPlayer(limb) * 8f * (1f + 0.4f * attackerWarrior) * (1f - 0.4f * victimWarrior);
        if (victim.GetComponent<Clothes>() is { } worn) damage = ArmorStats.protect(damage, limb, worn.hat, worn.shirt, worn.pants, worn.vest);
        victimLife.damage((int)damage, "You were punched in the " + DamageMultiplier.getLimbName(limb) + " by " + (attacker?.owner?.name ?? "") + "!");
        if (victimLife.dead && Time.RealtimeSinceStartup - victimUser!.spawned > Reputation.SPAWN_DELAY && attacker?.owner is { } owner)
            NetworkHandler.offsetReputation(owner.player, victimUser.reputation < 0 ? 1 : -1);
    }

    [PunRPC]
    public void punchAnimal(int id, int limb, PhotonMessageInfo info)
    {
        if (FromOwner(info, nameof(punchAnimal))) punchAnimal(id, limb);
    }

    /// <summary>Host: a fist hit on a creature, within the same reach as on players.</summary>
    public void punchAnimal(int id, int limb)
    {
        if (!MyNetwork.IsMasterClient || GetComponent<Life>() is not { dead: false }) return;
        if (SpawnAnimals.Find(id) is not { ai: { } creature } || !creature || creature.dead) return;
        if (!InPunchReach(creature.Transform) || !Lands(creature.Transform)) return;
        float warrior = GetComponent<Skills>()?.warrior ?? 0f;
        creature.damage((int)(DamageMultiplier.getMultiplierZombie(limb) * (1f + 0.4f * warrior) * 14f));
        if (creature.dead) GetComponent<Skills>()?.learn(GameRandom.Range(2, 4));
    }

    /// <summary>Host: the body stands within a fist's reach of where the host sees the puncher; a refusal is logged (at most one every few seconds for a peer).</summary>
    private bool InPunchReach(Transform target)
    {
        float distance = Vector3.Distance(target.Position, Transform.Position);
        if (distance < PunchReach) return true;
        PeerClocks.Note(GetComponent<Player>(), "Refused a punch by " + GameObject.Name + " at " + target.GameObject.Name + ": "
            + distance.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " m away.");
        return false;
    }

    /// <summary>
    /// Host: a punch at a body in reach lands when no wall stands between (the same sight test as a
    /// blade's or a bullet's) and the fists have had time to swing again since the last one.
    /// </summary>
    private bool Lands(Transform target)
    {
        if (!HitSight.Clear(Transform, target.Position, target))
        {
            PeerClocks.Note(GetComponent<Player>(), "Refused a punch by " + GameObject.Name + " at " + target.GameObject.Name + ": out of sight.");
            return false;
        }
        return PeerClocks.Of(GetComponent<Player>()) is not { } clocks || clocks.Take(PeerClocks.Pace.Swing, PunchTime, 1f, "a punch", GameObject.Name);
    }

    /// <summary>Seconds a punch without its clip is taken to need.</summary>
    public const float PlainPunchTime = 0.3f;

    private static float punchTime = -1f;

    /// <summary>Seconds the quicker punch of the arms takes: a device starts a punch only when the last one's clip has played.</summary>
    public static float PunchTime
    {
        get
        {
            if (punchTime > 0f) return punchTime;
            float quickest = float.MaxValue;
            if (Resources.Load<GameObject>(ArmsTemplate)?.GetComponentInChildren<Animfancy>(true) is { } arms)
            {
                foreach (string name in (string[])["punchLeft", "punchRight"])
                {
                    if (arms.GetAnimation(name) is { } clip && clip.length > 0f) quickest = MathF.Min(quickest, clip.length);
                }
            }
            punchTime = quickest == float.MaxValue ? PlainPunchTime : quickest;
            return punchTime;
        }
    }

    /// <summary>The first-person arms, whose clips time the punches.</summary>
    public const string ArmsTemplate = "Prefabs/Game/arms";

    private bool FromOwner(PhotonMessageInfo info, string method)
    {
        MyView? view = LocalView;
        if (view is not null && ReceivedValues.SenderOf(info) == view.Owner) return true;
        Log.Warning("Dropped Equipment." + method + " from connection " + info.Sender + ": only the player's own device sends it.");
        return false;
    }
}
