/*
 * Checks how test cases are dealt out to a number of processes, and how the two inputs of that
 * split are read: recorded class times and a "k/n" argument. Cases builds a fixed list and
 * Recorded gives times for some of its classes, so the others must fall back on an average. Assign
 * returns one zero-based shard number per case, in the order of the list passed in, which is why
 * the tests look a case's shard up by its position.
 */
using Corvanth.Tests;

namespace Corvanth.Engine.Tests;

/// <summary>The plan that splits a test assembly over the test script's processes.</summary>
public sealed class TestShardPlanTests
{
    /// <summary>
    /// Seconds first, then the number of cases: a Long case weighs 120 / 6 = 20 s, a Middle case 10
    /// s, a Short case 0.1 s. Unknown and MiddleToo must stay without an entry, or the fallback to
    /// the average goes untested.
    /// </summary>
    private static readonly Dictionary<string, TestShardPlan.ClassTime> Recorded = new()
    {
        ["Long"] = new(120, 6),
        ["Middle"] = new(30, 3),
        ["Short"] = new(2, 20),
    };

    /// <summary>
    /// No two cases may be equal, because the order test finds them again with IndexOf.
    /// </summary>
    private static List<ShardedCase> Cases()
    {
        var cases = new List<ShardedCase>();
        foreach ((string type, int count) in new[] { ("Long", 6), ("Middle", 3), ("Short", 20), ("Unknown", 4) })
            for (int i = 0; i < count; i++) cases.Add(new ShardedCase("Collection " + type, type, $"{type}.Case({i})", type + i));
        // Two classes of one collection.
        cases.Add(new ShardedCase("Collection Middle", "MiddleToo", "MiddleToo.Case", "m"));
        return cases;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(40)]
    public void Every_case_goes_to_exactly_one_process_and_every_process_reaches_the_same_plan_in_any_order(int shards)
    {
        List<ShardedCase> cases = Cases();
        int[] plan = TestShardPlan.Assign(cases, Recorded, shards);
        // With 40 shards for 34 cases some shards must stay empty, so the range is checked and not
        // that each shard is used.
        Assert.All(plan, shard => Assert.InRange(shard, 0, shards - 1));

        // Discovery may hand the cases over in another order in another process.
        Assert.Equal(34, cases.Count);
        // Steps of 7 reach each of the 34 positions once (0, 7, 14, 21, 28, 1, ...) because 7 and
        // 34 share no factor. With 35 cases the walk would repeat some and miss others, hence the
        // count asserted above.
        List<ShardedCase> shuffled = [.. Enumerable.Range(0, cases.Count).Select(i => cases[i * 7 % cases.Count])];
        int[] other = TestShardPlan.Assign(shuffled, Recorded, shards);
        for (int i = 0; i < cases.Count; i++) Assert.Equal(plan[i], other[shuffled.IndexOf(cases[i])]);
    }

    [Fact]
    public void A_collection_stays_together_unless_it_alone_is_longer_than_a_share_and_the_shares_balance_on_the_recorded_seconds()
    {
        List<ShardedCase> cases = Cases();
        int[] plan = TestShardPlan.Assign(cases, Recorded, 3);
        int[] ShardsOf(string collection) => [.. cases.Select((c, i) => (c, i)).Where(p => p.c.Collection == collection).Select(p => plan[p.i]).Distinct()];

        // 120 s of 156 s is more than a third: its cases spread. The rest keep their collection in one process.
        Assert.Equal(3, ShardsOf("Collection Long").Length);
        Assert.Single(ShardsOf("Collection Middle"));
        Assert.Single(ShardsOf("Collection Short"));
        Assert.Single(ShardsOf("Collection Unknown"));

        // An unknown class counts as cases of the recorded average (152 s over 29 cases).
        double average = 152.0 / 29;
        double[] load = new double[3];
        for (int i = 0; i < cases.Count; i++)
        {
            string type = cases[i].Class;
            // The five cases without a time weigh about 5.24 s each, so the whole comes to about
            // 178 s and a third to about 59 s.
            load[plan[i]] += Recorded.TryGetValue(type, out TestShardPlan.ClassTime t) ? t.Seconds / t.Cases : average;
        }
        // The loads may differ by one Long case of 20 s, the heaviest single piece; the tiny extra
        // absorbs rounding in the sums.
        Assert.True(load.Max() - load.Min() <= 20.0 + 1e-9, "loads " + string.Join(", ", load));
    }

    [Fact]
    public void Without_recorded_times_the_cases_are_counted_and_a_process_may_be_left_empty()
    {
        var cases = new List<ShardedCase> { new("a", "A", "A.One", "1"), new("b", "B", "B.One", "2") };
        int[] plan = TestShardPlan.Assign(cases, new Dictionary<string, TestShardPlan.ClassTime>(), 3);
        // Two cases for three processes: they must land apart, which leaves one process with
        // nothing.
        Assert.Equal(2, plan.Distinct().Count());
        Assert.Empty(TestShardPlan.Assign([], Recorded, 4));
    }

    [Fact]
    public void A_times_file_reads_its_lines_and_reports_and_leaves_out_damaged_ones()
    {
        var warnings = new List<string>();
        Dictionary<string, TestShardPlan.ClassTime> times = TestShardPlan.ReadTimes(
        [
            "# seconds, cases, class",
            "12.50\t5\tCorvanth.Game.Tests.Hud.HudTests",
            "",
            "abc\t5\tBroken.Seconds",
            "1.0\t0\tBroken.NoCases",
            "-1\t2\tBroken.Negative",
            "1.0\t2",
            "NaN\t2\tBroken.NotANumber",
            "3,5\t2\tBroken.Comma",
        ], warnings.Add);

        Assert.Equal(new TestShardPlan.ClassTime(12.5, 5), Assert.Single(times).Value);
        // The comment and the blank line are skipped silently; the six damaged lines warn once
        // each.
        Assert.Equal(6, warnings.Count);
        Assert.Contains("line 4", warnings[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("1/1", true, 1, 1)]
    [InlineData("3/4", true, 3, 4)]
    [InlineData("0/4", false, 0, 0)]
    [InlineData("5/4", false, 0, 0)]
    [InlineData("2", false, 0, 0)]
    [InlineData("a/b", false, 0, 0)]
    [InlineData("-1/3", false, 0, 0)]
    [InlineData(" ", false, 0, 0)]
    public void A_shard_reads_as_k_of_n(string text, bool reads, int index, int count)
    {
        Assert.Equal(reads, TestShardPlan.TryParseShard(text, out int k, out int n));
        // The numbers are compared just for text that parses; k counts from 1, unlike the shard
        // numbers in a plan.
        if (reads) Assert.Equal((index, count), (k, n));
    }
}
