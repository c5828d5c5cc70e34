using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The behaviour of every creature template. Binds the object to its record, sets up its look on
/// every peer and, on the host only, gives it a path-following agent and a brain with the authored
/// preset, ticks the brain every frame and sends position and stance four times a second. Weapons,
/// tools, bare hands, explosions and vehicles hurt creatures through <see cref="damage"/>.
/// </summary>
public class AI : Behaviour, IUpdate
{
    /// <summary>Seconds between two position and stance sends.</summary>
    public static float SEND_STATE_INTERVAL = 0.25f;

    /// <summary>A hit of more than this stuns.</summary>
    public const int StunDamage = 25;

    /// <summary>The creature's record (a loose one until the manager binds it).</summary>
    [NonSerialized] public SpawnedAI s = new();

    /// <summary>Experience for the kill: the damage dealers grant xp - 1 to xp + 1.</summary>
    public int xp = 3;

    public bool IsStarted { get; set; }

    public FollowerEntityWrapper agentSettings = new();

    [NonSerialized] public NavAgent? agent;

    public StoicPreset stoicSettings = new();

    [NonSerialized] public Stoic? stoic;

    [NonSerialized] public VisualAI? visual;

    /// <summary>A client's running glide to the host's predicted position.</summary>
    [NonSerialized] public Tween? moveTween;

    [NonSerialized] public Vector3 lastNetPos;

    [NonSerialized] public Vector3 attractPos;

    [NonSerialized] public Vector2 lastPos;

    [NonSerialized] public double lastStateSend;

    private bool registered;

    public Behaviour LocalBehaviour => this;

    public bool dead => s.isDead;

    /// <summary>The record's health.</summary>
    public int health
    {
        get => s.health;
        set => s.health = value;
    }

    public void DoStart()
    {
    }

    /// <summary>Binds the object to its record: the look on every peer; the agent, brain and update on the host.</summary>
    public void Initialize(SpawnedAI record)
    {
        s = record;
        // Hit boxes walk about all the time and are shot at seldom: they are posed only when asked about.
        if (GetComponent<ColliderGroup>() is null) GameObject.AddComponent<ColliderGroup>();
        visual = GetComponent<VisualAI>() ?? GameObject.AddComponent<VisualAI>();
        bool host = MyNetwork.IsMasterClient;
        if (host) s.data = visual.ServerInitialize(s) ?? [];
        visual.ClientInitialize(s);
        if (host)
        {
            agent = GameObject.AddComponent<NavAgent>();
            agentSettings.Apply(agent);
            stoic = GameObject.AddComponent<Stoic>();
            stoic.preset = stoicSettings;
            stoic.Initialize();
            UpdateManager.Register(this);
            registered = true;
            visual.ServerInitialized(s);
        }
        lastNetPos = Transform.Position;
        lastPos = new Vector2(Transform.Position.X, Transform.Position.Z);
    }

    protected override void OnDestroy()
    {
        moveTween?.Kill();
        if (registered) UpdateManager.Unregister(this);
        registered = false;
    }

    /// <summary>Host, every frame: the brain's ticks, then every 0.25 s the stance and the position.</summary>
    public void DoUpdate()
    {
        if (stoic is { } brain) brain.Tick();
        if (lastStateSend < UpdateManager.timeSinceStartup)
        {
            lastStateSend = UpdateManager.timeSinceStartup + SEND_STATE_INTERVAL;
            visual?.NetworkUpdate();
            NetworkPos();
        }
    }

    /// <summary>Host: sends the position when the creature moved sideways since the last send (a purely vertical move sends nothing).</summary>
    public void NetworkPos()
    {
        if (!MyNetwork.IsMasterClient) return;
        Vector3 p = Transform.Position;
        var flat = new Vector2(p.X, p.Z);
        if (Vector2.DistanceSquared(flat, lastPos) < 1e-10f) return;
        lastPos = flat;
        s.pos = p;
        s.rot = Transform.EulerAngles.Y;
        if (SpawnAnimals.HasPeers && SpawnAnimals.tool?.LocalView is { } view)
            view.RPC(nameof(SpawnAnimals.TellPos), RpcTarget.Others, PositionArgs.Set(0, s.h).Set(1, p).Set(2, s.rot).Args);
    }

    // Written before every send (the packet is encoded before the call returns): hundreds of moves a tick send no new boxes.
    private static readonly RpcArgBuffer PositionArgs = new(0, Vector3.Zero, 0f);

    /// <summary>Host: a hit; at no health the creature dies, a hit above <see cref="StunDamage"/> stuns it.</summary>
    public virtual void damage(int amount)
    {
        if (!MyNetwork.IsMasterClient || dead || amount <= 0) return;
        s.health -= amount;
        if (s.health <= 0)
        {
            s.health = 0;
            Die();
        }
        else if (amount > StunDamage)
        {
            stoic?.SetWorldState(ZombieWS.IsStunned, 1f);
        }
    }

    /// <summary>Host: draws the creature to a point.</summary>
    public void attract(Vector3 point)
    {
        if (!MyNetwork.IsMasterClient || dead) return;
        attractPos = point;
    }

    public void ClearAttract() => attractPos = Vector3.Zero;

    public Vector3 GetAttract() => attractPos;

    /// <summary>Host: the creature dies on every peer (only here when there is no manager).</summary>
    public void Die()
    {
        if (!MyNetwork.IsMasterClient) return;
        if (SpawnAnimals.tool) SpawnAnimals.Die(s.h);
        else TellDie();
    }

    /// <summary>Host: the creature revives on every peer (only here when there is no manager).</summary>
    public void Revive()
    {
        if (!MyNetwork.IsMasterClient) return;
        if (SpawnAnimals.tool) SpawnAnimals.Revive(s.h);
        else TellRevive();
    }

    /// <summary>Every peer: the creature is dead; its brain takes its dead behaviour in this very frame; hit boxes off.</summary>
    public void TellDie()
    {
        s.isDead = true;
        StartDead();
    }

    private void StartDead()
    {
        if (stoic is { } brain)
        {
            brain.UnPause();
            brain.ForceTick();
        }
        visual?.ChangeStatus(0);
    }

    /// <summary>Every peer: the creature stands again at its spawn point with full health; hit boxes on.</summary>
    public void TellRevive()
    {
        moveTween?.Kill();
        moveTween = null;
        Vector3 spawn = s.sp;
        if (agent is { } a && a) a.Warp(spawn);
        Transform.Position = spawn;
        lastNetPos = spawn;
        s.pos = spawn;
        s.isDead = false;
        s.health = 100;
        visual?.ChangeStatus(1);
    }

    /// <summary>True for the zero vector and for a point within 0.01 m of the creature.</summary>
    public bool VectorIsZero(Vector3 v) => v.LengthSquared() < 1e-10f || Vector3.Distance(v, Transform.Position) <= 0.01f;
}
