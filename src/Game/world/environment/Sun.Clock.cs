using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class Sun
{
    /// <summary>Above this many seconds the clock starts again from 0.</summary>
    public const float TickWrap = 10_000_000f;

    /// <summary>The day fraction the world editor always shows.</summary>
    public const float EditorDay = 0.6f;

    public const string GodraysChild = "godrays";

    /// <summary>The day/night clock in seconds; the world record stores it and a joining player gets the host's.</summary>
    public static float localTick;

    /// <summary>The fraction of the current day, 0 to 1 (0 midnight, 0.5 midday).</summary>
    public static float normalizedDay;

    /// <summary>The fraction of the day through the day's time curve; the lighting and the water's colours follow it.</summary>
    public static float curvedTime;

    /// <summary>The sun's pitch in degrees: -90 (pointing up) at midnight, 90 (straight down) at noon.</summary>
    public static float sunAngle;

    /// <summary>Between dawn and dusk, both excluded.</summary>
    public static bool IsDay => normalizedDay > 0.25f && normalizedDay < 0.75f;

    public static void SetLocalTime(float seconds) => localTick = seconds;

    /// <summary>Advances the clock by <paramref name="dt"/> seconds and applies the lighting; 0 applies a new clock value.</summary>
    public void TimeTick(float dt)
    {
        if (mainCamera is null || !mainCamera) BindCamera(Camera.Main);
        localTick += dt;
        if (localTick > TickWrap) localTick = 0f;
        normalizedDay = Level.IsEditor ? EditorDay : DayFraction(localTick, dayLength);
        curvedTime = EvaluateCurve(timeCurve, normalizedDay);
        sunAngle = normalizedDay * 360f - 90f;
        if (ownLight is { } light && light) light.Transform.EulerAngles = new Vector3(sunAngle, fixedAzimuth, 0f);
        EvaluateLighting(curvedTime);
        UpdateWeather(dt);
        if (skyboxMaterial is not null && RenderSettings.Skybox != skyboxMaterial) RenderSettings.Skybox = skyboxMaterial;
    }

    /// <summary>The fraction of the day at a clock value; a day length of 0 or less counts as midnight.</summary>
    public static float DayFraction(float tick, float dayLength)
    {
        if (!(dayLength > 0f) || !float.IsFinite(tick)) return 0f;
        float r = tick % dayLength;
        if (r < 0f) r += dayLength;
        return r / dayLength;
    }

    /// <summary>A piecewise linear curve through (x, y) keys in order; flat beyond the first and last.</summary>
    public static float EvaluateCurve(Vector2S[]? keys, float t)
    {
        if (keys is null || keys.Length == 0) return t;
        if (t <= keys[0].x) return keys[0].y;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].x) continue;
            float span = keys[i].x - keys[i - 1].x;
            float b = span <= 0f ? 1f : (t - keys[i - 1].x) / span;
            return keys[i - 1].y + (keys[i].y - keys[i - 1].y) * b;
        }
        return keys[^1].y;
    }

    /// <summary>The phase of the day at <paramref name="t"/> (0 to 3) and how far into it (0 to 1).</summary>
    public static int Phase(float t, out float b)
    {
        int phase = t < 0.25f ? 0 : t < 0.5f ? 1 : t < 0.75f ? 2 : 3;
        b = Math.Clamp((t - phase * 0.25f) * 4f, 0f, 1f);
        return phase;
    }

    private static T Pick<T>(int phase, T midnight, T dawn, T midday, T dusk, bool to) => (phase, to) switch
    {
        (0, false) => midnight,
        (0, true) => dawn,
        (1, false) => dawn,
        (1, true) => midday,
        (2, false) => midday,
        (2, true) => dusk,
        (3, false) => dusk,
        _ => midnight,
    };

    private static Color Key(int phase, float b, Color midnight, Color dawn, Color midday, Color dusk) =>
        Color.Lerp(Pick(phase, midnight, dawn, midday, dusk, false), Pick(phase, midnight, dawn, midday, dusk, true), b);

    private static float Key(int phase, float b, float midnight, float dawn, float midday, float dusk)
    {
        float from = Pick(phase, midnight, dawn, midday, dusk, false);
        return from + (Pick(phase, midnight, dawn, midday, dusk, true) - from) * b;
    }

    /// <summary>Evaluates the working colour set at time <paramref name="t"/> and applies it.</summary>
    public void EvaluateLighting(float t)
    {
        int phase = Phase(t, out float b);
        lightCol = Key(phase, b, colorMidnight, colorDawn, colorMidday, colorDusk);
        ambientCol = Key(phase, b, ambientMidnight, ambientDawn, ambientMidday, ambientDusk);
        skyCol = Key(phase, b, skyMidnight, skyDawn, skyMidday, skyDusk);
        fogCol = Key(phase, b, fogMidnight, fogDawn, fogMidday, fogDusk);
        cloudCol = Key(phase, b, cloudMidnight, cloudDawn, cloudDay, cloudDusk);
        lightIntensity = Key(phase, b, intensityMidnight, intensityDawn, intensityMidday, intensityDusk);
        fogRange = Key(phase, b, rangeMidnight, rangeDawn, rangeMidday, rangeDusk);

        skyboxMaterial?.SetFloat(Skybox.StarsIntensity, StarsAt(t));

        Color ambient = ambientCol, fogColor = fogCol, directional = lightCol, cloud = cloudCol, sky = skyCol;
        if (visionMode is 0 or 1)
        {
            Color tint = visionMode == 0 ? nav0Color : nav1Color;
            ambient = fogColor = directional = cloud = sky = tint;
        }
        ApplyVisuals(ambient, fogColor, directional, cloud, sky);
        ChangeAmbient(IsDay ? ambientDay : ambientNight);
        if (ownLight is { } light && light)
        {
            light.Color = lightCol;
            light.Intensity = lightIntensity;
        }
    }

    /// <summary>How bright the stars are at <paramref name="t"/>: 1 at midnight, none between dawn and dusk.</summary>
    public static float StarsAt(float t) => Math.Clamp(-MathF.Sin((t * 360f - 90f) * Mathf.Deg2Rad), 0f, 1f);

    private void ApplyVisuals(Color ambient, Color fogColor, Color directional, Color cloud, Color sky)
    {
        RenderSettings.AmbientLight = ambient;
        // Far ground fades into the fog, so the horizon of the sky takes the fog's colour.
        RenderSettings.SkyColor = fogColor;
        if (fogPass is { } pass && pass) pass.Enabled = GraphicsSettings.fogCached && fogMaterial is not null;
        if (fogMaterial is not null && GraphicsSettings.fogCached)
        {
            Vector3 back = ownLight is { } l && l ? -l.Transform.Forward : Vector3.UnitY;
            fogMaterial.SetVector(FogEffect.DirectionalDirectionProperty, new Vector4(back, 0f));
            fogMaterial.SetColor(FogEffect.ColorStartProperty, fogColor);
            fogMaterial.SetColor(FogEffect.DirectionalColorProperty, directional);
            fogMaterial.SetFloat(FogEffect.DistanceEndProperty, fogRange);
        }
        Camera? look = Look.view ?? mainCamera;
        if (look is not null && look && look.GetComponent<SunShaftsEffect>() is { } shafts)
        {
            shafts.Color = directional;
            if (shafts.Sun is null && ownLight is { } l && l) shafts.Sun = l.Transform.Find(GodraysChild);
        }
        if (skyboxMaterial is { } m)
        {
            m.SetColor(Skybox.CloudColor, cloud);
            m.SetFloat(Skybox.CloudSpeed, cloudSpeed);
            m.SetFloat(Skybox.CloudDensity, cloudDensity);
            m.SetColor(Skybox.SkyColor, sky);
        }
    }

    /// <summary>Takes the camera the lighting works with; its fog pass reads this sun's fog values and follows the fog option.</summary>
    private void BindCamera(Camera? camera)
    {
        mainCamera = camera;
        fogPass = camera?.GetComponent<FogEffect>();
        if (fogPass is not null && fogMaterial is not null) fogPass.Material = fogMaterial;
    }

    /// <summary>Plays the ambient clip at <paramref name="path"/> unless it is the one playing.</summary>
    public void ChangeAmbient(string? path)
    {
        path ??= "";
        if (path == currentAmbient || audSrc is null || !audSrc) return;
        audSrc.Stop();
        AudioClip? clip = path.Length == 0 ? null : Resources.Load<AudioClip>(path);
        audSrc.Clip = clip;
        if (clip is not null) audSrc.Play();
        currentAmbient = path;
    }
}
