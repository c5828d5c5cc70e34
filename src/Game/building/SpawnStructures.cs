using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The registry of building pieces. The host keeps one list of records for the whole world, places,
/// damages, decays, saves and loads them; every peer shows a model of every piece. Each piece has a
/// session key the host hands out when it records the piece; creation carries it and destruction
/// names it, so a peer whose models arrived in another order (a late joiner that hears a placement
/// before its full state) still removes the right one and never shows a piece twice.
/// </summary>
public partial class SpawnStructures : Behaviour, IViewContainer, INetworkSpawn
{
    /// <summary>Seconds between two decay passes.</summary>
    public const float DecayInterval = 60f;

    /// <summary>Health every piece loses in a decay pass.</summary>
    public const int DecayAmount = 5;

    /// <summary>How close a position must be to a record's to name it.</summary>
    public const float Match = 0.01f;

    private const string ModelsName = "structures";

    public static SpawnStructures? tool;

    /// <summary>Host: every piece of the world, in placement order.</summary>
    public static readonly List<ServerStructure> structures = [];

    /// <summary>The pieces this peer shows, in creation order, each with its key at the same index of <see cref="modelKeys"/>.</summary>
    public static readonly List<GameObject> models = [];

    public static readonly List<int> modelKeys = [];

    /// <summary>Host: the world's pieces were loaded (or found empty) this session, so a save may write the list.</summary>
    public static bool loaded;

    private static int nextKey;
    private static GameObject? _model;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    /// <summary>The parent of the models: the child "structures" of the current scene's root object, found again whenever it is gone.</summary>
    public static GameObject? model
    {
        get
        {
            if (_model) return _model;
            string? scene = Level.currentSceneName;
            _model = string.IsNullOrEmpty(scene) ? null : GameObject.Find(scene)?.Transform.Find(ModelsName)?.GameObject;
            return _model;
        }
    }

    protected override void Awake()
    {
        tool = this;
        Clear();
    }

    protected override void OnDestroy()
    {
        if (tool == this) tool = null;
    }

    /// <summary>Forgets every record and model (the models belong to the scene).</summary>
    public static void Clear()
    {
        structures.Clear();
        models.Clear();
        modelKeys.Clear();
        loaded = false;
        nextKey = 0;
        _model = null;
    }

    /// <summary>A client asks the host for every piece; the host loads the stored ones and starts decay.</summary>
    public void OnReady()
    {
        Clear();
        if (!MyNetwork.IsMasterClient)
        {
            LocalView?.RPC(nameof(askAllStructures), RpcTarget.MasterClient, MyNetwork.LocalPlayer);
            return;
        }
        if (Level.IsEditor) return;
        Load(Savedata.loadStructures());
        StartCoroutine(DecayProcess());
    }

    /// <summary>Host: appends the stored pieces and builds their models here; a payload that does not read loads nothing.</summary>
    public static void Load(string payload)
    {
        loaded = true;
        if (string.IsNullOrEmpty(payload)) return;
        ServerStructures? stored = MyJson.TryDeserialize<ServerStructures>(payload);
        if (stored?.s is null)
        {
            Log.Warning("The stored building pieces do not read; the world starts without them.");
            return;
        }
        foreach (ServerStructure? record in stored.s)
        {
            if (record is null) continue;
            record.state ??= "";
            record.owner ??= "";
            record.friendHash ??= "";
            record.key = ++nextKey;
            structures.Add(record);
            createStructureNet(record.id, record.position, record.rotation, record.key);
        }
    }

