using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The scene's smoother of the batched form: every frame each registered copy moves towards the
/// state its owner last sent. Targets are kept by view id across scenes until they unregister.
/// </summary>
public class NetworkInterpolationManager : Behaviour
{
    /// <summary>The smoothing rate per second.</summary>
    public const float INTERPOLATION_SPEED = 12f;

    public static NetworkInterpolationManager? Instance { get; private set; }

    /// <summary>The enabled targets by view id; a later one with the same id replaces the earlier.</summary>
    public static readonly Dictionary<int, NetworkInterpolationTarget> Targets = [];

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static void Register(NetworkInterpolationTarget target)
    {
        int id = target.View?.ViewID ?? -1;
        Targets[id] = target;
        NetworkTransformSender.Instance?.Add(target);
    }

    public static void Unregister(NetworkInterpolationTarget target)
    {
        int id = target.View?.ViewID ?? -1;
        if (Targets.TryGetValue(id, out NetworkInterpolationTarget? registered) && registered == target) Targets.Remove(id);
        NetworkTransformSender.Instance?.Remove(target);
    }

    /// <summary>Sets the received state of every listed target; states of unknown view ids are skipped.</summary>
    public static void Apply(NetTransformState.Collection? collection)
    {
        if (collection?.states is null) return;
        foreach (NetTransformState state in collection.states)
        {
            if (Targets.TryGetValue(state.viewId, out NetworkInterpolationTarget? target) && target) target.SetState(state.position, state.rotation);
        }
    }

    protected override void Update()
    {
        float lerp = Time.DeltaTime * INTERPOLATION_SPEED;
        foreach (NetworkInterpolationTarget target in Targets.Values)
        {
            // Only copies follow; the owner's own objects are where its game puts them.
            if (!target || target.View is not { } view || view.IsMine) continue;
            target.Tick(lerp);
        }
    }
}
