using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The scene's creature manager, zombies and animals alike. The host seeds one record per creature
/// spawn point of the level on a fresh world (or loads them from the world save), spawns their
/// objects and saves them; a joining client asks for the whole collection and builds the same
/// objects. Death, revival, positions, stances and one-shot clips then travel keyed by the handle.
/// </summary>
public partial class SpawnAnimals : Behaviour, IViewContainer, INetworkSpawn
{
    /// <summary>Seconds between two position messages of a moving creature; clients extrapolate over it.</summary>
    public const float SendInterval = 0.25f;

    /// <summary>A client's copy further than this from where the host's creature is predicted jumps there.</summary>
    public const float SnapDistance = 4f;

    /// <summary>Speed of a client's copy gliding to the predicted point.</summary>
    public const float GlideSpeed = 3f;

    /// <summary>The scene's manager, or none.</summary>
    public static SpawnAnimals? tool;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    [NonSerialized] private Transform? _model;

    /// <summary>Every creature of the world.</summary>
    [NonSerialized] public SpawnedAI.Collection animals = new();

    /// <summary>The collection has been loaded (host) or received (client).</summary>
    [NonSerialized] public bool ready;

    /// <summary>The records by handle (the same map <see cref="records"/> names).</summary>
    public Dictionary<int, SpawnedAI> animalsDic => records;

    /// <summary>The level's "animals" object, whose "spawns" hold the creature spawn points.</summary>
    public Transform? model
    {
        get
        {
            if (_model is null || !_model) _model = Level.root is { } root && root ? root.Transform.Find("animals") : null;
            return _model;
        }
    }

    protected override void Awake()
    {
        tool = this;
        // The manager lives in the level, not on the network object: it registers its own view and hears the ready event itself.
        if (LocalView is { ViewID: >= InteractionInterface.FirstSceneView and <= RpcPacket.LastViewWithMethod } view) MyNetwork.allNeutronViews[view.ViewID] = view;
        NetworkEvents.onReady += OnReady;
    }

    protected override void OnDestroy()
    {
        NetworkEvents.onReady -= OnReady;
        if (CachedView is { } view && MyNetwork.allNeutronViews.TryGetValue(view.ViewID, out MyView? registered) && ReferenceEquals(registered, view))
            MyNetwork.allNeutronViews.Remove(view.ViewID);
        if (tool == this)
        {
            tool = null;
            records.Clear();
        }
    }

    /// <summary>The session is ready: the host loads or seeds its creatures, a client asks the host for them.</summary>
    public void OnReady()
    {
        animals.Clear();
        if (Level.IsEditor) return;
        if (MyNetwork.IsMasterClient)
        {
            Load();
            return;
        }
        try
        {
            LocalView?.RPC(nameof(AskAI), RpcTarget.MasterClient, MyNetwork.LocalPlayer);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>Host: the saved creatures, or on a fresh world one new record per spawn point (saved at once); then they are spawned.</summary>
    public void Load()
    {
        if (!MyNetwork.IsMasterClient) return;
        string stored = Savedata.LoadAnimals();
        if (!string.IsNullOrEmpty(stored))
        {
            animals = SpawnedAI.Collection.Parse(stored);
            FillAnimalDic();
            animals.SpawnAll();
        }
        else
        {
            animals.Clear();
            records.Clear();
            Seed();
            animals.SpawnAll();
            Save();
        }
        ready = true;
    }

    /// <summary>One fresh record per child of the level's creature spawns, in child order.</summary>
    private void Seed()
    {
        if (model?.Find("spawns") is not { } spawns) return;
        for (int i = 0; i < spawns.ChildCount; i++)
        {
            Transform point = spawns.GetChild(i);
            SpawnedAI record = FromSpawnPoint(point.GameObject.Name, point.Position, point.EulerAngles.Y);
            animals.list.Add(record);
            records[record.h] = record;
        }
    }

    /// <summary>A fresh record for a spawn point: the name's first part is the template id, the hashes of the further parts its data.</summary>
    public static SpawnedAI FromSpawnPoint(string name, Vector3 position, float yaw)
    {
        string[] parts = name.Split('_');
        var record = new SpawnedAI { h = SpawnedAI.NewHandle(), id = parts[0], sp = position, pos = position, rot = yaw };
        for (int i = 1; i < parts.Length; i++) record.data.Add(Stoic.GetHash(parts[i]));
        return record;
    }

    /// <summary>Host: stores every creature with the world.</summary>
    public void Save()
    {
        if (!MyNetwork.IsMasterClient) return;
        Savedata.SaveAnimals(animals.ToString());
    }

    /// <summary>Rebuilds the handle map from the collection.</summary>
    public void FillAnimalDic()
    {
        records.Clear();
        if (animals?.list is null)
        {
            Log.Error("Animal list is null, can't fill dictionary!");
            return;
        }
        foreach (SpawnedAI? record in animals.list)
        {
            if (record is not null) records[record.h] = record;
        }
    }

    /// <summary>Draws the creatures within <paramref name="range"/> metres of the position to it; nothing without a manager.</summary>
    public static void attract(Vector3 position, float range)
    {
        if (tool) tool!.AttractAI(position, range);
    }

    /// <summary>Host only: every live creature closer than the range (strictly) heads for the position.</summary>
    public virtual void AttractAI(Vector3 position, float range)
    {
        if (!MyNetwork.IsMasterClient) return;
        foreach (SpawnedAI record in animals.list)
        {
            if (record?.spawned is not { } creature || !creature) continue;
            if (Vector3.Distance(creature.Transform.Position, position) < range) creature.attract(position);
        }
    }

    /// <summary>Host: the creature dies here and on every other peer.</summary>
    public static void Die(int handle)
    {
        if (!MyNetwork.IsMasterClient || tool is not { } manager || !manager) return;
        manager.TellDie(handle);
        manager.LocalView?.RPC(nameof(TellDie), RpcTarget.Others, handle);
    }

    /// <summary>Host: the creature revives here and on every other peer.</summary>
    public static void Revive(int handle)
    {
        if (!MyNetwork.IsMasterClient || tool is not { } manager || !manager) return;
        manager.TellRevive(handle);
        manager.LocalView?.RPC(nameof(TellRevive), RpcTarget.Others, handle);
    }

    /// <summary>
    /// Client: moves its copy of a creature towards where the host's one is by now: the received
    /// position pushed on by its last step over half the round trip; a copy too far off jumps there,
    /// a near one glides at <see cref="GlideSpeed"/>.
    /// </summary>
    public void SetPredictedPos(Vector3 position, AI ai, Transform transform)
    {
        float latency = MyNetwork.Ping * 0.001f * 0.5f;
        Vector3 predicted = position + (position - ai.lastNetPos) / SendInterval * latency;
        ai.moveTween?.Kill();
        ai.moveTween = null;
        float distance = Vector3.Distance(transform.Position, predicted);
        if (distance > SnapDistance) transform.Position = predicted;
        else if (distance > 0f) ai.moveTween = transform.TweenPosition(predicted, distance / GlideSpeed).SetEase(Ease.Linear);
        ai.lastNetPos = position;
    }
}
