using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The title screen's settings dialogs: configure (the way to every settings dialog), the game
/// options and the language. Every control writes its option at once; there is no OK or Cancel.
/// </summary>
public partial class TitleUI
{
    public const string KeysIcon = "textures/icons/keys";
    public const string GraphicsIcon = "textures/icons/graphics";
    public const string SettingsIcon = "textures/icons/settings";
    public const string LanguageIcon = "textures/icons/world";

    /// <summary>The option text of the built-in language.</summary>
    public const string DefaultLanguageName = "English";

    public static DialogPanel? configurePanel;
    public static DialogPanel? languagePanel;
    public static DialogPanel? settingsPanel;

    /// <summary>The on-screen controls' layout dialog; unset, the pause menu's is used, and without either the button cannot be pressed.</summary>
    public static Action? openKeys;

    private static Action? KeysLayout => openKeys ?? PauseUI.openKeys;

    public static void usedConfigure()
    {
        DialogBuilder.Close(true);
        DialogPanel? configure = null;
        Action? keys = KeysLayout;
        configure = new DialogPanel(Texts.Loc("CONFIGURE"),
        [
            new DialogButton(Texts.Loc("BACK"), () => configure?.Close(true), bottom: true),
            new DialogParent(
            [
                new DialogButton(Texts.Loc("KEYS"), keys, low: true, obj: button => { if (button.Button is { } b) b.Interactable = keys is not null; }, bottom: true, icon: Resources.Load<Sprite>(KeysIcon)),
                new DialogButton(Texts.Loc("GRAPHICS"), GraphicsUI.OpenGraphics, low: true, bottom: true, icon: Resources.Load<Sprite>(GraphicsIcon)),
            ]),
            new DialogParent(
            [
                new DialogButton(Texts.Loc("SETTINGS"), OpenSettings, low: true, bottom: true, icon: Resources.Load<Sprite>(SettingsIcon)),
                new DialogButton(Texts.Loc("BUTTON_LANGUAGE"), OpenLanguage, low: true, bottom: true, icon: Resources.Load<Sprite>(LanguageIcon)),
            ]),
        ]);
        configurePanel = configure;
        DialogBuilder.Open(configure, true);
    }

    /// <summary>The game options; also opened from the pause menu.</summary>
    public static void OpenSettings()
    {
        GameSettings.Load();
        settingsPanel = new DialogPanel(Texts.Loc("SETTINGS"), new DialogPreferences { closeOption = true }, SettingsComponents());
        DialogBuilder.Open(settingsPanel, true);
    }

    /// <summary>The six rows of the game options, read from the cached options.</summary>
    public static DialogComponent[] SettingsComponents() =>
    [
        new DialogParent([GraphicsUI.OnOff("METRIC", GameSettings.cachedMetric, v => GameSettings.metric = v), GraphicsUI.OnOff("MUSIC", GameSettings.cachedMusic, v => GameSettings.music = v)]),
        new DialogParent(
        [
            GraphicsUI.OnOff("FPS", GameSettings.cachedFPS, v => GameSettings.fps = v),
            new DialogSlider(Texts.Loc("HINT_FOV"), v => GameSettings.fov = FovOf(v), SliderOfFov(GameSettings.cachedFov), null, 100f),
        ]),
        new DialogParent(
        [
            new DialogSlider(Texts.Loc("HINT_SENSITIVITY"), v =>
            {
                InputSettings.mouseSensitivity = v;
                InputSettings.save();
            }, InputSettings.mouseSensitivity, slider =>
            {
                if (slider.Slider is { } control)
                {
                    control.MinValue = 1f;
                    control.MaxValue = 10f;
                }
            }, 100f),
            new DialogSlider(Texts.Loc("HINT_VOLUME"), v => GameSettings.volume = v, GameSettings.cachedVolume, null, 100f),
        ]),
        new DialogParent(
        [
            Toggle("PRONE", InputSettings.proneToggle, v => InputSettings.proneToggle = v),
            Toggle("CROUCH", InputSettings.crouchToggle, v => InputSettings.crouchToggle = v),
        ]),
        new DialogParent([Toggle("AIM", InputSettings.aimToggle, v => InputSettings.aimToggle = v), GraphicsUI.OnOff("GORE", GameSettings.cachedGore, v => GameSettings.gore = v)]),
        new DialogParent([GraphicsUI.OnOff("VOICE", GameSettings.cachedVoice, v => GameSettings.voice = v), GraphicsUI.OnOff("DEBUG", GameSettings.cachedDebug, v => GameSettings.debug = v)]),
    ];

    /// <summary>The slider's place for a field of view: 60 degrees at 0, 100 at 1.</summary>
    public static float SliderOfFov(float fov) => (fov - 60f) / 40f;

    public static float FovOf(float slider) => 60f + 40f * slider;

    /// <summary>Toggle (index 0) or hold (index 1); the input settings are saved at once.</summary>
    private static DialogDropdown Toggle(string key, bool toggle, Action<bool> store) =>
        new(Texts.Loc(key), i =>
        {
            store(i == 0);
            InputSettings.save();
        }, toggle ? 0 : 1, null, [new MyDropdownOption(Texts.Loc("TOGGLE")), new MyDropdownOption(Texts.Loc("HOLD"))]);

    /// <summary>The built-in language, then every loaded pack in list order.</summary>
    public static void OpenLanguage()
    {
        var codes = new List<string> { Texts.DEFAULT_LANG };
        var options = new List<MyDropdownOption> { new(DefaultLanguageName) };
        int selected = 0;
        for (int i = 0; i < LocalizationLoader.localizations.Count; i++)
        {
            SerializableLocalization pack = LocalizationLoader.localizations[i];
            codes.Add(pack.id ?? "");
            options.Add(new MyDropdownOption(pack.name ?? pack.id ?? ""));
            if (pack.id == Texts.CurrentLanguage) selected = i + 1;
        }

        DialogPanel? language = null;
        language = new DialogPanel(Texts.Loc("BUTTON_LANGUAGE"),
        [
            new DialogDropdown(null, i =>
            {
                if (i >= 0 && i < codes.Count) changeLanguage(codes[i]);
            }, selected, null, [.. options]),
            new DialogButton(Texts.Loc("SEARCH"), SearchLanguagePacks, low: true, bottom: true, icon: DialogBuilder.GetIcon("search")),
            new DialogButton(Texts.Loc("BACK"), () => language?.Close(true), bottom: true),
        ]);
        languagePanel = language;
        DialogBuilder.Open(language, true);
    }

    /// <summary>The workshop's language packs, searched for the device's own language.</summary>
    public static void SearchLanguagePacks()
    {
        DialogBuilder.Close(true);
        WorkshopUI.filter = WorkhopFilterType.localization;
        WorkshopUI.selectedDropdown?.Dropdown?.SetValueWithoutNotify((int)WorkhopFilterType.localization);
        WorkshopUI.nameInput?.Input?.SetTextWithoutNotify(Device.SystemLanguage);
        WorkshopUI.open();
    }

    /// <summary>In the menu only: the language changes and the login scene rebuilds every menu in it.</summary>
    public static void changeLanguage(string code)
    {
        if (Level.currentSceneName != GameScenes.Menu) return;
        Texts.SetLanguage(code);
        SceneManager.LoadScene(GameScenes.Login);
    }
}
