/*
 * Keeps each gameplay option in two places, the saved store and a static cached field, and pushes
 * some of them into the running scene. Load fills the cached fields through the property getters
 * and then calls save(), which reads only those fields. A setter takes the same last step, so
 * changing one option reapplies the overlay, music, volume and field of view together. Metric,
 * gore, FPS and voice are only cached here, for other code to read.
 */
using Corvanth.Engine;
using Tarnvel.Saves;

namespace Tarnvel;

/// <summary>
/// Per-device game options in the file-backed store (profile "options/game"). Getters read the
/// store; setters write it and the cached field, then apply at once. Gameplay reads the cached fields.
/// </summary>
public static class GameSettings
{
    public const string settingsPath = "options/game";
    /// <summary>
    /// Part of each stored key: after a change here, values saved under the old keys are no longer
    /// found and the getters return their defaults.
    /// </summary>
    private const string Prefix = "gameSettings_";

    /// <summary>
    /// These initial values equal the getters' defaults, so a read before Load sees the same as an
    /// empty store.
    /// </summary>
    public static bool cachedMetric = true;
    public static float cachedFov = 90f;
    public static bool cachedMusic = true;
    public static bool cachedGore = true;
    public static bool cachedFPS;
    public static bool cachedDebug;
    public static bool cachedVoice;
    public static float cachedVolume = 1f;

    /// <summary>The live debug overlay while the debug option is on.</summary>
    public static GameObject? debugObject;

    public static bool metric { get => SavePrefs.GetBool(Prefix + "Metric", true, settingsPath); set { SavePrefs.SetBool(Prefix + "Metric", value, settingsPath); cachedMetric = value; save(); } }
    public static float fov { get => SavePrefs.GetFloat(Prefix + "FOV", 90f, settingsPath); set { SavePrefs.SetFloat(Prefix + "FOV", value, settingsPath); cachedFov = value; save(); } }
    public static bool music { get => SavePrefs.GetBool(Prefix + "Music", true, settingsPath); set { SavePrefs.SetBool(Prefix + "Music", value, settingsPath); cachedMusic = value; save(); } }
    public static bool gore { get => SavePrefs.GetBool(Prefix + "Gore", true, settingsPath); set { SavePrefs.SetBool(Prefix + "Gore", value, settingsPath); cachedGore = value; save(); } }
    public static bool fps { get => SavePrefs.GetBool(Prefix + "FPS", false, settingsPath); set { SavePrefs.SetBool(Prefix + "FPS", value, settingsPath); cachedFPS = value; save(); } }
    public static bool debug { get => SavePrefs.GetBool(Prefix + "Debug", false, settingsPath); set { SavePrefs.SetBool(Prefix + "Debug", value, settingsPath); cachedDebug = value; save(); } }
    public static bool voice { get => SavePrefs.GetBool(Prefix + "Voice", false, settingsPath); set { SavePrefs.SetBool(Prefix + "Voice", value, settingsPath); cachedVoice = value; save(); } }
    public static float volume { get => SavePrefs.GetFloat(Prefix + "Volume", 1f, settingsPath); set { SavePrefs.SetFloat(Prefix + "Volume", value, settingsPath); cachedVolume = value; save(); } }

    /// <summary>
    /// Assigns the fields directly instead of using the setters, so nothing is written back and
    /// save() runs once, after the last field is loaded.
    /// </summary>
    public static void Load()
    {
        cachedMetric = metric;
        cachedFov = fov;
        cachedMusic = music;
        cachedGore = gore;
        cachedFPS = fps;
        cachedDebug = debug;
        cachedVoice = voice;
        cachedVolume = volume;
        save();
    }

    /// <summary>Applies the cached options: debug overlay, menu music, master volume, field of view.</summary>
    public static void save()
    {
        // Testing the existing overlay matters because every setter comes through here; without
        // it, each option change would add another copy.
        if (cachedDebug && !debugObject)
        {
            GameObject? template = Resources.Load<GameObject>("Debug");
            // With no template the field stays unset, and the next save() tries again.
            if (template is not null) debugObject = EngineObject.Instantiate(template);
        }
        else if (!cachedDebug && debugObject)
        {
            EngineObject.Destroy(debugObject);
            debugObject = null;
        }
        Camera? main = Camera.Main;
        if (Level.currentSceneName == GameScenes.Menu && main?.GetComponent<AudioSource>() is { } musicSource)
        {
            // The IsPlaying test keeps an unrelated change, such as volume, from calling Play on
            // music already running.
            if (cachedMusic && !musicSource.IsPlaying) musicSource.Play();
            else if (!cachedMusic) musicSource.Stop();
        }
        AudioListener.Volume = cachedVolume;
        if (main is not null) main.FieldOfView = cachedFov;
    }
}
