/*
 * Checks the older static stat tables from two sides: a script that calls them by class name, and
 * direct calls with ids they lack. No item database is set up here, so the expected numbers come
 * from the tables themselves.
 */
using Corvanth.Game.Tests.Scripting;
using Tarnvel;

namespace Corvanth.Game.Tests.Items;

/// <summary>The first item list's fixed tables, which scripts still reach by name.</summary>
public sealed class RetiredStatTablesTests
{
    [Fact]
    public void A_script_reads_the_first_lists_values_by_name()
    {
        // Each line stores one result in a script variable, which Var reads back after the run.
        var script = new ScriptHarness().Run("using Tarnvel",
            "var damage = call GunStatsOld.getDamage(7002)", "var auto = call GunStatsOld.hasAuto(7003)",
            "var reach = call MeleeStatsOld.getRange(8000)", "var pain = call ConsumeableStatsOld.getPain(13003)",
            "var grams = call ItemWeightOLD.getWeight(7001)");
        Assert.Equal((70, true, 2.2f, 60, 3500), (script.Var("damage"), script.Var("auto"), script.Var("reach"), script.Var("pain"), script.Var("grams")));
    }

    [Fact]
    public void Ids_the_first_list_did_not_have_fail_as_the_live_tables_do_and_weights_fall_back()
    {
        Assert.Throws<KeyNotFoundException>(() => GunStatsOld.getDamage(7018));
        Assert.Throws<KeyNotFoundException>(() => MeleeStatsOld.getDamage(7000));
        Assert.Throws<KeyNotFoundException>(() => ConsumeableStatsOld.getFood(16000));
        // Weights differ from the three tables above: an unknown id yields NO_ITEM instead of an
        // exception.
        Assert.Equal(ItemWeight.NO_ITEM, ItemWeightOLD.getWeight(17000));
        Assert.Equal(ItemWeight.getText(1234), ItemWeightOLD.getText(1234));
        float recoil = GunStatsOld.getRecoil_Y(7001);
        Assert.InRange(recoil, 2.8f, 4f);
    }
}
