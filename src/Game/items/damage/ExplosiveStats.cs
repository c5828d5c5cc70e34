namespace Tarnvel;

/// <summary>The blast of a thrown explosive; every explosive is alike.</summary>
public static class ExplosiveStats
{
    public static int getDamage(int id) => 80;

    /// <summary>The blast radius in metres.</summary>
    public static int getRange(int id) => 8;
}
