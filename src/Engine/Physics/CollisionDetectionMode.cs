namespace Corvanth.Engine;

/// <summary>How hard a rigid body tries not to pass through thin things when it moves fast.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts from the positions at each step (cheap; fast small bodies can tunnel).</summary>
    Discrete,
    /// <summary>Sweeps the body along its motion each step (thrown items, projectiles).</summary>
    Continuous,
}
