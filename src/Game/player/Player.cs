using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A player's avatar, one per roster record, made by the roster with its network view set. It
/// splits the body into the owner's first-person rig and everyone else's third-person body,
/// replicates the owner's pose, drives the held item and the vitals every frame, publishes the
/// local player's parts in the statics and writes the player's save records on the host.
/// </summary>
public partial class Player : UpdateBehaviour, IViewContainer
{
    public const string ThirdPersonChild = "thirdPerson";
    public const string FirstPersonChild = "firstPerson";
    public const string SpinePath = "character/skeleton/spine";
    public const string EnemyTag = "Enemy";

    /// <summary>Remote avatars are hit and seen on this layer.</summary>
    public const int EnemyLayer = 9;

    /// <summary>The local player's avatar; none before it spawns and in menus.</summary>
    public static Player? model;

    /// <summary>The local player's avatar's transform.</summary>
    public static Transform? modelTransform;

    public static Inventory? inventory;
    public static Equipment? equipment;
    public static Clothes? clothes;
    public static Life? life;
    public static Skills? skills;

    /// <summary>Real seconds since start-up when the local avatar was made or respawned; the lowest float before that.</summary>
    public static float spawned = float.MinValue;

    [NonSerialized] public Inventory? inventoryLocal;
    [NonSerialized] public Equipment? equipmentLocal;
    [NonSerialized] public Clothes? clothesLocal;
    [NonSerialized] public Life? lifeLocal;
    [NonSerialized] public Skills? skillsLocal;

    /// <summary>The roster record of this avatar's player.</summary>
    [NonSerialized] public NetworkUser? owner;

    /// <summary>The vehicle the avatar sits in; none on foot (the vehicles write it).</summary>
    [NonSerialized] public Vehicle? vehicle;

    /// <summary>The look's arm flag (worn clothing copies it in); it mirrors the remote lean.</summary>
    public bool arm;

    public int stance;
    public int lastStance;
    public int action;
    public int lastAction;
    public int lean;
    public int lastLean;
    public int angle;
    public int lastAngle;
    public bool moving;
    public bool lastMoving;

    /// <summary>The position last written to the save serial.</summary>
    public Vector3 lastPosition;

    public float realLean;
    public float realPivot;

    /// <summary>The third-person body's animator (remote avatars only).</summary>
    [NonSerialized] public FancyAnimifier? anim;

    /// <summary>The third-person skeleton's spine (remote avatars only).</summary>
    [NonSerialized] public Transform? spine;

    /// <summary>The spine rotation this avatar wrote last; none (all zero) before the first write, so that one always happens.</summary>
    public Quaternion desiredSpineRot;

    /// <summary>The host saves this avatar when it goes.</summary>
    public bool shouldSave;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    /// <summary>Metres within which creatures hear this player: by stance and motion, 35 in a vehicle.</summary>
    public float noise
    {
        get
        {
            if (vehicle) return 35f;
            return stance switch
            {
                0 => moving ? 16f : 3.75f,
                1 => moving ? 12f : 3.3f,
                _ => moving ? 8f : 3f,
            };
        }
    }

    /// <summary>
    /// Sets up a freshly made avatar for its roster record: named after the player, split into its
    /// two bodies, placed under the level's "models", published when it is the local player's (a
    /// late peer asks the host for a remote avatar's pose), its parts started, then announced to the mods.
    /// </summary>
    public void Initialize(NetworkUser u)
    {
        owner = u;
        GameObject.Name = u.name;
        Setup();
        Transform? models = SpawnPlayers.model?.Transform.Find("models");
        if (models is not null) Transform.SetParent(models, worldPositionStays: true);
        MyView? view = LocalView;
        if (view is not null && view.IsMine)
        {
            inventory = inventoryLocal;
            equipment = equipmentLocal;
            clothes = clothesLocal;
            life = lifeLocal;
            skills = skillsLocal;
            spawned = Time.RealtimeSinceStartup;
        }
        else if (view is not null && !MyNetwork.IsMasterClient)
        {
            view.RPC(nameof(askAllPlayer), RpcTarget.MasterClient, MyNetwork.LocalPlayer);
        }
        clothesLocal?.DoStart();
        inventoryLocal?.DoStart();
        skillsLocal?.DoStart();
        equipmentLocal?.DoStart();
        lifeLocal?.DoStart();
        ModsManager.CallMethodEveryScripts(nameof(ModCallback.OnPlayerCreatedCallback), null, null, view, this);
    }

