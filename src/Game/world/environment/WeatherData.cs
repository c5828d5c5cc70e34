using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// One weather preset: the sunlight, ambient, fog, sky and cloud colours of the four moments of the
/// day, the fog ranges, the clouds, the day and night ambient sounds and how long it lasts.
/// </summary>
[Serializable]
public class WeatherData
{
    public string id = "";

    /// <summary>How long the preset lasts once in force: a random time from x to y seconds.</summary>
    public Vector2S durationRange = new(250f, 500f);

    public Color colorDawn = new(1f, 0.6f, 0.4f, 1f);
    public Color colorMidday = new(1f, 0.98f, 0.95f, 1f);
    public Color colorDusk = new(1f, 0.45f, 0.3f, 1f);
    public Color colorMidnight = new(0.02f, 0.05f, 0.12f, 1f);

    public float intensityDawn = 0.6f;
    public float intensityMidday = 1f;
    public float intensityDusk = 0.5f;
    public float intensityMidnight;

    public Color ambientDawn = new(0.4f, 0.28f, 0.2f, 1f);
    public Color ambientMidday = new(0.7f, 0.75f, 0.85f, 1f);
    public Color ambientDusk = new(0.5f, 0.25f, 0.2f, 1f);
    public Color ambientMidnight = new(0.02f, 0.03f, 0.07f, 1f);

    public Color fogDawn = new(0.5f, 0.5f, 0.5f, 1f);
    public Color fogMidday = new(1f, 1f, 1f, 1f);
    public Color fogDusk = new(0.5f, 0.5f, 0.5f, 1f);
    public Color fogMidnight = new(0f, 0f, 0f, 1f);

    public Color skyDusk = new(1f, 0.45f, 0.3f, 1f);
    public Color skyDawn = new(1f, 0.55f, 0.35f, 1f);
    public Color skyMidday = new(0.3f, 0.6f, 1f, 1f);
    public Color skyMidnight = new(0.02f, 0.05f, 0.1f, 1f);

    public Color cloudDawn = new(1f, 0.75f, 0.6f, 1f);
    public Color cloudDay = new(1f, 1f, 1f, 1f);
    public Color cloudDusk = new(1f, 0.75f, 0.6f, 1f);
    public Color cloudMidnight = new(0f, 0f, 0f, 1f);

    public float cloudsSpeed = 0.056f;
    public float cloudsDensity = 1.5f;

    /// <summary>Fog end distances in metres.</summary>
    public float rangeDawn = 1000f;
    public float rangeMidday = 5000f;
    public float rangeDusk = 2000f;
    public float rangeMidnight = 800f;

    /// <summary>Resource paths of the ambient clips by day and by night.</summary>
    public string ambientDay = "";
    public string ambientNight = "";
}
