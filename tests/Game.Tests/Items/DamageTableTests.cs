/*
 * Pins the fixed tables for limb factors, limb names, worn items, backpacks, seeds and explosives
 * as rows of id and expected value. Limb numbers mean the same in the damage and clothing tests: 0
 * shin, 1 thigh, 2 arm, 3 shoulder, 4 head, 5 chest. Numbers outside a table have set answers too,
 * such as a factor of 1 or an empty name. Only the limb factor test touches shared state, the
 * static ServerSetting.mode.
 */
using Tarnvel;

namespace Corvanth.Game.Tests.Items;

public class DamageTableTests : IDisposable
{
    /// <summary>
    /// xUnit makes and disposes an instance for each row, so a mode set by one row cannot leak into
    /// the next.
    /// </summary>
    public void Dispose() => ServerSetting.mode = 0;

    /// <summary>
    /// Mode 2 raises the player factors and lowers the creature ones: a head hit goes from 1.05 to
    /// 1.2 for a player and from 1.55 to 1.0 for a creature. The single row for mode 1 matches mode
    /// 0.
    /// </summary>
    [Theory]
    // limb, mode, player, creature
    [InlineData(0, 0, 0.1f, 0.2f)]
    [InlineData(1, 0, 0.3f, 0.4f)]
    [InlineData(2, 0, 0.1f, 0.2f)]
    [InlineData(3, 0, 0.3f, 0.4f)]
    [InlineData(4, 0, 1.05f, 1.55f)]
    [InlineData(5, 0, 0.6f, 0.6f)]
    [InlineData(4, 1, 1.05f, 1.55f)]
    [InlineData(0, 2, 0.25f, 0.1f)]
    [InlineData(1, 2, 0.4f, 0.2f)]
    [InlineData(2, 2, 0.25f, 0.1f)]
    [InlineData(3, 2, 0.4f, 0.2f)]
    [InlineData(4, 2, 1.2f, 1.0f)]
    [InlineData(5, 2, 0.95f, 0.5f)]
    [InlineData(6, 0, 1f, 1f)]
    [InlineData(-1, 0, 1f, 1f)]
    [InlineData(6, 2, 1f, 1f)]
    [InlineData(-1, 2, 1f, 1f)]
    public void Limb_factors_follow_the_game_mode_and_an_unknown_limb_gets_one(int limb, int mode, float player, float creature)
    {
        ServerSetting.mode = mode;
        Assert.Equal(player, DamageMultiplier.getMultiplierPlayer(limb));
        Assert.Equal(creature, DamageMultiplier.getMultiplierZombie(limb));
    }

    [Theory]
    [InlineData(0, "shin")]
    [InlineData(1, "thigh")]
    [InlineData(2, "arm")]
    [InlineData(3, "shoulder")]
    [InlineData(4, "head")]
    [InlineData(5, "chest")]
    [InlineData(6, "")]
    [InlineData(-1, "")]
    public void Death_messages_name_the_limb(int limb, string word)
    {
        Assert.Equal(word, DamageMultiplier.getLimbName(limb));
    }

