using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Area damage around a point on the host (grenades, exploding barricades and vehicles): every player,
/// creature and vehicle in range and in sight of the blast takes the full damage, once, however many
/// of its colliders the blast reaches; barricades and building pieces take it through their registries,
/// so those in cells nobody has loaded are reached too.
/// </summary>
public class ExplosionTool : Behaviour
{
    public const string DeathMessage = "You were blown up by an explosion.";
    public const string FleshEffect = "Effects/flesh";

    /// <summary>Metres within which creatures hear the blast and come.</summary>
    public const float AttractRange = 64f;

    /// <summary>The colliders of the blast: one buffer for the whole run, as explosions never overlap.</summary>
    public static readonly Collider?[] colls = new Collider?[32];

    // What this blast already damaged (a player's hit boxes, a barricade's pieces), so each is hurt once.
    private static readonly object?[] struck = new object?[32];
    private static int struckCount;

    /// <summary>Host: damages what lies within the range of the position and in sight of it, then draws creatures to the blast.</summary>
    public static void explode(Vector3 position, float range, int damage)
    {
        if (!ReceivedValues.IsFinite(position) || !float.IsFinite(range))
        {
            Log.Warning("An explosion at a point that is not finite was left out.");
            return;
        }
        Array.Clear(colls);
        int found = Physics.OverlapSphereNonAlloc(position, range, colls!, RayMasks.ATTACKABLE);
        struckCount = 0;
        Vector3 blast = position + new Vector3(0f, 0.1f, 0f);
        for (int i = 0; i < found; i++)
        {
            if (colls[i] is not { } collider || !collider) continue;
            Vector3 at = collider.Transform.Position;
            if (!RayMasks.isVisible(blast, at + Vector3.UnitY)) continue;
            if (Hit(collider, damage)) NetworkEffects.askEffect(FleshEffect, at + Vector3.UnitY, Quaternion.Identity, -1f);
        }
        Array.Clear(struck);
        struckCount = 0;
        if (ServerSetting.pvp) DamageBuildings(blast, range, damage);
        SpawnAnimals.attract(position + Vector3.UnitY, AttractRange);
    }

    // Above the ground and the record's foot, so a flat floor between them does not hide it.
    private static readonly Vector3 Raise = new(0f, 0.5f, 0f);

    /// <summary>
    /// Barricades and building pieces in range and in sight, gathered before any is damaged: a barricade
    /// that breaks may go off in turn, which runs another blast over the same buffers and records.
    /// </summary>
    private static void DamageBuildings(Vector3 position, float range, int damage)
    {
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

    /// <summary>Applies the blast to one collider by its tag; true when a player or creature took it.</summary>
    private static bool Hit(Collider collider, int damage)
    {
        GameObject target = collider.GameObject;
        bool pvp = ServerSetting.pvp;
        switch (target.Tag)
        {
            case "Player" when pvp:
                return Hurt(target.GetComponent<Life>(), damage);
            case Player.EnemyTag when pvp:
                return Hurt(OwnerFinder.getOwner(target)?.GetComponent<Life>(), damage);
            case "Animal":
                if (OwnerFinder.getOwner(target)?.GetComponent<AI>() is not { } creature || !First(creature)) return false;
                creature.damage(damage);
                return true;
            case "Vehicle" when pvp:
                if (target.GetComponent<Vehicle>() is { } vehicle && First(vehicle)) vehicle.damage(damage);
                return false;
            default:
                return false;
        }
    }

    private static bool Hurt(Life? life, int damage)
    {
        if (life is null || !life || !First(life)) return false;
        life.damage(damage, DeathMessage);
        return true;
    }

    /// <summary>Whether this blast has not yet damaged the thing; marks it damaged. Past the buffer's size everything counts as new.</summary>
    private static bool First(object thing)
    {
        for (int i = 0; i < struckCount; i++)
        {
            if (ReferenceEquals(struck[i], thing)) return false;
        }
        if (struckCount < struck.Length) struck[struckCount++] = thing;
        return true;
    }
}
