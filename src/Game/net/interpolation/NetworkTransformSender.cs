using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The scene's sender of the batched form: 20 times a second it captures every target this peer
/// owns and sends them together to the other peers as one JSON text. Receivers apply a state only
/// for objects owned by the peer that sent it.
/// </summary>
public class NetworkTransformSender : Behaviour
{
    /// <summary>Seconds between sends.</summary>
    public const float SEND_RATE = 0.05f;

    public static NetworkTransformSender? Instance { get; private set; }

    /// <summary>Game time of the next send.</summary>
    public float _nextSend;

    public MyView? photonView;

    /// <summary>The targets whose view is owned here, in the order they were added.</summary>
    public readonly List<NetworkInterpolationTarget> _targets = [];

    private readonly NetTransformState.Collection outgoing = new();

    protected override void Awake()
    {
        Instance = this;
        photonView = GetComponent<MyView>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Add(NetworkInterpolationTarget target)
    {
        if (target.View is not { } view || !view.IsMine || _targets.Contains(target)) return;
        _targets.Add(target);
    }

    public void Remove(NetworkInterpolationTarget target)
    {
        if (target.View is not { } view || !view.IsMine) return;
        _targets.Remove(target);
    }

    protected override void Update()
    {
        if (!MyNetwork.IsConnected || !photonView || !photonView!.IsMine) return;
        float now = (float)Time.GameTime;
        if (now < _nextSend) return;
        _nextSend = now + SEND_RATE;
        _targets.RemoveAll(static target => !target);
        var states = new NetTransformState[_targets.Count];
        for (int i = 0; i < states.Length; i++) states[i] = _targets[i].Capture();
        outgoing.states = states;
        photonView.RPC(nameof(ReceiveStates), RpcTarget.Others, MyJson.TrySerialize(outgoing));
    }

    /// <summary>A peer's states: each applied when its view is a known target owned by that peer; a text that does not read changes nothing.</summary>
    [PunRPC]
    public void ReceiveStates(string text, PhotonMessageInfo info)
    {
        NetTransformState.Collection? collection = MyJson.TryDeserialize<NetTransformState.Collection>(text);
        if (collection?.states is null) return;
        int sender = ReceivedValues.SenderOf(info);
        int refused = 0;
        foreach (NetTransformState state in collection.states)
        {
            if (!NetworkInterpolationManager.Targets.TryGetValue(state.viewId, out NetworkInterpolationTarget? target) || !target) continue;
            Vector3 position = state.position;
            Quaternion rotation = state.rotation;
            if (target.View?.Owner != sender || !ReceivedValues.TryPosition(ref position) || !ReceivedValues.TryRotation(ref rotation))
            {
                refused++;
                continue;
            }
            target.SetState(position, rotation);
        }
        if (refused > 0) Log.Warning("Dropped " + refused + " transform states from connection " + sender + ": not its objects, or not numbers");
    }
}
