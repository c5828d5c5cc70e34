using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Lying dead ("zombie_dead"): may drop one item of its loot category, then counts down (a count a
/// second) and revives at its spawn point once no player is near it.
/// </summary>
public class ZombieDeadState : StoicState
{
    /// <summary>Where a dropped item lands: on this circle round the body.</summary>
    public const float DropRadius = 0.25f;

    public AI ai = null!;
    public int reviveTimer;
    public StoicValue<string> dropId = null!;

    // Reused by the revival check: only whether anything is there matters.
    private static readonly Collider[] Near = new Collider[1];

    public override void Initialization()
    {
        ai = stoic.GetComponent<AI>()!;
        dropId = stoic.data.Get<string>(ZombieVals.DropId)!;
    }

    public override void Enter()
    {
        ai.visual?.Stance(ZombieVals.DeadAnim);
        reviveTimer = ZombieVals.ReviveTime;
        if (ai.agent is { } agent) agent.Enabled = false;
        if (string.IsNullOrEmpty(dropId.Value) || GameRandom.Value <= 0.75f) return;
        if (Loot.GetLoot(dropId.Value) is not { id: >= 0 } loot) return;
        float angle = GameRandom.Range(0f, MathF.PI * 2f);
        Vector3 at = Position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * DropRadius;
        SpawnItems.drop(loot.id, 1, loot.state, at);
    }

    public override void Exit()
    {
        if (ai.agent is { } agent) agent.Enabled = true;
    }

    public override void Execute(float deltaTime)
    {
        reviveTimer--;
        if (reviveTimer > 0)
        {
            Pause(1f);
            return;
        }
        Near[0] = null!;
        if (Physics.OverlapSphereNonAlloc(ai.s.sp, ZombieVals.ReviveClearRange, Near, RayMasks.PLAYERS) == 0) ai.Revive();
        else reviveTimer = ZombieVals.ReviveTime / 2;
    }
}
