/*
 * Drives a running offline session through the static state of the game and its HUD, and checks
 * what the widgets then show. xUnit builds the class anew for each test case, so each one starts
 * its own HudWorld and Dispose ends it. A test sets a field such as Life.health or
 * ServerSetting.mode, or taps a key, then steps the host so the frame loop sees it, and reads
 * GameUI, PauseUI or another panel. Where a test writes a vital directly, it also calls the
 * matching refresh, such as updateWater. Times are counted in host frames, 60 to the second, so
 * limits are checked just before and just after they fall.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Hud;

/// <summary>The HUD over an offline session: vitals, tint, death and the bed, notices, achievements, chat rows, hint, keys and the pause menu.</summary>
public sealed class HudTests : IDisposable
{
    private readonly HudWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_HUD_stands_over_the_player_with_full_bars_and_no_errors_from_the_session_start()
    {
        // No step is needed first: HudWorld has already waited for the HUD and run two more
        // frames.
        Assert.NotNull(GameUI.gamePanel);
        Assert.Equal("100%", GameUI.healthText!.Value);
        Assert.Equal(1f, GameUI.healthBar!.FillAmount);
        Assert.False(GameUI.oxygenObject!.ActiveSelf);
        Assert.False(GameUI.bleedImage!.ActiveSelf);
        Assert.True(ScreenBroker.lockCursor);
        Assert.True(GameUI.dot!.ActiveSelf);
        Assert.False(GameUI.deadPanel!.IsActive());
        // The log has been captured since just before the session began, so an error during
        // loading fails this too.
        Assert.Empty(world.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void Without_the_avatar_the_frame_loop_waits_and_the_refreshes_draw_nothing()
    {
        // world.Life reads Player.life, so the object has to be kept in a local before the field
        // is cleared; the finally block puts it back even when an assertion throws, because
        // teardown still follows.
        Life life = world.Life;
        Player.life = null;
        try
        {
            // Escape would normally open the pause menu. With no Life it must do nothing, and the
            // refreshes must leave the 100% drawn earlier rather than throw or log an error.
            world.Tap(KeyCode.Escape);
            GameUI.updateHealth();
            GameUI.updateDead();
            world.Host.Step(3);
            Assert.False(PauseUI.state);
            Assert.Equal("100%", GameUI.healthText!.Value);
            Assert.Empty(world.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message));
        }
        finally
        {
            Player.life = life;
        }
    }

    /// <summary>
    /// Despite its name, viewSaturation is 0 for an untouched view and 1 for the greyest. Below 50
    /// the rows follow 1 - health / 50, so 49 gives 0.02 and 30 gives 0.4, while 50 itself gives
    /// none. A running painkiller forces 0 even at 10 health.
    /// </summary>
    [Theory]
    [InlineData(100, false, 0f)]
    [InlineData(50, false, 0f)]
    [InlineData(49, false, 0.02f)]
    [InlineData(30, false, 0.4f)]
    [InlineData(0, false, 1f)]
    [InlineData(10, true, 0f)]
    public void The_view_greys_below_half_health_unless_a_painkiller_runs(int health, bool painkiller, float saturation)
    {
        world.Life.health = health;
        GameUI.pain = painkiller ? 5f : 0f;
        // The frame lets the HUD take up the painkiller before updateHealth works out the tint
        // from it.
        world.Host.Step();
        GameUI.updateHealth();
        Assert.Equal(saturation, GameUI.viewSaturation, 3);
        Assert.Equal(GameUI.Percent(health), GameUI.healthText!.Value);
    }

    [Fact]
    public void The_tint_leaves_with_the_painkiller_and_comes_back_when_it_ends()
    {
        // A quarter of full health is half of the 50 limit: 1 - 25 / 50 = 0.5.
        world.Life.health = 25;
        GameUI.updateHealth();
        Assert.Equal(0.5f, GameUI.viewSaturation, 3);
        // From here on updateHealth is not called, so the HUD has to redraw the tint itself, both
        // when painkilled turns on and when the one second of pain has run out.
        GameUI.pain = 1f;
        world.Host.Step();
        Assert.True(GameUI.painkilled);
        Assert.Equal(0f, GameUI.viewSaturation);
        world.Seconds(1.1);
        Assert.False(GameUI.painkilled);
        Assert.Equal(0.5f, GameUI.viewSaturation, 3);
    }

    [Fact]
    public void Water_turns_its_icon_red_at_exactly_zero_and_white_again_at_one_while_food_never_changes_colour()
    {
        world.Life.water = 0;
        GameUI.updateWater();
        // Red and white both have a full red channel, so it is green at 0 that proves the change
        // of colour.
        Assert.Equal((1f, 0f), (GameUI.waterIcon!.Color.R, GameUI.waterIcon.Color.G));
        Assert.Equal(0f, GameUI.waterText!.Color.G);
        world.Life.water = 1;
        GameUI.updateWater();
        Assert.Equal(Color.White, GameUI.waterIcon.Color);
        Assert.Equal(Color.White, GameUI.waterText.Color);
        // Food gets the same zero that turned water red, to show that the warning colour belongs
        // to water only.
        world.Life.food = 0;
        GameUI.updateFood();
        Assert.Equal(Color.White, GameUI.foodIcon!.Color);
    }

    [Fact]
    public void Oxygen_below_full_shows_its_bar_and_full_hides_it()
    {
        // 99 is the highest value below full, so the bar appears with the first unit lost; its
        // fill is oxygen / 100.
        world.Life.oxygen = 99;
        GameUI.updateOxygen();
        Assert.True(GameUI.oxygenObject!.ActiveSelf);
        Assert.Equal(0.99f, GameUI.oxygenBar!.FillAmount, 3);
        world.Life.oxygen = 100;
        GameUI.updateOxygen();
        Assert.False(GameUI.oxygenObject.ActiveSelf);
    }

    [Fact]
    public void With_company_in_pvp_the_bed_counts_down_from_20_and_works_only_after_it()
    {
        // The countdown needs both conditions, a second player in the roster and pvp switched on.
        world.AddCompany();
        ServerSetting.pvp = true;
        // The bed goes straight into the barricade records. Its state is the player id that
        // HudWorld sets, which makes it this player's bed, and its x of 5 is what the last
        // assertion looks for after the respawn.
        SpawnBarricades.regions[16, 16].barricades.Add(new ServerBarricade { id = 16020, state = "1000", position = new System.Numerics.Vector3(5f, 40f, 5f) });
        world.Life.damage(100, "Shot by Ann");
        world.Host.Step(2);
        Assert.True(world.Life.dead);
        Assert.True(GameUI.deadPanel!.IsActive());
        Assert.Equal("Shot by Ann", GameUI.respawnInfo!.Value);
        Assert.False(ScreenBroker.lockCursor);
        Assert.Equal("Bed 20", GameUI.bedLabel!.Value);

        world.Seconds(1.0);
        Assert.Equal("Bed 19", GameUI.bedLabel.Value);
        // Asking for the bed at 19 seconds left must be ignored, so the player is still dead two
        // frames later.
        GameUI.usedRespawn(true);
        world.Host.Step(2);
        Assert.True(world.Life.dead);

        // With the frames already run this comes to a little over 20.2 s since the damage, just
        // past the countdown, and the label loses its number.
        world.Seconds(19.2);
        Assert.Equal("Bed", GameUI.bedLabel.Value);
        GameUI.usedRespawn(true);
        world.Host.Step(2);
        Assert.False(world.Life.dead);
        Assert.False(GameUI.deadPanel.IsActive());
        Assert.Equal(5f, Player.modelTransform!.Position.X, 1);
    }

    [Fact]
    public void Alone_the_bed_needs_no_countdown_but_a_bed_and_without_one_it_is_not_offered()
    {
        // No bed exists yet in this session, so only the ordinary respawn is offered.
        world.Life.damage(100, "Fell");
        world.Host.Step(2);
        Assert.False(GameUI.bedButton!.GameObject.ActiveSelf);
        Assert.True(GameUI.respawnButton!.GameObject.ActiveSelf);
        using var capture = new LogCapture();
        // The argument true asks for the bed and false for an ordinary respawn. Calling it
        // although the button is hidden shows that the request itself is refused with a log line
        // and leaves the player dead.
        GameUI.usedRespawn(true);
        world.Host.Step(2);
        Assert.True(world.Life.dead);
        Assert.Contains(capture.Entries, e => e.Message == "No bed found");
        GameUI.usedRespawn(false);
        world.Host.Step(2);
        Assert.False(world.Life.dead);

        // The bed is added while the player lives, so the second death has to look for it afresh.
        // Its label has no number, because nobody else is in the roster.
        SpawnBarricades.regions[16, 16].barricades.Add(new ServerBarricade { id = 16020, state = "1000", position = new System.Numerics.Vector3(5f, 40f, 5f) });
        world.Life.damage(100, "Fell");
        world.Host.Step(2);
        Assert.True(GameUI.bedButton.GameObject.ActiveSelf);
        Assert.Equal("Bed", GameUI.bedLabel!.Value);
    }

    [Fact]
    public void Alone_offline_the_pause_menu_holds_the_world_still_and_with_company_the_world_goes_on()
    {
        Assert.True(WorldPause.CanPause);
        world.Tap(KeyCode.Escape);
        Assert.True(WorldPause.IsPaused);
        // The values are taken after the pause has begun, so the comparisons below can ask for
        // exact equality.
        double clock = UpdateManager.timeSinceStartup;
        (int food, int water) = (world.Life.food, world.Life.water);
        System.Numerics.Vector3 at = Player.modelTransform!.Position;
        // The host still runs its frames for 90 s, but neither hunger, thirst, the game clock nor
        // the player may move.
        world.Seconds(90);
        Assert.Equal((food, water), (world.Life.food, world.Life.water));
        Assert.Equal(clock, UpdateManager.timeSinceStartup);
        Assert.Equal(at, Player.modelTransform.Position);
        // The menu itself faded in over the still world.
        Assert.True(PauseUI.container!.canvasGroup!.Alpha > 0.99f);
        world.Tap(KeyCode.Escape);
        Assert.False(WorldPause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        world.Seconds(1);
        Assert.True(UpdateManager.timeSinceStartup > clock);

        // With a second player in the roster the same key still opens the menu, but it no longer
        // stops the world.
        world.AddCompany();
        world.Tap(KeyCode.Escape);
        Assert.True(PauseUI.state);
        Assert.False(WorldPause.IsPaused);
    }

    [Fact]
    public void Closing_a_settings_dialog_of_the_pause_menu_brings_the_menu_back()
    {
        world.Tap(KeyCode.Escape);
        PauseUI.buttonGraphics!.Press();
        // Twenty frames are a third of a second, time for the pause menu to go inactive behind the
        // dialog.
        world.Host.Step(20);
        Assert.False(PauseUI.container!.IsActive());
        DialogPanel graphics = Assert.Single(DialogBuilder.panels);
        // The close button is found by name and pressed, so the path under test is the one a
        // player takes, not a direct call to DialogBuilder.
        graphics.window!.Transform.FindDeep(DialogBuilder.CloseName)!.GameObject.GetComponent<Button>()!.Press();
        world.Host.Step(20);
        Assert.False(DialogBuilder.AnyIsOpen());
        Assert.True(PauseUI.state);
        Assert.True(PauseUI.container.IsActive());
        Assert.False(ScreenBroker.lockCursor);
    }

    [Fact]
    public void A_notice_stays_2_s_after_the_latest_one()
    {
        GameUI.openError("Too heavy", "Textures/Icons/error");
        world.Host.Step();
        Assert.True(GameUI.errorPanel!.IsActive());
        Assert.Equal("Too heavy", GameUI.errorText!.Value);
        world.Seconds(1.5);
        // The second notice comes 1.5 s after the first and restarts the time. After 1.9 s more
        // the first would have been over for 1.4 s, yet the panel stands; 0.2 s later the second
        // has had its 2 s.
        GameUI.openError("Still too heavy", "");
        world.Seconds(1.9);
        Assert.True(GameUI.errorPanel.IsActive());
        // The second notice came with an empty icon path, which hides the image instead of keeping
        // the earlier one.
        Assert.False(GameUI.errorImage!.GameObject.ActiveSelf);
        world.Seconds(0.2);
        Assert.False(GameUI.errorPanel.IsActive());
        // float.MaxValue is what lastError holds while no notice is running.
        Assert.Equal(float.MaxValue, GameUI.lastError);
    }

    [Fact]
    public void An_achievement_shows_once_per_device_under_its_underscored_key()
    {
        // Preferences outlive a session, so the key is removed before the test and again at its
        // end; a leftover 1 would keep the first notice from showing.
        Preferences.DeleteKey("First_Night_achievement");
        GameUI.setAchievement("First Night", "Textures/Icons/experience");
        Assert.True(GameUI.errorPanel!.IsActive());
        Assert.Equal(1, Preferences.GetInt("First_Night_achievement", 0));
        GameUI.closeError();
        // The key now holds 1, so this call opens nothing and lastError stays at its idle value.
        GameUI.setAchievement("First Night", "Textures/Icons/experience");
        Assert.False(GameUI.errorPanel.IsActive());
        Assert.Equal(float.MaxValue, GameUI.lastError);
        Preferences.DeleteKey("First_Night_achievement");
    }

    [Fact]
    public void A_chat_line_shows_plain_with_the_clan_tag_for_a_mate_and_hides_after_3_s()
    {
        // Ann and Bo send the same clan name, but only Ann's hash equals this one. The tag
        // therefore depends on the hash and not on the name.
        PlayerSettings.friendHash = "wolves-hash";
        NetworkChat.tool!.tellChat_Pizza("Ann", "Wolves", "wolves-hash", "<b>hi</b> there", 0, 12);
        NetworkChat.tool.tellChat_Pizza("Bo", "Wolves", "other-hash", "hello", 1, 0);
        NetworkChat.tool.tellChat_Pizza("Server", "", "", "Restart soon", NetworkChat.AlertType, -1);
        world.Host.Step();
        // The newest line is in row 0, so the server's alert stands there, Bo's line has moved to
        // row 1 and Ann's, the oldest, to row 2.
        Text row1 = GameUI.chatTexts[1]!, row2 = GameUI.chatTexts[2]!;
        Assert.Equal("Ann [Wolves]:\n<b>hi</b> there", row2.Value);
        // Rich text is off, so markup typed by a player appears as typed and styles nothing.
        Assert.False(row2.RichTextEnabled);
        Assert.Equal("Bo:\nhello", row1.Value);
        // The alert, sent with -1 as its last argument, has no icon, while Ann's line, sent with
        // 12, has one.
        Assert.False(GameUI.chatIcons[0]!.GameObject.ActiveSelf);
        Assert.True(GameUI.chatIcons[2]!.GameObject.ActiveSelf);
        // Only three lines have arrived, so the fourth row has to stay hidden.
        Assert.False(GameUI.chatTexts[3]!.GameObject.ActiveSelf);
        Assert.True(GameUI.chatPanel!.IsActive());

        world.Seconds(2.9);
        Assert.True(GameUI.chatPanel.IsActive());
        world.Seconds(0.2);
        Assert.False(GameUI.chatPanel.IsActive());
        PlayerSettings.friendHash = "";
    }

    [Fact]
    public void Return_opens_the_chat_input_typing_is_cut_to_the_limit_and_Return_sends_it()
    {
        world.Tap(KeyCode.Return);
        Assert.True(NetworkChat.chatting);
        Assert.True(GameUI.chatInput!.GameObject.ActiveSelf);
        world.Host.Step();
        Assert.False(ScreenBroker.lockCursor);
        Assert.True(GameUI.chatPanel!.IsActive());

        // One character too many shows the cut at the limit, and that it also applies to text set
        // from code.
        GameUI.chatInput.Text = new string('a', NetworkChat.MAX_CHARACTERS + 1);
        Assert.Equal(NetworkChat.MAX_CHARACTERS, GameUI.chatInput.Text.Length);
        GameUI.chatInput.Text = "hello camp";
        // The same key that opened the input sends its text and closes it, which also empties the
        // field and locks the cursor again.
        world.Tap(KeyCode.Return);
        world.Host.Step(2);
        Assert.False(NetworkChat.chatting);
        Assert.Equal("hello camp", NetworkChat.text_0);
        Assert.Equal("Rowan:\nhello camp", GameUI.chatTexts[0]!.Value);
        Assert.Equal("", GameUI.chatInput.Text);
        Assert.True(ScreenBroker.lockCursor);
    }

    [Fact]
    public void Return_gives_the_chat_line_the_keyboard_so_typed_letters_fill_it_and_move_nobody()
    {
        // The chat panel is down, as it is long after the last line.
        world.Seconds(4);
        Assert.False(GameUI.chatPanel!.IsActive());

        world.Tap(KeyCode.Return);
        Assert.True(NetworkChat.chatting);
        // This is read right after the single frame of the tap, since a later focus would lose the
        // first letters typed.
        Assert.True(GameUI.chatInput!.IsFocused, "the field has the keyboard in the frame Return opened it");

        // Press holds the key down, which is what movement reads, and Type delivers the character,
        // which is what the field reads. Both are sent, as a real keyboard does, so the test can
        // tell where each one ends up.
        world.Host.Input.Press(InputSettings.upKey);
        world.Host.Input.Type("w");
        world.Host.Step();
        world.Host.Input.Type("e");
        world.Host.Step();
        Assert.Equal("we", GameUI.chatInput.Text);
        // The key is physically held here, yet InputBroker reports it as up while the chat has the
        // keyboard, so the axis stays at 0.
        Assert.Equal(0f, InputSettings.getY());
        Assert.False(InputBroker.GetKey(InputSettings.upKey));
        world.Host.Input.Release(InputSettings.upKey);

        world.Tap(KeyCode.Return);
        world.Host.Step(2);
        Assert.False(NetworkChat.chatting);
        Assert.Equal("we", NetworkChat.text_0);
        // The same key now gives 1, which proves that the 0 above came from the open chat and not
        // from a missing binding.
        world.Host.Input.Press(InputSettings.upKey);
        world.Host.Step();
        Assert.Equal(1f, InputSettings.getY());
        world.Host.Input.Release(InputSettings.upKey);
    }

    [Theory]
    [InlineData("Reload", KeyCode.R)]
    [InlineData("Safety", KeyCode.V)]
    [InlineData("Open door", KeyCode.F)]
    public void A_hint_shows_while_playing_and_its_tap_presses_its_key(string text, KeyCode key)
    {
        GameUI.setHint(text, null, "Textures/Icons/yes");
        world.Host.Step();
        Assert.True(GameUI.hintPanel!.IsActive());
        Assert.Equal(text, GameUI.hintText!.Value);
        // HintKey gets the key from the hint text alone: Reload gives R, Safety gives V and Open
        // door gives F.
        Assert.Equal(key, GameUI.HintKey(GameUI.hint));
        // An empty text is how a hint is taken down.
        GameUI.setHint("", null, "");
        world.Host.Step();
        Assert.False(GameUI.hintPanel.IsActive());
        // The box fades out with its text, not as an empty bar.
        Assert.Equal(text, GameUI.hintText.Value);
    }

    [Fact]
    public void A_hint_about_something_looked_at_names_the_interact_key()
    {
        var target = new GameObject("Pistol");
        // The binding is static, so it is kept here and put back in the finally block for whatever
        // runs next.
        KeyCode bound = InputSettings.interactKey;
        try
        {
            GameUI.setHint("Pistol", target, "Textures/Items/7000");
            Assert.Equal("Pistol   [F]", GameUI.hintText!.Value);
            // The hint itself stays the object's own text (its tap rule reads it).
            Assert.Equal("Pistol", GameUI.hint);
            InputSettings.interactKey = KeyCode.E;
            // The label takes the binding in force when setHint is called, so the hint is set
            // again after the key changes.
            GameUI.setHint("Open", target, "");
            Assert.Equal("Open   [E]", GameUI.hintText.Value);
            // Without a target the text stands bare, since only hints about an object get the key
            // in brackets.
            GameUI.setHint("Reload", null, "");
            Assert.Equal("Reload", GameUI.hintText.Value);
        }
        finally
        {
            InputSettings.interactKey = bound;
            GameUI.setHint("", null, "");
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void Hit_markers_show_for_half_a_second_except_in_game_mode_2(int mode, bool shown)
    {
        ServerSetting.mode = mode;
        // The markers are timed from the moment of the last hit, so writing the current time
        // stands for a hit right now.
        GameUI.lastHitmarker = Time.RealtimeSinceStartup;
        GameUI.lastStructmarker = Time.RealtimeSinceStartup;
        world.Host.Step();
        Assert.Equal(shown, GameUI.hitmarker!.ActiveSelf);
        Assert.Equal(shown, GameUI.structmarker!.ActiveSelf);
        // Together with the frame before, this passes the half second; in mode 2 the marker was
        // never up.
        world.Seconds(0.55);
        Assert.False(GameUI.hitmarker.ActiveSelf);
    }

    [Fact]
    public void Damage_flashes_red_fading_over_half_a_second()
    {
        world.Life.damage(10, "Bitten");
        world.Host.Step();
        Assert.True(GameUI.flashImage!.GameObject.ActiveSelf);
        // The flash begins to fade at once, so after one frame its alpha is near 0.5 but may
        // already be a little under it.
        Assert.InRange(GameUI.flashImage.Color.A, 0.4f, 0.5f);
        world.Seconds(0.5);
        Assert.False(GameUI.flashImage.GameObject.ActiveSelf);
    }

    [Theory]
    // Where the creature that bites stands, seen from the player looking north (+z); where the glow goes.
    [InlineData("ahead", 0f, 1f, 0f, 1f)]
    [InlineData("to the left", -1f, 0f, -1f, 0f)]
    [InlineData("to the right", 1f, 0f, 1f, 0f)]
    [InlineData("behind", 0f, -1f, 0f, -1f)]
    public void A_hit_shows_on_a_ring_round_the_crosshair_where_it_came_from(string where, float dx, float dz, float x, float y)
    {
        Transform me = Player.modelTransform!;
        // Facing north lines the world up with the screen: +x is to the right and +z is up on the
        // ring.
        Look.yaw = Look.yawReal = 0f;
        // The null pattern only rules out a missing reference; the second ai uses the engine
        // object's own conversion to bool. First throws when no living creature is spawned, which
        // ends the test early.
        AI biter = SpawnAnimals.records.Values.First(r => r.spawned is { } ai && ai && !r.isDead).spawned!;
        biter.Transform.Position = me.Position + new Vector3(dx, 0f, dz) * 1.2f;

        world.Life.damage(10, "Bitten");
        world.Host.Step();

        GameObject glow = GameUI.hurtImage!.GameObject;
        Assert.True(glow.ActiveSelf, where);
        // Dividing by the ring's radius leaves a direction of length one that compares directly
        // with the row, such as (-1, 0) for a bite from the left. The tolerance of 0.05 leaves
        // room for small movement during the frame.
        Vector2 at = ((RectTransform)glow.Transform).AnchoredPosition / GameUI.HurtRing;
        Assert.True(Vector2.Distance(new Vector2(x, y), at) < 0.05f, $"{where}: the glow stands at {at}");
        Assert.True(GameUI.flashImage!.GameObject.ActiveSelf);
        // Out of reach it bites no more, and the glow fades within a second.
        biter.Transform.Position = me.Position + new Vector3(40f, 0f, 40f);
        world.Seconds(1.1);
        Assert.False(glow.ActiveSelf);
    }

    [Fact]
    public void A_hit_with_no_creature_near_flashes_without_a_direction()
    {
        // Spawned creatures are put about 57 units away (40 along both x and z), so none is near
        // enough to be shown as the source of the hit.
        foreach (SpawnedAI record in SpawnAnimals.records.Values)
        {
            if (record.spawned is { } ai && ai) ai.Transform.Position = Player.modelTransform!.Position + new Vector3(40f, 0f, 40f);
        }
        world.Life.damage(10, "Fell");
        world.Host.Step();
        Assert.True(GameUI.flashImage!.GameObject.ActiveSelf);
        Assert.False(GameUI.hurtImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Escape_opens_and_closes_the_pause_menu_and_closes_a_dialog_before_anything()
    {
        world.Tap(KeyCode.Escape);
        Assert.True(PauseUI.state);
        Assert.True(PauseUI.container!.IsActive());
        world.Host.Step();
        Assert.False(ScreenBroker.lockCursor);
        world.Tap(KeyCode.Escape);
        Assert.False(PauseUI.state);

        world.Host.Step();
        // The pause menu is closed at this point, so if Escape did more than close the dialog, the
        // menu would open and the last check would fail. The inventory below is tested the same
        // way.
        DialogBuilder.Open(new DialogPanel("Note", [new DialogText("A note", null)]), false);
        world.Host.Step();
        world.Tap(KeyCode.Escape);
        Assert.False(DialogBuilder.AnyIsOpen());
        Assert.False(PauseUI.state);

        InventoryUI.open();
        world.Tap(KeyCode.Escape);
        Assert.False(InventoryUI.state);
        Assert.False(PauseUI.state);
    }

    [Fact]
    public void With_company_in_pvp_leaving_waits_10_s_and_resetting_5_s()
    {
        world.AddCompany();
        world.Tap(KeyCode.Escape);
        world.Host.Step();
        Assert.Equal("Leave 10", PauseUI.leaveText!.Value);
        Assert.Equal("Reset 5", PauseUI.resetText!.Value);
        world.Seconds(3.0);
        // Both calls come about 3 s after the menu opened, inside both waits, so neither may leave
        // the session or bring up the question.
        PauseUI.usedLeave();
        PauseUI.usedReset();
        Assert.True(PauseUI.state);
        Assert.False(PauseUI.yesButton!.GameObject.ActiveSelf);
        Assert.Equal("Leave 7", PauseUI.leaveText.Value);

        // Now about 5.5 s have passed: the reset wait is over while the leave wait still runs, so
        // the two count separately.
        world.Seconds(2.5);
        Assert.Equal("Reset", PauseUI.resetText.Value);
        PauseUI.usedReset();
        Assert.True(PauseUI.yesButton.GameObject.ActiveSelf);
        Assert.False(PauseUI.resetButton!.GameObject.ActiveSelf);

        world.Seconds(5.0);
        Assert.Equal("Leave", PauseUI.leaveText.Value);
    }

    [Fact]
    public void Alone_reset_asks_at_once_no_goes_back_and_reopening_forgets_the_question()
    {
        world.Tap(KeyCode.Escape);
        // With nobody else in the roster there is no wait, and the question replaces the reset
        // button at once.
        PauseUI.usedReset();
        Assert.True(PauseUI.noButton!.GameObject.ActiveSelf);
        PauseUI.usedNo();
        Assert.True(PauseUI.resetButton!.GameObject.ActiveSelf);
        Assert.False(PauseUI.noButton.GameObject.ActiveSelf);
        PauseUI.usedReset();
        // The first tap closes the menu with the question still open, and the second opens it
        // again with the plain reset button.
        world.Tap(KeyCode.Escape);
        world.Tap(KeyCode.Escape);
        Assert.True(PauseUI.resetButton.GameObject.ActiveSelf);
        Assert.False(PauseUI.yesButton!.GameObject.ActiveSelf);

        PauseUI.usedReset();
        // Yes closes the menu and kills the player, with a death text of its own.
        PauseUI.usedYes();
        world.Host.Step(3);
        Assert.False(PauseUI.state);
        Assert.True(world.Life.dead);
        Assert.Equal("You died at your own hand. Everyone is disappointed.", world.Life.death);
    }

    [Fact]
    public void Leave_goes_back_to_the_menu_through_the_sessions_own_disconnect_and_frees_the_cursor()
    {
        world.Tap(KeyCode.Escape);
        PauseUI.usedLeave();
        world.Host.Step(3);
        Assert.False(PauseUI.state);
        Assert.False(MyNetwork.IsConnected);
        Assert.Equal(GameScenes.Menu, Level.currentSceneName);
        // The end of the session clears the HUD's static references, so none point to widgets of
        // the scene that was left.
        Assert.Null(GameUI.tool);
        Assert.Null(GameUI.chatTexts[0]);
        Assert.False(ScreenBroker.lockCursor);
        // There is no HUD left to draw on; these calls pass simply by returning without an
        // exception.
        GameUI.openError("after the game", "");
        GameUI.updateChat();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_settled_HUD_frame_allocates_nothing_also_while_the_pause_menu_counts_down(bool paused)
    {
        // Company keeps the pause menu from stopping the world and gives it a countdown to show.
        world.AddCompany();
        GameUI.setHint("Open door", null, "Textures/Icons/yes");
        GameUI.crosshair = true;
        if (paused) world.Tap(KeyCode.Escape);
        world.Seconds(1.5);
        GameUI hud = GameUI.tool!;
        // Ten calls run first so that one-time allocations fall outside the measurement.
        for (int i = 0; i < 10; i++) hud.DoUpdate();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // DoUpdate is called directly and the host is not stepped, so the count covers the HUD's
        // work and not the engine's. The counter is for this thread only.
        for (int i = 0; i < 200; i++) hud.DoUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void In_game_mode_2_the_reset_button_never_shows()
    {
        // The mode is set before the menu opens, so the opening itself has to leave the button
        // out.
        ServerSetting.mode = 2;
        world.Tap(KeyCode.Escape);
        Assert.False(PauseUI.resetButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_emote_key_opens_the_panel_only_standing_empty_handed_and_an_emote_closes_it()
    {
        // One obstacle is tested at a time: first a stance other than 0 with empty hands, then an
        // item in hand while standing. An Equipment.id of -1 means empty hands.
        Stance.state = 1;
        world.Tap(KeyCode.G);
        Assert.False(EmoteUI.state);
        Stance.state = 0;
        Equipment.id = 7001;
        world.Tap(KeyCode.G);
        Assert.False(EmoteUI.state);
        Equipment.id = -1;
        world.Tap(KeyCode.G);
        Assert.True(EmoteUI.state);
        world.Host.Step();
        Assert.False(ScreenBroker.lockCursor);
        EmoteUI.usedWave();
        Assert.False(EmoteUI.state);
    }

    [Fact]
    public void Offline_the_players_list_shows_the_players_and_back_without_the_selector()
    {
        world.AddCompany("Ann");
        world.Tap(KeyCode.P);
        Assert.True(PlayersUI.state);
        // Offline the panel has no dropdown. Its buttons come in roster order, with the player's
        // own name first and Back last.
        DialogComponent?[] parts = PlayersUI.panel!.components!;
        Assert.DoesNotContain(parts, p => p is DialogDropdown);
        string[] labels = [.. parts.OfType<DialogButton>().Select(b => b.text ?? "")];
        Assert.Equal(["Rowan", "Ann", "Back"], labels);
        world.Tap(KeyCode.P);
        Assert.False(PlayersUI.state);
    }

    [Fact]
    public void Typing_in_the_chat_is_not_a_shortcut()
    {
        world.Tap(KeyCode.Return);
        world.Host.Step();
        // Both keys open a panel in other tests, so with the chat open they must count as typing
        // only.
        world.Tap(KeyCode.P);
        world.Tap(KeyCode.G);
        Assert.False(PlayersUI.state);
        Assert.False(EmoteUI.state);
    }
}
