namespace Tarnvel;

public partial class Sun
{
    /// <summary>Above this many seconds the clock starts again from 0.</summary>
    public const float TickWrap = 10_000_000f;

    /// <summary>The day/night clock in seconds; the world record stores it and a joining player gets the host's.</summary>
    public static float localTick;

    /// <summary>The fraction of the current day through the day's time curve, 0 to 1 (0 and 1 midnight, 0.5 midday); the water's colours follow it.</summary>
    public static float curvedTime;

    /// <summary>The weather preset in force.</summary>
    public int currentWeather;

    /// <summary>The weather preset being blended towards.</summary>
    public byte targetWeather;

    // The presets, their blending and the sky they drive come with the world's sky; until then any
    // preset index a byte can carry is taken as it is.

    /// <summary>Starts blending towards a preset.</summary>
    public void SetWeather(int newWeather)
    {
        if (newWeather is < 0 or > byte.MaxValue) return;
        targetWeather = (byte)newWeather;
    }

    /// <summary>Puts a preset in force at once, blend complete.</summary>
    public void InitializeWeather(int target)
    {
        if (target is < 0 or > byte.MaxValue) return;
        currentWeather = target;
        targetWeather = (byte)target;
    }

    /// <summary>Advances the clock by <paramref name="dt"/> seconds; 0 applies a new clock value.</summary>
    public void TimeTick(float dt)
    {
        localTick += dt;
        if (localTick > TickWrap) localTick = 0f;
    }
}
