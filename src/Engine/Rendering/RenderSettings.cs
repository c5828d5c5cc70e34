namespace Corvanth.Engine;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>Scene-wide lighting and fog.</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f, 1f);
    public static bool Fog { get; set; }
    public static FogMode FogMode { get; set; } = FogMode.Linear;
    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public static float FogDensity { get; set; } = 0.01f;
    public static float FogStartDistance { get; set; } = 0f;
    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>Colour of the sky drawn behind everything by cameras that clear to the skybox.</summary>
    public static Color SkyColor { get; set; } = new(0.45f, 0.62f, 0.85f, 1f);

    /// <summary>The sky material (shader "Skybox", see <see cref="Engine.Skybox"/>); null draws the plain <see cref="SkyColor"/>.</summary>
    public static Material? Skybox { get; set; }

    /// <summary>
    /// The height of the world's open water, where terrain draws its shore: the ground darkens wet
    /// above the water's edge, a line of foam laps it and the bed darkens with depth below. Far below
    /// any ground (the default) when there is no water.
    /// </summary>
    public static float SeaLevel { get; set; } = NoSea;

    /// <summary>The <see cref="SeaLevel"/> of a world without open water.</summary>
    public const float NoSea = -1e9f;

    internal static void Reset()
    {
        AmbientLight = new Color(0.35f, 0.37f, 0.42f, 1f);
        SeaLevel = NoSea;
        Fog = false;
        FogMode = FogMode.Linear;
        FogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        SkyColor = new Color(0.45f, 0.62f, 0.85f, 1f);
        Skybox = null;
    }
}
