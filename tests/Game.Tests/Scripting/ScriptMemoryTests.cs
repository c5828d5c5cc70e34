/*
 * Fills script values with texts of about 4 MiB until a limit ends the run, then checks that the
 * root scope has let them go. The limits go into a ScriptHarness, the shared BigText lines build
 * the base text, and joining it with a number makes a new text per pass. Containers, repeated
 * callbacks, dropped texts and the line budget are tried in turn, so both the counting of held
 * bytes and the clearing after a stop are covered.
 */
using VyxScript;

namespace Corvanth.Game.Tests.Scripting;

/// <summary>What a script's values may hold together, in one run or over many, and that a stopped script lets it go.</summary>
public sealed class ScriptMemoryTests
{
    /// <summary>
    /// 64 MiB, or 67,108,864 bytes. At 4 MiB a text, about 16 reach it, while 250 passes would keep
    /// about 1000 MiB.
    /// </summary>
    private const long Bound = 64L << 20;
    /// <summary>
    /// The line budget of 100,000,000 is far above what these loops use, so the memory bound is
    /// what stops them.
    /// </summary>
    private static readonly ScriptLimits Limits = new(100, 100_000_000, ScriptLimits.DefaultMaxTextLength, ScriptLimits.DefaultMaxArrayLength, Bound);

    // A text of 2 Mi characters (4 MiB), different each time it is joined with a number.
    private static readonly string[] BigText = ["var big = \"x\"", "for d = 1 to 21", "big = big + big", "end"];

    /// <summary>
    /// The rows differ in what holds the texts; the nested row hides each one a level deeper, so
    /// counting the outer list's direct items would miss them.
    /// </summary>
    public static TheoryData<string, string[]> Holding => new()
    {
        { "a list", [.. BigText, "using VyxScriptUtils", "var kept = new ObjectArrayWrapper()", "for i = 1 to 250", "call kept.Add(big + i)", "end"] },
        { "a dictionary", [.. BigText, "using VyxScriptUtils", "var kept = new DictionaryIntWrapper()", "for i = 1 to 250", "call kept.Set(i, big + i)", "end"] },
        { "a platform list", [.. BigText, "using VyxScriptUtils", "var wrapper = new ObjectArrayWrapper()", "var kept = call wrapper.ToList()", "for i = 1 to 250", "call kept.Add(big + i)", "end"] },
        { "nested lists", [.. BigText, "using VyxScriptUtils", "var kept = new ObjectArrayWrapper()", "for i = 1 to 250", "var inner = new ObjectArrayWrapper()", "call inner.Add(big + i)", "call kept.Add(inner)", "end"] },
    };

    [Theory]
    [MemberData(nameof(Holding))]
    public void A_run_that_keeps_more_than_the_bound_is_stopped_and_drops_what_it_kept(string label, string[] lines)
    {
        Assert.NotEmpty(label);
        var harness = new ScriptHarness(Limits);
        // Defined in an earlier run to show that a stop empties the variables but leaves methods
        // in place.
        harness.Run("method kept()", "mend");
        long before = GC.GetTotalMemory(forceFullCollection: true);

        Assert.Equal($"Script stopped: its values hold more than the {Bound} bytes scripts may keep", harness.Fails(lines));

        Assert.Empty(harness.Root.Variables);
        Assert.True(harness.Root.Methods.ContainsKey("kept"));
        long after = GC.GetTotalMemory(forceFullCollection: true);
        // 16 MiB is room for four texts. If the roughly 64 MiB held at the stop were still
        // referenced, this would fail.
        Assert.True(after - before < 16L << 20, $"{(after - before) >> 20} MiB stayed alive");
    }

    [Fact]
    public void Texts_kept_over_many_callbacks_are_bounded_too()
    {
        var harness = new ScriptHarness(Limits);
        // One call to add keeps one more text, well under the bound by itself, so the total must
        // carry over from call to call.
        harness.Run([.. BigText, "using VyxScriptUtils", "var kept = new ObjectArrayWrapper()", "var n = 0", "method add()", "n = n + 1", "call kept.Add(big + n)", "mend"]);

        var stopped = Assert.Throws<ScriptException>(() =>
        {
            for (int call = 0; call < 250; call++) harness.Engine.CallMethod("add", []);
        });
        Assert.StartsWith("Script stopped: its values hold more than", stopped.Message, StringComparison.Ordinal);
        Assert.Empty(harness.Root.Variables);
    }

    [Fact]
    public void A_run_that_makes_and_drops_big_texts_keeps_within_the_bound_and_ends_normally()
    {
        var harness = new ScriptHarness(Limits);
        // About a gigabyte made over the run, never more than two of the texts held at once.
        harness.Run([.. BigText, "var last = \"\"", "for i = 1 to 250", "last = big + i", "end", "var length = call last.Length"]);
        // 21 doublings of one character give 2,097,152, and the last pass appends the three digits
        // of 250: 2,097,155.
        Assert.Equal((1 << 21) + 3, harness.Var("length"));
    }

    [Fact]
    public void A_run_stopped_by_its_line_budget_drops_its_values_too()
    {
        // The loop asks for 1,000,000 passes against 10,000 lines, so lines run out first, while
        // the 4 MiB text in big is still held.
        var harness = new ScriptHarness(new ScriptLimits(50, 10_000));
        var message = harness.Fails([.. BigText, "var spin = 0", "for i = 1 to 1000000", "spin = i", "end"]);
        Assert.StartsWith("Script stopped: more than 10000 lines", message, StringComparison.Ordinal);
        Assert.Empty(harness.Root.Variables);
    }
}
