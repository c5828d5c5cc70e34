namespace Corvanth.Engine;

/// <summary>The rendering quality level chosen by the player (0 is the lowest).</summary>
public static class QualitySettings
{
    public static readonly string[] Names = ["Low", "Medium", "High"];

    // Samples per pixel of a camera's image drawn for its effects, by level: every level smooths 3D edges.
    private static readonly int[] Multisamples = [4, 4, 4];

    private static int level;

    public static int Level
    {
        get => level;
        set => level = Math.Clamp(value, 0, Names.Length - 1);
    }

    /// <summary>
    /// Samples per pixel a camera with effects draws its image with (1: none); the image is resolved
    /// before the passes run. A camera without effects draws straight into its target, with none.
    /// </summary>
    public static int AntiAliasing => Multisamples[level];
}
