/*
 * Covers how the mods of a hosted session are chosen and prepared. OpenAddModsPanel edits a list
 * of workshop ids, and ManageMods takes such a list, switches add-ons on or off, runs the updater
 * and stores the accepted ids in ServerSetting.includedMods. The updater is replaced by a fake
 * that records the ids it was asked for and reports a fixed outcome. Both parts work on static
 * state that LobbyWorld resets around each test.
 */
using Corvanth.Engine;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Game.Tests.Net.Lobby;

/// <summary>The hosted session's mods: the mod panel and the step that enables and updates them.</summary>
public sealed class ServerModsTests : IDisposable
{
    private readonly LobbyWorld world = new();
    /// <summary>
    /// One entry for each call of the updater, holding the ids it was given.
    /// </summary>
    private readonly List<int[]> asked = [];

    /// <summary>
    /// Field initialisers run before this body, so the world has already put the usual updater in
    /// place and the fake has to be set afterwards. Disposing the world puts the usual one back.
    /// </summary>
    public ServerModsTests() => ServerBrowserUI.updateAllMods = (ids, report) => HostDialogTests.Report(ids, report, true, asked);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Runs ManageMods to its end and collects each report, so a step that reports twice shows up
    /// as two entries and one that never reports as an empty list.
    /// </summary>
    private List<bool> Run(List<int>? ids)
    {
        var results = new List<bool>();
        world.Level.StartCoroutine(ServerBrowserUI.ManageMods(ids, results.Add));
        world.Host.Step(3);
        return results;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_chosen_mods_empty_the_included_list_switch_every_mod_off_and_report_once(bool asNull)
    {
        // Everything starts switched on and filled in, so each check below shows something being
        // cleared.
        ModData mod = HostDialogTests.InstallAddon(world, "41", "m41");
        mod.enabled = true;
        ModsManager.subscribedForCallbacks.Add(new VyxScript.ScriptContext());
        ServerSetting.includedMods = [41];

        Assert.Equal([true], Run(asNull ? null : []));
        Assert.Empty(ServerSetting.includedMods);
        Assert.False(mod.enabled);
        Assert.Empty(ModsManager.subscribedForCallbacks);
        // With nothing to update, the updater is not called at all.
        Assert.Empty(asked);
    }

    [Fact]
    public void Loaded_add_ons_and_catalogue_maps_are_kept_and_updated_and_everything_else_is_left_out()
    {
        ModData loaded = HostDialogTests.InstallAddon(world, "41", "m41");
        HostDialogTests.InstallAddon(world, "42", "m42");
        ModsManager.modsNoConflict.RemoveAll(m => m.id == "m42"); // installed, but its mod is not loaded
        var other = new ModData { id = "other", enabled = true, isWorkshop = true };
        ModsManager.mods.Add(other);
        ModsManager.modsNoConflict.Add(other);
        // Works 50 and 51 are both maps. Content 77 matches a level created with true as its
        // second argument, 78 one created with false, and only the first is accepted.
        WorkshopRegistry.Installed["50"] = new WorkInfo { workId = "50", workType = ServerBrowserUI.MapWorkType, workContentId = "77" };
        WorkshopRegistry.Installed["51"] = new WorkInfo { workId = "51", workType = ServerBrowserUI.MapWorkType, workContentId = "78" };
        WorkshopRegistry.Installed["60"] = new WorkInfo { workId = "60", workType = "language", workContentId = "x" };
        MapsLoader.levels.Add(new LevelInfo("Workshop map", true, false) { id = 77 });
        MapsLoader.levels.Add(new LevelInfo("Local copy", false, false) { id = 78 });

        // 42 is dropped because its mod is not loaded, 99 because it is not installed, 51 because
        // its level does not count as a workshop map, and 60 because of its type. That leaves 41
        // and 50, in the order they were asked for, passed to the updater in one call.
        Assert.Equal([true], Run([42, 41, 99, 50, 51, 60]));
        Assert.Equal([[41, 50]], asked);
        Assert.Equal([41, 50], ServerSetting.includedMods);
        Assert.True(loaded.enabled);
        // A loaded mod that was not chosen is switched off, even though it was on before.
        Assert.False(other.enabled);
        Assert.Equal(0, LoadingScreen.loadingQueue);
    }

    /// <summary>
    /// Add-ons are switched on before the update and the included list is written only after it
    /// succeeds, so a failure leaves the first change in place and [7] untouched.
    /// </summary>
    [Fact]
    public void A_failed_update_reports_false_once_keeps_the_old_included_list_but_the_add_ons_stay_switched_on()
    {
        ModData mod = HostDialogTests.InstallAddon(world, "41", "m41");
        ServerSetting.includedMods = [7];
        ServerBrowserUI.updateAllMods = (ids, report) => HostDialogTests.Report(ids, report, false, asked);
        Assert.Equal([false], Run([41]));
        Assert.Equal([7], ServerSetting.includedMods);
        Assert.True(mod.enabled);
        Assert.Equal(0, LoadingScreen.loadingQueue);
    }

    [Fact]
    public void The_update_runs_under_the_busy_overlay()
    {
        HostDialogTests.InstallAddon(world, "41", "m41");
        // The coroutine runs up to its first wait inside StartCoroutine, so the overlay is counted
        // before any step. The callback may be null.
        world.Level.StartCoroutine(ServerBrowserUI.ManageMods([41], null));
        Assert.Equal(1, LoadingScreen.loadingQueue);
        world.Host.Step(2);
        Assert.Equal(0, LoadingScreen.loadingQueue);
    }

    [Fact]
    public void Without_installed_add_ons_the_panel_is_a_notice_and_nothing_opens()
    {
        // A map is installed, but maps are not offered in this panel, so it counts as having no
        // mods.
        WorkshopRegistry.Installed["50"] = new WorkInfo { workId = "50", workType = ServerBrowserUI.MapWorkType };
        ServerBrowserUI.OpenAddModsPanel([], 0);
        Assert.Equal(["No mods found | " + ServerBrowserUI.ErrorIcon], world.Notices);
        Assert.Empty(DialogBuilder.panels);
    }

    /// <summary>
    /// Steps the host so that the panel can redraw, then reads the window from modsPanel again.
    /// Tests call this after each press and do not rely on the window they held before it.
    /// </summary>
    private PendrovaPanel ModsWindow()
    {
        world.Host.Step(3);
        return ServerBrowserUI.modsPanel!.window!;
    }

    /// <summary>
    /// The included mods sit under the second MyParent of the window, so this depends on the order
    /// of the panel's containers.
    /// </summary>
    private string[] IncludedButtons(PendrovaPanel window) =>
        window.GameObject.GetComponentsInChildren<MyParent>(true)[1].GetComponentsInChildren<MyButton>(true).Select(b => b.text).ToArray();

    [Fact]
    public void The_panel_lists_the_add_ons_shows_the_chosen_one_and_adding_removing_and_adding_again_keeps_it_once()
    {
        HostDialogTests.InstallAddon(world, "41", "m41", "Zombies+");
        WorkshopRegistry.Installed["50"] = new WorkInfo { workId = "50", workType = ServerBrowserUI.MapWorkType, workName = "A map" };
        HostDialogTests.InstallAddon(world, "43", "m43", "Night Vision");
        var included = new List<int>();

        // The index counts add-ons only. The map between them is skipped, so 1 means Night Vision
        // and not the map.
        ServerBrowserUI.OpenAddModsPanel(included, 1);
        PendrovaPanel window = ModsWindow();
        Assert.Equal("Add Mods", LobbyWorld.Title(ServerBrowserUI.modsPanel!));
        MyDropdown select = window.GameObject.GetComponentInChildren<MyDropdown>()!;
        Assert.Equal(["Zombies+ - addon", "Night Vision - addon"], select.Dropdown!.Options.Select(o => o.Text));
        Assert.Equal(1, select.value);
        Assert.Equal("Night Vision\nNight Vision does things.", window.GameObject.GetComponentsInChildren<MyText>(true).First().text);
        Assert.Empty(IncludedButtons(window));

        LobbyWorld.BottomButton(window, "Add").Press();
        window = ModsWindow();
        Assert.Equal([43], included);
        Assert.Equal(["Night Vision"], IncludedButtons(window));
        LobbyWorld.BottomButton(window, "Remove").Press();
        window = ModsWindow();
        Assert.Empty(included);
        // Adding again after a removal must give one entry, not two.
        LobbyWorld.BottomButton(window, "Add").Press();
        window = ModsWindow();
        Assert.Equal([43], included);

        // Choosing the other add-on shows it with Add, and the included one stays as a button that leads back to it.
        window.GameObject.GetComponentInChildren<MyDropdown>()!.value = 0;
        window = ModsWindow();
        Assert.Equal("Zombies+\nZombies+ does things.", window.GameObject.GetComponentsInChildren<MyText>(true).First().text);
        LobbyWorld.BottomButton(window, "Add").Press();
        window = ModsWindow();
        Assert.Equal([43, 41], included);
        // The list keeps the order of adding, 43 then 41, while the buttons show Zombies+ first.
        // Button 1 is therefore Night Vision, and pressing it brings the dropdown back to 1.
        Assert.Equal(["Zombies+", "Night Vision"], IncludedButtons(window));
        window.GameObject.GetComponentsInChildren<MyParent>(true)[1].GetComponentsInChildren<MyButton>(true)[1].Button!.Press();
        window = ModsWindow();
        Assert.Equal(1, window.GameObject.GetComponentInChildren<MyDropdown>()!.value);

        LobbyWorld.BottomButton(window, "Back").Press();
        world.Host.Step(40);
        Assert.Empty(DialogBuilder.panels);
        // The panel edits the caller's list in place, so going back needs no separate step to save
        // the choice.
        Assert.Equal([43, 41], included);
    }

    [Fact]
    public void The_host_dialogs_add_mods_button_works_on_the_dialogs_own_list()
    {
        HostDialogTests.InstallAddon(world, "41", "m41", "Zombies+");
        ServerBrowserUI.openHostServerDialog(null);
        world.Host.Step(3);
        LobbyWorld.BottomButton(ServerBrowserUI.hostDialog!.window!, "Add Mods").Press();
        LobbyWorld.BottomButton(ModsWindow(), "Add").Press();
        // Called only for its steps, so that the press has taken effect; the window itself is not
        // needed.
        ModsWindow();
        Assert.Equal([41], ServerBrowserUI.modsToInclude);
    }
}
