using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>An executor that runs its functions when a player walks into its trigger volume; its function ids are stored with the placed object.</summary>
public class TriggerExecutor : ExecutorComponent
{
    private const string PlayerTag = "Player";

    /// <summary>The enabled trigger executors of the map.</summary>
    private static readonly List<TriggerExecutor> enabled = [];

    protected override void OnEnable() => enabled.Add(this);

    protected override void OnDisable() => enabled.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other && other.CompareTag(PlayerTag)) Execute();
    }

    /// <summary>
    /// Whether a player at <paramref name="from"/>, able to go <paramref name="reach"/> metres
    /// further, could have stepped into a trigger whose teleport function sends it to
    /// <paramref name="to"/>: how the host tells a map's teleport from a player's device moving
    /// itself.
    /// </summary>
    public static bool Teleports(Vector3 from, float reach, Vector3 to)
    {
        foreach (TriggerExecutor executor in enabled)
        {
            if (!executor || executor.GetComponent<Collider>() is not { } volume || !volume) continue;
            Bounds near = volume.Bounds;
            near.Extents += new Vector3(reach);
            if (near.Contains(from) && executor.RunsTeleportTo(to)) return true;
        }
        return false;
    }
}
