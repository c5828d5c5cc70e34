/*
 * Walks the menus as a player would: a click on a real button, then a check or a wait for the
 * screen, scene or level it leads to. SinglePlayerDriver supplies the host, the data folder, the
 * log capture and the clicks. The first test begins at the setup scene, while the other two let
 * StartAsGuest bring them to the title. The order of the clicks matters, because each one needs
 * the panel that the step before it opened.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Files;
using Corvanth.Game.Tests.PlayThrough;
using Corvanth.Game.Tests.UI;
using Tarnvel;
using Tarnvel.Saves;

namespace Corvanth.Game.Tests.Menus;

/// <summary>
/// The road a new player takes, driven by pointer clicks on the real screens of the authored scenes:
/// first start, guest, title, play, single player, a new world, play; the built-in map loads and the
/// player stands in it.
/// </summary>
public sealed class MenuRoadTests : IDisposable
{
    private readonly SinglePlayerDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void A_new_player_goes_from_the_first_start_as_a_guest_to_standing_in_a_new_world()
    {
        play.Host.LoadScene(GameScenes.Setup);
        // The wait is bounded at 60 * 30 = 1800, so a start-up that hangs fails with this message
        // instead of running on.
        Assert.True(play.Host.StepUntil(() => SceneManager.ActiveScene.Name == GameScenes.Login, 60 * 30), "start-up never reached the login scene");
        play.Host.Step(30);

        play.Click("Login_Panel", LoginScreen.GuestButtonName);
        // Both conditions are waited for, because the clicks below need the built title screen and
        // not only the scene's name.
        Assert.True(play.Host.StepUntil(() => Level.currentSceneName == GameScenes.Menu && TitleUI.state, 60 * 10), "the guest never reached the title screen");
        // The welcome notice stands over the menu for two seconds, then closes by itself.
        Assert.True(DialogBuilder.IsOpen(RegisterUI.lastDialog!));
        play.Host.StepSeconds(2.6);
        Assert.False(DialogBuilder.AnyIsOpen());
        Assert.True(OfflineSession.Offline);
        // With no lerp target the left side is null, which fails the comparison with a plain
        // message instead of throwing.
        Assert.Equal(RegisterUI.ViewStart, RegisterUI.lerpTo?.GameObject.Name);

        play.Click(TitleUI.TitlePanel, "Play_Button");
        Assert.True(PlayUI.state);
        Assert.False(TitleUI.state);
        play.Click(PlayUI.PanelName, "Singleplayer_Button");
        Assert.True(PendrovaManager.GetPanel(SelectWorldUI.PanelName)!.IsActive());
        // The list has to start empty, so that the one row found after the creation is known to be
        // the new world.
        Assert.Empty(SelectWorldUI.rows);

        play.Click(SelectWorldUI.PanelName, "Create_Button");
        Assert.True(PendrovaManager.GetPanel(CreateWorldUI.PanelName)!.IsActive());
        Assert.Equal(CreateWorldUI.DefaultName, CreateWorldUI.worldName!.Input!.Text);
        play.Click(CreateWorldUI.PanelName, "Create_Button");

        // Assert.Single checks that creating the world added exactly one row and also returns that
        // row for the click. The click is what fills selectedSaveInfo.
        GameObject row = Assert.Single(SelectWorldUI.rows);
        play.Click(row);
        Assert.NotNull(SelectWorldUI.selectedSaveInfo);
        // The new world is on map 1, the same id that Level.Info must report once the level has
        // loaded.
        Assert.Equal(1, SelectWorldUI.selectedSaveInfo!.map);
        play.Click(SelectWorldUI.PanelName, "Play_Button");

        Assert.True(play.Host.StepUntil(() => Level.isReady && Player.model is not null, 60 * 30), "the world never loaded with the player in it");
        Assert.Equal(GameScenes.Game, Level.currentSceneName);
        Assert.Equal(1, Level.Info!.id);
        Assert.Equal(SelectWorldUI.selectedSaveInfo?.id ?? ServerSetting.saveId, ServerSetting.saveId);
        Assert.NotNull(LevelGround.terrain);
        // Offline play: the web service's absence is expected and said elsewhere.
        Assert.DoesNotContain(play.Capture.Entries, e => e.Level == LogLevel.Error && !e.Message.Contains("No web root", StringComparison.Ordinal));
    }

    [Fact]
    public void The_tutorial_starts_the_tutorial_level_with_nothing_saved_and_no_player_damage()
    {
        play.StartAsGuest();
        // Both settings start at values the tutorial has to change. The false and the -1 at the
        // end then come from starting it, not from what was there before.
        ServerSetting.pvp = true;
        ServerSetting.saveId = 77;

        play.Click(TitleUI.TitlePanel, "Play_Button");
        play.Click(PlayUI.PanelName, "Tutorial_Button");

        Assert.True(play.Host.StepUntil(() => Level.isReady && Player.model is not null, 60 * 30), "the tutorial never loaded");
        Assert.Equal((PlayUI.TutorialMap, "Tutorial", -1, false), (Level.Info!.id, ServerSetting.name, ServerSetting.saveId, ServerSetting.pvp));
        Assert.False(PlayUI.state);
    }

    [Fact]
    public void A_language_pack_chosen_in_the_options_rebuilds_the_menus_in_its_language()
    {
        // Keys and values pair up by index: PLAY with Spielen, CHARACTER with Figur. The two
        // captions checked at the end are these two values.
        var pack = new SerializableLocalization { id = "DE", name = "Deutsch", keys = ["PLAY", "CHARACTER"], values = ["Spielen", "Figur"] };
        Directory.CreateDirectory(play.Data.Full(LocalizationLoader.LocalFolder));
        // The file is written before StartAsGuest, so that the pack is already in the data folder
        // when start-up runs.
        File.WriteAllText(play.Data.Full(LocalizationLoader.LocalFolder + "deutsch.json"), MyJson.TrySerialize(pack));
        try
        {
            play.StartAsGuest();
            Assert.Equal("Play", Caption(TitleUI.buttonPlay!));

            play.Click(TitleUI.TitlePanel, "Configure_Button");
            // The configure dialog has to be the only open one here, as the lookup has no name to
            // go by.
            DialogPanel configure = Assert.Single(DialogBuilder.panels, p => p.IsOpen());
            // Indexes count from zero: the third row of the configure dialog, and in it the second
            // button, which opens the language dialog.
            play.Click(((DialogButton)((DialogParent)configure.components![2]!).components![1]!).myButton!.GameObject);
            // This lookup also goes by name, so it finds the language dialog even if the configure
            // dialog is still open beside it.
            DialogPanel language = Assert.Single(DialogBuilder.panels, p => p.IsOpen() && p.name == Texts.Loc("BUTTON_LANGUAGE"));
            var list = (DialogDropdown)language.components![0]!;
            Assert.Equal(["English", "Deutsch (TEST)"], list.options!.Select(o => o.text));
            // Index 1 is the German pack in the list just checked, index 0 is English. Setting the
            // value has the effect of a player's choice, and the reload waited for below follows
            // from it.
            language.window!.GameObject.GetComponentInChildren<MyDropdown>()!.value = 1;

            // The login scene rebuilds every menu; a guest comes back through the guest button.
            Assert.True(play.Host.StepUntil(() => Level.currentSceneName == GameScenes.Login, 60 * 5), "the language change did not reload the login scene");
            play.Host.Step(30);
            play.Click("Login_Panel", LoginScreen.GuestButtonName);
            Assert.True(play.Host.StepUntil(() => Level.currentSceneName == GameScenes.Menu && TitleUI.state, 60 * 10), "the guest never came back to the title screen");
            Assert.Equal(("Spielen", "Figur"), (Caption(TitleUI.buttonPlay!), Caption(TitleUI.buttonCharacter!)));
            // The choice is stored under the pack's id, not under its name.
            Assert.Equal("DE", Preferences.GetString("GAME_LANGUAGE", ""));
        }
        finally
        {
            // The language, the loaded packs and the language table are static. They are put back
            // even when an assert fails, since later tests compare English captions.
            Texts.CurrentLanguage = Texts.DEFAULT_LANG;
            LocalizationLoader.localizations.Clear();
            Texts.languages.Remove("DE");
        }
    }

    /// <summary>
    /// Takes the text of the MyButton when the button has one. Otherwise it reads the first Text
    /// below the button, and the true lets an inactive one count as well.
    /// </summary>
    private static string Caption(Button button) => button.GameObject.GetComponent<MyButton>()?.text ?? button.GameObject.GetComponentInChildren<Text>(true)!.Value;
}
