/*
 * Exercises the timers that raise and lower vitals, by stepping a fixed clock and reading the
 * values at chosen moments. Mine is the host's own avatar and Ann a client's, whose changes also
 * appear as messages in world.Sent(). Tests set a field or call a method such as damage or eat,
 * advance with world.Seconds or a single host step, then compare. Moments are picked just before
 * and just after a point is due, and ranges are used where frame rounding can shift the count.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Avatar;

/// <summary>The host's vitals timers on the fixed clock (frames of 1/64 s), on the host's own avatar and on a client's.</summary>
public sealed class VitalsTimerTests : IDisposable
{
    private readonly AvatarWorld world = new();

    public void Dispose() => world.Dispose();

    private Life Mine => world.Mine.lifeLocal!;

    private Life Ann => world.Ann.lifeLocal!;

    [Fact]
    public void A_loaded_player_starts_full_and_nothing_ticks_in_the_first_second()
    {
        Assert.Equal((100, 100, 100, 100, 100, 100), (Mine.health, Mine.food, Mine.water, Mine.sickness, Mine.stamina, Mine.oxygen));
        Assert.True(Mine.loaded && Ann.loaded);
        Assert.Equal(100, Ann.health);
        // No sickness points left costs health, but not in the first second after the load. At 1.0
        // s health is still 100; by 1.6 s one point is gone and the cause is recorded.
        Mine.sickness = 0;
        world.Seconds(1.0);
        Assert.Equal(100, Mine.health);
        world.Seconds(0.6);
        Assert.Equal(99, Mine.health);
        Assert.Equal(Life.Succumbed, Mine.death);
    }

    /// <summary>
    /// The limit is strict: 21 bleeds and 20 does not.
    /// </summary>
    [Theory]
    [InlineData(21, true)]
    [InlineData(20, false)]
    public void A_hit_above_20_starts_bleeding_that_costs_a_point_a_second_and_stops_after_a_minute(int hit, bool bleeds)
    {
        world.Seconds(2);
        Ann.food = 50;
        Ann.damage(hit, "shot");
        Assert.Equal((100 - hit, bleeds), (Ann.health, Ann.bleeding));
        Assert.Contains("TARGET:2 tellHealth(" + (100 - hit) + ")", world.Sent());
        Assert.Equal(bleeds, world.Sent().Contains("TARGET:2 tellBleeding(True)"));

        // The extra 0.02 s is just over one frame, so the tenth point has fallen by the time
        // health is read.
        world.Seconds(10.02);
        int bled = bleeds ? 10 : 0;
        Assert.Equal(100 - hit - bled, Ann.health);
        // The cause of the latest loss is stored while the player is still alive, so bleeding
        // replaces "shot".
        Assert.Equal(bleeds ? Life.BledOut : "shot", Ann.death);

        // This brings the time since the hit to about 62 s, past the minute that bleeding lasts.
        world.Seconds(52);
        Assert.False(Ann.bleeding);
        int afterMinute = Ann.health;
        world.Seconds(5);
        Assert.Equal(afterMinute, Ann.health);
        // A minute costs about 60 points, with one either way for where the first and last fall.
        if (bleeds) Assert.InRange(afterMinute, 100 - hit - 61, 100 - hit - 59);
    }

    [Fact]
    public void In_game_mode_2_bleeding_and_broken_bones_never_end_by_themselves()
    {
        ServerSetting.mode = 2;
        Ann.damage(30, "shot");
        Ann.startBones();
        // Longer than both the minute of bleeding and the two minutes of a broken bone.
        world.Seconds(130);
        Assert.True(Ann.bleeding && Ann.bones);
        // Both end within 0.1 s of the mode change, because their time has already run out: the
        // mode is checked as the timers tick, not when the injury begins.
        ServerSetting.mode = 0;
        world.Seconds(0.1);
        Assert.False(Ann.bleeding);
        Assert.False(Ann.bones);
    }

    /// <summary>
    /// The rows come in pairs on either side of a threshold: 96 heals and 95 does not at level 0,
    /// 88 and 87 at level 2, 81 and 80 at level 4. At level 0, 20.1 s holds four waits of 5 s; at
    /// level 2 it holds five of 3.5 s.
    /// </summary>
    [Theory]
    // Immunity 0 heals only above sickness 95, every 5 s; level 2 of 4 (0.5) above 87.5, every 3.5 s.
    [InlineData(0, 96, 20.1, 4)]
    [InlineData(0, 95, 20.1, 0)]
    [InlineData(2, 88, 20.1, 5)]
    [InlineData(2, 87, 20.1, 0)]
    [InlineData(4, 81, 20.1, 9)]
    [InlineData(4, 80, 20.1, 0)]
    public void Natural_healing_needs_a_full_stomach_and_a_sickness_above_the_immunity_threshold(int immunityLevel, int sickness, double seconds, int healed)
    {
        Mine.GetComponent<Skills>()!.skills[Skills.Immunity].level = immunityLevel;
        // Makes room for healing while staying below the hit that would start bleeding.
        Mine.damage(10, "fall");
        Mine.sickness = sickness;
        world.Seconds(seconds);
        Assert.Equal(90 + healed, Mine.health);
    }

    [Fact]
    public void Natural_healing_waits_for_food_and_water_above_95()
    {
        Mine.damage(10, "fall");
        Mine.food = 95;
        world.Seconds(12);
        Assert.Equal(90, Mine.health);
        Mine.food = 96;
        // The healing interval ran out during the twelve seconds, so the first point comes on the
        // next frame once food allows it. The second needs a full 5 s: none after 4.9 s, one after
        // 5.1 s.
        world.Host.Step();
        Assert.Equal(91, Mine.health);
        world.Seconds(4.9);
        Assert.Equal(91, Mine.health);
        world.Seconds(0.2);
        Assert.Equal(92, Mine.health);
    }

    [Fact]
    public void Under_water_the_breath_lasts_ten_seconds_then_drowning_costs_a_point_every_half_second_and_air_comes_back_at_once()
    {
        Ocean.level = 10f;
        // With the level at 10, a position 1.7 below the surface still breathes, while 2.0 below
        // it does not.
        world.Mine.Transform.Position = new System.Numerics.Vector3(0f, 8.3f, 0f);
        world.Seconds(3);
        Assert.Equal(100, Mine.oxygen);

        world.Mine.Transform.Position = new System.Numerics.Vector3(0f, 8.0f, 0f);
        // A point every seventh frame (just over 0.1 s).
        world.Seconds(5.02);
        // 5.02 s is about 321 frames, and one point every seven frames takes about 45, leaving
        // about 55.
        Assert.InRange(Mine.oxygen, 52, 56);
        // All 100 points take 700 frames, or about 10.9 s, so 11 s in total empties the breath.
        world.Seconds(6);
        Assert.Equal(0, Mine.oxygen);
        int before = Mine.health;
        world.Seconds(5.02);
        // One point each half second gives ten in 5 s, or nine if the first came late.
        Assert.InRange(before - Mine.health, 9, 10);
        Assert.Equal(Life.Drowned, Mine.death);

        world.Mine.Transform.Position = new System.Numerics.Vector3(0f, 9f, 0f);
        world.Host.Step();
        Assert.Equal(100, Mine.oxygen);
    }

    [Fact]
    public void Endurance_makes_the_breath_last_longer()
    {
        Mine.GetComponent<Skills>()!.skills[Skills.Endurance].level = 5;
        Ocean.level = 10f;
        world.Mine.Transform.Position = new System.Numerics.Vector3(0f, 0f, 0f);
        world.Seconds(10.02);
        // Without the skill the same time would take about 91 points; here about 50 are gone, so
        // each point lasts nearly twice as long.
        Assert.InRange(Mine.oxygen, 48, 52);
    }

    /// <summary>
    /// The first drop is the second of waiting after the load plus one interval, with 0.2 s to
    /// spare: 1 + 20 + 0.2 = 21.2 at level 0 and 1 + 30 + 0.2 = 31.2 at level 4. Each drop is also
    /// shown not to have come 0.4 s earlier.
    /// </summary>
    [Theory]
    [InlineData(0, 21.2, 41.2)]
    [InlineData(4, 31.2, 61.2)]
    public void Food_falls_a_point_every_20_to_30_seconds_with_survival(int survivalLevel, double firstDrop, double secondDrop)
    {
        Mine.GetComponent<Skills>()!.skills[Skills.Survivalist].level = survivalLevel;
        world.Seconds(firstDrop - 0.4);
        Assert.Equal(100, Mine.food);
        world.Seconds(0.4);
        Assert.Equal(99, Mine.food);
        world.Seconds(secondDrop - firstDrop - 0.4);
        Assert.Equal(99, Mine.food);
        world.Seconds(0.4);
        Assert.Equal(98, Mine.food);
    }

    /// <summary>
    /// As for food, with intervals of 17 s at level 0 and 27 s at level 4.
    /// </summary>
    [Theory]
    [InlineData(0, 18.2)]
    [InlineData(4, 28.2)]
    public void Water_falls_a_point_every_17_to_27_seconds_with_survival(int survivalLevel, double firstDrop)
    {
        Mine.GetComponent<Skills>()!.skills[Skills.Survivalist].level = survivalLevel;
        world.Seconds(firstDrop - 0.4);
        Assert.Equal(100, Mine.water);
        world.Seconds(0.4);
        Assert.Equal(99, Mine.water);
    }

    [Theory]
    [InlineData(0, 10.0, 20, 20, Life.Starved)]
    [InlineData(4, 10.0, 7, 7, Life.Starved)]
    public void At_no_food_the_player_starves_a_point_every_half_to_one_and_a_half_seconds(int survivalLevel, double seconds, int least, int most, string text)
    {
        Mine.GetComponent<Skills>()!.skills[Skills.Survivalist].level = survivalLevel;
        // Passes the waiting second after the load, so starving begins as soon as food is 0. At
        // level 4 one point falls at once and six more at 1.5 s intervals within 10 s, making
        // seven.
        world.Seconds(2.0);
        Mine.food = 0;
        world.Seconds(seconds);
        Assert.InRange(100 - Mine.health, least, most);
        Assert.Equal(text, Mine.death);
    }

    [Fact]
    public void At_no_water_the_player_dehydrates()
    {
        Ann.water = 0;
        // The first second costs nothing, so the three to five points fall in the remaining two.
        world.Seconds(3.1);
        Assert.InRange(Ann.health, 95, 97);
        Assert.Equal(Life.Dehydrated, Ann.death);
    }

    [Fact]
    public void Eating_30_at_90_adds_a_point_every_fifth_of_a_second_up_to_100_and_drops_the_rest()
    {
        Ann.food = 90;
        Ann.eat(30);
        world.Seconds(1.0);
        Assert.InRange(Ann.food, 93, 95);
        world.Seconds(3);
        // Only 10 of the 30 fit; the other 20 are cleared from the buffer and not kept for later
        // hunger.
        Assert.Equal((100, 0), (Ann.food, Ann.bufferEat));
        List<string> told = world.Sent().Where(c => c.Contains("tellFood")).ToList();
        Assert.Equal("TARGET:2 tellFood(91)", told[0]);
        Assert.Equal("TARGET:2 tellFood(100)", told[^1]);
    }

    [Fact]
    public void Healing_drinking_and_disinfecting_drain_their_buffers_and_stop_at_100()
    {
        Ann.damage(10, "hit");
        Ann.water = 98;
        Ann.sickness = 50;
        Ann.heal(5, false, false);
        Ann.drink(10);
        Ann.disinfect(20);
        // Long enough for the largest buffer, 20 points. Water takes 2 of its 10 and drops 8,
        // while sickness rises from 50 to 70, as higher is healthier.
        world.Seconds(5);
        Assert.Equal((95, 100, 70), (Ann.health, Ann.water, Ann.sickness));
        Assert.Equal((0, 0, 0), (Ann.bufferHealth, Ann.bufferDrink, Ann.bufferSick));
    }

    /// <summary>
    /// Full immunity halves the amount. Level 1 of 4 takes off an eighth, so 10 becomes 8.75 and is
    /// cut to 8.
    /// </summary>
    [Theory]
    [InlineData(4, 10, 5)]
    [InlineData(1, 10, 8)]
    [InlineData(0, 10, 10)]
    public void Infection_is_cut_by_immunity_and_truncated(int immunityLevel, int amount, int taken)
    {
        Ann.GetComponent<Skills>()!.skills[Skills.Immunity].level = immunityLevel;
        Ann.infect(amount);
        Assert.Equal(100 - taken, Ann.sickness);
    }

    [Fact]
    public void Breath_given_back_fills_to_100_and_an_amount_of_0_changes_and_sends_nothing()
    {
        Ann.oxygen = 30;
        world.Ann.Transform.Position = new System.Numerics.Vector3(0f, -50f, 0f);
        // A negative amount returns breath: 30 + 100 is capped at 100 at once, with no frame
        // stepped.
        Ann.holdBreathe(-100);
        Assert.Equal(100, Ann.oxygen);
        world.Roster.Network.SentBytes.Clear();
        Ann.damage(0, "nothing");
        Ann.starve(0);
        Ann.infect(0);
        Ann.heal(0, false, false);
        Assert.Empty(world.Sent());
        Assert.Equal(100, Ann.health);
    }

    [Fact]
    public void A_hit_of_4_flashes_the_hosts_screen_and_a_client_flashes_on_a_drop_of_6_not_5()
    {
        Mine.damage(3, "scratch");
        // MinValue means that no flash has happened yet, so it is put back before the client half
        // of the test.
        Assert.Equal(float.MinValue, GameUI.lastFlash);
        Mine.damage(4, "cut");
        Assert.NotEqual(float.MinValue, GameUI.lastFlash);

        GameUI.lastFlash = float.MinValue;
        // The flash depends on the drop from the last known health: 100 to 95 is 5 and stays dark,
        // 95 to 89 is 6 and flashes.
        Ann.tellHealth(95);
        Assert.Equal(float.MinValue, GameUI.lastFlash);
        Ann.tellHealth(89);
        Assert.NotEqual(float.MinValue, GameUI.lastFlash);
        Assert.Equal(89, Ann.health);
    }

    [Fact]
    public void Stamina_spent_on_the_owners_device_comes_back_a_point_a_fifth_second_after_five_seconds()
    {
        Mine.exhaust(30);
        Assert.Equal(70, Mine.stamina);
        world.Seconds(4.9);
        Assert.Equal(70, Mine.stamina);
        // Six seconds after the effort, one second of recovery has run, worth three to five points
        // at a fifth of a second each.
        world.Seconds(1.1);
        Assert.InRange(Mine.stamina, 73, 75);
        Mine.exhaust(200);
        Assert.Equal(0, Mine.stamina);
        // Rested points do not wait the five seconds after an effort, and natural recovery has not
        // begun, so exactly 3 are back.
        Mine.rest(3);
        world.Seconds(1.0);
        Assert.Equal(3, Mine.stamina);
    }

    [Fact]
    public void A_broken_bone_cracks_for_everyone_and_mends_after_two_minutes_while_a_second_break_does_nothing()
    {
        Ann.startBones();
        Assert.Contains(world.Sent(), c => c.StartsWith("TARGET:2 tellBones(True)", StringComparison.Ordinal));
        float started = Ann.startedBones;
        world.Seconds(1);
        Ann.startBones();
        Assert.Equal(started, Ann.startedBones);
        // This is 120.5 s after the first break but only 119.5 s after the second, so a restarted
        // timer would leave the bone still broken.
        world.Seconds(119.5);
        Assert.False(Ann.bones);
        Assert.Equal(Life.Never, Ann.startedBones);
    }

    [Fact]
    public void Only_the_owner_may_report_a_broken_bone()
    {
        // Ann's connection does not own the host's avatar, so the first report is refused; the
        // same call on her own avatar is accepted.
        world.Receive<Life>(world.Mine, nameof(Life.startBones), AvatarWorld.AnnConnection);
        Assert.False(Mine.bones);
        world.Receive<Life>(world.Ann, nameof(Life.startBones), AvatarWorld.AnnConnection);
        Assert.True(Ann.bones);
    }

    [Fact]
    public void Damage_to_the_dead_keeps_health_at_0_and_does_not_die_again()
    {
        int deaths = 0;
        Ann.damage(150, "blast");
        Assert.Equal((0, true), (Ann.health, Ann.dead));
        float died = Ann.lastDied;
        world.Seconds(1);
        Ann.damage(10, "again");
        Assert.Equal((0, died), (Ann.health, Ann.lastDied));
        // The sent list still holds the traffic of both hits, so a second death message would
        // raise the count to 2.
        deaths += world.Sent().Count(c => c.Contains("tellDead"));
        Assert.Equal(1, deaths);
    }
}
