using System.Collections;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Replicates the position and rotation of one networked object. The peer that owns the object's
/// view samples its transform a few times a second and sends only what moved more than 0.2 m on
/// an axis or turned more than 5 degrees; the other peers move their copy smoothly towards the last
/// state received. A late peer asks the host for the current state; teleports snap through
/// <see cref="tellStatePosition(Vector3, Quaternion)"/>. On the host, what a player's device
/// reports of its own avatar is held to what the avatar can do (<see cref="ReportedMotion"/>):
/// a report past that is refused and the avatar put back for everyone.
/// </summary>
public class NetworkInterpolation : Behaviour
{
    /// <summary>The smoothing rate per second; vehicles smooth at the same rate.</summary>
    public const int INTERPOLATION_RATE = 4;

    /// <summary>Metres on one axis a position must move before it is sent (or followed).</summary>
    public const float PositionThreshold = 0.2f;

    /// <summary>Degrees a rotation must turn before it is sent (or followed).</summary>
    public const float AngleThreshold = 5f;

    /// <summary>Only copies under an object of this name are moved by received state.</summary>
    public const string ModelsName = "models";

    private const string PlayerTag = "Player";

    /// <summary>The network state: on the owner the last sample, on the others the last received.</summary>
    public Vector3 position;

    public Quaternion rotation = Quaternion.Identity;

    /// <summary>On the owner the last sent values; on the others the transform at the last smoothing step.</summary>
    public Vector3 lastPosition;

    public Quaternion lastRotation = Quaternion.Identity;

    /// <summary>Seconds between the owner's samples, drawn once per object from 0.1 to 0.2.</summary>
    public float tickTime;

    private MyView? _localPhotonView;
    private Player? avatar;
    private Transform? cached;

    /// <summary>Host: the bound of what the owner reports, for another player's avatar; made with the first report.</summary>
    [NonSerialized] private ReportedMotion? bound;
    private WaitForSeconds? tickWait;

    // One box each, written before every send, so sending allocates nothing.
    private readonly RpcArgBuffer positionArgs = new(Vector3.Zero);
    private readonly RpcArgBuffer rotationArgs = new(Quaternion.Identity);

    protected override void Awake()
    {
        _localPhotonView = GetComponent<MyView>();
        avatar = GetComponent<Player>();
    }

    protected override void Start()
    {
        tickTime = GameRandom.Range(0.1f, 0.2f);
        tickWait = new WaitForSeconds(tickTime);
        cached = Transform;
        position = cached.Position;
        rotation = cached.Rotation;
        MyView? view = _localPhotonView;
        if (view && !view!.IsMine && !MyNetwork.IsMasterClient)
            view.RPC(nameof(askStatePosition), RpcTarget.MasterClient, MyNetwork.LocalPlayer);
        StartCoroutine(Replicate());
    }

