/*
 * Covers skill levels and experience, from the cost table to the saved record. Ann's skills are
 * driven by calls from her connection, and the effects are read from the host's copy and the
 * messages sent back to her. The host's own skills run locally, so their notices arrive in the
 * list that the constructor hooks into GameUI.errorBox. The world has already loaded both avatars,
 * which is why a further load request counts as a repeat.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Avatar;

/// <summary>Skills on the host: the cost table, upgrades, experience, notices, the record and who may ask.</summary>
public sealed class SkillsTests : IDisposable
{
    private readonly AvatarWorld world = new();
    /// <summary>
    /// Collects the notices shown to the local player, in order, so the last entry belongs to the
    /// latest call.
    /// </summary>
    private readonly List<(string text, string icon)> notices = [];

    public SkillsTests()
    {
        // Hooked up after the world is built, so notices from spawning and loading are not
        // collected.
        GameUI.errorBox = (text, icon) => notices.Add((text, icon));
    }

    public void Dispose()
    {
        // The hook is static and would otherwise keep feeding this instance's list from later
        // tests.
        GameUI.errorBox = null;
        world.Dispose();
    }

    private Skills Mine => world.Mine.skillsLocal!;

    private Skills Ann => world.Ann.skillsLocal!;

    /// <summary>
    /// The cost is the base times one plus the squared level. For Endurance with base 15, level 2
    /// gives 15 * (1 + 4) = 75 and level 4 gives 15 * (1 + 16) = 255. The number of costs in a row
    /// is also the skill's maximum level.
    /// </summary>
    [Theory]
    [InlineData(Skills.Survivalist, new[] { 10, 20, 50, 100 })]
    [InlineData(Skills.Endurance, new[] { 15, 30, 75, 150, 255 })]
    [InlineData(Skills.Sneakybeaky, new[] { 15, 30, 75, 150, 255, 390 })]
    [InlineData(Skills.Marksman, new[] { 15, 30, 75, 150, 255, 390 })]
    [InlineData(Skills.Warrior, new[] { 20, 40, 100, 200 })]
    [InlineData(Skills.Miner, new[] { 15, 30, 75, 150 })]
    [InlineData(Skills.Crafting, new[] { 50, 100 })]
    [InlineData(Skills.Immunity, new[] { 25, 50, 125, 250 })]
    public void Every_upgrade_costs_cost_times_one_plus_the_level_squared_up_to_the_maximum(int index, int[] costs)
    {
        Skill skill = new Skills().skills[index];
        Assert.Equal(costs.Length, skill.maxLevel);
        // The level is the one held before buying, so the loop ends one below the maximum.
        for (int level = 0; level < costs.Length; level++)
        {
            skill.level = level;
            Assert.Equal(costs[level], skill.getCost());
        }
    }

    /// <summary>
    /// The order is part of the saved format and of the calls: records hold levels by position and
    /// askUpgrade takes an index. Moving a skill would assign stored levels to the wrong one.
    /// </summary>
    [Fact]
    public void The_eight_skills_keep_their_keys_names_and_order()
    {
        Assert.Equal(["survivalist", "endurance", "sneakybeaky", "marksman", "warrior", "miner", "crafting", "immunity"], Mine.skills.Select(s => s.id));
        Assert.Equal(["Survival", "Endurance", "Stealth", "Marksman", "Warrior", "Outdoors", "Craftsman", "Immunity"], Mine.skills.Select(s => s.name));
    }

    [Fact]
    public void Survival_from_0_to_4_costs_180_and_a_fifth_request_changes_nothing()
    {
        // The four steps cost 10 + 20 + 50 + 100 = 180, which leaves 20. The fifth request finds
        // the skill at its maximum, even though 20 points remain.
        Ann.learn(200);
        for (int i = 0; i < 5; i++) world.Receive<Skills>(world.Ann, nameof(Skills.askUpgrade), AvatarWorld.AnnConnection, Skills.Survivalist);
        Assert.Equal((4, 20, 1f), (Ann.skills[0].level, Ann.experience, Ann.survivalist));
        List<string> sent = world.Sent();
        // The notice combines both texts of a skill: the display name in the message and the key
        // in the icon path.
        Assert.Equal(4, sent.Count(c => c == "TARGET:2 openError(Upgraded Survival,Textures/Skills/survivalist)"));
        Assert.Equal("TARGET:2 tellLevel(0,4)", sent.Last(c => c.Contains("tellLevel")));
        Assert.Equal("TARGET:2 tellExperience(20)", sent[^1]);
    }

    [Fact]
    public void Craftsman_returns_its_level_while_the_others_return_a_fraction()
    {
        Mine.learn(150);
        Mine.sendUpgrade(Skills.Crafting);
        // Crafting costs 50 and then 100, so 150 points pay for both levels exactly. Its value is
        // the level itself, 1 and then 2, while Survivalist at level 2 of 4 gives 0.5.
        Assert.Equal((1f, 100), (Mine.crafting, Mine.experience));
        Mine.sendUpgrade(Skills.Crafting);
        Assert.Equal((2f, 0), (Mine.crafting, Mine.experience));
        Mine.skills[Skills.Survivalist].level = 2;
        Assert.Equal(0.5f, Mine.survivalist);
    }

    [Fact]
    public void Without_enough_experience_an_upgrade_changes_and_sends_nothing()
    {
        // One point short of the first Survivalist level, which costs 10.
        Ann.learn(9);
        // Learning sends messages of its own, so they are cleared before the request is judged.
        world.Roster.Network.SentBytes.Clear();
        Ann.askUpgrade(Skills.Survivalist);
        Assert.Equal((0, 9), (Ann.skills[0].level, Ann.experience));
        Assert.Empty(world.Sent());
    }

    /// <summary>
    /// The notice must show the amount after doubling: 3 points in mode 3 are added and announced
    /// as 6.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "+3 Experience", 3)]
    [InlineData(3, 3, "+6 Experience", 6)]
    public void Experience_is_doubled_in_game_mode_3_and_the_notice_shows_what_was_given(int mode, int amount, string notice, int experience)
    {
        ServerSetting.mode = mode;
        Mine.learn(amount);
        Assert.Equal(experience, Mine.experience);
        Assert.Equal((notice, Skills.ExperienceIcon), notices[^1]);
    }

    [Fact]
    public void Upgrade_requests_from_another_connection_or_with_a_bad_index_are_ignored()
    {
        // Enough for the first level of any skill, so Ann's requests below cannot fail merely for
        // lack of experience.
        Ann.learn(500);
        world.Receive<Skills>(world.Ann, nameof(Skills.askUpgrade), 5, Skills.Survivalist);
        world.Receive<Skills>(world.Mine, nameof(Skills.askUpgrade), AvatarWorld.AnnConnection, Skills.Survivalist);
        // Valid indexes run from 0 to 7, so 8 and -1 are the nearest values outside on either
        // side.
        world.Receive<Skills>(world.Ann, nameof(Skills.askUpgrade), AvatarWorld.AnnConnection, 8);
        world.Receive<Skills>(world.Ann, nameof(Skills.askUpgrade), AvatarWorld.AnnConnection, -1);
        Assert.All(Ann.skills.Concat(Mine.skills), s => Assert.Equal(0, s.level));
        Assert.Equal(500, Ann.experience);
    }

    [Fact]
    public void A_dead_players_record_is_halved()
    {
        Mine.experience = 15;
        Mine.skills[Skills.Endurance].level = 3;
        Assert.Equal("15;0;3;0;0;0;0;0;0;", Mine.Serial(false));
        // Integer halves drop the remainder: 15 becomes 7 and 3 becomes 1.
        Assert.Equal("7;0;1;0;0;0;0;0;0;", Mine.Serial(true));
    }

    /// <summary>
    /// In the second row experience -5 becomes 0, Survivalist 9 is cut to its maximum 4, -2 becomes
    /// 0 and Crafting 7 is cut to 2. Text that is no number counts as 0, but a missing value leaves
    /// the level alone: "x;y;" sets experience and the first level to 0 and keeps the other seven.
    /// </summary>
    [Theory]
    [InlineData("120;4;5;6;6;4;4;2;4;", 120, new[] { 4, 5, 6, 6, 4, 4, 2, 4 })]
    [InlineData("-5;9;-2;3;0;0;0;7;1;", 0, new[] { 4, 0, 3, 0, 0, 0, 2, 1 })]
    [InlineData("30;2;1;", 30, new[] { 2, 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData("", 0, new[] { 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("x;y;", 0, new[] { 0, 1, 1, 1, 1, 1, 1, 1 })]
    public void Loading_clamps_every_value_and_a_short_record_keeps_the_levels_it_lacks(string serial, int experience, int[] levels)
    {
        // Starting at 1 makes a level that was kept distinguishable from one that was reset to 0.
        foreach (Skill skill in Ann.skills) skill.level = 1;
        Ann.loadAllKnowledgeFromSerial(serial);
        Assert.Equal(experience, Ann.experience);
        Assert.Equal(levels, Ann.skills.Select(s => s.level));
        Assert.True(Ann.loaded);
        List<string> sent = world.Sent();
        // All eight levels are sent even for a short record, and the loaded flag goes last, after
        // the values it vouches for.
        Assert.Equal(8, sent.Count(c => c.Contains("tellLevel")));
        Assert.Equal("TARGET:2 tellLoadedSkills(True)", sent[^1]);
    }

    [Fact]
    public void The_record_round_trips_through_the_save_slot_and_a_repeated_load_request_is_dropped()
    {
        // This world was built without a save slot, so one is set before saving.
        ServerSetting.saveId = 7;
        Ann.experience = 321;
        Ann.skills[Skills.Marksman].level = 5;
        Ann.saveAllKnowledge();
        Assert.Equal("321;0;0;0;5;0;0;0;0;", Savedata.loadSkills(AvatarWorld.AnnId));

        // Zeroed so that a load would be visible: had the repeated request been served, the 321
        // just saved would have come back.
        Ann.experience = 0;
        world.Receive<Skills>(world.Ann, nameof(Skills.loadAllKnowledge), AvatarWorld.AnnConnection);
        Assert.Equal(0, Ann.experience);

        Ann.skills[Skills.Marksman].level = 0;
        // Called directly on the host, the loader is not held back by the check that drops a
        // repeated request.
        Ann.loadAllKnowledgeFromSerial(Savedata.loadSkills(AvatarWorld.AnnId));
        Assert.Equal((321, 5), (Ann.experience, Ann.skills[Skills.Marksman].level));
    }

    [Fact]
    public void A_record_is_never_taken_from_another_peer()
    {
        Ann.experience = 5;
        // The sender is Ann's own connection, so even the owner cannot supply a record; the host
        // only takes one from its own call.
        world.Receive<Skills>(world.Ann, nameof(Skills.loadAllKnowledgeFromSerial), AvatarWorld.AnnConnection, "9000;4;5;6;6;4;4;2;4;");
        Assert.Equal(5, Ann.experience);
    }

    [Fact]
    public void The_owner_is_told_and_earns_knowledgeable_above_9999_and_experienced_at_every_maximum()
    {
        // The threshold is exclusive: 9999 earns nothing and 10000 does.
        Mine.tellExperience(9999);
        Assert.DoesNotContain(notices, n => n.text == "knowledgeable");
        Mine.tellExperience(10000);
        Assert.Contains(("knowledgeable", Skills.ExperienceIcon), notices);
        for (int i = 0; i < Skills.Count; i++)
        {
            // Checked before every step, so the notice must not appear until the last of the
            // skills has been raised.
            Assert.DoesNotContain(notices, n => n.text == "experienced");
            Mine.tellLevel(i, 99);
        }
        Assert.Contains(("experienced", Skills.ExperienceIcon), notices);
        // Earned achievements are remembered in Preferences, beyond the life of this world. The
        // keys are deleted so that the next run can earn them again.
        Preferences.DeleteKey(GameUI.AchievementKey("knowledgeable"));
        Preferences.DeleteKey(GameUI.AchievementKey("experienced"));
    }
}
