/*
 * Carries an animal's look as a two-entry list, kind then stance slot, in its spawn record. The
 * host fills the list and gives the brain its loot category; ClientInitialize then shows the
 * matching model and hit boxes. Later, Stance changes the clip and notes the slot, NetworkUpdate
 * stores and sends a changed slot, and TellNetworkUpdate applies it on the other peers.
 */
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>An animal's look: a deer or a pig, chosen at random by the host. Data: kind, stance.</summary>
public class AnimalVisualAI : VisualAI
{
    /// <summary>The kinds by number; also their loot categories.</summary>
    public static readonly string[] kinds = ["deer", "pig"];

    /// <summary>Clip slices of each kind for attack, dead, idle and walk.</summary>
    public static readonly int[][] packs =
    [
        [0, 2, 0, 1],
        [0, 0, 1, 2],
    ];

    [NonSerialized] public AnimifierVAT[] anims = [];
    [NonSerialized] public int[] animPack = packs[0];
    [NonSerialized] public SpawnedAI? spawned;
    [NonSerialized] public GameObject? hitboxes;
    public int zType;
    /// <summary>
    /// Holds a stance slot, not a clip slice, since slices differ between kinds.
    /// </summary>
    public int lastStance = ZombieVals.IdleAnim;

    private AnimifierVAT? Anim => (uint)zType < (uint)anims.Length ? anims[zType] : null;

    public override List<int> ServerInitialize(SpawnedAI record)
    {
        lastStance = ZombieVals.IdleAnim;
        // An initialized record keeps its list, so the animal does not change kind when it is set
        // up again.
        if (record.init && record.data is { Count: >= 2 }) return record.data;
        record.init = true;
        return [GameRandom.Range(0, kinds.Length), ZombieVals.IdleAnim];
    }

    public override void ServerInitialized(SpawnedAI record)
    {
        if (GetComponent<Stoic>() is not { } brain) return;
        brain.data.Get<string>(ZombieVals.DropId)!.Value = kinds[Kind(record)];
    }

    public override void ClientInitialize(SpawnedAI record)
    {
        spawned = record;
        // Inactive children are included because zType indexes this array: the animators must be
        // found in the order of kinds, even when one model is switched off.
        anims = GetComponentsInChildren<AnimifierVAT>(includeInactive: true);
        zType = Kind(record);
        for (int k = 0; k < kinds.Length; k++) Transform.Find(kinds[k] + "_model")?.GameObject.SetActive(k == zType);
        hitboxes = Transform.Find(kinds[zType] + "_collider")?.GameObject;
        animPack = packs[zType];
        if (Anim is { } anim)
        {
            anim.Initialize();
            // The slot is translated through the kind's pack: for a pig, idle slot 2 gives slice
            // 1. An invalid slot falls back to idle.
            int clip = Clip(animPack, Entry(record.data, 1, ZombieVals.IdleAnim));
            anim.Stance(clip >= 0 ? clip : animPack[ZombieVals.IdleAnim]);
        }
        ChangeStatus(record.isDead ? 0 : 1);
    }

    private static int Kind(SpawnedAI record)
    {
        int kind = Entry(record.data, 0, 0);
        return (uint)kind < (uint)kinds.Length ? kind : 0;
    }

    public override void Stance(int slot)
    {
        int clip = Clip(animPack, slot);
        if (clip < 0) return;
        Anim?.Stance(clip);
        lastStance = slot;
    }

    public override void NetworkUpdate()
    {
        if (!MyNetwork.IsMasterClient || spawned is not { data: { Count: >= 2 } data }) return;
        if (data[1] == lastStance) return;
        // Stored even without peers, so a later ClientInitialize from this record starts in the
        // current stance.
        data[1] = lastStance;
        if (SpawnAnimals.HasPeers) SpawnAnimals.tool?.LocalView?.RPC(nameof(SpawnAnimals.TellVisual), RpcTarget.Others, spawned.h, lastStance);
    }

    public override void TellNetworkUpdate(int slot)
    {
        int clip = Clip(animPack, slot);
        if (clip >= 0) Anim?.Stance(clip);
    }

    public override void ChangeStatus(int status)
    {
        if (hitboxes is not null && hitboxes) hitboxes.SetActive(status == 1);
    }
}
