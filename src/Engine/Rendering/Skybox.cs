namespace Corvanth.Engine;

/// <summary>
/// The built-in sky (shader <see cref="Material.SkyboxShader"/>), drawn behind everything by cameras
/// that clear to the skybox when <see cref="RenderSettings.Skybox"/> holds a material: a gradient
/// from the horizon colour to the sky colour, drifting clouds, stars and the sun's disc. Its named
/// properties are below; a sky without a material is the plain <see cref="RenderSettings.SkyColor"/>.
/// </summary>
public static class Skybox
{
    public const string SkyColor = "skyColor";
    public const string HorizonColor = "_HorizonColor";
    public const string CloudColor = "_CloudColor";
    public const string CloudDensity = "_CloudDensity";
    public const string CloudSpeed = "_CloudSpeed";
    public const string StarsIntensity = "_StarsIntensity";
    public const string SunSize = "_SunSize";

    /// <summary>A sky material with a clear day's values.</summary>
    public static Material CreateMaterial()
    {
        var m = new Material(Material.SkyboxShader) { Name = "Skybox" };
        m.SetColor(SkyColor, new Color(0.3f, 0.6f, 1f));
        m.SetColor(HorizonColor, new Color(0.75f, 0.85f, 0.95f));
        m.SetColor(CloudColor, Color.White);
        m.SetFloat(CloudDensity, 1.5f);
        m.SetFloat(CloudSpeed, 0.056f);
        m.SetFloat(StarsIntensity, 0f);
        m.SetFloat(SunSize, 0.03f);
        return m;
    }
}
