/*
 * Exercises the static stat lookups for guns, melee weapons, consumables, barricades, clothing,
 * ammunition and attachments. The constructor fills the item database through ItemFixture with a
 * small set of made-up items, and each test looks them up by id; Dispose releases the fixture. The
 * kinds treat a missing record differently: some readers throw, GetStats returns null for an item
 * of another kind, and barricade readers fall back to defaults. The fixture values are chosen to
 * reach those branches, so changing one can quietly empty a test of its meaning.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Items;

public class StatTableTests : IDisposable
{
    /// <summary>
    /// These are constants because the InlineData attributes below accept nothing else.
    /// </summary>
    private const int Rifle = 7009, Shotgun = 7004, Knife = 8000, Beans = 14000, Wall = 16000, Goggles = 4;
    private const int Mag30 = 10006, Mag30Drum = 10007, Mag20 = 10008, Shells = 10004, Arrows = 10005, Silencer = 12001, Scope = 9008;

    private readonly ItemFixture items = new();

    public StatTableTests()
    {
        // A fixed seed makes the random draws repeat from run to run.
        GameRandom.InitState(3);
        items.Add(Rifle, EItemType.gun, new GunStats
        {
            damage = 40, ads = 0.5f, effectiveness = 0.8f, rof = 0.1f, spray = 2f, firetype = 1, auto = true, single = true,
            recoilMinX = -1f, recoilMaxX = 1f, recoilMinY = 2f, recoilMaxY = 3f, spreadMin = 0.5f, spreadMax = 0.5f,
            capacity = 30, ammoCompatible = [Mag30, Mag30Drum],
        });
        // Capacity 0 means the gun has none of its own, which sends getCapacity to the
        // ammunition's stack size.
        items.Add(Shotgun, EItemType.gun, new GunStats { capacity = 0, ammoCompatible = [Shells] });
        items.Add(Knife, EItemType.melee, new MeleeStats { damage = 25, range = 1.5f, canChopTree = true });
        items.Add(Beans, EItemType.food, new ConsumeableStats { food = 30, water = -5, bones = true });
        // The null sound and the empty second state entry are deliberate edge cases for the
        // barricade readers.
        items.Add(Wall, EItemType.barricade, new BarricadeStats
        {
            health = 500, maulable = false, effect = "Effects/dust", sound = null!,
            state = new DefaultState([new StateData(StateType.Custom, "door", false), new StateData(StateType.Custom, "", false)]),
        });
        items.Add(Goggles, EItemType.hat, new ClothStats { nvg = 2 });
        // Mag30 names Mag30Drum, but the drum's record names nothing back, so the calibre test can
        // show that a listing on one side is enough.
        items.Add(Mag30, EItemType.magazine, maxAmount: 31, ammo: new AmmoStats { caliberCompatible = [Mag30Drum], isTracer = true });
        items.Add(Mag30Drum, EItemType.magazine, maxAmount: 76, ammo: new AmmoStats());
        // The null list must be tolerated: pairing Mag20 with another magazine has to answer
        // false, not throw.
        items.Add(Mag20, EItemType.magazine, ammo: new AmmoStats { caliberCompatible = null! });
        items.Add(Shells, EItemType.projectile, maxAmount: 8, ammo: new AmmoStats { pellet = 8 });
        items.Add(Arrows, EItemType.projectile, maxAmount: 1, ammo: new AmmoStats { landAmmo = true });
        items.Add(Silencer, EItemType.barrel, tactical: new TacticalStats { silencer = 12f, hideMuzzle = true });
        items.Add(Scope, EItemType.sight, tactical: new TacticalStats { zoomFOV = 10f, lookFOV = 30f });
    }

    public void Dispose() => items.Dispose();

    [Fact]
    public void Gun_lookups_read_the_gun_and_draw_recoil_and_spread_between_their_bounds()
    {
        Assert.Equal(40, GunStats.getDamage(Rifle));
        Assert.Equal((0.5f, 0.8f, 0.1f, 2f, 1), (GunStats.getADS(Rifle), GunStats.getEffectiveness(Rifle), GunStats.getROF(Rifle), GunStats.getSpray(Rifle), GunStats.getFiretype(Rifle)));
        Assert.Equal((true, false, false, true), (GunStats.hasAuto(Rifle), GunStats.hasHammer(Rifle), GunStats.hasSafety(Rifle), GunStats.hasSingle(Rifle)));
        // Recoil is drawn anew per call, so many draws are checked against the bounds.
        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(GunStats.getRecoil_X(Rifle), -1f, 1f);
            Assert.InRange(GunStats.getRecoil_Y(Rifle), 2f, 3f);
            // The fixture sets both spread bounds to 0.5, which leaves one possible result.
            Assert.Equal(0.5f, GunStats.getSpread(Rifle));
        }
    }

    [Fact]
    public void Gun_melee_and_consumable_lookups_fail_for_an_item_of_another_kind()
    {
        Assert.Throws<InvalidOperationException>(() => GunStats.getDamage(Knife));
        Assert.Throws<InvalidOperationException>(() => GunStats.getRecoil_X(Mag30));
        // The exception type is left open for an id without an item; the test fixes just that the
        // call fails.
        Assert.ThrowsAny<Exception>(() => GunStats.getROF(-1));
        Assert.Throws<InvalidOperationException>(() => MeleeStats.getDamage(Rifle));
        Assert.Throws<InvalidOperationException>(() => ConsumeableStats.getFood(Knife));
        // GetStats answers null for another kind, and fails only for an id that has no item.
        Assert.Null(MeleeStats.GetStats(Rifle));
        Assert.Null(ConsumeableStats.GetStats(Mag30));
        Assert.Throws<KeyNotFoundException>(() => MeleeStats.GetStats(-1));
        Assert.Throws<KeyNotFoundException>(() => ConsumeableStats.GetStats(99999));
    }

    [Fact]
    public void Melee_and_consumable_lookups_read_their_kind()
    {
        Assert.Equal((25, 1.5f), (MeleeStats.getDamage(Knife), MeleeStats.getRange(Knife)));
        Assert.True(MeleeStats.GetStats(Knife)!.canChopTree);
        Assert.Equal((30, -5, 0), (ConsumeableStats.getFood(Beans), ConsumeableStats.getWater(Beans), ConsumeableStats.getHealth(Beans)));
        Assert.Equal((true, false), (ConsumeableStats.getBones(Beans), ConsumeableStats.getBleeding(Beans)));
    }

    [Fact]
    public void Barricade_readers_never_fail_and_fall_back_without_barricade_statistics()
    {
        Assert.Equal(500, BarricadeStats.getHealth(Wall));
        Assert.False(BarricadeStats.getMaulable(Wall));
        Assert.Equal("Effects/dust", BarricadeStats.getEffect(Wall));
        Assert.Equal("", BarricadeStats.getSound(Wall));
        // The first entry gives its value followed by an underscore. The entry with an empty value
        // adds nothing, so the result is "door_" and not "door__".
        Assert.Equal("door_", BarricadeStats.getState(Wall));

        // Covers an item of another kind, the id -1 and an id that was never added; all three must
        // give the same defaults.
        foreach (int other in new[] { Rifle, -1, 424242 })
        {
            Assert.Null(BarricadeStats.GetStats(other));
            // Maulable is the one flag here whose fallback is true.
            Assert.True(BarricadeStats.getMaulable(other));
            Assert.False(BarricadeStats.getIgnoreDecay(other) || BarricadeStats.getBarrier(other) || BarricadeStats.getElectric(other) ||
                         BarricadeStats.getFocused(other) || BarricadeStats.getLinked(other) || BarricadeStats.getOriented(other));
            Assert.Equal(0, BarricadeStats.getCapacity(other) + BarricadeStats.getDamage(other) + BarricadeStats.getHealth(other) + BarricadeStats.getRotation(other));
            // Joined text is empty only when each part is empty, so one assertion covers three
            // readers.
            Assert.Equal("", BarricadeStats.getEffect(other) + BarricadeStats.getSound(other) + BarricadeStats.getState(other));
        }
    }

    [Fact]
    public void Clothing_statistics_are_found_only_on_clothing()
    {
        Assert.Equal(2, ClothStats.GetStats(Goggles)!.nvg);
        Assert.Null(ClothStats.GetStats(Knife));
        Assert.Null(ClothStats.GetStats(-1));
    }

    [Fact]
    public void Ammunition_and_attachment_records_come_from_the_view_model()
    {
        Assert.True(AmmoStats.GetStats(Mag30)!.isTracer);
        Assert.Equal(12f, TacticalStats.GetStats(Silencer)!.silencer);
        Assert.Equal(30f, TacticalStats.GetStats(Scope)!.lookFOV);
        Assert.Null(AmmoStats.GetStats(-1));
        Assert.Null(AmmoStats.GetStats(Rifle)); // no view model
        Assert.Null(AmmoStats.GetStats(Silencer)); // a view model without the record
        Assert.Null(TacticalStats.GetStats(Mag30));
        // A new Ammo already carries a stats record, and its pellet count starts at 1.
        Assert.Equal(1, new Ammo().stats.pellet);
    }

    [Fact]
    public void Pellets_are_the_ammunitions_count_and_one_without_a_record()
    {
        Assert.Equal(8, GunStats.getPellets(Shells));
        // Mag30 has a record with no pellet count set, so its 1 is the record's default; Rifle and
        // -1 have no record and get the fallback.
        Assert.Equal(1, GunStats.getPellets(Mag30));
        Assert.Equal(1, GunStats.getPellets(Rifle));
        Assert.Equal(1, GunStats.getPellets(-1));
    }

    /// <summary>
    /// Equal ids match without needing a record, so even -1 matches itself. Mag30 and Mag30Drum
    /// match in both orders through Mag30's list alone. Mag20 and the projectile pairs have no
    /// listing that joins them, so they answer false.
    /// </summary>
    [Theory]
    [InlineData(Mag30, Mag30, true)]
    [InlineData(Rifle, Rifle, true)]
    [InlineData(-1, -1, true)]
    [InlineData(Mag30, Mag30Drum, true)]
    [InlineData(Mag30Drum, Mag30, true)]
    [InlineData(Mag30, Mag20, false)]
    [InlineData(Mag20, Mag30Drum, false)]
    [InlineData(Shells, Arrows, false)]
    [InlineData(Mag30, Shells, false)]
    public void Calibres_match_for_the_same_item_or_two_magazines_that_list_each_other_either_way(int a, int b, bool compatible)
    {
        Assert.Equal(compatible, AmmoStats.getCaliberCompatible(a, b));
    }

    [Fact]
    public void Capacity_is_the_guns_own_else_the_ammunitions_stack_size()
    {
        // The rifle's own 30 wins over Mag30's stack size of 31. It also wins with Shells, which
        // the rifle does not list: getCapacity does not check compatibility.
        Assert.Equal(30, AmmoStats.getCapacity(Rifle, Mag30));
        Assert.Equal(30, AmmoStats.getCapacity(Rifle, Shells));
        // With the shotgun's capacity at 0, the result is maxAmount: 8 for Shells and 1 for
        // Arrows.
        Assert.Equal(8, AmmoStats.getCapacity(Shotgun, Shells));
        Assert.Equal(1, AmmoStats.getCapacity(Shotgun, Arrows));
        Assert.Throws<InvalidOperationException>(() => AmmoStats.getCapacity(Knife, Shells));
    }

    [Fact]
    public void A_gun_accepts_the_ammunition_it_lists_and_reading_a_missing_record_is_an_error()
    {
        Assert.True(AmmoStats.getGunCompatible(Rifle, Mag30Drum));
        Assert.False(AmmoStats.getGunCompatible(Rifle, Shells));
        Assert.True(AmmoStats.getTracer(Mag30));
        Assert.False(AmmoStats.getTracer(Shells));
        // Unlike GetStats, these readers need the record. Rifle has no ammunition record and Mag30
        // has no gun record, so both calls throw.
        Assert.Throws<InvalidOperationException>(() => AmmoStats.getTracer(Rifle));
        Assert.Throws<InvalidOperationException>(() => AmmoStats.getGunCompatible(Mag30, Mag30));
    }
}
