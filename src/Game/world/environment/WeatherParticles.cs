using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Rain or snow round the viewer: keeps its particle system above the camera and lets it fall only
/// while a preset of its kind is in force, thinning in and out with the sun's weather blend.
/// </summary>
public class WeatherParticles : UpdateBehaviour
{
    /// <summary>The ids of the presets in which this falls.</summary>
    public string[] weathers = ["rain"];

    /// <summary>Particles a second in full weather.</summary>
    public float rate = 1500f;

    /// <summary>How far above the camera the particles start, in metres.</summary>
    public float height = 12f;

    private ParticleSystem? particles;

    /// <summary>How much of this weather there is now, 0 to 1.</summary>
    public float Amount { get; private set; }

    public override void DoStart() => particles = GetComponent<ParticleSystem>();

    public override void DoUpdate()
    {
        if (particles is null || !particles) return;
        Amount = Sun.tool is { } sun ? AmountIn(sun) : 0f;
        particles.EmissionRate = rate * Amount;
        Camera? eye = Look.view is { } view && view ? view : Camera.Main;
        if (eye is not null && eye) Transform.Position = eye.Transform.Position + new Vector3(0f, height, 0f);
    }

    /// <summary>1 in a matching preset, 0 in another, and the blend's share between them.</summary>
    public float AmountIn(Sun sun)
    {
        float from = Matches(sun.Preset(sun.currentWeather)) ? 1f : 0f;
        float to = Matches(sun.Preset(sun.targetWeather)) ? 1f : 0f;
        return from + (to - from) * Math.Clamp(sun.weatherBlend, 0f, 1f);
    }

    private bool Matches(WeatherData? preset)
    {
        if (preset is null) return false;
        foreach (string id in weathers)
        {
            if (string.Equals(id, preset.id, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
