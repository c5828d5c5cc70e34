using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The scene service through which a thrown object appears on every peer: the host sends
/// "createProjectile" to all, itself included, and each peer makes its own copy of the item's world
/// model there and pushes it with the force; each peer's physics then moves its copy.
/// </summary>
public partial class SpawnProjectiles : Behaviour, IViewContainer, INetworkSpawn
{
    /// <summary>Seconds after which a thrown object that has no timed end of its own is removed.</summary>
    public const float DefaultLife = 180f;

    /// <summary>The largest push a throw gives, the one a held item gives along the view.</summary>
    public const float MaxForce = 1500f;

    /// <summary>The scene's service, or none.</summary>
    public static SpawnProjectiles? tool;

    [NonSerialized] private static Transform? _model;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    /// <summary>The "projectiles" object of the current scene's root object; thrown objects go under its child "models".</summary>
    public static Transform? model
    {
        get
        {
            if (_model is null || !_model)
            {
                GameObject? root = Level.root is { } level && level ? level : GameObject.Find(Level.currentSceneName ?? "");
                _model = root is not null && root ? root.Transform.Find("projectiles") : null;
            }
            return _model;
        }
    }

    protected override void Awake()
    {
        tool = this;
        _model = null;
        // The service lives in the level, not on the network object: it registers its own view.
        if (LocalView is { ViewID: >= InteractionInterface.FirstSceneView and <= RpcPacket.LastViewWithMethod } view) MyNetwork.allNeutronViews[view.ViewID] = view;
    }

    protected override void OnDestroy()
    {
        if (CachedView is { } view && MyNetwork.allNeutronViews.TryGetValue(view.ViewID, out MyView? registered) && ReferenceEquals(registered, view))
            MyNetwork.allNeutronViews.Remove(view.ViewID);
        if (ReferenceEquals(tool, this)) tool = null;
        _model = null;
    }

    public void OnReady() { }

    /// <summary>
    /// Host: makes a thrown object of the item on every peer, this one included. Only the host throws:
    /// a client's held item asks the host, which spends the item first.
    /// </summary>
    public static void throwProjectile(int id, Vector3 position, Vector3 force)
    {
        if (!MyNetwork.IsMasterClient)
        {
            Log.Warning("Only the host creates thrown objects.");
            return;
        }
        if (tool is not { } service || !service || service.LocalView is not { } view)
        {
            Log.Warning("There is no projectile service in this scene to throw item " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
            return;
        }
        view.RPC(nameof(createProjectile), RpcTarget.All, id, position, force);
    }

    /// <summary>Every peer: the item's world model at the point, facing along the force and rolled a quarter turn back, pushed once.</summary>
    [PunRPC(HostOnly = true)]
    public void createProjectile(int id, Vector3 position, Vector3 force) => Create(id, position, force);

    /// <summary>Makes this peer's copy of a thrown object; none for an unknown item or a point or force that is not finite.</summary>
    public static GameObject? Create(int id, Vector3 position, Vector3 force)
    {
        if (!ReceivedValues.IsFinite(position) || !ReceivedValues.IsFinite(force))
        {
            Log.Warning("A thrown object at a point or with a force that is not finite was left out.");
            return null;
        }
        if (ItemsLoader.GetItem(id)?.worldmodel is not { } template)
        {
            Log.Warning("No world model to throw for item " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
            return null;
        }
        Quaternion facing = force.LengthSquared() > 1e-6f ? Quaternions.LookRotation(Vector3.Normalize(force)) : Quaternion.Identity;
        Quaternion rotation = facing * Quaternions.AngleAxis(-90f, Vector3.UnitZ);
        GameObject thrown = Instantiate(template, position, rotation);
        thrown.Name = "projectile";
        Transform? models = model?.Find("models");
        if (model is { } parent && models is null)
        {
            models = new GameObject("models").Transform;
            models.SetParent(parent, false);
        }
        if (models is not null) thrown.Transform.SetParent(models, true);
        thrown.SetActive(true);
        thrown.GetComponent<Rigidbody>()?.AddForce(force);
        // Grenades, flares and smoke end themselves; anything else thrown does not lie about for ever.
        if (thrown.GetComponent<Grenade>() is null && thrown.GetComponent<Flare>() is null && thrown.GetComponent<Smoke>() is null)
            Destroy(thrown, DefaultLife);
        return thrown;
    }
}