    /// <summary>
    /// One function serves hats, vests, shirts and pants, told apart by id. The factor is the share
    /// of damage let through, so 0.8 protects better than 0.95, and an id without protection gives
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(3, 0.95f)]
    [InlineData(19, 0.95f)]
    [InlineData(7, 0.8f)]
    [InlineData(17, 0.8f)]
    [InlineData(3000, 0.85f)]
    [InlineData(3002, 0.8f)]
    [InlineData(3003, 0.9f)]
    [InlineData(4004, 0.95f)]
    [InlineData(5003, 0.95f)]
    [InlineData(4016, 0.975f)]
    [InlineData(5016, 0.975f)]
    [InlineData(5, 1f)]
    [InlineData(-1, 1f)]
    [InlineData(4000, 1f)]
    public void Worn_items_protect_by_their_factor(int id, float factor)
    {
        Assert.Equal(factor, ArmorStats.getArmor(id));
    }

    /// <summary>
    /// No hat (-1) and the unlisted id 5000 both answer true, true, false, so the first two flags
    /// cannot be read as a sign that a hat is worn.
    /// </summary>
    [Theory]
    // hat, hides hair, face mask, switchable lamp
    [InlineData(-1, true, true, false)]
    [InlineData(0, false, false, false)]
    [InlineData(1, false, false, true)]
    [InlineData(2, true, false, false)]
    [InlineData(9, true, false, false)]
    [InlineData(10, false, true, false)]
    [InlineData(11, true, true, false)]
    [InlineData(12, true, true, false)]
    [InlineData(13, true, false, false)]
    [InlineData(17, true, false, true)]
    [InlineData(18, true, true, false)]
    [InlineData(19, true, false, true)]
    [InlineData(20, true, true, false)]
    [InlineData(5000, true, true, false)]
    public void Hats_hide_hair_cover_faces_and_carry_lamps_by_id(int hat, bool cover, bool mask, bool nvg)
    {
        Assert.Equal((cover, mask, nvg), (ArmorStats.getCover(hat), ArmorStats.getMask(hat), ArmorStats.GetNVG(hat)));
    }

    /// <summary>
    /// Shin and thigh take the pants factor, arm and shoulder the shirt factor, the head the hat
    /// factor. The chest multiplies two: 100 * 0.975 * 0.85 = 82.875. Limb 6 is covered by nothing
    /// and keeps the full 100.
    /// </summary>
    [Theory]
    // limb, expected damage of 100 with hat 7 (0.8), shirt 4016 (0.975), pants 5003 (0.95), vest 3000 (0.85)
    [InlineData(0, 95f)]
    [InlineData(1, 95f)]
    [InlineData(2, 97.5f)]
    [InlineData(3, 97.5f)]
    [InlineData(4, 80f)]
    [InlineData(5, 82.875f)]
    [InlineData(6, 100f)]
    public void Clothing_scales_the_hit_on_the_limb_it_covers_and_a_torso_hit_counts_shirt_and_vest(int limb, float expected)
    {
        // Compared to three decimals because a product of floats need not be exact.
        Assert.Equal(expected, ArmorStats.protect(100f, limb, 7, 4016, 5003, 3000), 3);
    }

    [Fact]
    public void Empty_clothing_slots_protect_nothing()
    {
        // A slot of -1 counts as factor 1, so even the chest, which multiplies two slots, passes
        // the 40 through unchanged.
        for (int limb = 0; limb < 6; limb++) Assert.Equal(40f, ArmorStats.protect(40f, limb, -1, -1, -1, -1));
    }

    /// <summary>
    /// The ids 1999 and 2007 mark the edges of the table and get the same 4 by 1 grid and 5000
    /// limit as no bag at all. The sizes do not grow steadily with the id: 2006 carries half of
    /// what 2005 does.
    /// </summary>
    [Theory]
    [InlineData(2000, 4, 2, 7500)]
    [InlineData(2001, 4, 3, 10000)]
    [InlineData(2002, 4, 4, 12500)]
    [InlineData(2003, 4, 5, 15000)]
    [InlineData(2004, 5, 5, 17500)]
    [InlineData(2005, 5, 4, 20000)]
    [InlineData(2006, 5, 2, 10000)]
    [InlineData(-1, 4, 1, 5000)]
    [InlineData(1999, 4, 1, 5000)]
    [InlineData(2007, 4, 1, 5000)]
    public void Backpacks_size_the_grid_and_the_weight_limit(int bag, int width, int height, int capacity)
    {
        Assert.Equal((width, height, capacity), (BagSize.getWidth(bag), BagSize.getHeight(bag), BagSize.getCapacity(bag)));
    }

    /// <summary>
    /// Crop ids rise by two for each seed, while the growth times follow no such step. Outside
    /// 22000 to 22004 the crop is -1 and the growth 0.
    /// </summary>
    [Theory]
    [InlineData(22000, 14002, 800)]
    [InlineData(22001, 14004, 700)]
    [InlineData(22002, 14006, 900)]
    [InlineData(22003, 14008, 700)]
    [InlineData(22004, 14010, 800)]
    [InlineData(21999, -1, 0)]
    [InlineData(22005, -1, 0)]
    [InlineData(-1, -1, 0)]
    public void Seeds_grow_their_crop_in_their_time(int seed, int crop, int growth)
    {
        Assert.Equal((crop, growth), (HarvestStats.getCrop(seed), HarvestStats.getGrowth(seed)));
    }

    [Fact]
    public void Every_explosive_has_the_same_blast()
    {
        Assert.Equal((80, 8), (ExplosiveStats.getDamage(23000), ExplosiveStats.getRange(23000)));
        // Even an id of -1 gets the full figures, so a caller cannot use them to tell whether an
        // item is an explosive.
        Assert.Equal((80, 8), (ExplosiveStats.getDamage(-1), ExplosiveStats.getRange(-1)));
    }
}
