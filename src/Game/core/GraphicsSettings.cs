/*
 * Holds the graphics options as static cached fields backed by the saved store, and turns them
 * into engine state. LoadCached reads the store into the fields and calls apply(), which each
 * setter also calls after updating its own field. apply() sets the screen size, then the cameras'
 * depth textures and cull distances, and last the scene effects, terrain and water through
 * ApplyToObjects. It works from the cached fields alone, so a field must be updated before the
 * call. ApplyCullDistances and ApplyFoliage can also be called for a single camera or terrain.
 */
using Corvanth.Engine;
using Tarnvel.Saves;

namespace Tarnvel;

/// <summary>
/// Per-device graphics options in the file-backed store (profile "options/graphics"); a getter's
/// default is the cached value. Setters write the store and the cached field, then apply at once.
/// </summary>
public static class GraphicsSettings
{
    public const string graphicsPath = "options/graphics";
    /// <summary>
    /// Joined with a suffix to form each stored key; renaming either part makes the getters miss
    /// earlier saved values and return the cached ones.
    /// </summary>
    private const string Prefix = "graphicsSettings_";

    /// <summary>
    /// The cached fields double as the getters' defaults, so a value assigned here before
    /// LoadCached is what an option with no stored entry loads as.
    /// </summary>
    public static bool fullscreenCached = true;
    public static int resolutionCached;
    public static float distanceCached;
    public static int shadowsCached;
    public static bool ssaoCached;
    public static bool bloomCached;
    public static bool acesCached = true;
    public static bool streaksCached;
    public static bool fogCached = true;
    public static int foliageCached;
    public static int waterCached;

    public static bool fullscreen { get => SavePrefs.GetBool(Prefix + "Fullscreen", fullscreenCached, graphicsPath); set { SavePrefs.SetBool(Prefix + "Fullscreen", value, graphicsPath); fullscreenCached = value; apply(); } }
    /// <summary>
    /// Stored as an index into GetResolutions, not as a size, so the same index gives different
    /// pixels on another display.
    /// </summary>
    public static int resolution { get => SavePrefs.GetInt(Prefix + "ResolutionIndex", resolutionCached, graphicsPath); set { SavePrefs.SetInt(Prefix + "ResolutionIndex", value, graphicsPath); resolutionCached = value; apply(); } }
    public static float distance { get => SavePrefs.GetFloat(Prefix + "Distance", distanceCached, graphicsPath); set { SavePrefs.SetFloat(Prefix + "Distance", value, graphicsPath); distanceCached = value; apply(); } }
    public static int shadows { get => SavePrefs.GetInt(Prefix + "Shadows", shadowsCached, graphicsPath); set { SavePrefs.SetInt(Prefix + "Shadows", value, graphicsPath); shadowsCached = value; apply(); } }
    public static bool ssao { get => SavePrefs.GetBool(Prefix + "SSAO", ssaoCached, graphicsPath); set { SavePrefs.SetBool(Prefix + "SSAO", value, graphicsPath); ssaoCached = value; apply(); } }
    public static bool bloom { get => SavePrefs.GetBool(Prefix + "Bloom", bloomCached, graphicsPath); set { SavePrefs.SetBool(Prefix + "Bloom", value, graphicsPath); bloomCached = value; apply(); } }
    public static bool aces { get => SavePrefs.GetBool(Prefix + "ACES", acesCached, graphicsPath); set { SavePrefs.SetBool(Prefix + "ACES", value, graphicsPath); acesCached = value; apply(); } }
    public static bool streaks { get => SavePrefs.GetBool(Prefix + "Streaks", streaksCached, graphicsPath); set { SavePrefs.SetBool(Prefix + "Streaks", value, graphicsPath); streaksCached = value; apply(); } }
    public static bool fog { get => SavePrefs.GetBool(Prefix + "Fog", fogCached, graphicsPath); set { SavePrefs.SetBool(Prefix + "Fog", value, graphicsPath); fogCached = value; apply(); } }
    public static int foliage { get => SavePrefs.GetInt(Prefix + "Foliage", foliageCached, graphicsPath); set { SavePrefs.SetInt(Prefix + "Foliage", value, graphicsPath); foliageCached = value; apply(); } }
    public static int water { get => SavePrefs.GetInt(Prefix + "Water", waterCached, graphicsPath); set { SavePrefs.SetInt(Prefix + "Water", value, graphicsPath); waterCached = value; apply(); } }

    /// <summary>Always on; writes are ignored.</summary>
    public static bool hud
    {
        get => true;
        set { }
    }

    /// <summary>
    /// Reads through the getters and fills the fields directly, so apply() runs once with the full
    /// set instead of eleven times with a mix of loaded and unloaded options.
    /// </summary>
    public static void LoadCached()
    {
        fullscreenCached = fullscreen;
        resolutionCached = resolution;
        distanceCached = distance;
        shadowsCached = shadows;
        ssaoCached = ssao;
        bloomCached = bloom;
        acesCached = aces;
        streaksCached = streaks;
        fogCached = fog;
        foliageCached = foliage;
        waterCached = water;
        apply();
    }

