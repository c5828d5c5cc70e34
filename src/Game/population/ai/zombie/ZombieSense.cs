using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A zombie's perception (sense "zombie"): hears players by their noise within 32 m, keeps its
/// enemy while it sees it within 35 m, forgets it 5 s after losing it, goes for maulable barricades
/// when the enemy is out of sight, walks to points it was drawn to, and trips over harmful
/// barricades while it walks.
/// </summary>
public class ZombieSense : StoicSense
{
    private static readonly Vector3 Eye = new(0f, 1f, 0f);

    public StoicValue<Vector3> destination = null!;
    public StoicValue<Player?> enemy = null!;
    public StoicValue<ServerBarricade?> barricade = null!;

    /// <summary>The barricade the walking check found last.</summary>
    public ServerBarricade? barTemp;

    /// <summary>Seconds since the last walking check of barricades underfoot.</summary>
    public float lastBar = 1f;

    public AI ai = null!;

    /// <summary>Seconds since the enemy was last perceived.</summary>
    public float lastSeenTime;

    public Vector3 lastAttracted;

    /// <summary>Clock time of the previous update.</summary>
    public double lastTime;

    // A goal this near the one the agent arrived at counts as reached.
    private const float ArrivalSlack = 0.5f;
    private Vector3 reachedGoal;
    private bool reached;

    // The brain's slots of the values written every update, kept so a write needs no look-up.
    private StoicOperator hasEnemySlot = null!, hasDestinationSlot = null!, enemyDistanceSlot = null!;
    private StoicOperator sinceSeenSlot = null!, inAttackRangeSlot = null!, isDeadSlot = null!;
    private Dictionary<int, StoicOperator>? slotsTable;

    public override void Initialize()
    {
        ai = stoic.GetComponent<AI>()!;
        destination = stoic.data.Get<Vector3>(ZombieVals.Destination)!;
        enemy = stoic.data.Get<Player?>(ZombieVals.Enemy)!;
        barricade = stoic.data.Get<ServerBarricade?>(ZombieVals.Barricade)!;
        destination.Value = stoic.Transform.Position;
        lastSeenTime = 999f;
        lastTime = Time.UnscaledTime;
        KeepSlots();
    }

    private void KeepSlots()
    {
        slotsTable = stoic.worldState;
        hasEnemySlot = stoic.GetWorldState(ZombieWS.HasEnemy);
        hasDestinationSlot = stoic.GetWorldState(ZombieWS.HasDestination);
        enemyDistanceSlot = stoic.GetWorldState(ZombieWS.EnemyDistance);
        sinceSeenSlot = stoic.GetWorldState(ZombieWS.TimeSinceLastSeenEnemy);
        inAttackRangeSlot = stoic.GetWorldState(ZombieWS.IsInAttackRange);
        isDeadSlot = stoic.GetWorldState(ZombieWS.IsDead);
    }

