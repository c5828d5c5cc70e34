using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The scene's day and night clock on its directional light: the sun's direction, the light, ambient,
/// sky, cloud, star and fog colours of the four moments of the day, the day or night ambient sound,
/// and the weather, a list of presets the sun blends between. On the host the weather changes by
/// itself and is told to the other peers; clients follow what the host tells them.
/// </summary>
public partial class Sun : UpdateBehaviour
{
    public const string SkyboxResource = "materials/environment/skybox";
    public const string FogResource = "materials/environment/fog";
    public const string SnowTemplate = "Prefabs/environment/snow";

    /// <summary>The scene's sun, or none.</summary>
    public static Sun? tool;

    /// <summary>The sun's light; the graphics settings copy its colour.</summary>
    public static Light? directionalLight;

    /// <summary>The fog object the fog option switches on and off.</summary>
    public GameObject? fog;

    /// <summary>The sky and fog values this sun sets, its own copies of the shared materials.</summary>
    public Material? skyboxMaterial;
    public Material? fogMaterial;

    public AudioSource? audSrc;
    public Camera? mainCamera;

    /// <summary>The weather particles (the snow template's), when the template exists.</summary>
    public ParticleSystem? rainParticleSystem;

    /// <summary>Set outside the game scene: the weather then never changes by itself and nothing is sent.</summary>
    public bool noRPC;

    /// <summary>Seconds of one whole day.</summary>
    public float dayLength = 1800f;

    /// <summary>Maps the fraction of the day to the lighting's time (linear by default); pairs of (time, value) in order.</summary>
    public Vector2S[] timeCurve = [new(0f, 0f), new(1f, 1f)];

    public float azimuth;
    public float fixedAzimuth;

    public Color nav0Color = new(0f, 0.5f, 0f, 1f);
    public Color nav1Color = new(0.5f, 0.7f, 1f, 1f);

    // The working colour set, blended from the presets.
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
    public Color fogDawn = new(0.4f, 0.28f, 0.2f, 1f);
    public Color fogMidday = new(0.7f, 0.75f, 0.85f, 1f);
    public Color fogDusk = new(0.5f, 0.25f, 0.2f, 1f);
    public Color fogMidnight = new(0.02f, 0.03f, 0.07f, 1f);
    public Color skyDawn = new(1f, 0.55f, 0.35f, 1f);
    public Color skyMidday = new(0.3f, 0.6f, 1f, 1f);
    public Color skyDusk = new(1f, 0.45f, 0.3f, 1f);
    public Color skyMidnight = new(0.02f, 0.05f, 0.1f, 1f);
    public Color cloudDawn = new(1f, 0.75f, 0.6f, 1f);
    public Color cloudDay = new(1f, 1f, 1f, 1f);
    public Color cloudDusk = new(1f, 0.75f, 0.6f, 1f);
    public Color cloudMidnight = new(0.6f, 0.65f, 0.8f, 1f);
    public float rangeDawn = 1000f;
    public float rangeMidday = 5000f;
    public float rangeDusk = 2000f;
    public float rangeMidnight = 800f;
    public float cloudDensity = 1.5f;
    public float cloudSpeed = 0.056f;
    public string ambientDay = DefaultAmbientDay;
    public string ambientNight = DefaultAmbientNight;

    /// <summary>The ambient clip playing, by resource path.</summary>
    public string currentAmbient = "";

    public const string DefaultAmbientDay = "sounds/ambince/day_0";
    public const string DefaultAmbientNight = "sounds/ambince/night_0";

    /// <summary>Seconds of frame time gathered towards the next clock tick.</summary>
    public float updateTimer;

    /// <summary>The colours the last tick evaluated.</summary>
    public Color lightCol;
    public Color ambientCol;
    public Color skyCol;
    public Color cloudCol;
    public Color fogCol;

    /// <summary>The light intensity and fog range the last tick evaluated.</summary>
    public float lightIntensity;
    public float fogRange;

    private Light? ownLight;
    private GameObject? weatherEffects;
    private FogEffect? fogPass;

    public override void DoAwake()
    {
        tool = this;
        noRPC = Level.currentSceneName != GameScenes.Game;
        if (Resources.Load<Material>(SkyboxResource) is { } sky) skyboxMaterial = new Material(sky) { Name = sky.Name };
        if (Resources.Load<Material>(FogResource) is { } fogShared) fogMaterial = new Material(fogShared) { Name = fogShared.Name };
        if (Resources.Exists(SnowTemplate) && Resources.Load<GameObject>(SnowTemplate) is { } snow)
        {
            weatherEffects = Instantiate(snow);
            weatherEffects.Name = "weather";
            rainParticleSystem = weatherEffects.GetComponentInChildren<ParticleSystem>();
        }
        audSrc ??= GetComponent<AudioSource>();
        ownLight = GetComponent<Light>();
        if (ownLight is not null)
        {
            directionalLight = ownLight;
            fixedAzimuth = azimuth;
        }
        InitializeWeather(initialWeather);
    }

    public override void DoUpdate()
    {
        updateTimer += Time.DeltaTime;
        if (updateTimer < 1f) return;
        float dt = updateTimer;
        updateTimer = 0f;
        TimeTick(dt);
    }

    public override void DoOnDestroy()
    {
        if (tool == this) tool = null;
        if (directionalLight == ownLight) directionalLight = null;
        if (weatherEffects is { } effects && effects) Destroy(effects);
    }
}
