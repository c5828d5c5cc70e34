/*
 * Plays the gun's holder on a host that is its own player, so a request and its answer finish
 * within the same test step. Hold puts a gun with a given state text into cell (0, 0) and equips
 * it; tests then pull the trigger, press keys or use the menu and run Ticks to advance the clock.
 * Results are compared on both sides, the Gun's own fields and the state text in the inventory. In
 * that text the first field is the rounds, the second the magazine, the fourth the barrel and the
 * sixth the fire mode. Player, Equipment and Gun keep static state, which Dispose resets.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Body;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Items.Held;

/// <summary>
/// The holder's side on the host's own player: the gun in hand from its first cell, its keys and
/// shots on a fixed clock, with the host's answers coming straight back into the same gun.
/// </summary>
public sealed class GunHolderTests : IDisposable
{
    private const int Rifle = 7009, Shotgun = 7001, Hunting = 7002;
    private const int RifleMag = 10006, Shells = 25001, HuntingRounds = 25002, Suppressor = 12000, FlashHider = 12001;
    private readonly HeadlessHost host = new(1f / 64f);
    private readonly FakeNetworkManager network = FakeNetworkManager.Host(players: 2);
    private readonly GameObject avatar;
    private readonly Inventory grid;
    private readonly LogCapture log = new();
    private Gun? gun;

    public GunHolderTests()
    {
        UIWorld.UseRepositoryContent();
        BodyItems.Load();
        MyNetwork.Attach(network);
        new GameObject("Update Manager").AddComponent<UpdateManager>();
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
        avatar = new GameObject("Hosta");
        // Owned by the local player, which makes this avatar the host's own and not a remote copy.
        MyView view = avatar.AddComponent<MyView>();
        (view.ViewID, view.Owner) = (5, MyNetwork.LocalPlayer);
        Life life = avatar.AddComponent<Life>();
        life.health = life.stamina = Life.Full;
        Player.life = life;
        Player.clothes = avatar.AddComponent<Clothes>();
        grid = avatar.AddComponent<Inventory>();
        // Columns run from 0 to 3 and rows from 0 to 2. The large last argument keeps the weight
        // limit out of these tests.
        grid.resize(4, 3, 100000);
        Player.inventory = grid;
        ScreenBroker.lockCursor = true;
        InputSettings.aimToggle = false;
        // The keys are virtual pulses; a start-up run earlier on a desktop turns those off.
        InputBroker.isSimulation = true;
        host.Step();
    }

    public void Dispose()
    {
        // The second check asks the engine whether the component is still alive, since a destroyed
        // one is not null to the language. Putting the gun away comes first, while the player and
        // equipment statics it was equipped with are still set.
        if (gun is not null && gun) gun.dequip();
        Player.life = null;
        Player.inventory = null;
        Player.clothes = null;
        Equipment.id = -1;
        Equipment.equipped = Point2.NONE;
        Equipment.model = null;
        Equipment.busy = false;
        Equipment.setup = true;
        Gun.aiming = false;
        Viewmodel.playID = "";
        ScreenBroker.lockCursor = false;
        // A key pulse left behind could fire in a later test when its frame count comes round.
        InputBroker.keyStateDown.Clear();
        InputSettings.aimToggle = true;
        MyNetwork.Detach(network);
        log.Dispose();
    }

    /// <summary>The gun with this state in the first cell, in hand as <c>Equipment</c> puts it there.</summary>
    private Gun Hold(int id, string state)
    {
        // The state reaches the gun only through this cell, so the cell and Equipment.equipped
        // must be set before equip runs.
        grid.setItem(0, 0, new ClientItem(id, 1, state));
        Equipment.id = id;
        Equipment.equipped = new Point2(0, 0);
        avatar.GetComponent<Clothes>()!.item = id;
        GameObject model = EngineObject.Instantiate(ItemsLoader.GetItem(id)!.viewmodel!);
        model.SetActive(true);
        // The view model may carry a Gun of its own. It is removed so that the one added to the
        // avatar is the only one at work.
        DestroyGunOf(model);
        Equipment.model = model;
        gun = avatar.AddComponent<Gun>();
        gun.UseableStats = ItemsLoader.GetItem(id)!.useableStats;
        gun.data = ItemsLoader.GetItem(id)!.useableData;
        gun.equip();
        return gun;
    }

    private static void DestroyGunOf(GameObject model)
    {
        if (model.GetComponent<Gun>() is { } inert) EngineObject.DestroyImmediate(inert);
    }

    /// <summary>The key goes down on the next frame, as the input broker pulses it.</summary>
    private static void Press(KeyCode key) => InputBroker.keyStateDown[key] = Time.FrameCount;

    /// <summary>
    /// The inventory's copy of the state, which the host's answers change. Gun.ammo is the holder's
    /// own count, and comparing the two shows whether they agree.
    /// </summary>
    private string State => grid.getItem(0, 0).state;

    private int Rounds => int.Parse(State.Split('_')[0], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Frames of the gun's own step, one per fixed frame of the clock.</summary>
    private void Ticks(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The step comes first, so the clock and the frame count have moved on before the gun
            // looks at them; a key stamped by Press is due on that next frame. Hold must have been
            // called before.
            host.Step();
            gun!.tick();
        }
    }

    /// <summary>
    /// At 1/64 s a frame, 0.1 s is 6.4 frames, so a shot has to wait for the seventh. Shots fall on
    /// frames 1, 8, 15 and so on up to 64, which makes ten.
    /// </summary>
    [Theory]
    [InlineData(2, 64, 10)]   // automatic, 0.1 s apart at 1/64 s a frame: every seventh frame
    [InlineData(1, 64, 1)]    // single: one press, one shot
    [InlineData(0, 64, 0)]    // safety: none
    public void The_fire_key_held_gives_shots_at_the_rate_and_mode(int mode, int frames, int shots)
    {
        Gun held = Hold(Rifle, "30_10006_-1_-1_9008_" + mode + "_n_");
        held.startPrimary();
        Ticks(frames);
        Assert.Equal(30 - shots, Rounds);
        Assert.Equal(Rounds, held.ammo);
        // The automatic gun is still firing after the last frame, while the single shot has ended
        // by itself.
        Assert.Equal(mode == 2, held.firing);
    }

    [Fact]
    public void A_shell_sends_its_eight_pellets_and_spends_one_round()
    {
        Gun held = Hold(Shotgun, "6_25001_-1_-1_-1_1_n_");
        held.startPrimary();
        Ticks(1);
        Assert.Equal(5, Rounds);
        Assert.Equal(5, held.ammo);
        // The count returning to zero matters because a remainder would be carried into the next
        // shell.
        Assert.Equal(0, held.pelletCount);   // exactly one shell's worth of requests
    }

    [Fact]
    public void An_empty_gun_clicks_and_asks_the_host_for_nothing()
    {
        Gun held = Hold(Rifle, "0_10006_-1_-1_9008_2_n_");
        held.startPrimary();
        Ticks(3);
        Assert.False(held.firing);
        Assert.Equal("0_10006_-1_-1_9008_2_n_", State);
        // An unchanged state could also mean that the host refused a shot, so the log is searched
        // for its complaint as well.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("cheating", StringComparison.Ordinal));
    }

    [Fact]
    public void Right_after_taking_the_gun_the_first_pellet_flies_along_the_camera()
    {
        // With the spread switched off, the offsets of 0.06 and -0.06 have no effect and the
        // result is exactly the forward vector.
        Assert.Equal(Vector3.UnitZ, Gun.PelletDirection(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.06f, -0.06f, 0f, 1f, 0.25f, 0f, false));
        Vector3 spread = Gun.PelletDirection(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.06f, -0.06f, 1f, 1f, 0.25f, 0f, true);
        // The sideways parts are 0.06 * 0.25 = 0.015 and its negative, set against 10 along the
        // forward axis before normalizing, so the pellet leaves the line only slightly.
        Assert.Equal(Vector3.Normalize(new Vector3(0.015f, -0.015f, 10f)), spread);
    }

    /// <summary>
    /// The key moves to the next mode the gun has, wrapping from 2 to 0. With only automatic
    /// available, a current mode of 0 skips 1 and gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, false, 1)]
    [InlineData(1, true, true, false, 0)]    // safety and single only: 0, 1, 0
    [InlineData(2, false, false, true, 2)]   // auto only stays
    [InlineData(0, false, false, true, 2)]
    [InlineData(1, true, true, true, 2)]
    [InlineData(2, true, true, true, 0)]
    [InlineData(7, true, true, true, 7)]     // an unknown mode is sent unchanged
    public void The_fire_mode_key_cycles_the_modes_the_gun_has(int current, bool safety, bool single, bool auto, int next) =>
        Assert.Equal(next, Gun.NextFiremode(current, safety, single, auto));

    /// <summary>
    /// The checks have an order. A missing magazine (-1) is reported before an empty one, though
    /// both leave zero rounds, and the panel test below shows that it also comes before the safety.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1, "Ammo")]
    [InlineData(10006, 0, 1, "Reload")]
    [InlineData(10006, 5, 0, "Safety")]
    [InlineData(10006, 5, 2, "")]
    public void The_hint_says_what_the_gun_needs(int magazine, int ammo, int mode, string hint) =>
        Assert.Equal(hint, Gun.Hint(magazine, ammo, mode));

    [Fact]
    public void The_panel_shows_rounds_and_mode_and_no_ammunition_as_zero_of_zero()
    {
        Gun held = Hold(Rifle, "30_10006_-1_-1_9008_1_n_");
        Assert.Equal("30/30", held.ammoInfo!.Value);
        Assert.Equal("Single", held.firemodeInfo!.Value);
        // The first gun is put away and destroyed before the second Hold, so two Gun components
        // never share the avatar.
        held.dequip();
        EngineObject.DestroyImmediate(held);
        Gun empty = Hold(Rifle, "0_-1_-1_-1_-1_0_n_");
        // The figure after the slash belongs to the magazine, so without one it drops to 0 along
        // with the rounds.
        Assert.Equal("0/0", empty.ammoInfo!.Value);
        Assert.Equal("Safety", empty.firemodeInfo!.Value);
        Assert.Equal("Ammo", Interact.hint);
    }

    [Fact]
    public void A_reload_takes_the_first_accepted_ammunition_in_row_order_skipping_empty_magazines()
    {
        // A magazine's amount is its rounds plus one: 31 stands for 30 rounds and 1 for an empty
        // magazine. Loose shells have no such offset.
        Hold(Rifle, "0_-1_-1_-1_-1_1_n_");
        grid.setItem(1, 0, new ClientItem(RifleMag, 1, ""));    // empty: never chosen
        grid.setItem(0, 1, new ClientItem(RifleMag, 31, ""));
        grid.setItem(3, 0, new ClientItem(10007, 20, ""));
        // Row 0 is searched to its end before row 1, so the magazine at (3, 0) wins although the
        // one at (0, 1) holds more.
        Assert.Equal(new Point2(3, 0), Gun.FindReload(grid, Rifle));
        grid.setItem(3, 0, new ClientItem());
        Assert.Equal(new Point2(0, 1), Gun.FindReload(grid, Rifle));
        grid.setItem(0, 1, new ClientItem(Shells, 1, ""));      // the rifle does not take shells
        Assert.Null(Gun.FindReload(grid, Rifle));
        grid.setItem(2, 2, new ClientItem(Shells, 1, ""));
        // Shells lie at (0, 1) and (2, 2), and the earlier row wins again.
        Assert.Equal(new Point2(0, 1), Gun.FindReload(grid, Shotgun));   // loose rounds at any amount
    }

    [Theory]
    [InlineData("3_25001_-1_-1_-1_1_n_", false)]   // a round still chambered: no cocking afterwards
    [InlineData("0_25001_-1_-1_-1_1_n_", true)]    // from empty the pump is worked
    public void After_a_reload_a_gun_with_a_hammer_is_cocked_only_from_empty(string state, bool cocks)
    {
        Gun held = Hold(Shotgun, state);
        grid.setItem(1, 0, new ClientItem(Shells, 12, ""));
        // The three ticks below walk through the phases. The first sees the key and starts the
        // reload, the second ends it and starts cocking if the gun was empty, and the third ends
        // the cocking. Equipment.busy must stay set until the last phase is over.
        Press(InputSettings.reloadKey);
        Ticks(1);
        Assert.True(held.reloading);
        Assert.True(Equipment.busy);
        Assert.Equal(held.ammo, Rounds);   // the count comes from the state while reloading
        Ticks(1);
        Assert.False(held.reloading);
        Assert.Equal(cocks, held.cocking);
        Assert.Equal(cocks, Equipment.busy);
        Ticks(1);
        Assert.False(held.cocking);
        Assert.False(Equipment.busy);
    }

    [Fact]
    public void The_reload_key_does_nothing_with_a_full_gun_or_while_aiming()
    {
        Gun held = Hold(Rifle, "30_10006_-1_-1_9008_1_n_");
        grid.setItem(1, 0, new ClientItem(RifleMag, 31, ""));
        Press(InputSettings.reloadKey);
        Ticks(1);
        Assert.False(held.reloading);
        // Lowers the gun's own count so that being full no longer stops the reload; aiming is then
        // the only reason left.
        held.ammo = 10;
        held.startSecondary();
        Press(InputSettings.reloadKey);
        Ticks(1);
        Assert.False(held.reloading);
        // The spare magazine is untouched, so neither key press consumed it.
        Assert.Equal(31, grid.getItem(1, 0).amount);
    }

    [Fact]
    public void The_barrel_menu_lists_fitted_remove_and_the_barrels_in_search_order_and_a_choice_fits_the_chosen_one()
    {
        Gun held = Hold(Rifle, "30_10006_-1_-1_9008_1_n_");
        grid.setItem(2, 1, new ClientItem(Suppressor, 1, ""));
        grid.setItem(1, 2, new ClientItem(FlashHider, 1, ""));
        grid.setItem(3, 0, new ClientItem(RifleMag, 1, ""));      // empty: not offered
        grid.setItem(1, 0, new ClientItem(HuntingRounds, 1, ""));  // not taken by the rifle
        held.startAttach();
        Assert.True(held.attaching);
        // Entry 0 is what is fitted now, entry 1 removes it, and the candidates follow in row
        // order. The suppressor at (2, 1) therefore comes before the flash hider at (1, 2),
        // although its column is higher.
        Assert.Equal(["None", "Remove", "Suppressor", "Flash Hider"], held.barOptions.Select(o => o.text));
        Assert.Equal(["30/30 - Rifle Magazine", "Remove"], held.magOptions.Select(o => o.text));
        // Counting from 0, entry 3 is the flash hider. A choice also closes the menu, so it has to
        // be opened again further down.
        held.usedBarrel(3);
        Assert.False(held.attaching);
        Assert.Equal("30_10006_-1_12001_9008_1_n_", State);
        Assert.Equal(12001, held.barrel);
        Assert.NotNull(held.barrelModel);

        held.startAttach();
        held.usedMagazine(1);   // "Remove" unloads
        // Unloading sets the rounds to 0 and the magazine to -1, and leaves the barrel fitted a
        // moment ago in place.
        Assert.Equal("0_-1_-1_12001_9008_1_n_", State);
        // The 30 rounds return to the grid as a magazine with amount 31. The cell is searched for
        // because the test does not depend on where it lands.
        Assert.Contains(grid.FindAll(cell => cell.id == RifleMag), at => grid.getItem(at.x, at.y).amount == 31);
    }

    [Theory]
    [InlineData("aiming")]
    [InlineData("firing")]
    [InlineData("reloading")]
    [InlineData("cocking")]
    [InlineData("sprinting")]
    [InlineData("cursor free")]
    public void The_menu_does_not_open_while_the_gun_is_busy(string why)
    {
        Gun held = Hold(Rifle, "30_10006_-1_-1_9008_1_n_");
        bool locked = true;
        // Each case sets a single obstacle, so a refusal can be put down to that one alone.
        switch (why)
        {
            case "aiming": Gun.aiming = true; break;
            case "firing": held.firing = true; break;
            case "reloading": held.reloading = true; break;
            case "cocking": held.cocking = true; break;
            case "sprinting": held.sprinting = true; break;
            case "cursor free": locked = false; break;
        }
        Assert.False(held.CanOpenAttach(locked));
        Gun.aiming = held.firing = held.reloading = held.cocking = held.sprinting = false;
        // With the obstacles cleared the menu may open, which proves that nothing else in the
        // setup was holding it shut.
        Assert.True(held.CanOpenAttach(true));
        held.startAttach();
        Assert.False(held.CanOpenAttach(true));   // open already: the key closes it instead
    }

    [Fact]
    public void Removing_the_sight_clears_the_scope_point_and_offset()
    {
        Gun held = Hold(Hunting, "5_25002_-1_-1_9002_1_n_");
        Assert.True(Gun.dualrender);
        Assert.NotNull(Gun.scopePoint);
        // Set by hand to something other than zero, so that the zero checked below shows a real
        // reset and not a value that was never changed.
        Gun.scopeOffset = new Vector3(0f, 0.02f, 0.01f);
        held.startAttach();
        // Entry 1 is the removal entry, as in the barrel and magazine menus.
        held.usedSight(1);
        Assert.Null(Gun.scopePoint);
        Assert.Equal(Vector3.Zero, Gun.scopeOffset);
        Assert.False(Gun.dualrender);
    }
}
