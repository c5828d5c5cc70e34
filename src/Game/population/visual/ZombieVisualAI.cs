using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A zombie's look: its type's skin slice, one of six animation packs (the last two crawl and lie,
/// with their own hit boxes), and the stance the host last sent. Data: type hash, skin index, pack, stance.
/// </summary>
public class ZombieVisualAI : VisualAI
{
    public const int PackCount = 6;

    /// <summary>Idle sounds, attack sounds and chase sounds of every zombie.</summary>
    public const int VoiceCount = 7;

    /// <summary>Skin slices by type hash.</summary>
    public static readonly Dictionary<int, int[]> textures = new()
    {
        [Stoic.GetHash("civilian")] = [0, 12, 13, 14, 15, 16, 17, 10, 11, 9],
        [Stoic.GetHash("farmer")] = [7, 8],
        [Stoic.GetHash("fireman")] = [1, 2],
        [Stoic.GetHash("military")] = [3, 4],
        [Stoic.GetHash("police")] = [5, 6],
    };

    /// <summary>Loot category dropped at death by type hash.</summary>
    public static readonly Dictionary<int, string> drops = new()
    {
        [Stoic.GetHash("civilian")] = "civilian",
        [Stoic.GetHash("farmer")] = "farm",
        [Stoic.GetHash("fireman")] = "fire",
        [Stoic.GetHash("military")] = "military",
        [Stoic.GetHash("police")] = "police",
    };

    /// <summary>Clip slices of each pack for attack, dead, idle and walk.</summary>
    public static readonly int[][] packs =
    [
        [0, 6, 7, 13],
        [1, 6, 8, 14],
        [2, 6, 9, 15],
        [3, 6, 10, 16],
        [4, 6, 11, 17],
        [5, 6, 12, 18],
    ];

    public int zType;
    [NonSerialized] public AnimifierVAT? anim;
    [NonSerialized] public int[] animPack = packs[0];
    [NonSerialized] public SpawnedAI? spawned;
    [NonSerialized] public GameObject? hitboxes;
    public int lastStance = ZombieVals.IdleAnim;

    /// <summary>
    /// A type's skin slices. A spawn point without a known type tag would have none; it gets the
    /// civilian ones instead of a look that cannot be shown.
    /// </summary>
    public static int[] Skins(int type) => textures.TryGetValue(type, out int[]? slices) ? slices : textures[Stoic.GetHash("civilian")];

    public override List<int> ServerInitialize(SpawnedAI record)
    {
        lastStance = ZombieVals.IdleAnim;
        // A saved look is kept; one too short to show (damaged save) is chosen again from its type.
        if (record.init && record.data is { Count: >= 4 })
        {
            zType = record.data[0];
            return record.data;
        }
        zType = Entry(record.data, 0, 0);
        record.init = true;
        return [zType, GameRandom.Range(0, Skins(zType).Length), GameRandom.Range(0, PackCount), ZombieVals.IdleAnim];
    }

    public override void ServerInitialized(SpawnedAI record)
    {
        if (GetComponent<Stoic>() is not { } brain) return;
        if (drops.TryGetValue(zType, out string? drop)) brain.data.Get<string>(ZombieVals.DropId)!.Value = drop;
        brain.data.Get<int>(ZombieVals.IdleCount)!.Value = VoiceCount;
        brain.data.Get<int>(ZombieVals.AttackCount)!.Value = VoiceCount;
        brain.data.Get<int>(ZombieVals.AgroCount)!.Value = VoiceCount;
        brain.data.Get<float>(ZombieVals.Pitch)!.Value = GameRandom.Range(0.9f, 1.1f);
    }

    public override void ClientInitialize(SpawnedAI record)
    {
        spawned = record;
        zType = Entry(record.data, 0, 0);
        anim = GetComponentInChildren<AnimifierVAT>();
        int[] skins = Skins(zType);
        int skin = Entry(record.data, 1, 0);
        int pack = Entry(record.data, 2, 0);
        animPack = packs[(uint)pack < PackCount ? pack : 0];
        if (anim is not null)
        {
            anim.Initialize();
            anim.SetTexture(skins[(uint)skin < (uint)skins.Length ? skin : 0]);
            int clip = Clip(animPack, Entry(record.data, 3, ZombieVals.IdleAnim));
            anim.Stance(clip >= 0 ? clip : animPack[ZombieVals.IdleAnim]);
        }
        Transform? standing = Transform.Find("standing");
        standing?.GameObject.SetActive(false);
        string boxes = pack == 5 ? "lying" : pack == 4 ? "fours" : "standing";
        hitboxes = Transform.Find(boxes)?.GameObject;
        ChangeStatus(record.isDead ? 0 : 1);
    }

    public override void Stance(int slot)
    {
        int clip = Clip(animPack, slot);
        if (clip < 0) return;
        anim?.Stance(clip);
        lastStance = slot;
    }

    public override void NetworkUpdate()
    {
        if (!MyNetwork.IsMasterClient || spawned is not { data: { Count: >= 4 } data }) return;
        if (data[3] == lastStance) return;
        data[3] = lastStance;
        if (SpawnAnimals.HasPeers) SpawnAnimals.tool?.LocalView?.RPC(nameof(SpawnAnimals.TellVisual), RpcTarget.Others, spawned.h, lastStance);
    }

    public override void TellNetworkUpdate(int slot)
    {
        int clip = Clip(animPack, slot);
        if (clip >= 0) anim?.Stance(clip);
    }

    public override void Play(int slot, float seconds)
    {
        int clip = Clip(animPack, slot);
        if (clip < 0 || anim is null || !anim.Play(clip, seconds)) return;
        if (MyNetwork.IsMasterClient && spawned is not null && SpawnAnimals.HasPeers)
            SpawnAnimals.tool?.LocalView?.RPC(nameof(SpawnAnimals.TellPlay), RpcTarget.Others, spawned.h, slot, seconds);
    }

    public override void ChangeStatus(int status)
    {
        if (hitboxes is not null && hitboxes) hitboxes.SetActive(status == 1);
    }
}