    /// <summary>Host: tells the asking peer about every piece, in list order.</summary>
    [PunRPC]
    public void askAllStructures(int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient) return;
        int asker = ReceivedValues.SenderOf(info);
        foreach (ServerStructure record in structures.ToArray())
        {
            if (asker == MyNetwork.LocalPlayer) createStructureNet(record.id, record.position, record.rotation, record.key);
            else LocalView?.RPC(nameof(createStructure), asker, record.id, (Vector3)record.position, record.rotation, record.key);
        }
    }

    /// <summary>Host: records a piece at full health and shows it on every peer.</summary>
    public static void placeStructure(int id, Vector3 position, float rotation, string state, string owner, string friendHash)
    {
        if (!MyNetwork.IsMasterClient || tool is not { } registry || !registry) return;
        var record = new ServerStructure(id, StructureStats.getHealth(id), state ?? "", position, rotation, owner ?? "", friendHash ?? "") { key = ++nextKey };
        structures.Add(record);
        registry.LocalView?.RPC(nameof(createStructure), RpcTarget.All, id, position, rotation, record.key);
    }

    /// <summary>The host's word that a piece stands: its model is built unless this peer shows that piece already.</summary>
    [PunRPC(HostOnly = true)]
    public void createStructure(int id, Vector3 position, float rotation, int key)
    {
        if (!ReceivedValues.TryPosition(ref position) || !float.IsFinite(rotation)) return;
        createStructureNet(id, position, rotation, key);
    }

    /// <summary>Builds the model of a piece here (a foundation clears the grass round it); nothing for an item without a world model.</summary>
    public static GameObject? createStructureNet(int id, Vector3 position, float rotation, int key)
    {
        int shown = IndexOfKey(key);
        if (shown >= 0)
        {
            if (models[shown]) return models[shown];
            models.RemoveAt(shown);
            modelKeys.RemoveAt(shown);
        }
        if (ItemsLoader.GetItem(id)?.worldmodel is not { } template) return null;
        GameObject piece = Instantiate(template, model?.Transform);
        piece.Name = id.ToString(CultureInfo.InvariantCulture);
        piece.Transform.SetPositionAndRotation(position, Quaternions.Euler(0f, rotation, 0f));
        models.Add(piece);
        modelKeys.Add(key);
        if (StructureStats.isFoundation(id))
        {
            try
            {
                Ground.clear(position, 5);
            }
            catch (Exception e)
            {
                Log.Debug("No grass cleared under a foundation: " + e.Message);
            }
        }
        return piece;
    }

    /// <summary>Every damage request the host takes, with its position and amount (tests follow hits with it).</summary>
    internal static Action<Vector3, int>? damaged;

    /// <summary>Host: damages the first piece within <see cref="Match"/> of the position; a negative amount repairs.</summary>
    public static void damage(Vector3 position, int amount)
    {
        if (!MyNetwork.IsMasterClient) return;
        damaged?.Invoke(position, amount);
        if (Find(position) is { } record) Damage(record, amount);
    }

    /// <summary>Host: health kept between 0 and full; at 0 the piece breaks on every peer.</summary>
    public static void Damage(ServerStructure record, int amount)
    {
        if (!MyNetwork.IsMasterClient) return;
        long health = Math.Clamp((long)record.health - amount, 0L, Math.Max(0, StructureStats.getHealth(record.id)));
        record.health = (int)health;
        if (health > 0) return;
        Vector3 at = record.position;
        NetworkEffects.askEffect("Effects/debrisWood", at, Quaternions.Euler(-90f, 0f, 0f), -1f);
        NetworkSounds.askSound("Sounds/Barricades/debrisWood", at, 1f, GameRandom.Range(0.9f, 1.1f), 1f);
        if (tool is { } registry && registry) registry.LocalView?.RPC(nameof(destroyStructure), RpcTarget.All, record.key);
        else DestroyKey(record.key);
    }

    [PunRPC(HostOnly = true)]
    public void destroyStructure(int key) => DestroyKey(key);

    /// <summary>Removes the model of that piece here and, on the host, its record.</summary>
    public static void DestroyKey(int key)
    {
        int shown = IndexOfKey(key);
        if (shown >= 0)
        {
            if (models[shown]) Destroy(models[shown]);
            models.RemoveAt(shown);
            modelKeys.RemoveAt(shown);
        }
        if (!MyNetwork.IsMasterClient) return;
        for (int i = 0; i < structures.Count; i++)
        {
            if (structures[i].key != key) continue;
            structures.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// On the host, another peer's call is a request checked against the piece's owner and clan; a
    /// request that passes, and the host's own call, removes the pieces at the position on every peer.
    /// A client takes removals from the host only.
    /// </summary>
    [PunRPC]
    public void RemoveStructure(Vector3 position, PhotonMessageInfo info)
    {
        if (!ReceivedValues.IsFinite(position)) return;
        int sender = ReceivedValues.SenderOf(info);
        if (MyNetwork.IsMasterClient && sender != MyNetwork.LocalPlayer)
        {
            if (Find(position) is not { } record || !MayRemove(record, NetworkUserList.getUserFromPlayer(sender))) return;
            LocalView?.RPC(nameof(RemoveStructure), RpcTarget.All, position);
            return;
        }
        if (!MyNetwork.IsMasterClient && sender != MyNetwork.MasterClient) return;
        RemoveAt(position);
    }

    /// <summary>
    /// The local player's removal of the piece at the position (the hammer's destroy): the host judges
    /// its own player as it judges anyone's and removes on every peer; a client asks the host.
    /// </summary>
    public static void sendRemove(Vector3 position)
    {
        if (tool is not { } registry || !registry) return;
        if (!MyNetwork.IsMasterClient)
        {
            registry.LocalView?.RPC(nameof(RemoveStructure), RpcTarget.MasterClient, position);
            return;
        }
        if (Find(position) is not { } record || !MayRemove(record, NetworkUserList.getUserFromPlayer(MyNetwork.LocalPlayer))) return;
        registry.LocalView?.RPC(nameof(RemoveStructure), RpcTarget.All, position);
    }

    /// <summary>
    /// The ownership rule: the piece has an owner, its clan hash is the player's (or "" for a player
    /// without a clan), and the player is the owner or in a clan.
    /// </summary>
    public static bool MayRemove(ServerStructure record, NetworkUser? user)
    {
        if (user is null || record.owner.Length == 0) return false;
        bool clan = user.friend.Length > 0;
        string hash = clan ? MD5.hash(user.friend) : "";
        return record.friendHash == hash && (clan || user.id == record.owner);
    }

    private static void RemoveAt(Vector3 position)
    {
        for (int i = models.Count - 1; i >= 0; i--)
        {
            if (i >= models.Count) continue;
            GameObject shown = models[i];
            if (shown && shown.Transform.Position.AlmostEquil(position)) DestroyKey(modelKeys[i]);
        }
        // The host's records at the place go too, also one whose model this host never built.
        if (!MyNetwork.IsMasterClient) return;
        foreach (ServerStructure record in structures.ToArray())
        {
            if (((Vector3)record.position).AlmostEquil(position)) DestroyKey(record.key);
        }
    }

    /// <summary>Damage from the host only: the same as <see cref="damage"/>.</summary>
    [PunRPC(HostOnly = true)]
    public void DamageStructure(Vector3 position, int amount) => damage(position, amount);

    /// <summary>Host: stores every piece once the world's pieces were loaded this session (an empty world as {"s":[]}).</summary>
    public static void save()
    {
        if (!loaded) return;
        string json = MyJson.TrySerialize(new ServerStructures(structures));
        Savedata.saveStructures(json);
        Log.Info("Saved: " + json);
    }

    /// <summary>The records whose distance to the point is below the range.</summary>
    public static ServerStructure[] getStructures(Vector3 point, float range)
    {
        var found = new List<ServerStructure>();
        foreach (ServerStructure record in structures)
        {
            if (Vector3.Distance(record.position, point) < range) found.Add(record);
        }
        return [.. found];
    }

    /// <summary>Host: the first record within the threshold of the position; always null on a client.</summary>
    public static ServerStructure? GetStructureInPos(Vector3 position, float threshold)
    {
        if (!MyNetwork.IsMasterClient) return null;
        foreach (ServerStructure record in structures)
        {
            if (Vector3.Distance(record.position, position) <= threshold) return record;
        }
        return null;
    }

    /// <summary>Whether a piece this peer shows has the centre of its "model" drawing within the threshold of the position.</summary>
    public static bool StructureInPos(Vector3 position, float threshold)
    {
        foreach (GameObject shown in models)
        {
            if (!shown || shown.Transform.Find("model")?.GameObject.GetComponent<Renderer>() is not { } drawn) continue;
            if (Vector3.Distance(drawn.WorldBounds.Center, position) <= threshold) return true;
        }
        return false;
    }

    private static ServerStructure? Find(Vector3 position)
    {
        foreach (ServerStructure record in structures)
        {
            if (((Vector3)record.position).AlmostEquil(position)) return record;
        }
        return null;
    }

    private static int IndexOfKey(int key)
    {
        for (int i = 0; i < modelKeys.Count; i++)
        {
            if (modelKeys[i] == key) return i;
        }
        return -1;
    }

    /// <summary>Host: a decay pass every <see cref="DecayInterval"/> seconds while the session lasts.</summary>
    private IEnumerator DecayProcess()
    {
        if (!MyNetwork.IsMasterClient) yield break;
        var wait = new WaitForSeconds(DecayInterval);
        while (MyNetwork.IsConnected)
        {
            yield return wait;
            if (!MyNetwork.IsConnected || !MyNetwork.IsMasterClient) yield break;
            DecayPass();
        }
    }

    /// <summary>Host: every piece loses <see cref="DecayAmount"/>, each once, over the list as it stood when the pass began.</summary>
    public static void DecayPass()
    {
        foreach (ServerStructure record in structures.ToArray())
        {
            Damage(record, DecayAmount);
        }
    }
}
