using System.Numerics;

namespace Tarnvel;

/// <summary>
/// What a creature does while its action is the best: entered and left by planning, executed at
/// every tick with the tick's length.
/// </summary>
public abstract class StoicState
{
    /// <summary>The hash of the owning action's name.</summary>
    public int hash;

    /// <summary>Free for the state's own use; the brain never sets it.</summary>
    public string name = "";

    /// <summary>The owning brain.</summary>
    public Stoic stoic = null!;

    /// <summary>Runs once, when the brain is built.</summary>
    public virtual void Initialization()
    {
    }

    public virtual void Enter()
    {
    }

    public virtual void Exit()
    {
    }

    public virtual void Execute(float deltaTime)
    {
    }

    /// <summary>Where the brain's object stands.</summary>
    public Vector3 Position => stoic.Transform.Position;

    /// <summary>Holds the whole brain, senses included, for <paramref name="t"/> seconds from the next frame.</summary>
    public void Pause(float t) => stoic.Pause(t);

    public void SetWorldState(int hash, float value) => stoic.SetWorldState(hash, value);

    public StoicOperator GetWorldState(int hash) => stoic.GetWorldState(hash);

    public void StartState(Stoic s)
    {
        stoic = s;
        Initialization();
    }

    /// <summary>Ends this state's say: the senses look again and the brain plans at once.</summary>
    public void Finish()
    {
        stoic.UpdateConditions();
        stoic.BuildPlan();
    }
}
