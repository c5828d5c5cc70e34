/*
 * Checks the skills screen against the local player's own skills, from the drawn rows to the
 * upgrades a tap brings about. The constructor opens the inventory and its skills tab, and routes
 * error notices into a list so that a refusal can be compared as text. Tests either write levels
 * and experience directly and then ask the screen to redraw, or call tellLevel, after which the
 * row is already up to date. Row, Cost and Pips read the widgets back, so the assertions concern
 * what the player sees.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Hud;

/// <summary>The skills screen over an offline session: rows, pips, costs, upgrade taps with their notices and the info text.</summary>
public sealed class SkillsScreenTests : IDisposable
{
    private readonly HudWorld world = new();
    private readonly List<string> notices = [];

    public SkillsScreenTests()
    {
        // Catches the notice text and ignores the second argument. In place before the first tap,
        // so that no notice is missed.
        GameUI.errorBox = (text, _) => notices.Add(text);
        world.Tap(KeyCode.Tab);
        InventoryUI.usedSkills();
        Assert.True(SkillsUI.state);
    }

    public void Dispose()
    {
        // The hook is static; left set, it would go on adding later notices to this finished
        // test's list.
        GameUI.errorBox = null;
        InventoryUI.close();
        world.Dispose();
    }

    private static Skills Owned => Player.skills!;

    private static Transform Row(int index) => SkillsUI.skills[index]!.Transform;

    private static string Cost(int index) => Row(index).Find("Cost_Text")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>Which pips of a row show the filled picture, first to last.</summary>
    private static string Pips(int index)
    {
        // Builds one character per pip, # for the filled sprite and - for any other, so level 2 of
        // 6 reads ##----. The length of the string is the number of levels the row offers.
        Transform pips = Row(index).Find("Skill_Container")!;
        var filled = new char[pips.ChildCount];
        for (int j = 0; j < pips.ChildCount; j++)
            filled[j] = pips.GetChild(j).GameObject.GetComponent<Image>()!.Sprite == Resources.Load<Sprite>(SkillsUI.YesPip) ? '#' : '-';
        return new string(filled);
    }

    [Fact]
    public void A_row_per_skill_shows_its_icon_name_pips_and_cost()
    {
        Assert.Equal(Skills.Count, SkillsUI.skills.Length);
        Assert.Equal(Row(0).Parent, SkillsUI.box!.FindObject("Skill_Container")!.Transform);
        // The label differs from the constant: the Miner row reads Outdoors.
        Assert.Equal("Outdoors", Row(Skills.Miner).Find("Skill_Text")!.GameObject.GetComponent<Text>()!.Value);
        Image icon = Row(Skills.Miner).Find("Skill_Icon")!.GameObject.GetComponent<Image>()!;
        Assert.NotNull(icon.Sprite);
        Assert.Equal(icon.Sprite, Resources.Load<Sprite>("Textures/Skills/miner"));
        // At level 0 the cost is the plain base price, because the factor 1 + level squared is
        // then 1.
        Assert.Equal(("----", "Cost: 10"), (Pips(Skills.Survivalist), Cost(Skills.Survivalist)));
        Assert.Equal(("--", "Cost: 50"), (Pips(Skills.Crafting), Cost(Skills.Crafting)));
    }

    [Fact]
    public void Pips_fill_from_the_first_level_after_a_rebuild_and_after_a_level_change()
    {
        Owned.skills[Skills.Sneakybeaky].level = 2;
        // The level was written directly, so the rows are rebuilt by hand; the tellLevel calls
        // below need no such step.
        SkillsUI.updateSkills();
        Assert.Equal("##----", Pips(Skills.Sneakybeaky));
        Assert.Equal("Cost: 75", Cost(Skills.Sneakybeaky));   // 15 x (1 + 2^2)

        Owned.tellLevel(Skills.Sneakybeaky, 3);
        Assert.Equal("###---", Pips(Skills.Sneakybeaky));
        Owned.tellLevel(Skills.Sneakybeaky, 6);
        // All six pips are filled, so there is no next level to price and the cost gives way to a
        // label.
        Assert.Equal(("######", "Max Level"), (Pips(Skills.Sneakybeaky), Cost(Skills.Sneakybeaky)));

        // Valid rows run from 0 to Count - 1. Both calls fall just outside, and the test passes if
        // neither throws.
        SkillsUI.updateLevel(-1);
        SkillsUI.updateLevel(Skills.Count);   // outside the rows: ignored
    }

    [Fact]
    public void A_tap_upgrades_with_enough_experience_and_otherwise_shows_why_and_sends_nothing()
    {
        // One short of the 10 that the first Survivalist level costs.
        Owned.experience = 9;
        SkillsUI.updateExperience();
        Assert.Equal("Experience: 9", SkillsUI.title!.Value);
        SkillsUI.skills[Skills.Survivalist]!.OnClick.Invoke();
        // The request reaches the offline host as frames run, so level and experience are checked
        // only after a step.
        world.Host.Step();
        Assert.Equal([Texts.Loc("ERROR_COST")], notices);
        Assert.Equal((0, 9), (Owned.skills[Skills.Survivalist].level, Owned.experience));

        Owned.experience = 500;
        SkillsUI.usedSkill(Skills.Survivalist);
        world.Host.Step();
        // The first level costs 10, taken from 500. The next costs 10 x (1 + 1) = 20, as the row
        // shows below.
        Assert.Equal((1, 490), (Owned.skills[Skills.Survivalist].level, Owned.experience));
        Assert.Equal("Experience: 490", SkillsUI.title.Value);
        Assert.Equal(("#---", "Cost: 20"), (Pips(Skills.Survivalist), Cost(Skills.Survivalist)));

        // A maxed skill shows the level notice even with experience to spare.
        Owned.tellLevel(Skills.Crafting, 2);
        // Crafting has two pips, so level 2 is its top.
        notices.Clear();
        SkillsUI.usedSkill(Skills.Crafting);
        world.Host.Step();
        Assert.Equal([Texts.Loc("ERROR_LEVEL")], notices);
        Assert.Equal(490, Owned.experience);
    }

    [Fact]
    public void The_info_button_swaps_the_list_for_the_effects_text_and_back()
    {
        SkillsUI.usedInfo();
        // Both panels stay in place; which one is in use is told by its Interactable flag, and
        // exactly one has it set here.
        Assert.False(SkillsUI.list!.Interactable);
        Assert.True(SkillsUI.info!.Interactable);
        // With all levels at 0 the multipliers are 1 and the bonuses 0, so these are the base
        // values.
        Assert.Equal(
            "(Endurance) Exhaust speed: -10\n" +
            "(Marksman) Recoil multiplier: 1\n" +
            "(Stealth) Noise when move: 24 * 1 = 24 meters\n" +
            "(Survival) 1 starve point per 20 + 0 = 20 seconds\n" +
            "(Survival) 1 hydration point per 17 + 0 = 17 seconds\n" +
            "(Immunity) infection multiplier 1\n" +
            "(Warrior) zombie damage resistance: 10 * 1 = 10\n", SkillsUI.infoText!.Value);

        // It stays on across closing and reopening.
        InventoryUI.usedSkills();
        InventoryUI.usedSkills();
        Assert.True(SkillsUI.info.Interactable);
        SkillsUI.usedInfo();
        Assert.True(SkillsUI.list.Interactable);
        Assert.False(SkillsUI.info.Interactable);
    }

    [Fact]
    public void The_effects_text_follows_the_levels()
    {
        Owned.skills[Skills.Endurance].level = 5;
        Owned.skills[Skills.Marksman].level = 3;
        Owned.skills[Skills.Sneakybeaky].level = 3;
        Owned.skills[Skills.Survivalist].level = 2;
        Owned.skills[Skills.Immunity].level = 4;
        Owned.skills[Skills.Warrior].level = 2;
        // InfoText works from the skills it is given, so no redraw is needed. Survivalist 2 adds 5
        // seconds to both timers, 20 to 25 and 17 to 22; Sneakybeaky 3 scales 24 by 0.75 to 18;
        // Warrior 2 scales 10 by 0.8 to 8.
        Assert.Equal(
            "(Endurance) Exhaust speed: -0\n" +
            "(Marksman) Recoil multiplier: 0.875\n" +
            "(Stealth) Noise when move: 24 * 0.75 = 18 meters\n" +
            "(Survival) 1 starve point per 20 + 5 = 25 seconds\n" +
            "(Survival) 1 hydration point per 17 + 5 = 22 seconds\n" +
            "(Immunity) infection multiplier 0.5\n" +
            "(Warrior) zombie damage resistance: 10 * 0.8 = 8\n", SkillsUI.InfoText(Owned));
    }
}
