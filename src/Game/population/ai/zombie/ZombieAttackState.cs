/*
 * Winds up a hit over several brain ticks, then strikes the first valid target: a barricade in
 * reach, else the enemy's vehicle, else the enemy. Targets come from data slots shared through the
 * brain, looked up once and read afresh at each strike. A landed hit pauses the whole brain, so
 * senses and planning rest too; a miss only restarts the windup.
 */
using System.Numerics;

namespace Tarnvel;

/// <summary>
/// Hitting what is in reach ("zombie_attack"): a barricade target, an occupied vehicle, or the
/// enemy itself, for 10 with infection; then a second's rest.
/// </summary>
public class ZombieAttackState : StoicState
{
    public const float ATTACK_TIME = 1f;
    public const float PREPARATION_TIME = 0.25f;

    /// <summary>How long the attack clip shows.</summary>
    public const float ClipTime = 0.4f;

    public AI ai = null!;
    public StoicValue<Player?> enemy = null!;
    public StoicValue<ServerBarricade?> barricade = null!;
    public StoicValue<int> attackCount = null!;
    public StoicValue<float> pitch = null!;
    public float currentPreparation;

    public override void Initialization()
    {
        ai = stoic.GetComponent<AI>()!;
        // Get answers null if the key's slot was already made for another type, so this brain must
        // use these keys with these types.
        enemy = stoic.data.Get<Player?>(ZombieVals.Enemy)!;
        barricade = stoic.data.Get<ServerBarricade?>(ZombieVals.Barricade)!;
        attackCount = stoic.data.Get<int>(ZombieVals.AttackCount)!;
        pitch = stoic.data.Get<float>(ZombieVals.Pitch)!;
    }

    public override void Enter()
    {
        ai.visual?.Stance(ZombieVals.IdleAnim);
        // The agent stays off while this state is current; Exit must turn it back on.
        if (ai.agent is { } agent) agent.Enabled = false;
        currentPreparation = 0f;
    }

    public override void Exit()
    {
        if (ai.agent is { } agent) agent.Enabled = true;
    }

    public override void Execute(float deltaTime)
    {
        // At 0.1 s a tick the third one strikes (0.3 >= 0.25).
        currentPreparation += deltaTime;
        if (currentPreparation < PREPARATION_TIME) return;
        currentPreparation = 0f;
        if (ai.dead) return;
        Vector3 at = Position;
        if (barricade.Value is { } target && Vector3.Distance(at, target.position) <= ZombieVals.BarricadeAttackRange)
        {
            target.Damage(ZombieVals.EnemyDamage);
            Act();
            return;
        }
        if (enemy.Value is not { } player || !player || player.lifeLocal is not { } life || !life || life.dead) return;
        // An occupied vehicle shields the player: out of its range nothing is hit.
        if (player.vehicle is { } vehicle && vehicle)
        {
            if (Vector3.Distance(at, player.Transform.Position) > ZombieVals.VehicleAttackRange) return;
            vehicle.damage(ZombieVals.EnemyDamage);
            Act();
            return;
        }
        if (Vector3.Distance(at, player.Transform.Position) > ZombieVals.EnemyAttackRange) return;
        life.damage(ZombieVals.EnemyDamage, ZombieVals.EnemyKiller);
        // A tenth of the damage, halves to even: 10 gives 1, 25 gives 2.
        life.infect((int)Math.Round(ZombieVals.EnemyDamage / 10.0, MidpointRounding.ToEven));
        Act();
    }

    private void Act()
    {
        ai.visual?.Play(ZombieVals.AttackAnim, ClipTime);
        // Ticks already due this frame still run, but the zeroed windup keeps them from striking
        // again.
        Pause(ATTACK_TIME);
        ZombieSounds.Play("attack", attackCount.Value, ZombieIdleState.Voice(pitch.Value), Position);
    }
}