    private void Setup()
    {
        inventoryLocal = GetComponent<Inventory>();
        equipmentLocal = GetComponent<Equipment>();
        clothesLocal = GetComponent<Clothes>();
        lifeLocal = GetComponent<Life>();
        skillsLocal = GetComponent<Skills>();
        bool mine = LocalView is { IsMine: true };
        shouldSave = (ServerSetting.save && mine) || MyNetwork.IsMasterClient;

        Transform? third = Transform.Find(ThirdPersonChild);
        Transform? first = Transform.Find(FirstPersonChild);
        if (mine)
        {
            if (third is not null) DestroyImmediate(third.GameObject);
            first?.GameObject.SetActive(true);
            return;
        }
        if (first is not null) DestroyImmediate(first.GameObject);
        third?.GameObject.SetActive(true);
        // Another player's hit boxes follow every pose it reports and are shot at seldom: posed only when asked about.
        if (third is not null && third.GameObject.GetComponent<ColliderGroup>() is null) third.GameObject.AddComponent<ColliderGroup>();
        GameObject.Tag = EnemyTag;
        GameObject.Layer = EnemyLayer;
        anim = third?.GameObject.GetComponent<FancyAnimifier>();
        spine = third?.Find(SpinePath);
    }

    public override void DoUpdate()
    {
        bool mine = LocalView is { IsMine: true };
        if (mine) SendPose();
        else ApplyAnimation();
        equipmentLocal?.DoUpdate();
        lifeLocal?.DoUpdate();
    }

    protected override void LateUpdate()
    {
        if (spine is not null && LocalView is not { IsMine: true }) LeanSpine(Time.DeltaTime);
    }

    /// <summary>Host: writes this player's five save records (position, inventory, clothing, vitals, skills).</summary>
    public void save()
    {
        saveAllOrientation();
        inventoryLocal?.saveAllItems();
        clothesLocal?.saveAllClothing();
        lifeLocal?.saveAllVitality();
        skillsLocal?.saveAllKnowledge();
    }

    /// <summary>The position serial: "x;y;z;yaw;" (the vehicle's exit point when seated), empty for a dead player.</summary>
    public void saveAllOrientation()
    {
        if (owner is null) return;
        lastPosition = vehicle ? vehicle!.getPosition() : Transform.Position;
        bool isDead = (lifeLocal ?? GetComponent<Life>()) is { dead: true };
        Savedata.savePosition(owner.id, isDead ? "" : PositionSerial(lastPosition, Transform.EulerAngles.Y));
    }

    public static string PositionSerial(Vector3 position, float yaw)
    {
        int degrees = (int)(((yaw % 360f) + 360f) % 360f);
        if (degrees >= 360) degrees = 0;
        return Floored(position.X) + ";" + Floored(position.Y) + ";" + Floored(position.Z) + ";" + degrees.ToString(CultureInfo.InvariantCulture) + ";";
    }

    private static string Floored(float value) => (MathF.Floor(value * 100f) / 100f).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Host: puts back an avatar that fell through the ground (more than 26 m under it: kicked for
    /// noclip) or far under the sea.
    /// </summary>
    public void antinoclip()
    {
        if (!MyNetwork.IsMasterClient) return;
        Vector3 at = Transform.Position;
        float ground = Ground.height(at);
        if (at.Y < ground - 26f)
        {
            Transform.Position = new Vector3(at.X, ground + 5f, at.Z);
            NetworkTools.kick(LocalView?.Owner ?? 0, "Kicking " + GameObject.Name + " for noclip.");
        }
        else if (at.Y < Ocean.level - 500f)
        {
            Transform.Position = new Vector3(at.X, ground < Ocean.level ? Ocean.level + 5f : ground + 2f, at.Z);
        }
    }

    public override void DoOnDestroy()
    {
        if (MyNetwork.IsMasterClient && MyNetwork.IsConnected)
        {
            if (shouldSave) MyAsync.Try(save);
            if (lifeLocal is { dead: true } corpse) MyAsync.Try(corpse.LeaveCorpse);
        }
        if (model != this) return;
        model = null;
        modelTransform = null;
    }
}
