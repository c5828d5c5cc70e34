/*
 * Checks the rules behind noise range, crosshair spread, stamina and footsteps by calling static
 * functions with rows of inputs and expected results, without starting a world. One fact goes
 * further: it collects the sound paths that the footstep tables can produce and loads each as a
 * resource, so a table entry without its sound file fails here.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Moving;

/// <summary>The stance's range and spread table, the mode factors, the footstep tables and the stamina costs.</summary>
public sealed class StanceAndFootstepTableTests
{
    /// <summary>
    /// The flags rank driving, then sprinting, then moving: the first row has all three set and
    /// still gets the driving values. Stealth lowers only the range, by up to half: 24 at stealth 1
    /// gives 12, and 32 at 0.3 gives 27.2, so 27. The spread stays the same.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 2, 0f, 48, 10f)]
    [InlineData(false, true, true, 0, 0f, 32, 2f)]
    [InlineData(false, false, true, 0, 0f, 24, 1.5f)]
    [InlineData(false, false, true, 1, 0f, 16, 1.25f)]
    [InlineData(false, false, true, 2, 0f, 8, 1f)]
    [InlineData(false, false, false, 0, 0f, 16, 1f)]
    [InlineData(false, false, false, 1, 0f, 8, 0.75f)]
    [InlineData(false, false, false, 2, 0f, 4, 0.5f)]
    [InlineData(false, false, true, 0, 1f, 12, 1.5f)]
    [InlineData(false, true, true, 0, 0.3f, 27, 2f)]
    public void Activity_sets_the_range_and_the_crosshair_spread(bool driving, bool sprinting, bool moving, int stance, float stealth, int range, float aim)
    {
        (int r, float a) = Stance.Activity(driving, sprinting, moving, stance, stealth);
        Assert.Equal((range, aim), (r, a));
    }

    /// <summary>
    /// Mode 1 fits a factor of 0.75: 16 gives 12, and 6 gives 4.5, which goes to the even 4 where
    /// rounding up would give 5. Modes 2 and 7 leave the range as it is.
    /// </summary>
    [Theory]
    [InlineData(16, 1, 12)]
    [InlineData(16, 0, 14)]
    [InlineData(16, 3, 14)]
    [InlineData(5, 0, 4)]
    [InlineData(6, 1, 4)]
    [InlineData(16, 2, 16)]
    [InlineData(16, 7, 16)]
    public void The_game_mode_scales_the_range_rounding_halves_to_even(int range, int mode, int expected) =>
        Assert.Equal(expected, Stance.ModeRange(range, mode));

    /// <summary>
    /// Both rules are linear in the rows: the cost falls from 10 to 0 and the interval grows from
    /// 0.1 to 0.5 s, so endurance 0.5 gives 5 and 0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 10, 0.1f)]
    [InlineData(1f, 0, 0.5f)]
    [InlineData(0.5f, 5, 0.3f)]
    public void Endurance_lowers_the_jump_cost_and_slows_the_sprints_stamina_use(float endurance, int jump, float pant)
    {
        Assert.Equal(jump, Movement.JumpCost(endurance));
        Assert.Equal(pant, Movement.PantInterval(endurance), 5);
    }

    /// <summary>
    /// The number is the highest sound index, not a count: 5 means wood_0 to wood_5, and -1 with an
    /// empty path means no footstep. The first row shows that capitals do not matter.
    /// </summary>
    [Theory]
    [InlineData("Wood (Instance)", "Sounds/Footsteps/wood_", 5)]
    [InlineData("metal (instance)", "Sounds/Footsteps/metal_", 1)]
    [InlineData("cloth (instance)", "Sounds/Footsteps/road_", 2)]
    [InlineData("iron (instance)", "Sounds/Footsteps/road_", 2)]
    [InlineData("ground (instance)", "Sounds/Footsteps/gravel_", 2)]
    [InlineData("rubber (instance)", "", -1)]
    [InlineData("", "", -1)]
    public void A_physics_material_picks_its_footstep(string material, string path, int max) =>
        Assert.Equal((path, max), Footsteps.ForMaterial(material));

    /// <summary>
    /// The same layer index can mean different ground on each map: 7 is gravel on map 2 and grass
    /// on map 1. The indexes -1 and 11 give no sound.
    /// </summary>
    [Theory]
    [InlineData(7, 2, "Sounds/Footsteps/gravel_", 2)]
    [InlineData(7, 1, "Sounds/Footsteps/grass_", 2)]
    [InlineData(8, 2, "", -1)]
    [InlineData(9, 1, "Sounds/Footsteps/grass_", 2)]
    [InlineData(10, 1, "Sounds/Footsteps/sand_", 1)]
    [InlineData(10, 2, "", -1)]
    [InlineData(11, 1, "", -1)]
    [InlineData(-1, 1, "", -1)]
    [InlineData(4, 2, "Sounds/Footsteps/road_", 2)]
    public void A_terrain_layer_picks_its_footstep_by_map(int index, int map, string path, int max) =>
        Assert.Equal((path, max), Footsteps.ForTerrain(index, map));

    /// <summary>
    /// The rows fit 1.5 / (speed * input), with each factor held at 0.01 or more: 1.5 / 4 is 0.375,
    /// speed 0 gives 150 and input 0 gives 37.5. Standing still thus yields a long wait and no
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, 0.375f)]
    [InlineData(6.8f, 1f, 0.2206f)]
    [InlineData(0f, 1f, 150f)]
    [InlineData(4f, 0.5f, 0.75f)]
    [InlineData(4f, 0f, 37.5f)]
    public void Steps_come_quicker_with_speed(float speed, float input, float seconds) =>
        Assert.Equal(seconds, Footsteps.Interval(speed, input), 3);

    [Fact]
    public void Every_footstep_sound_and_the_highlight_materials_exist()
    {
        var paths = new List<string> { "Sounds/Footsteps/swim", "Sounds/Footsteps/splash", "Sounds/Footsteps/submerge" };
        foreach (string name in new[] { "cloth (instance)", "concrete (instance)", "iron (instance)", "metal (instance)", "rock (instance)", "tile (instance)", "wood (instance)", "ground (instance)" })
        {
            (string path, int max) = Footsteps.ForMaterial(name);
            // Runs up to and including max, so a result of -1 adds no path.
            for (int i = 0; i <= max; i++) paths.Add(path + i);
        }
        for (int index = 0; index <= 10; index++)
        {
            foreach (int map in new[] { 1, 2 })
            {
                (string path, int max) = Footsteps.ForTerrain(index, map);
                for (int i = 0; i <= max; i++) paths.Add(path + i);
            }
        }
        // Many materials and layers share a sound, so each path is loaded once and a failure names
        // the one missing.
        foreach (string path in paths.Distinct()) Assert.True(Resources.Load<AudioClip>(path) is not null, path + " is missing");
        Assert.NotNull(Resources.Load<Material>(Interact.GoodMaterial));
        Assert.NotNull(Resources.Load<Material>(Interact.BadMaterial));
    }

    /// <summary>
    /// The clan is added only when both its id and its name are present; either one alone leaves
    /// the plain name.
    /// </summary>
    [Theory]
    [InlineData("Ann", "", "", "Ann")]
    [InlineData("Ann", "17", "", "Ann")]
    [InlineData("Ann", "", "Wolves", "Ann")]
    [InlineData("Ann", "17", "Wolves", "Ann [Wolves]")]
    public void Another_players_hint_shows_the_clan_only_for_a_clan_member(string name, string clanId, string clanName, string hint) =>
        Assert.Equal(hint, Interact.PlayerHint(name, clanId, clanName));
}
