/*
 * Opens the settings dialogs in the menu scene, changes their controls and checks that each change
 * reaches the cached option or the store at once, with no save step. A dialog is seen in two ways:
 * as a tree of DialogComponents, which Row reads, and as built objects, which Widget searches
 * after a few frames. Both take row and column indexes from zero, so moving a control in a dialog
 * means changing the numbers here.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;
using Tarnvel.Saves;

namespace Corvanth.Game.Tests.Menus;

/// <summary>The configure, graphics, game settings and language dialogs of the menu: what they show and what they store at once.</summary>
public sealed class SettingsDialogTests : IDisposable
{
    private readonly MenuSceneWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Works only for rows that are a DialogParent. A control placed directly in the panel, like
    /// the language list, makes the cast throw.
    /// </summary>
    private static T Row<T>(DialogPanel panel, int row, int column) where T : DialogComponent =>
        (T)((DialogParent)panel.components![row]!).components![column]!;

    [Fact]
    public void A_field_of_view_of_90_opens_the_slider_at_three_quarters_and_moving_it_to_0_stores_60_across_a_restart()
    {
        // Set before the dialog opens, because the slider takes its starting position from it.
        GameSettings.fov = 90f;
        TitleUI.OpenSettings();
        world.Host.Step(3);
        DialogPanel settings = world.OpenDialog(Texts.Loc("SETTINGS"));
        MySlider fov = Widget<MySlider>(settings, 1, 1);
        // Both points this test checks fit 60 + 40 * slider: 0.75 gives 90 and 0 gives 60. The
        // label shows the slider's position in percent, not the angle.
        Assert.Equal(0.75f, fov.Slider!.Value, 4);
        Assert.Equal("75", fov.ValueText!.Value);

        fov.Slider.Value = 0f;
        Assert.Equal(60f, GameSettings.cachedFov);
        // The fallback is 90, so a value that was never stored would read as 90 and fail.
        Assert.Equal(60f, SavePrefs.GetFloat("gameSettings_FOV", 90f, GameSettings.settingsPath));

        // A restart: the cached options start from their defaults and are read back from the store.
        GameSettings.cachedFov = 90f;
        GameSettings.Load();
        Assert.Equal(60f, GameSettings.cachedFov);
        Assert.Equal(0f, TitleUI.SliderOfFov(GameSettings.cachedFov));
    }

    /// <summary>The live widget a row's component was built into.</summary>
    private static T Widget<T>(DialogPanel panel, int row, int column) where T : Component
    {
        var parent = (DialogParent)panel.components![row]!;
        // myParent is the row's built object, so the dialog has to be open and built before this
        // is called.
        GameObject rowObject = parent.myParent!.GameObject;
        // The search returns only widgets of type T, so the column is reduced by the components of
        // other kinds before it. With a button in column 0 and a slider in column 1, CountBefore
        // gives 1 and the slider is found at index 1 - 1 = 0.
        return rowObject.GetComponentsInChildren<T>(true)[column - CountBefore<T>(parent, column)];
    }

    /// <summary>
    /// Knows two kinds: for MySlider it looks for DialogSlider, and for any other T it looks for
    /// DialogDropdown. A further widget type needs its own case here, or the index comes out wrong.
    /// </summary>
    private static int CountBefore<T>(DialogParent row, int column)
    {
        int others = 0;
        for (int i = 0; i < column; i++)
        {
            bool same = typeof(T) == typeof(MySlider) ? row.components![i] is DialogSlider : row.components![i] is DialogDropdown;
            if (!same) others++;
        }
        return others;
    }

    [Fact]
    public void Choosing_off_for_fog_stores_it_at_once_and_the_resolution_list_has_the_ten_sizes()
    {
        GraphicsUI.OpenGraphics();
        world.Host.Step(3);
        DialogPanel graphics = world.OpenDialog(Texts.Loc("GRAPHICS"));
        MyDropdown fog = Widget<MyDropdown>(graphics, 4, 1);
        // Index 0 is on and index 1 is off, the reverse of the stored bool read as a number.
        Assert.Equal(0, fog.value);
        fog.value = 1;
        Assert.False(GraphicsSettings.fogCached);
        Assert.False(SavePrefs.GetBool("graphicsSettings_Fog", true, GraphicsSettings.graphicsPath));

        MyDropdown resolution = Widget<MyDropdown>(graphics, 1, 0);
        Assert.Equal(10, resolution.Dropdown!.Options.Count);
        // The list starts from the 1280x720 that MenuSceneWorld sets as the default resolution.
        // These entries fit dividing by 1.1 once more each time: 1280 / 1.1 = 1163.6, shown as
        // 1164, and 1280 / 1.21 = 1057.9, shown as 1058.
        Assert.Equal(["1280x720", "1164x655", "1058x595"], resolution.Dropdown.Options.Take(3).Select(o => o.Text));
        resolution.value = 2;
        // What is stored is the position in the list, not the size, so its meaning depends on the
        // list's order.
        Assert.Equal(2, SavePrefs.GetInt("graphicsSettings_ResolutionIndex", 0, GraphicsSettings.graphicsPath));
    }

    /// <summary>
    /// In the dropdowns index 0 is toggle and index 1 is hold, while the stored number is 1 for
    /// toggle and 0 for hold. Choosing index 1 therefore writes 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "inputSettings_ProneToggle")]
    [InlineData(3, 1, "inputSettings_CrouchToggle")]
    [InlineData(4, 0, "inputSettings_AimToggle")]
    public void Hold_stores_the_toggle_off_and_saves_the_input_settings_at_once(int row, int column, string key)
    {
        TitleUI.OpenSettings();
        world.Host.Step(3);
        MyDropdown dropdown = Widget<MyDropdown>(world.OpenDialog(Texts.Loc("SETTINGS")), row, column);
        Assert.Equal(0, dropdown.value);
        dropdown.value = 1;
        // The fallback is 1, so a key that was not written fails the assert.
        Assert.Equal(0, Preferences.GetInt(key, 1));
    }

    [Fact]
    public void The_configure_dialog_closes_the_others_and_opens_each_settings_dialog_from_its_buttons()
    {
        // The graphics dialog is opened first so that the configure dialog has one to close.
        // Without it the single open dialog below would prove nothing.
        GraphicsUI.OpenGraphics();
        TitleUI.usedConfigure();
        world.Host.Step(3);
        Assert.Single(DialogBuilder.panels, p => p.IsOpen());
        DialogPanel configure = world.OpenDialog(Texts.Loc("CONFIGURE"));
        var graphicsButton = Row<DialogButton>(configure, 1, 1);
        graphicsButton.onClick!();
        world.Host.Step(2);
        // The result is not needed: OpenDialog itself fails when the dialog is not open.
        world.OpenDialog(Texts.Loc("GRAPHICS"));
        Row<DialogButton>(configure, 2, 0).onClick!();
        world.Host.Step(2);
        world.OpenDialog(Texts.Loc("SETTINGS"));
        Row<DialogButton>(configure, 2, 1).onClick!();
        world.Host.Step(2);
        world.OpenDialog(Texts.Loc("BUTTON_LANGUAGE"));
    }

    [Fact]
    public void With_no_language_packs_the_list_holds_only_english_and_a_change_outside_the_menu_does_nothing()
    {
        TitleUI.OpenLanguage();
        var list = (DialogDropdown)world.OpenDialog(Texts.Loc("BUTTON_LANGUAGE")).components![0]!;
        Assert.Equal(["English"], list.options!.Select(o => o.text));
        Assert.Equal(0, list.defaultValue);

        // The pack is added so that "DE" is a known language. An unchanged language then comes
        // from the scene and not from an unknown id.
        LocalizationLoader.AddLocalization(new SerializableLocalization { id = "DE", name = "Deutsch", keys = ["PLAY"], values = ["Spielen"] });
        string? scene = Level.currentSceneName;
        // Only the name is swapped and no scene is loaded, which is enough to make the call count
        // as outside the menu.
        Level.currentSceneName = GameScenes.Game;
        try
        {
            TitleUI.changeLanguage("DE");
        }
        finally
        {
            // MenuSceneWorld.Dispose does not restore this name, so it is put back here, whether
            // or not the call throws.
            Level.currentSceneName = scene;
        }
        Assert.Equal(Texts.DEFAULT_LANG, Texts.CurrentLanguage);
    }

    [Fact]
    public void The_pause_menu_opens_the_graphics_and_game_settings_dialogs()
    {
        // Delegates are equal when they point at the same method and target, so the links are
        // checked without opening a dialog.
        Assert.Equal(GraphicsUI.OpenGraphics, PauseUI.openGraphics);
        Assert.Equal(TitleUI.OpenSettings, PauseUI.openSettings);
        Assert.Equal(TitleUI.usedConfigure, TitleUI.openConfigure);
        Assert.True(TitleUI.buttonConfigure!.Interactable);
        Assert.True(TitleUI.buttonCharacter!.Interactable);
    }
}
