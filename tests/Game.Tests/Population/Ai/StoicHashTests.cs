/*
 * Pins the name hashes and the rules by which the records cache them, along with the records'
 * default values. A hash is worked out from the name when first read and then stays, unless the
 * constructor was given one.
 */
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Ai;

public class StoicHashTests
{
    [Theory]
    // Saved creature records hold these, so the values may never change.
    [InlineData("HasEnemy", 82769609)]
    [InlineData("IsDead", -1985584265)]
    [InlineData("a", -468965076)]
    [InlineData("", -2128831035)]
    [InlineData(null, 0)]
    public void Names_hash_to_fixed_values(string? name, int hash)
    {
        // A null name is allowed and gives 0.
        Assert.Equal(hash, Stoic.GetHash(name));
    }

    [Fact]
    public void Records_hash_their_names_once_and_a_given_hash_is_kept()
    {
        var action = new StoicAction { name = "chase" };
        Assert.Equal(Stoic.GetHash("chase"), action.hash);
        // The read above has fixed the hash, so renaming the action afterwards does not move its
        // key.
        action.name = "flee";
        Assert.Equal(Stoic.GetHash("chase"), action.hash);

        // The number given wins over the name set later, while preHash still comes from preName.
        var condition = new StoicCondition(1234) { preName = "near", name = "Distance" };
        Assert.Equal(1234, condition.hash);
        Assert.Equal(Stoic.GetHash("near"), condition.preHash);
        Assert.Equal(Stoic.GetHash("HasEnemy"), new StoicCondition("HasEnemy").hash);
        Assert.Equal(Stoic.GetHash("near"), new StoicPreconditon { name = "near" }.hash);
    }

    [Fact]
    public void New_records_start_with_their_defaults()
    {
        var preset = new StoicPreset();
        Assert.Empty(preset.senses);
        Assert.Empty(preset.conditions);
        Assert.Empty(preset.actions);
        var action = new StoicAction();
        // Utility 1 by default lets preconditions alone decide the score.
        Assert.Equal(("", "", 1f), (action.name, action.state, action.baseUtility));
        Assert.Empty(action.preconditons);
        Assert.Null(action.stateCached);
        Assert.Equal(0f, new StoicOperator().value);
    }
}
