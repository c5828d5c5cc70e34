namespace Tarnvel;

/// <summary>The data-store keys creature senses and states share, and the zombies' fixed numbers.</summary>
public static class ZombieVals
{
    public static readonly int DropId = Stoic.GetHash(nameof(DropId));
    public static readonly int IdleCount = Stoic.GetHash(nameof(IdleCount));
    public static readonly int AttackCount = Stoic.GetHash(nameof(AttackCount));
    public static readonly int AgroCount = Stoic.GetHash(nameof(AgroCount));
    public static readonly int Pitch = Stoic.GetHash(nameof(Pitch));
    public static readonly int Destination = Stoic.GetHash(nameof(Destination));
    public static readonly int Enemy = Stoic.GetHash(nameof(Enemy));
    public static readonly int Barricade = Stoic.GetHash(nameof(Barricade));

    public const float BarricadeAttackRange = 3f;
    public const float VehicleAttackRange = 4f;
    public const float EnemyAttackRange = 1.25f;
    public const int EnemyDamage = 10;
    public const string EnemyKiller = "Mauled by zombie";
    public const float ForgetEnemyTime = 5f;

    /// <summary>Players are heard within this many metres at most, whatever their noise.</summary>
    public const float HearingRange = 32f;

    /// <summary>An enemy in sight is kept up to this far.</summary>
    public const float SightRange = 35f;

    /// <summary>Without sight of its enemy a zombie goes for a maulable barricade this near.</summary>
    public const float BarricadeSearchRange = 16f;

    /// <summary>Zombies walking into a barricade this near set off or take its damage.</summary>
    public const float TrapRange = 1.25f;

    /// <summary>Distances are reported over this many metres (1 at or beyond).</summary>
    public const float DistanceScale = 25f;

    public const int AttackAnim = 0;
    public const int DeadAnim = 1;
    public const int IdleAnim = 2;
    public const int WalkAnim = 3;

    public const int ReviveTime = 200;
    public const float StunTime = 1f;

    /// <summary>A dead creature revives only with no player within this of its spawn point.</summary>
    public const float ReviveClearRange = 75f;

    public const string SoundFolder = "sounds/animals/zombie/";
}
