namespace Tarnvel;

/// <summary>The world-state values the creature senses write and the presets' conditions read, by name hash.</summary>
public static class ZombieWS
{
    public static readonly int HasEnemy = Stoic.GetHash(nameof(HasEnemy));
    public static readonly int EnemyDistance = Stoic.GetHash(nameof(EnemyDistance));
    public static readonly int HasDestination = Stoic.GetHash(nameof(HasDestination));
    public static readonly int IsInAttackRange = Stoic.GetHash(nameof(IsInAttackRange));
    public static readonly int TimeSinceLastSeenEnemy = Stoic.GetHash(nameof(TimeSinceLastSeenEnemy));
    public static readonly int IsStunned = Stoic.GetHash(nameof(IsStunned));
    public static readonly int IsDead = Stoic.GetHash(nameof(IsDead));
}
