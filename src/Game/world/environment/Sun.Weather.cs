using Corvanth.Engine;

namespace Tarnvel;

public partial class Sun
{
    /// <summary>The weather presets; by default one clear preset.</summary>
    public WeatherData[] weathers = [DefaultPreset()];

    public int initialWeather;

    /// <summary>How much of a blend completes per second.</summary>
    public float weatherTransitionSpeed = 1f;

    /// <summary>The preset in force.</summary>
    public int currentWeather;

    /// <summary>The preset being blended towards (the current one when no blend is under way).</summary>
    public int targetWeather;

    /// <summary>How far the blend from the current to the target preset has come, 0 to 1.</summary>
    public float weatherBlend = 1f;

    /// <summary>Seconds the current preset lasts.</summary>
    public float nextWeather;

    /// <summary>Real time when the current preset began.</summary>
    public float weatherBegin;

    /// <summary>Raised with the new preset's index when a blend towards it starts.</summary>
    public event Action<int>? OnWeatherChanged;

    /// <summary>The preset the sun has when nothing else is authored.</summary>
    public static WeatherData DefaultPreset() => new()
    {
        cloudMidnight = new Color(0.6f, 0.65f, 0.8f, 1f),
        ambientDay = DefaultAmbientDay,
        ambientNight = DefaultAmbientNight,
    };

    private bool IsPreset(int index) => index >= 0 && index < weathers.Length;

    /// <summary>The preset at an index in the list, or none.</summary>
    public WeatherData? Preset(int index) => IsPreset(index) ? weathers[index] : null;

    /// <summary>Puts a preset in force at once, blend complete; an index outside the list is ignored.</summary>
    public void InitializeWeather(int target)
    {
        if (!IsPreset(target)) return;
        currentWeather = targetWeather = target;
        weatherBlend = 1f;
        WeatherBlend(target, target, 1f);
    }

    /// <summary>Starts blending towards a preset; an index outside the list is ignored.</summary>
    public void SetWeather(int newWeather)
    {
        if (!IsPreset(newWeather)) return;
        targetWeather = newWeather;
        weatherBlend = 0f;
        nextWeather = weatherTransitionSpeed + 100f;
        weatherBegin = Time.RealtimeSinceStartup;
        OnWeatherChanged?.Invoke(newWeather);
    }

    private bool Blending => currentWeather != targetWeather || weatherBlend < 1f;

    /// <summary>The host's change of weather when the current one has lasted its time, then the blend's progress.</summary>
    public void UpdateWeather(float dt)
    {
        if (MyNetwork.IsMasterClient && !noRPC && !Level.IsEditor && !Blending && weathers.Length > 0
            && Time.RealtimeSinceStartup > weatherBegin + nextWeather)
        {
            int next = GameRandom.Range(0, weathers.Length);
            SetWeather(next);
            NetworkLoader.tool?.LocalView?.RPC(nameof(NetworkLoader.TellWeather), RpcTarget.Others, (byte)next);
        }
        if (!Blending) return;
        weatherBlend += weatherTransitionSpeed * dt;
        if (!IsPreset(currentWeather)) currentWeather = targetWeather;
        WeatherBlend(currentWeather, targetWeather, Math.Clamp(weatherBlend, 0f, 1f));
        if (weatherBlend >= 1f) currentWeather = targetWeather;
    }

    /// <summary>Mixes the working colour set from two presets; at 1 the target's sounds and duration take over.</summary>
    public void WeatherBlend(int current, int target, float t)
    {
        if (!IsPreset(current) || !IsPreset(target)) return;
        WeatherData a = weathers[current], z = weathers[target];
        float k = Math.Clamp(t, 0f, 1f);
        Color C(Color from, Color to) => Color.Lerp(from, to, k);
        float F(float from, float to) => from + (to - from) * k;
        colorDawn = C(a.colorDawn, z.colorDawn);
        colorMidday = C(a.colorMidday, z.colorMidday);
        colorDusk = C(a.colorDusk, z.colorDusk);
        colorMidnight = C(a.colorMidnight, z.colorMidnight);
        intensityDawn = F(a.intensityDawn, z.intensityDawn);
        intensityMidday = F(a.intensityMidday, z.intensityMidday);
        intensityDusk = F(a.intensityDusk, z.intensityDusk);
        intensityMidnight = F(a.intensityMidnight, z.intensityMidnight);
        ambientDawn = C(a.ambientDawn, z.ambientDawn);
        ambientMidday = C(a.ambientMidday, z.ambientMidday);
        ambientDusk = C(a.ambientDusk, z.ambientDusk);
        ambientMidnight = C(a.ambientMidnight, z.ambientMidnight);
        fogDawn = C(a.fogDawn, z.fogDawn);
        fogMidday = C(a.fogMidday, z.fogMidday);
        fogDusk = C(a.fogDusk, z.fogDusk);
        fogMidnight = C(a.fogMidnight, z.fogMidnight);
        skyDawn = C(a.skyDawn, z.skyDawn);
        skyMidday = C(a.skyMidday, z.skyMidday);
        skyDusk = C(a.skyDusk, z.skyDusk);
        skyMidnight = C(a.skyMidnight, z.skyMidnight);
        cloudDawn = C(a.cloudDawn, z.cloudDawn);
        cloudDay = C(a.cloudDay, z.cloudDay);
        cloudDusk = C(a.cloudDusk, z.cloudDusk);
        cloudMidnight = C(a.cloudMidnight, z.cloudMidnight);
        rangeDawn = F(a.rangeDawn, z.rangeDawn);
        rangeMidday = F(a.rangeMidday, z.rangeMidday);
        rangeDusk = F(a.rangeDusk, z.rangeDusk);
        rangeMidnight = F(a.rangeMidnight, z.rangeMidnight);
        cloudDensity = F(a.cloudsDensity, z.cloudsDensity);
        cloudSpeed = F(a.cloudsSpeed, z.cloudsSpeed);
        if (t < 1f) return;
        ambientDay = z.ambientDay;
        ambientNight = z.ambientNight;
        float min = z.durationRange.x, max = Math.Max(z.durationRange.x, z.durationRange.y);
        nextWeather = GameRandom.Range(min, max);
        weatherBegin = Time.RealtimeSinceStartup;
    }
}