    // The owner sends at most once per tickTime plus a frame; the other peers smooth every second frame.
    private IEnumerator Replicate()
    {
        while (true)
        {
            yield return null;
            MyView? view = _localPhotonView;
            if (!view || !MyNetwork.IsConnected) continue;
            if (view!.IsMine)
            {
                Sample(view);
                yield return tickWait;
                continue;
            }
            if (IsUnderModels()) Follow(Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>The owner's step: reads the transform and sends what changed beyond the thresholds.</summary>
    internal void Sample(MyView view)
    {
        position = cached!.Position;
        rotation = cached.Rotation;
        if (Moved(position, lastPosition))
        {
            lastPosition = position;
            view.RPC(nameof(Un_TellPosition), RpcTarget.Others, positionArgs.Set(0, position).Args);
        }
        if (Turned(rotation, lastRotation))
        {
            lastRotation = rotation;
            view.RPC(nameof(Un_TellRotation), RpcTarget.Others, rotationArgs.Set(0, rotation).Args);
        }
    }

    /// <summary>A copy's step: moves towards the received state by the frame's share, unless it is already within both thresholds.</summary>
    internal void Follow(float deltaTime)
    {
        lastPosition = cached!.Position;
        lastRotation = cached.Rotation;
        if (!Moved(position, lastPosition) && !Turned(rotation, lastRotation)) return;
        float t = Mathf.Clamp01(deltaTime * INTERPOLATION_RATE);
        cached.SetPositionAndRotation(lastPosition + (position - lastPosition) * t, Quaternion.Lerp(lastRotation, rotation, t));
    }

    private static bool Moved(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) > PositionThreshold || MathF.Abs(a.Y - b.Y) > PositionThreshold || MathF.Abs(a.Z - b.Z) > PositionThreshold;

    // The exact angle: the game's fixed-series angle reads about 20 degrees for any small turn, so
    // a 5-degree threshold on it would send nearly every sample.
    private static bool Turned(Quaternion a, Quaternion b) => Quaternions.Angle(a, b) > AngleThreshold;

    private bool IsUnderModels() => Transform.Parent is { } parent && parent.GameObject.Name == ModelsName;

    /// <summary>The owner's new position; from anyone else it is ignored.</summary>
    [PunRPC]
    public void Un_TellPosition(Vector3 position, PhotonMessageInfo info)
    {
        MyView? view = _localPhotonView;
        if (!view || ReceivedValues.SenderOf(info) != view!.Owner) return;
        if (!ReceivedValues.TryPosition(ref position))
        {
            Log.Warning("Dropped a position for view " + view.ViewID + ": it is not a number");
            return;
        }
        if (HostBound(view) is { } motion && !Within(motion, view, position)) return;
        this.position = position;
    }

    /// <summary>The owner's new rotation; from anyone else it is ignored.</summary>
    [PunRPC]
    public void Un_TellRotation(Quaternion rotation, PhotonMessageInfo info)
    {
        MyView? view = _localPhotonView;
        if (!view || ReceivedValues.SenderOf(info) != view!.Owner) return;
        if (!ReceivedValues.TryRotation(ref rotation))
        {
            Log.Warning("Dropped a rotation for view " + view.ViewID + ": it is not a rotation");
            return;
        }
        this.rotation = rotation;
    }

    /// <summary>Host: answers a late peer with the current state (the peer that sent the request, whatever it names).</summary>
    [PunRPC]
    public void askStatePosition(int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient) return;
        int asker = ReceivedValues.SenderOf(info);
        if (asker == MyNetwork.LocalPlayer) tellStatePosition(position, rotation);
        else _localPhotonView?.RPC(nameof(tellStatePosition), asker, position, rotation);
    }

    /// <summary>A snap from the owner or the host (teleports, respawns, the host's answer to a late peer).</summary>
    [PunRPC]
    public void tellStatePosition(Vector3 position, Quaternion rotation, PhotonMessageInfo info)
    {
        MyView? view = _localPhotonView;
        int sender = ReceivedValues.SenderOf(info);
        if (view && sender != view!.Owner && sender != MyNetwork.MasterClient && sender != MyNetwork.LocalPlayer)
        {
            Log.Warning("Dropped a snap of view " + view.ViewID + " from connection " + sender + ": only its owner and the host move it");
            return;
        }
        if (!ReceivedValues.TryPosition(ref position) || !ReceivedValues.TryRotation(ref rotation))
        {
            Log.Warning("Dropped a snap of view " + (view ? view!.ViewID : -1) + ": its position or rotation is not a number");
            return;
        }
        if (view && HostBound(view!) is { } motion)
        {
            double now = Time.RealtimeSinceStartupAsDouble;
            // The host's own snap: a teleport or respawn it made (its put-back lands where the bound already stands).
            if (sender == MyNetwork.LocalPlayer)
            {
                if (position != motion.accepted) motion.Moved(position, now);
            }
            // The owner's own snap: a map teleporter it stepped into, or no further than it could have gone.
            else if (TriggerExecutor.Teleports(motion.accepted, motion.FlatAvailable(now, TopSpeed(motion, position)) + ReportedMotion.SlackMetres, position)) motion.Moved(position, now);
            else if (!Within(motion, view!, position)) return;
        }
        tellStatePosition(position, rotation);
    }

    /// <summary>
    /// Host: the host placed the avatar itself (off a vehicle's seat): the place is accepted, and
    /// what the device sent from the seat no longer counts.
    /// </summary>
    public void HostPlaced(Vector3 at)
    {
        position = at;
        bound?.Moved(at, Time.RealtimeSinceStartupAsDouble);
    }

    /// <summary>
    /// Host: whether a place lies within <paramref name="reach"/> of where the host has the owner's
    /// avatar: its body here, the last place accepted from its device (the body trails it), or for a
    /// while after the host moved it, where it stood before.
    /// </summary>
    public bool HostVetted(Vector3 place, float reach) =>
        Vector3.DistanceSquared(place, Transform.Position) <= reach * reach || (bound is { } motion && motion.Near(place, reach, Time.RealtimeSinceStartupAsDouble));

    private ReportedMotion? HostBound(MyView view)
    {
        if (!MyNetwork.IsMasterClient || view.IsMine || avatar is null || !avatar) return null;
        return bound ??= new ReportedMotion(Transform.Position);
    }

    private float TopSpeed(ReportedMotion motion, Vector3 report) => AvatarSpeeds.Top(avatar!, motion.accepted, report);

    /// <summary>
    /// Host: whether the owner's report of its avatar is within the bound. A seated avatar sits where
    /// its vehicle is, whatever the device says. Past the bound the avatar is put back where the host
    /// last accepted it, here and on every peer.
    /// </summary>
    private bool Within(ReportedMotion motion, MyView view, Vector3 report)
    {
        if (avatar!.vehicle) return false;
        double now = Time.RealtimeSinceStartupAsDouble;
        switch (motion.Judge(report, now, TopSpeed(motion, report), out string why))
        {
            case ReportedMotion.Verdict.Accepted:
                return true;
            case ReportedMotion.Verdict.Refused:
                if (motion.refusals.Open(now, out int heldBack))
                    Log.Warning("Put back " + GameObject.Name + " (connection " + view.Owner + ") where the host last saw it: its device reported " + why + "." + LogGate.HeldBackText(heldBack));
                view.RPC(nameof(tellStatePosition), RpcTarget.All, motion.accepted, rotation);
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Snaps the object: the state becomes (p, r), and an object under "models" is put there at once.
    /// For the local player's own avatar the look yaw keeps the heading from before the snap, and the
    /// movement collider is off while the avatar moves.
    /// </summary>
    public void tellStatePosition(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
        MyView? view = _localPhotonView;
        // Every peer now shows the object there and so turned: the owner's next sample measures from
        // that. Measured from what it sent before, a player snapped with the host's facing who kept her
        // own look sent no turn, and the others saw her facing the host's way until she turned.
        if (view && view!.IsMine)
        {
            lastPosition = p;
            lastRotation = r;
        }
        if (!IsUnderModels()) return;
        Transform t = Transform;
        CharacterController? switchedOff = null;
        if (GameObject.CompareTag(PlayerTag) && view && view!.IsMine)
        {
            float yaw = Mathf.Repeat(t.EulerAngles.Y, 360f);
            Look.yaw = yaw;
            Look.yawReal = yaw;
            CharacterController? control = Movement.control;
            if (control && control!.Enabled)
            {
                control.Enabled = false;
                switchedOff = control;
            }
        }
        t.SetPositionAndRotation(p, r);
        if (switchedOff is not null) switchedOff.Enabled = true;
    }
}
