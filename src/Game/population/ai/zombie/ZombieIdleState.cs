using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Standing still ("zombie_idle"): now and then a groan; the brain rests a second at a time.</summary>
public class ZombieIdleState : StoicState
{
    public AI ai = null!;
    public StoicValue<int> idleCount = null!;
    public StoicValue<float> pitch = null!;
    public double lastIdle;

    public override void Initialization()
    {
        ai = stoic.GetComponent<AI>()!;
        idleCount = stoic.data.Get<int>(ZombieVals.IdleCount)!;
        pitch = stoic.data.Get<float>(ZombieVals.Pitch)!;
        lastIdle = UpdateManager.timeSinceStartup;
    }

    public override void Enter()
    {
        ai.visual?.Stance(ZombieVals.IdleAnim);
        if (ai.agent is { } agent) agent.Enabled = false;
    }

    public override void Exit()
    {
        if (ai.agent is { } agent) agent.Enabled = true;
    }

    public override void Execute(float deltaTime)
    {
        if (idleCount.Value > 0 && UpdateManager.timeSinceStartup > lastIdle)
        {
            lastIdle = UpdateManager.timeSinceStartup + GameRandom.Range(20f, 40f);
            ZombieSounds.Play("idle", idleCount.Value, Voice(pitch.Value), Position);
        }
        Pause(1f);
    }

    /// <summary>A pitch never set (an animal, a bare template) sounds at the natural pitch.</summary>
    internal static float Voice(float pitch) => pitch > 0f ? pitch : 1f;
}
