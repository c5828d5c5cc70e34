/*
 * Pins down how the script language runs its statements: variables and scopes, loops, branches,
 * methods, returns, and the text of each failure. The two tables run short scripts on a new
 * ScriptHarness, one reading a variable afterwards and the other comparing the error. The
 * remaining tests need state that lasts across calls, so they keep one harness and go on to call
 * methods, run more lines or change the script in between. They rely on variables, methods and
 * usings staying in the root context from one run to the next.
 */
using ScriptFixtures;
using VyxScript;

namespace Corvanth.Game.Tests.Scripting;

public class ScriptStatementTests
{
    /// <summary>
    /// Rows hold lines, a variable and its value. The number type matters: literals and loop
    /// variables are integers, while arithmetic gives a float. That is why n stays the integer 0
    /// when a loop has no pass but is 3f after three additions. Bounds of 2.5 and 3.5 round to 2
    /// and 4, so that loop appends "234".
    /// </summary>
    public static TheoryData<string[], string, object?> Results => new()
    {
        // Methods assign the root's variables, but 'var' inside one makes a local.
        { ["var x = 1", "method f()", "x = 2", "mend", "call f()"], "x", 2 },
        { ["var x = 1", "method f()", "var x = 2", "mend", "call f()"], "x", 1 },
        // A bare 'return' is ignored; 'return' leaves nested blocks.
        { ["var r = 0", "method f()", "return", "r = 5", "mend", "call f()"], "r", 5 },
        { ["method f()", "for i = 1 to 5", "if i == 3", "return i", "end", "end", "return -1", "mend", "var r = call f()"], "r", 3 },
        { ["method f()", "mend", "var r = call f()"], "r", null },
        // Loops: integer passes, inclusive; none when start > end; 'TO' in any case; bounds rounded half to even.
        { ["var s = \"\"", "for i = 1 to 3", "s = s + i", "end"], "s", "123" },
        { ["var n = 0", "for i = 3 to 1", "n = n + 1", "end"], "n", 0 },
        { ["var n = 0", "for i = 1 TO 3", "n = n + 1", "end"], "n", 3f },
        { ["var s = \"\"", "for i = 2.5 to 3.5", "s = s + i", "end"], "s", "234" },
        { ["var last = 0", "for i = 1 to 3", "last = i", "end"], "last", 3 },
        // Assigning the loop variable changes only that pass.
        { ["var s = \"\"", "for i = 1 to 3", "i = i + 10", "s = s + i", "end"], "s", "111213" },
        // 'var' in a branch defines in the enclosing scope; in a loop pass it does not outlive the pass.
        { ["if true", "var inBranch = 1", "end"], "inBranch", 1 },
        { ["var seen = 0", "for i = 1 to 2", "var tmp = i", "seen = tmp", "end"], "seen", 2 },
        // Branches: the first true one runs alone; nested blocks keep their own else/end.
        { ["var r = \"\"", "var v = 2", "if v == 1", "r = \"one\"", "elseif v == 2", "if false", "r = \"inner\"", "else", "r = \"two\"", "end", "else", "r = \"other\"", "end"], "r", "two" },
        { ["var r = \"\"", "if false", "r = \"a\"", "elseif false", "r = \"b\"", "else", "r = \"c\"", "end"], "r", "c" },
        { ["var r = \"\"", "if false", "r = \"a\"", "else", "r = \"b\"", "elseif true", "r = \"c\"", "end"], "r", "b" },
        { ["var r = 0", "if (1 > 2) || (3 > 2)", "r = 1", "end"], "r", 1 },
        // Stray block words, comments and bare expressions are ignored; lines keep working with a CR.
        { ["end", "else", "mend", "elseif x", "// var x = 9", "1 + 1", "var x = 1\r", "  "], "x", 1 },
        // Later definitions replace earlier ones; 'method f( )' has one (blank) parameter.
        { ["method f()", "return 1", "mend", "method f()", "return 2", "mend", "var r = call f()"], "r", 2 },
        { ["method f( )", "return 1", "mend", "var r = call f(0)"], "r", 1 },
        { ["method add(a, b)", "return a + b", "mend", "var r = call add(2, 3)"], "r", 5f },
        // Recursion is allowed.
        { ["method fact(k)", "if k <= 1", "return 1", "end", "return k * call fact(k - 1)", "mend", "var r = call fact(5)"], "r", 120f },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Statements_leave_their_results(string[] lines, string variable, object? expected)
    {
        // A new harness per row keeps variables and methods of one script from reaching the next.
        var value = new ScriptHarness().Run(lines).Var(variable);

        Assert.Equal(expected, value);
        // Catches a result with the right number but the wrong type, such as a float where the
        // loop variable should have stayed an integer.
        Assert.Equal(expected?.GetType(), value?.GetType());
    }

    /// <summary>
    /// Several rows show where the line reader cuts. "n == 5" is split at its first equals sign, so
    /// the value to assign reads "= 5". A comment after an expression is not removed and spoils it.
    /// Among block words the nearest one closes: in outer, the first mend ends outer itself, which
    /// leaves inner without one. A method called from a loop does not see the loop's variable.
    /// </summary>
    public static TheoryData<string[], string> Failures => new()
    {
        { ["method show()", "var v = i", "mend", "for i = 1 to 3", "call show()", "end"], "Member not found: i" },
        { ["method f(a, b)", "mend", "call f(1)"], "Method f expects 2 args" },
        // Before its definition has run, a method name is no script method: the call reads it as a path.
        { ["call later()", "method later()", "mend"], "Unknown root: later" },
        { ["method outer()", "method inner()", "mend", "mend", "call outer()"], "Method 'inner' is missing 'mend'" },
        { ["method lonely()", "var x = 1"], "Method 'lonely' is missing 'mend'" },
        { ["for i in 1 to 3", "end"], "Invalid for-syntax: 'for i in 1 to 3'" },
        { ["for i = 1 to 3"], "Unclosed for" },
        { ["if true", "var x = 1"], "Unclosed if" },
        { ["if true", "for i = 1 to 2", "end"], "Unclosed if" },
        { ["Var x = 1"], "Undefined variable: Var x" },
        { ["x.y = 3"], "Undefined variable: x.y" },
        { ["nowhere = 1"], "Undefined variable: nowhere" },
        { ["var a = 1 // one"], "Empty expression" },
        { ["var n = 1", "n == 5"], "Member not found: = 5" },
        { ["for i = 1 to 2", "var tmp = i", "end", "var after = tmp"], "Member not found: tmp" },
        { ["for i = \"x\" to 3", "end"], "Cannot convert 'x' (String) to Int32" },
        { ["for i = 1 to 3000000000", "end"], "Cannot convert '3E+09' (Single) to Int32" },
        // A static member of the root passes the member test but is assigned among instance members.
        { ["staticCounter = 1"], "Set failed: staticCounter" },
        { ["Level = 2.5"], "Object of type 'System.Single' cannot be converted to type 'System.Int32'." },
        { ["fixedValue = 5"], "Field 'fixedValue' of ScriptFixtures.TestRoot is read-only" },
        { ["Hidden = 5"], "Property 'Hidden' of ScriptFixtures.TestRoot cannot be written" },
        { ["var broken"], "Invalid var statement, '=' is missing: var broken" },
        { ["method broken", "mend"], "Invalid method header, '(' is missing: method broken" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_end_the_run_with_their_text(string[] lines, string message)
    {
        // The message is compared in full, including the names and numbers the engine puts into
        // it.
        Assert.Equal(message, new ScriptHarness().Fails(lines));
    }

    [Fact]
    public void A_failure_stops_the_run_but_keeps_what_was_set_before_it()
    {
        var harness = new ScriptHarness();

        Assert.Throws<ScriptException>(() => harness.Run("var before = 1", "method kept()", "return 7", "mend", "call nope.F()", "var after = 2"));

        Assert.Equal(1, harness.Var("before"));
        // The line after the failure must not have run, whereas the variable and the method from
        // before it are still usable: nothing is rolled back.
        Assert.False(harness.Root.Variables.ContainsKey("after"));
        Assert.Equal(7, harness.Engine.CallMethod("kept", []));
    }

    [Fact]
    public void An_unclosed_if_fails_only_when_reached()
    {
        // The mend ends the method although the if inside it is open, so defining it succeeds. The
        // body is examined when it is called, and the error appears then.
        var harness = new ScriptHarness().Run("method never()", "if true", "mend", "var ok = 1");

        Assert.Equal(1, harness.Var("ok"));
        Assert.Equal("Unclosed if", Assert.Throws<ScriptException>(() => harness.Engine.CallMethod("never", [])).Message);
    }

    [Fact]
    public void Root_members_are_assigned_when_no_variable_has_the_name()
    {
        // None of these names is a variable, so each assignment falls through to a field or
        // property of the root object. The integer 2 is converted for the float field.
        var harness = new ScriptHarness().Run("score = 5", "speed = 2", "Level = 3", "title = \"t\"");

        Assert.Equal(5, harness.Game.score);
        Assert.Equal(2f, harness.Game.speed);
        Assert.Equal(3, harness.Game.Level);
        Assert.Equal("t", harness.Game.title);

        // An integer field converts a float (to the nearest, halves to even).
        harness.Run("score = 2.7");
        Assert.Equal(3, harness.Game.score);
    }

    [Fact]
    public void A_return_outside_any_method_reaches_the_caller_of_the_run()
    {
        // A return travels as an exception. Inside a method the call takes its value; here no
        // method is running, so it leaves Run and the caller must catch it. The value is 1 + 1 as
        // a float.
        var signal = Assert.Throws<ReturnSignal>(() => new ScriptHarness().Run("var a = 1", "return a + 1", "var b = 2"));

        Assert.Equal(2f, signal.Value);
    }

    [Fact]
    public void External_calls_skip_missing_methods_and_wrong_counts()
    {
        var harness = new ScriptHarness().Run("var hits = 0", "method f(a, b)", "hits = hits + 1", "return a", "mend");

        Assert.Null(harness.Engine.CallMethodExternally("f", [1]));
        Assert.Null(harness.Engine.CallMethodExternally("missing", []));
        // Still the integer 0, so the call with one argument was dropped before the body began; a
        // single pass would have made it 1 as a float.
        Assert.Equal(0, harness.Var("hits"));
        // With the right count the method runs and its return value comes back, here the first
        // argument.
        Assert.Equal("x", harness.Engine.CallMethodExternally("f", ["x", 2]));

        // The entry points differ in strictness. Trigger passes over an unknown name but throws on
        // a wrong count, CallMethodExternally returns null for both, and CallMethod throws when
        // the name is missing.
        harness.Engine.Trigger("missing", []);
        Assert.Equal("Method f expects 2 args", Assert.Throws<ScriptException>(() => harness.Engine.Trigger("f", [])).Message);
        Assert.Equal("Script method not found: missing", Assert.Throws<ScriptException>(() => harness.Engine.CallMethod("missing", [])).Message);
    }

    [Fact]
    public void Usings_are_shared_by_the_whole_run_and_taken_anywhere()
    {
        // The using line takes effect when the method is called, and it is stored on the root, not
        // in the method's scope. So the short name Counter works after the call has ended.
        var harness = new ScriptHarness().Run("method imports()", "using ScriptFixtures", "mend", "call imports()", "var c = new Counter()");

        Assert.IsType<Counter>(harness.Var("c"));
        Assert.Equal(["ScriptFixtures"], harness.Root.Usings);
    }

    [Fact]
    public void Scopes_that_scripts_hold_on_to_are_not_reused()
    {
        // Inside the if, "this" is the scope of the current loop pass, and the script stores it in
        // kept during the second pass. The second loop then opens three more scopes, which would
        // overwrite the kept one if the engine handed it out again.
        var harness = new ScriptHarness().Run(
            "var kept = null",
            "for i = 1 to 3",
            "var mine = i",
            "if i == 2",
            "kept = this",
            "end",
            "end",
            "for j = 1 to 3",
            "var other = j",
            "end");

        var pass = Assert.IsType<ScriptContext>(harness.Var("kept"));
        // Still the value from pass 2, although pass 3 and another loop ran afterwards.
        Assert.Equal(2, pass.Variables["mine"]);
        Assert.Same(harness.Root, pass.Parent);
    }

    [Fact]
    public void Method_bodies_are_read_again_after_they_change()
    {
        var harness = new ScriptHarness().Run("method f()", "return 1", "mend");
        // This first call matters: it lets the engine read the body once, so that anything it
        // remembers from that reading is put to the test by the edit.
        Assert.Equal(1, harness.Engine.CallMethod("f", []));

        // Changes the stored line in place; the method object and its body list remain the same.
        harness.Root.Methods["f"].Body[0] = "return 2";

        Assert.Equal(2, harness.Engine.CallMethod("f", []));
    }

    [Fact]
    public void A_script_changed_between_runs_runs_as_it_now_reads()
    {
        var harness = new ScriptHarness();
        var lines = new List<string> { "var v = 1" };
        harness.Engine.Run(lines, harness.Root);

        // The same list object is run again with different text, so recognising a script by its
        // list alone would run the old line and leave v at 1.
        lines[0] = "var v = 2";
        harness.Engine.Run(lines, harness.Root);

        Assert.Equal(2, harness.Var("v"));
    }

    [Fact]
    public void Without_a_root_object_names_fail_as_not_found()
    {
        var engine = new ScriptEngine();
        // A context without a root object has variables but no members to fall back on. Lookups
        // must then end in the usual messages instead of a null reference error.
        var root = new ScriptContext(null, engine);

        Assert.Equal("Member not found: x", Assert.Throws<ScriptException>(() => engine.Eval("x", root)).Message);
        Assert.Equal("Unknown root: a", Assert.Throws<ScriptException>(() => engine.Eval("a.b", root)).Message);
        Assert.Equal("Undefined variable: x", Assert.Throws<ScriptException>(() => root.Run(["x = 1"])).Message);
    }

    [Fact]
    public void Method_bodies_can_be_run_directly_in_any_scope()
    {
        var harness = new ScriptHarness();

        // Unlike a plain run, this hands a return's value back to the caller instead of letting
        // the signal escape: 1 + 2 = 3 as a float.
        Assert.Equal(3f, harness.Engine.RunMethodBody(["var a = 1", "if a == 1", "return a + 2", "end"], harness.Root));
        // Without a return the result is null. The body gets no scope of its own, so b is defined
        // in the context passed in, as the next check shows.
        Assert.Null(harness.Engine.RunMethodBody(["var b = 1"], harness.Root));
        Assert.Equal(1, harness.Var("b"));
    }
}
