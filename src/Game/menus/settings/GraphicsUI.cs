using System.Globalization;

namespace Tarnvel;

/// <summary>
/// The graphics options as a dialog over whatever screen shows (the title's configure dialog, the
/// pause menu). Every control writes its option through <see cref="GraphicsSettings"/> at once, so
/// there is no OK or Cancel.
/// </summary>
public static class GraphicsUI
{
    /// <summary>The last dialog opened (tests and the window shots read it).</summary>
    public static DialogPanel? panel;

    public static void OpenGraphics()
    {
        GraphicsSettings.LoadCached();
        panel = new DialogPanel(Texts.Loc("GRAPHICS"), new DialogPreferences { closeOption = true }, Components());
        DialogBuilder.Open(panel, true);
    }

    /// <summary>The six rows of the dialog, read from the cached options.</summary>
    public static DialogComponent[] Components() =>
    [
        new DialogParent([OnOff("FULLSCREEN", GraphicsSettings.fullscreenCached, v => GraphicsSettings.fullscreen = v)]),
        new DialogParent(
        [
            new DialogDropdown(Texts.Loc("HINT_RESOLUTION"), i => GraphicsSettings.resolution = i, GraphicsSettings.resolutionCached, null, ResolutionOptions()),
            new DialogSlider(Texts.Loc("HINT_DISTANCE"), v => GraphicsSettings.distance = v, GraphicsSettings.distanceCached, slider => slider.format = DistanceText, 100f),
        ]),
        new DialogParent(
        [
            Levels("SHADOWS", GraphicsSettings.shadowsCached, v => GraphicsSettings.shadows = v),
            OnOff("SSAO", GraphicsSettings.ssaoCached, v => GraphicsSettings.ssao = v),
        ]),
        new DialogParent(
        [
            OnOff("BLOOM", GraphicsSettings.bloomCached, v => GraphicsSettings.bloom = v),
            OnOff("STREAKS", GraphicsSettings.streaksCached, v => GraphicsSettings.streaks = v),
        ]),
        new DialogParent(
        [
            OnOff("ACES", GraphicsSettings.acesCached, v => GraphicsSettings.aces = v),
            OnOff("FOG", GraphicsSettings.fogCached, v => GraphicsSettings.fog = v),
        ]),
        new DialogParent(
        [
            Levels("FOLIAGE", GraphicsSettings.foliageCached, v => GraphicsSettings.foliage = v),
            Levels("WATER", GraphicsSettings.waterCached, v => GraphicsSettings.water = v),
        ]),
    ];

    /// <summary>
    /// The view distance as far as the large objects stay drawn ("300 m" at the least), not the bare
    /// option: a player reads "0" as seeing nothing.
    /// </summary>
    public static string DistanceText(float option)
    {
        float metres = GraphicsSettings.FarDistance(Math.Clamp(option, 0f, 1f));
        return GameSettings.cachedMetric
            ? string.Format(CultureInfo.InvariantCulture, "{0:0} m", metres)
            : string.Format(CultureInfo.InvariantCulture, "{0:0} ft", metres * 3.28084f);
    }

    /// <summary>"{0}x{1}" for each size the display offers, native first.</summary>
    public static MyDropdownOption[] ResolutionOptions()
    {
        var sizes = GraphicsSettings.GetResolutions();
        var options = new MyDropdownOption[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
            options[i] = new MyDropdownOption(string.Format(CultureInfo.InvariantCulture, "{0}x{1}", sizes[i].Width, sizes[i].Height));
        return options;
    }

    /// <summary>On (index 0) or off (index 1).</summary>
    public static DialogDropdown OnOff(string key, bool on, Action<bool> store) =>
        new(Texts.Loc(key), i => store(i == 0), on ? 0 : 1, null, [new MyDropdownOption(Texts.Loc("ON")), new MyDropdownOption(Texts.Loc("OFF"))]);

    /// <summary>Low, medium or high; the index is what is stored.</summary>
    public static DialogDropdown Levels(string key, int level, Action<int> store) =>
        new(Texts.Loc(key), store, Math.Clamp(level, 0, 2), null,
            [new MyDropdownOption(Texts.Loc("LOW")), new MyDropdownOption(Texts.Loc("MEDIUM")), new MyDropdownOption(Texts.Loc("HIGH"))]);
}
