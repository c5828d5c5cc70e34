/*
 * Checks how Loot files entries by category and tier, and how a roll picks a tier, falling back to
 * a filled one when the rolled tier has no entries. The database is static, so it is cleared
 * before each case.
 */
using Tarnvel;

namespace Corvanth.Game.Tests.Startup;

public class LootTests
{
    public LootTests() => Loot.lootDatabase.Clear();

    private static LootData Entry(int id, int tier, lootType category = lootType.civilian, string custom = "") =>
        new() { id = id, tier = tier, defaultCategory = category, category = custom };

    [Theory]
    [InlineData(0.0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(0.95f, 0)]
    public void A_category_with_only_tier_zero_always_yields_it(float roll, int expectedTier)
    {
        Loot.AddLoot([Entry(1, 0)]);
        Assert.Equal(expectedTier, Loot.GetLoot("civilian", roll)!.tier);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.4f)]
    [InlineData(0.6f)]
    [InlineData(0.8f)]
    [InlineData(0.99f)]
    public void A_category_with_only_tier_two_yields_it_on_every_draw(float roll)
    {
        Loot.AddLoot([Entry(2, 2)]);
        Assert.Equal(2, Loot.GetLoot("civilian", roll)!.id);
    }

    /// <summary>
    /// Rolls up to 0.8 end at tier 0 and 0.95 reaches tier 4; a roll that lands on an empty tier in
    /// between goes to the commoner side.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0)]
    [InlineData(0.6f, 0)]
    [InlineData(0.8f, 0)]
    [InlineData(0.95f, 4)]
    public void With_tiers_zero_and_four_a_middle_draw_takes_the_commoner_one(float roll, int expectedTier)
    {
        Loot.AddLoot([Entry(10, 0), Entry(14, 4)]);
        Assert.Equal(expectedTier, Loot.GetLoot("civilian", roll)!.tier);
    }

    [Fact]
    public void Custom_categories_file_under_their_name_and_unknown_names_yield_nothing()
    {
        Loot.AddLoot([Entry(3, 1, lootType.Custom, "bunker")]);
        // A null list is accepted and leaves the bunker entry in place.
        Loot.AddLoot(null);
        Assert.Equal(3, Loot.GetLoot("bunker", 0.4f)!.id);
        Assert.Null(Loot.GetLoot("nowhere"));
        Assert.Null(Loot.GetLoot(""));
    }
}