    /// <summary>Ten sizes from the native display size down by steps of 1.1.</summary>
    public static (int Width, int Height)[] GetResolutions()
    {
        var (w, h) = DataSceneTransfer.defaultResolution;
        var list = new (int, int)[10];
        for (int p = 0; p < 10; p++)
        {
            // Both sides are divided by the same power, which keeps the aspect ratio up to
            // rounding. For 1920x1080, index 0 is the native size, index 1 gives 1745x982 and
            // index 9 gives 814x458.
            float f = MathF.Pow(1.1f, p);
            list[p] = ((int)MathF.Round(w / f, MidpointRounding.ToEven), (int)MathF.Round(h / f, MidpointRounding.ToEven));
        }
        return list;
    }

    public static void apply()
    {
        // Only the screen size is skipped on a dedicated instance; the camera and object steps
        // below run regardless and rely on their own null checks.
        if (!DedicatedLoader.isDedicated)
        {
            var list = GetResolutions();
            int index = resolutionCached;
            // A stored index outside the list (past its end, or negative) selects the native size.
            if (index < 0 || index > list.Length - 1) index = 0;
            Screen.SetResolution(list[index].Width, list[index].Height, fullscreenCached);
        }

        // The view and zoom cameras have their depth texture switched off whatever the options
        // say; only the main camera can have one.
        if (Look.view is { } view) view.DepthTexture = false;
        if (Look.zoom is { } zoom) zoom.DepthTexture = false;
        Camera? main = Camera.Main;
        // One enabled feature is enough: with water 0, occlusion and streaks off but fog on, the
        // depth texture stays on. It is turned off only when all four are off.
        if (main is not null) main.DepthTexture = waterCached > 0 || ssaoCached || streaksCached || fogCached;

        // Main and zoom cameras get the same distances, so an object does not vanish at a
        // different range when zooming.
        if (main is not null) ApplyCullDistances(main);
        if (Look.zoom is { } zoomCamera) ApplyCullDistances(zoomCamera);

        ApplyToObjects(main);
    }

    /// <summary>How far, in metres, the buildings and the large objects stay drawn at a distance option.</summary>
    public static float FarDistance(float option) => 300f + 600f * option;

    /// <summary>Per-layer cull distances from the distance option; layers not listed are never culled.</summary>
    public static void ApplyCullDistances(Camera camera)
    {
        float d = distanceCached;
        // All three ranges grow linearly with the option: 0 gives 300, 75 and 20 metres, and 1
        // gives 900, 225 and 60.
        float far = FarDistance(d), middle = 75f + 150f * d, near = 20f + 40f * d;
        var distances = new float[32];
        Array.Fill(distances, float.MaxValue);
        // The array has one slot per layer, indexed by layer number. The three lists share no
        // layer, so their order does not matter; a layer added to two of them would take the later
        // distance.
        foreach (int layer in new[] { 8, 9, 13, 14, 15, 16, 18, 19, 21 }) distances[layer] = far;
        foreach (int layer in new[] { 11, 17, 20, 24, 26 }) distances[layer] = middle;
        foreach (int layer in new[] { 12, 22 }) distances[layer] = near;
        camera.LayerCullDistances = distances;
        camera.LayerCullSpherical = true;
    }

    /// <summary>Grass and detail meshes by the foliage level: density, distance in metres and how much the grass waves.</summary>
    public static (float Density, float Distance, float Waving) FoliageOf(int level) => level switch
    {
        2 => (1f, 250f, 0.3f),
        1 => (0.5f, 100f, 0f),
        _ => (0.1f, 50f, 0f),
    };

    public static void ApplyFoliage(Terrain terrain)
    {
        // Levels other than 1 and 2, including negative ones, fall to the sparsest setting:
        // density 0.1 up to 50 metres with no waving.
        var (density, distance, waving) = FoliageOf(foliageCached);
        terrain.DetailObjectDensity = density;
        terrain.DetailObjectDistance = distance;
        // Without terrain data only the waving is skipped; density and distance are already set on
        // the terrain itself.
        if (terrain.TerrainData is { } data) data.WavingGrassAmount = waving;
    }

    /// <summary>
    /// Each target is looked up anew and skipped when absent, so this can run in scenes that lack a
    /// sun, an effect or a ground; a target that appears later gets its options at the next
    /// apply().
    /// </summary>
    private static void ApplyToObjects(Camera? main)
    {
        if (Sun.tool?.fog is { } fogObject) fogObject.SetActive(fogCached);
        // The shadows option is handed over unchanged as the engine's quality level, so both share
        // one numbering.
        QualitySettings.Level = shadowsCached;
        if (main is not null)
        {
            if (main.GetComponent<AmbientOcclusionEffect>() is { } occlusion) occlusion.Enabled = ssaoCached;
            if (main.GetComponent<BloomEffect>() is { } bloomEffect) bloomEffect.Enabled = bloomCached;
            if (main.GetComponent<SunShaftsEffect>() is { } shafts)
            {
                shafts.Enabled = streaksCached;
                // Without a directional light the shafts keep the colour they had.
                if (Sun.directionalLight is { } light) shafts.Color = light.Color;
            }
            if (main.GetComponent<ColorGradingEffect>() is { } grading) grading.ToneMapping = acesCached ? ToneMapping.Aces : ToneMapping.None;
        }
        // The view camera receives the same tone mapping as the main one, so both images are
        // graded alike; the other effects are set on the main camera only.
        if (Look.view?.GetComponent<ColorGradingEffect>() is { } viewGrading) viewGrading.ToneMapping = acesCached ? ToneMapping.Aces : ToneMapping.None;
        if (GameObject.Find(LevelGround.MainName)?.GetComponent<Terrain>() is { } ground) ApplyFoliage(ground);
        Ocean.tool?.apply();
    }
}
