/*
 * Runs scripts that recurse, loop, nest or grow without end and checks that each stops with a
 * script error and leaves the harness able to run again. Separate limits are at work: call depth,
 * lines per run, expression nesting, text and collection size, and a guard on the stack that is
 * left. To see one of them act, a test sets the others out of reach through ScriptLimits.
 * OnSmallStack runs the cases that depend on stack size on a thread of known size, so the result
 * does not hang on the test runner's own stack.
 */
using VyxScript;

namespace Corvanth.Game.Tests.Scripting;

// A stack overflow cannot be caught and would end the test process (and the game): these scripts must
// all end with a script error, and the next script must still run.
public class ScriptLimitTests
{
    /// <summary>
    /// f has no way out: f(0) calls f(1), which calls f(2), and so on.
    /// </summary>
    private static readonly string[] EndlessRecursion = ["method f(n)", "call f(n + 1)", "mend", "call f(0)"];

    /// <summary>
    /// The later rows use more stack per script call than the plain recursion, so they test whether
    /// the depth limit still comes before the stack guard.
    /// </summary>
    public static TheoryData<string[]> Recursions => new()
    {
        EndlessRecursion,
        // Each level inside a loop, a branch and an expression.
        new[] { "method f(n)", "for i = 1 to 1", "if n >= 0", "var r = 1 + call f(n + 1)", "end", "end", "mend", "call f(0)" },
        // Each level through a game method firing a delegate.
        new[] { "var g = gadget", "method f()", "call g.Relay(\"f\")", "mend", "call f()" },
    };

    [Theory]
    [MemberData(nameof(Recursions))]
    public void Endless_recursion_ends_at_the_call_depth_limit_well_before_the_stack_runs_out(string[] lines)
    {
        var harness = new ScriptHarness();

        // The stack guard has a message of its own, so the exact text below proves that the call
        // depth limit fits within this stack.
        var message = OnSmallStack(() => harness.Fails(lines), MainThreadStack);

        Assert.Equal($"Script stopped: more than {ScriptLimits.Default.MaxCallDepth} script method calls are nested (endless recursion?)", message);
        Assert.Equal(2, harness.Run("var after = 2").Var("after"));
    }

    [Fact]
    public void Recursion_allowed_deeper_than_the_stack_still_ends_with_a_script_error()
    {
        // Limits far beyond what the stack holds, on a thread with a small stack like some platforms'
        // main thread: the stack guard must stop it.
        var harness = new ScriptHarness(new ScriptLimits(int.MaxValue, long.MaxValue));

        // Uses the default size, a quarter of MainThreadStack, which is 256 KB.
        string message = OnSmallStack(() => harness.Fails(EndlessRecursion));

        Assert.Equal("Script stopped: calls, blocks or expressions are nested too deeply for the stack", message);
        Assert.Equal(1, harness.Run("var after = 1").Var("after"));
    }

    /// <summary>
    /// A comment or an empty line as the body must not let the loop run free: passes that execute
    /// no statement have to count too.
    /// </summary>
    [Theory]
    [InlineData("var x = i")]
    [InlineData("// nothing but a comment")]
    [InlineData("")]
    public void Endless_loops_end_at_the_line_limit(string body)
    {
        var harness = new ScriptHarness(new ScriptLimits(50, 10_000));

        var message = harness.Fails("for i = 1 to 2147483647", body, "end");

        Assert.Equal("Script stopped: more than 10000 lines executed in one run (endless loop?)", message);
        // Every run (and every call from the game) starts counting again.
        Assert.Equal(1, harness.Run("var ok = 1").Var("ok"));
    }

    [Fact]
    public void A_run_started_by_game_code_during_a_run_shares_its_line_budget()
    {
        var harness = new ScriptHarness(new ScriptLimits(50, 10_000));

        // RunEndlessScript creates its own engine with default limits, yet the error names the
        // 10000 of the outer harness, so the count belongs to the run in progress and not to one
        // engine.
        Assert.Equal("Script stopped: more than 10000 lines executed in one run (endless loop?)", harness.Fails("call gadget.RunEndlessScript()"));
    }

    [Fact]
    public void The_line_limit_counts_lines_of_nested_loops_and_calls()
    {
        // tick is defined in an earlier run and stays in the context. The loops would call it 100
        // times 100, or 10000 times, far beyond the 1000 lines allowed.
        var harness = new ScriptHarness(new ScriptLimits(50, 1_000)).Run("method tick()", "var t = 1", "mend");

        var message = harness.Fails("for i = 1 to 100", "for j = 1 to 100", "call tick()", "end", "end");

        Assert.StartsWith("Script stopped: more than 1000 lines", message);
        // The sum is a float in scripts, so it is matched as one; any other type gives -1 and
        // fails the test. Its 100 passes fit into the 1000 lines because the count starts again.
        Assert.Equal(100, harness.Run("var n = 0", "for i = 1 to 10", "for j = 1 to 10", "n = n + 1", "end", "end")
            .Var("n") is float n ? (int)n : -1);
    }

