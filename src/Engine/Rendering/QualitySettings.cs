namespace Corvanth.Engine;

/// <summary>The rendering quality level chosen by the player (0 is the lowest).</summary>
public static class QualitySettings
{
    public static readonly string[] Names = ["Low", "Medium", "High"];

    private static int level;

    public static int Level
    {
        get => level;
        set => level = Math.Clamp(value, 0, Names.Length - 1);
    }
}