    public override void UpdateConditions()
    {
        float dt = (float)(Time.UnscaledTime - lastTime);
        lastTime = Time.UnscaledTime;
        Vector3 position = stoic.Transform.Position;
        bool perceived = false, hasDestination = false, newDestination = false;
        float distance = 9999f, attackRange = ZombieVals.EnemyAttackRange;

        if (ai.dead)
        {
            destination.Value = ai.s.sp;
            lastSeenTime = 999f;
            ai.ClearAttract();
            enemy.Value = null;
            barricade.Value = null;
            Write(false, false, distance, attackRange);
            return;
        }

        Vector3 attraction = ai.GetAttract();
        if (Vector3.DistanceSquared(attraction, lastAttracted) >= 1e-10f && attraction.LengthSquared() >= 1e-10f)
        {
            lastAttracted = attraction;
            destination.Value = attraction;
            newDestination = true;
        }

        if (enemy.Value is null) Hear(position, ref newDestination);

        if (barricade.Value is { health: <= 0 }) barricade.Value = null;
        if (enemy.Value is { } hunted && (lastSeenTime > ZombieVals.ForgetEnemyTime || !Alive(hunted))) enemy.Value = null;

        if (barricade.Value is { } target)
        {
            destination.Value = target.position;
            distance = Flat(position, target.position);
            ai.ClearAttract();
            perceived = true;
        }
        else if (enemy.Value is { } player && player)
        {
            Vector3 at = player.Transform.Position;
            float noise = player.noise;
            if (player.vehicle is { } vehicle && vehicle)
            {
                at = vehicle.Transform.Position;
                distance = Flat(position, at);
                perceived = distance < noise;
            }
            else
            {
                distance = Flat(position, at);
                bool heard = distance < noise;
                // Sight decides whether the enemy is kept only between its noise and the sight range;
                // elsewhere it only decides whether a near maulable barricade is taken, so with none
                // near the sight line is not cast.
                ServerBarricade? near;
                bool visible;
                if (heard || distance >= ZombieVals.SightRange)
                {
                    near = SpawnBarricades.GetClosestBarricade(position, ZombieVals.BarricadeSearchRange, onlyMaulable: true);
                    visible = near is null || RayMasks.isVisible(position + Eye, at + Eye, RayMasks.STATIC_LEAN);
                }
                else
                {
                    visible = RayMasks.isVisible(position + Eye, at + Eye, RayMasks.STATIC_LEAN);
                    near = visible ? null : SpawnBarricades.GetClosestBarricade(position, ZombieVals.BarricadeSearchRange, onlyMaulable: true);
                }
                if (!visible)
                {
                    barricade.Value = near;
                    if (near is { health: > 0 }) destination.Value = near.position;
                }
                perceived = heard || (visible && distance < ZombieVals.SightRange);
            }
            if (perceived)
            {
                destination.Value = at;
                lastSeenTime = 0f;
                ai.ClearAttract();
            }
            else
            {
                lastSeenTime += dt;
            }
        }
        else
        {
            enemy.Value = null;
            Vector3 drawn = ai.GetAttract();
            destination.Value = drawn.LengthSquared() < 1e-10f ? position : drawn;
        }

        Vector3 goal = destination.Value;
        // The agent's arrival counts only for the goal it was walking to: a goal that moved since is still to be reached.
        if (ai.agent is { } a && a.Enabled && !a.PathPending && a.ReachedCrowdedEndOfPath && Flat(a.Destination, goal) < ArrivalSlack)
        {
            reachedGoal = goal;
            reached = true;
        }
        bool arrived = reached && Flat(reachedGoal, goal) < ArrivalSlack;
        hasDestination = newDestination || (Flat(position, goal) > 1.1f && goal.LengthSquared() >= 1e-10f && !arrived);
        if (hasDestination)
        {
            if (lastBar >= 1f)
            {
                lastBar = 0f;
                Trip(position);
            }
            lastBar += dt;
        }
        else
        {
            lastBar = 1f;
        }

        if (barricade.Value is not null) attackRange = ZombieVals.BarricadeAttackRange;
        else if (enemy.Value is { vehicle: { } car } && car) attackRange = ZombieVals.VehicleAttackRange;
        Write(perceived, hasDestination, distance, attackRange);
    }

    /// <summary>The first players in the roster heard: the last one in roster order wins.</summary>
    private void Hear(Vector3 position, ref bool newDestination)
    {
        List<NetworkUser> users = NetworkUserList.users;
        for (int i = 0; i < users.Count; i++)
        {
            if (users[i]?.model is not { } player || !player) continue;
            Vector3 at = player.Transform.Position;
            float x = position.X - at.X, z = position.Z - at.Z, squared = x * x + z * z;
            // Far players fail on the square alone; the slack keeps every player the root would let in.
            if (squared > FarBeyondHearing) continue;
            float d = MathF.Sqrt(squared);
            if (d > ZombieVals.HearingRange || !Alive(player) || player.noise < d) continue;
            enemy.Value = player;
            lastSeenTime = 0f;
            destination.Value = at;
            newDestination = true;
        }
    }

    /// <summary>While walking: a barricade underfoot goes off when it is made to, or hurts the zombie and is hit in turn.</summary>
    private void Trip(Vector3 position)
    {
        barTemp = SpawnBarricades.GetClosestBarricade(position, ZombieVals.TrapRange, onlyMaulable: false);
        if (barTemp is null || BarricadeStats.GetStats(barTemp.id) is not { } stats) return;
        if (stats.aiExplosive)
        {
            InteractionInterface.sendExplosiveTrap(barTemp.position);
            return;
        }
        if (stats.damage == 0) return;
        ai.damage(stats.damage);
        SpawnBarricades.Damage(barTemp, ZombieVals.EnemyDamage);
        NetworkEffects.askEffect("Effects/flesh", position + Eye, Quaternion.Identity, -1f);
    }

    private const float FarBeyondHearing = ZombieVals.HearingRange * ZombieVals.HearingRange * 1.01f;

    private static bool Alive(Player player) => player.lifeLocal is { dead: false } life && life;

    private static float Flat(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X, z = a.Z - b.Z;
        return MathF.Sqrt(x * x + z * z);
    }

    private void Write(bool perceived, bool hasDestination, float distance, float attackRange)
    {
        if (!ReferenceEquals(slotsTable, stoic.worldState)) KeepSlots();
        stoic.SetWorldState(hasEnemySlot, perceived ? 1f : 0f);
        stoic.SetWorldState(hasDestinationSlot, hasDestination ? 1f : 0f);
        stoic.SetWorldState(enemyDistanceSlot, Math.Clamp(distance / ZombieVals.DistanceScale, 0f, 1f));
        stoic.SetWorldState(sinceSeenSlot, Math.Clamp(lastSeenTime / ZombieVals.ForgetEnemyTime, 0f, 1f));
        stoic.SetWorldState(inAttackRangeSlot, distance < attackRange ? 1f : 0f);
        stoic.SetWorldState(isDeadSlot, ai.dead ? 1f : 0f);
    }
}
