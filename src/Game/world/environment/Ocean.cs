using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The sea: one water plane at <see cref="level"/>, which every underwater test reads. The water
/// object follows the level once a second, shows the high- or low-quality surface by the water
/// option and tints the water by the time of day.
/// </summary>
public partial class Ocean : UpdateBehaviour
{
    /// <summary>The scene's water, set on its first frame; none while the water object lacks a surface.</summary>
    public static Ocean? tool;

    /// <summary>The sea level in metres (world height); 0 until a map sets it, then the last map's.</summary>
    public static float level;

    public const string BaseColorProperty = "_BaseColor";
    public const string DeepColorProperty = "_DeepColor";
    public const string ReflectionColorProperty = "_ReflectionColor";
    public const string GerstnerIntensityProperty = "_GerstnerIntensity";
    public const string WorldLightDirProperty = "_WorldLightDir";

    /// <summary>Wave strength while the local player is not swimming.</summary>
    public const float WAVES = 0.25f;

    /// <summary>Seconds of game time between two water cycles.</summary>
    public const double CYCLE_SECONDS = 1.0;

    public Material? waterMaterial;

    public Color colorMidday;
    public Color refractionMidday;
    public Color reflectionMidday;
    public Color colorDawn;
    public Color refractionDawn;
    public Color reflectionDawn;
    public Color colorMidnight;
    public Color refractionMidnight;
    public Color reflectionMidnight;

    public Renderer? lowqRen;
    public Renderer? highqRen;

    private Material? water;
    private double updateTimer;
    private bool working;

    /// <summary>The colours the last cycle applied.</summary>
    public Color baseColor;
    public Color refractionColor;
    public Color reflectionColor;

    /// <summary>This water's own copy of the water material, once it runs.</summary>
    public Material? Water => water;

    public override void DoStart()
    {
        if (lowqRen is null || !lowqRen || highqRen is null || !highqRen)
        {
            Log.Error("WATER RENDERER IS NULL!!");
            return;
        }
        tool = this;
        working = true;
        water = waterMaterial is null ? null : new Material(waterMaterial) { Name = waterMaterial.Name };
        if (water is not null) highqRen.SharedMaterial = water;
        apply();
    }

    public override void DoOnDestroy()
    {
        if (tool == this) tool = null;
        RenderSettings.SeaLevel = RenderSettings.NoSea;
    }

    public override void DoUpdate()
    {
        if (!working || UpdateManager.timeSinceStartup < updateTimer) return;
        updateTimer = UpdateManager.timeSinceStartup + CYCLE_SECONDS;
        cycle();
    }

    /// <summary>Shows the high-quality surface for water options 1 and 2, the low-quality one for any other.</summary>
    public void apply()
    {
        bool high = GraphicsSettings.waterCached is 1 or 2;
        if (highqRen is { } h && h) h.GameObject.SetActive(high);
        if (lowqRen is { } l && l) l.GameObject.SetActive(!high);
    }

    /// <summary>
    /// Moves the water to the sea level and, unless the water option is off, sets the day's colours,
    /// the waves (none while the local player swims) and the sun's direction on the water material.
    /// </summary>
    public void cycle()
    {
        Transform.Position = new Vector3(0f, level, 0f);
        // The ground draws its shore where the water meets it.
        RenderSettings.SeaLevel = level;
        if (GraphicsSettings.waterCached == 0 || water is null) return;
        float t = Sun.curvedTime;
        baseColor = DayColor(t, colorMidnight, colorDawn, colorMidday);
        refractionColor = DayColor(t, refractionMidnight, refractionDawn, refractionMidday);
        reflectionColor = DayColor(t, reflectionMidnight, reflectionDawn, reflectionMidday);
        water.SetColor(BaseColorProperty, baseColor);
        water.SetColor(DeepColorProperty, refractionColor);
        water.SetColor(ReflectionColorProperty, reflectionColor);
        // The engine's surface shader draws a material's main colour.
        water.Color = baseColor;
        water.SetFloat(GerstnerIntensityProperty, Movement.isSwimming ? 0f : WAVES);
        if (Sun.directionalLight is { } light && light)
        {
            Vector3 back = -light.Transform.Forward;
            water.SetVector(WorldLightDirProperty, new Vector4(back, 0f));
        }
    }

    /// <summary>
    /// A colour of the day at time <paramref name="t"/> (0 to 1): midnight to dawn, dawn to midday,
    /// midday back to dawn, dawn to midnight, a quarter of the day each. Dusk uses the dawn keys.
    /// </summary>
    public static Color DayColor(float t, Color midnight, Color dawn, Color midday)
    {
        if (t < 0.25f) return Color.Lerp(midnight, dawn, Blend(t, 0f));
        if (t < 0.5f) return Color.Lerp(dawn, midday, Blend(t, 0.25f));
        if (t < 0.75f) return Color.Lerp(midday, dawn, Blend(t, 0.5f));
        return Color.Lerp(dawn, midnight, Blend(t, 0.75f));
    }

    private static float Blend(float t, float phaseStart) => Math.Clamp((t - phaseStart) * 4f, 0f, 1f);
}