    [Fact]
    public void Absurdly_nested_expressions_and_blocks_end_with_a_script_error()
    {
        // Call depth and line count are set out of reach, so the expression limit and the stack
        // guard are left to end these scripts.
        var harness = new ScriptHarness(new ScriptLimits(int.MaxValue, long.MaxValue));
        // 2000 additions in one expression are four times the 500 that may nest.
        string sum = "var s = 1" + string.Concat(Enumerable.Repeat(" + 1", 2_000));
        string[] nestedIfs = [.. Enumerable.Repeat("if true", 5_000), "var deep = 1", .. Enumerable.Repeat("end", 5_000)];
        string[] nestedLoops = [.. Enumerable.Repeat("for i = 1 to 1", 5_000), .. Enumerable.Repeat("end", 5_000)];

        const string tooDeep = "Expression is nested too deeply (more than 500 operators or calls inside each other)";
        Assert.Equal(tooDeep, harness.Fails(sum));
        // Whichever guard comes first (frame sizes change as the code gets optimised).
        Assert.Contains(OnSmallStack(() => harness.Fails(sum)), new[] { tooDeep, ScriptStack.ExhaustedMessage });
        // Nested blocks meet no fixed depth limit here, so the error comes from the stack guard.
        Assert.Equal(ScriptStack.ExhaustedMessage, OnSmallStack(() => harness.Fails(nestedIfs)));
        Assert.Equal(ScriptStack.ExhaustedMessage, OnSmallStack(() => harness.Fails(nestedLoops)));
        Assert.Equal(3f, harness.Run("var ok = 1 + 1 + 1").Var("ok"));
    }

    /// <summary>
    /// The sizes follow from the bounds of 100 and 50 set in the test below. The text has 10
    /// characters and doubles to 20, 40 and 80; the next join would make 160. Collections fail on
    /// element 51, and the capacity row fails on the number asked for, before any element is added.
    /// </summary>
    public static TheoryData<string, string[], string> Outgrowing => new()
    {
        { "doubling a text", ["var s = \"0123456789\"", "for i = 1 to 30", "s = s + s", "end"], "Script stopped: joining texts would make 160 characters, more than the 100 a script may build" },
        { "a growing array", ["using VyxScriptUtils", "var a = new ObjectArrayWrapper()", "for i = 1 to 100000000", "call a.Add(i)", "end"], "Script stopped: a collection of 51 elements, more than the 50 a script may build" },
        { "a growing dictionary", ["using VyxScriptUtils", "var d = new DictionaryIntWrapper()", "for i = 1 to 100000000", "call d.Set(i, i)", "end"], "Script stopped: a collection of 51 elements, more than the 50 a script may build" },
        { "a list handed out", ["using VyxScriptUtils", "var a = new ObjectArrayWrapper()", "var l = call a.ToList()", "for i = 1 to 100000000", "call l.Add(i)", "end"], "Script stopped: a collection of 51 elements, more than the 50 a script may build" },
        { "a JSON object", ["using VyxScriptUtils", "var j = new JsonWrapper()", "for i = 1 to 100000000", "call j.Set(\"k\" + i, i)", "end"], "Script stopped: a collection of 51 elements, more than the 50 a script may build" },
        { "a huge capacity", ["using VyxScriptUtils", "var a = new ObjectArrayWrapper(2000000000)"], "Script stopped: ObjectArrayWrapper..ctor was asked for 2000000000, more than the 50 a script may build" },
    };

    [Theory]
    [MemberData(nameof(Outgrowing))]
    public void A_value_that_outgrows_its_bound_ends_the_run_and_what_it_built_is_dropped(string label, string[] lines, string expected)
    {
        Assert.NotEmpty(label);
        // The line limit is far above what the rows need to reach their size bound, so it cannot
        // end the run first.
        var harness = new ScriptHarness(new ScriptLimits(50, 1_000_000_000, maxTextLength: 100, maxArrayLength: 50));
        // A separate run leaves a method and a variable behind, to show that the failure clears
        // variables of earlier runs too but keeps methods.
        harness.Run("method kept()", "mend", "var before = 1");

        Assert.Equal(expected, harness.Fails(lines));

        // The run's values are gone (nothing keeps the big one alive); its methods stay, and the next run works.
        Assert.Empty(harness.Root.Variables);
        Assert.True(harness.Root.Methods.ContainsKey("kept"));
        Assert.Equal(2, harness.Run("var after = 2").Var("after"));
    }

    [Fact]
    public void Values_inside_the_bounds_are_built_as_before()
    {
        var harness = new ScriptHarness(new ScriptLimits(50, 1_000_000, maxTextLength: 100, maxArrayLength: 50));
        // Starts with 10 characters and adds 10 in each of 9 passes, which gives exactly 100: a
        // text as long as the bound is still allowed.
        harness.Run("var s = \"0123456789\"", "for i = 1 to 9", "s = s + \"0123456789\"", "end", "var n = call s.Length");
        Assert.Equal(100, ((string)harness.Var("s")!).Length);
        // Defaults are generous enough for real mods.
        Assert.Equal(1 << 22, ScriptLimits.Default.MaxTextLength);
        // 1 << 22 is 4194304.
        Assert.Equal(1 << 22, ScriptLimits.Default.MaxArrayLength);
    }

    // Some platforms give the game's main thread as little as 1 MB of stack.
    private const int MainThreadStack = 1024 * 1024;

    /// <summary>
    /// Runs the action on a new thread with the given stack size in bytes and hands back its result
    /// or its exception.
    /// </summary>
    private static T OnSmallStack<T>(Func<T> action, int stackSize = MainThreadStack / 4)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // An exception left uncaught on this thread would end the test process, so it is kept
            // and thrown again on the calling thread. Failed asserts inside the action get out the
            // same way.
            try { result = action(); }
            catch (Exception e) { failure = e; }
        }, stackSize);
        thread.Start();
        // result and failure may be read only after the thread has ended. Waiting here also keeps
        // the harness from being used by two threads at once.
        thread.Join();
        if (failure != null) throw failure;
        return result;
    }
}
