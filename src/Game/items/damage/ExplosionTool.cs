using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Host-side blasts: everything in range that the blast can see takes the damage.</summary>
public static class ExplosionTool
{
    /// <summary>What a blast's victims are told killed them.</summary>
    public const string Killer = "explosion";

    // Above the ground and the target's foot, so a flat floor between them does not hide it.
    private static readonly Vector3 Raise = new(0f, 0.5f, 0f);

    /// <summary>
    /// Host: players, barricades and building pieces nearer than the range and in sight of the centre
    /// (only what blocks sight blocks a blast) take the damage. Barricades it breaks may go off in turn.
    /// </summary>
    public static void explode(Vector3 position, float range, int damage)
    {
        if (!MyNetwork.IsMasterClient || !(range > 0f) || damage == 0 || !ReceivedValues.IsFinite(position)) return;

        foreach (NetworkUser user in NetworkUserList.users.ToArray())
        {
            if (user.model is not { } avatar || !avatar || avatar.GetComponent<Life>() is not { dead: false } life) continue;
            Vector3 at = avatar.Transform.Position + Raise;
            if (Vector3.Distance(at, position) < range && RayMasks.isVisible(position, at)) life.damage(damage, Killer);
        }

        // The cells the blast reaches, gathered first: what breaks takes records out of these lists.
        var targets = new List<ServerBarricade>();
        Point2 low = NetworkRegions.getRegion(position - new Vector3(range, 0f, range));
        Point2 high = NetworkRegions.getRegion(position + new Vector3(range, 0f, range));
        for (int x = low.x; x <= high.x; x++)
        for (int y = low.y; y <= high.y; y++)
        {
            foreach (ServerBarricade record in SpawnBarricades.regions[x, y].barricades)
            {
                Vector3 at = (Vector3)record.position + Raise;
                if (Vector3.Distance(at, position) < range && RayMasks.isVisible(position, at)) targets.Add(record);
            }
        }
        foreach (ServerStructure piece in SpawnStructures.getStructures(position, range))
        {
            if (RayMasks.isVisible(position, (Vector3)piece.position + Raise)) SpawnStructures.Damage(piece, damage);
        }
        foreach (ServerBarricade record in targets) SpawnBarricades.Damage(record, damage);
    }
}
