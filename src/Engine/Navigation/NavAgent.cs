using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Walks its object over the navigation graphs to a destination. All enabled agents move together once
/// a frame, after Update and before LateUpdate: each follows the corners of its path at up to
/// <see cref="MaxSpeed"/>, steers round the others (local avoidance, when on) and is pushed apart from
/// any it still touches, turns towards where it goes, stays on walkable cells (a push never takes it
/// over a wall or a drop), and stops <see cref="StopDistance"/> short of the end. Its height comes from
/// the ground under it (with <see cref="Gravity"/>: a ray on <see cref="GroundMask"/>, falling when
/// the ground drops away; never below the graph's surface) or from the graph's surface.
/// Setting the object's position moves the agent there (like <see cref="Warp"/>). Disabling the
/// agent stops it and takes it out of the others' way; enabling it again goes on to its destination.
/// </summary>
public sealed class NavAgent : Behaviour
{
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private float maxSpeed = 5f;
    [SerializeField] private float rotationSpeed = 600f;
    [SerializeField] private float maxRotationSpeed = 720f;
    [SerializeField] private float positionSmoothing;
    [SerializeField] private float rotationSmoothing;
    [SerializeField] private float stopDistance = 0.2f;
    [SerializeField] private bool gravity = true;
    [SerializeField] private LayerMask groundMask;
    [SerializeField] private bool localAvoidance = true;

    internal readonly NavPath Path = new();
    internal NavGraph? Graph;
    internal NavGrid? Grid;
    internal int Node = -1;
    internal Vector3 SimPosition;
    internal Vector3 SimVelocity;
    internal Vector3 PreferredVelocity;
    internal float VerticalSpeed;
    internal bool Grounded;
    internal float Yaw;
    internal Vector3 WrittenPosition;
    internal Vector3 ShownPosition;
    internal float ShownYaw;
    internal int Corner;
    internal bool HasDestinationValue;
    internal Vector3 DestinationValue;
    internal bool Pending;
    internal bool ReachedEnd;
    internal bool ReachedCrowded;
    internal float Remaining;
    internal int CrowdSlot = -1;
    internal bool NeedsPlacing = true;
    internal int SeenGraphs = -1;
    internal float StuckTime;
    internal float PushTime;

    /// <summary>Agents keep this far from each other's centres (the sum of both radii).</summary>
    public float Radius
    {
        get => radius;
        set => radius = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 16f) : radius;
    }

    public float Height
    {
        get => height;
        set => height = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 64f) : height;
    }

    /// <summary>Walking speed in metres per second.</summary>
    public float MaxSpeed
    {
        get => maxSpeed;
        set => maxSpeed = float.IsFinite(value) ? Math.Clamp(value, 0f, 1000f) : maxSpeed;
    }

    /// <summary>How fast the agent turns towards where it walks, in degrees per second.</summary>
    public float RotationSpeed
    {
        get => rotationSpeed;
        set => rotationSpeed = float.IsFinite(value) ? Math.Clamp(value, 0f, 100000f) : rotationSpeed;
    }

    /// <summary>
    /// The fastest turn, in degrees per second: the turn rate rises from <see cref="RotationSpeed"/>
    /// towards it the further the agent faces from where it has to go (all of it when facing away).
    /// </summary>
    public float MaxRotationSpeed
    {
        get => maxRotationSpeed;
        set => maxRotationSpeed = float.IsFinite(value) ? Math.Clamp(value, 0f, 100000f) : maxRotationSpeed;
    }

    /// <summary>Seconds over which the object's position follows the agent's (0: at once).</summary>
    public float PositionSmoothing
    {
        get => positionSmoothing;
        set => positionSmoothing = float.IsFinite(value) ? Math.Clamp(value, 0f, 10f) : positionSmoothing;
    }

    /// <summary>Seconds over which the object's rotation follows the agent's (0: at once).</summary>
    public float RotationSmoothing
    {
        get => rotationSmoothing;
        set => rotationSmoothing = float.IsFinite(value) ? Math.Clamp(value, 0f, 10f) : rotationSmoothing;
    }

    /// <summary>The agent stops this far (along its path) from the end.</summary>
    public float StopDistance
    {
        get => stopDistance;
        set => stopDistance = float.IsFinite(value) ? Math.Clamp(value, 0f, 1000f) : stopDistance;
    }

    /// <summary>Whether the agent stands on and falls to the colliders of <see cref="GroundMask"/>.</summary>
    public bool Gravity
    {
        get => gravity;
        set => gravity = value;
    }

    /// <summary>The layers the agent stands on when <see cref="Gravity"/> is on; with none, it stands on the graph.</summary>
    public LayerMask GroundMask
    {
        get => groundMask;
        set => groundMask = value;
    }

    /// <summary>Whether the agent steers round and keeps apart from other agents.</summary>
    public bool LocalAvoidance
    {
        get => localAvoidance;
        set => localAvoidance = value;
    }

    /// <summary>Where the agent is heading; setting it asks for a new path (worked out in the next move).</summary>
    public Vector3 Destination
    {
        get => DestinationValue;
        set => SetDestination(value);
    }

    /// <summary>Heads for a point; the path is searched in the next move, so <see cref="PathPending"/> is true until then.</summary>
    public void SetDestination(Vector3 destination)
    {
        if (!float.IsFinite(destination.X + destination.Y + destination.Z))
        {
            Log.Warning($"NavAgent on '{Name}': destination {destination} is not a point; ignored.");
            return;
        }
        DestinationValue = destination;
        HasDestinationValue = true;
        Pending = true;
        ReachedEnd = false;
        ReachedCrowded = false;
    }

    /// <summary>Whether a destination was set and its path is not yet searched.</summary>
    public bool PathPending => Pending;

    /// <summary>Whether the agent has a path to follow (it may have reached its end).</summary>
    public bool HasPath => !Pending && Path.Status != NavPathStatus.Invalid;

    public NavPathStatus PathStatus => Path.Status;

    /// <summary>The corners of the current path, start first.</summary>
    public IReadOnlyList<Vector3> PathCorners => Path.Corners;

    /// <summary>Whether the agent stands within <see cref="StopDistance"/> of the end of its path.</summary>
    public bool ReachedEndOfPath => ReachedEnd;

    /// <summary>
    /// Like <see cref="ReachedEndOfPath"/>, and also true when the agent is held up, short of the end,
    /// against agents that have reached (or are held up at) the same end: a crowd round one goal settles.
    /// </summary>
    public bool ReachedCrowdedEndOfPath => ReachedEnd || ReachedCrowded;

    /// <summary>Distance left along the path, in metres (0 without a path).</summary>
    public float RemainingDistance => HasPath ? Remaining : 0f;

    /// <summary>How the agent moved in its last step, in metres per second.</summary>
    public Vector3 Velocity => SimVelocity;

    /// <summary>The agent's own position (the object's, unless smoothing lets it trail behind).</summary>
    public Vector3 Position => SimPosition;

    /// <summary>
    /// Puts the agent at once on the walkable point nearest <paramref name="position"/> (or at the point
    /// itself when no graph is near), stopped; a destination it had is searched again from there.
    /// </summary>
    public void Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X + position.Y + position.Z))
        {
            Log.Warning($"NavAgent on '{Name}': warp to {position} is not a point; ignored.");
            return;
        }
        if (NeedsPlacing) NavCrowd.TakeYaw(this);
        NavCrowd.Place(this, position);
        NavCrowd.WriteTransform(this, snap: true);
    }

    protected override void OnEnable()
    {
        NeedsPlacing = true;
        NavCrowd.Add(this);
    }

    protected override void OnDisable()
    {
        NavCrowd.Remove(this);
        SimVelocity = Vector3.Zero;
        PreferredVelocity = Vector3.Zero;
    }
}
