/*
 * Exercises how script text reaches .NET objects: resolving names to types and members, choosing
 * overloads, converting arguments, binding script methods to delegates, and hiding what a policy
 * denies. Most tests start from Prepared, which runs shared setup lines on a new harness, then run
 * further lines and inspect variables, the game object or the error text. A few call the engine's
 * own entry points directly, to pin down steps that a script line would combine. Error texts are
 * compared in full, so rewording one in the engine breaks the matching row.
 */
using Corvanth.Engine;
using ScriptFixtures;
using VyxScript;

namespace Corvanth.Game.Tests.Scripting;

public class ScriptReflectionTests
{
    /// <summary>
    /// Runs the setup and the given lines as one script and returns the harness. Here g is the
    /// root's gadget, so changes made through g can be read back from harness.Game.gadget.
    /// </summary>
    private static ScriptHarness Prepared(params string[] lines) =>
        new ScriptHarness().Run(["using ScriptFixtures", "var g = gadget", "var five = 5", "var none = null", .. lines]);

    /// <summary>
    /// Rows hold lines, the variable to read and its expected value. Halves round to even when a
    /// float goes to an integer parameter: Add(2.5, 3.5) becomes 2 + 4 = 6. The order of overloads
    /// matters too: Pick(2) ends in the float one although the argument is an integer.
    /// </summary>
    public static TheoryData<string[], string, object?> Results => new()
    {
        // Arguments are converted to the first overload that accepts them.
        { ["var r = call g.Pick(2)"], "r", "float 2" },
        { ["var r = call g.Add(\"2\", 3)"], "r", 5 },
        { ["var r = call g.Add(2.5, 3.5)"], "r", 6 },
        { ["var r = call g.Add(true, 1)"], "r", 2 },
        { ["var r = call g.Letter(\"a\")"], "r", "a" },
        { ["var r = call g.Letter(98)"], "r", "b" },
        { ["var r = call g.Echo(12)"], "r", "12" },
        { ["var r = call g.Echo(0.5)"], "r", "0.5" },
        { ["var r = call g.Echo(null)"], "r", null },
        // Chained calls, static members and methods on types, nested types.
        { ["var r = call g.Self().Self().F(2)"], "r", 20 },
        { ["call Counter.value = 3", "var r = Counter.value"], "r", 3 },
        { ["var r = call Counter.Twice(4)"], "r", 8 },
        // A type becomes a value through the call statement; written out in full it is no path.
        { ["var t = call Counter", "var r = call t.Twice(5)"], "r", 10 },
        { ["var r = GadgetMode.On"], "r", GadgetMode.On },
        { ["var o = new Outer.Inner()", "var r = o.v"], "r", 7 },
        { ["var o = new ScriptFixtures.Outer.Inner()", "var r = o.v"], "r", 7 },
        // Member reads and assignments through the call statement.
        { ["call g.child = new Gadget(3)", "var r = g.child.count"], "r", 3 },
        { ["call g.count = 2.7", "var r = g.count"], "r", 3 },
        { ["call gadget.last = 5", "var r = g.last"], "r", "5" },
        { ["call g.Size = 4", "var r = g.Size"], "r", 4 },
        { ["var r = call g.count"], "r", 0 },
        { ["var r = call five"], "r", 5 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Calls_and_paths_give_their_values(string[] lines, string variable, object? expected)
    {
        var value = Prepared(lines).Var(variable);

        Assert.Equal(expected, value);
        // Compares the type apart from the value, because Int32 5 and Single 5 are different
        // outcomes for a script. For an expected null both sides are null.
        Assert.Equal(expected?.GetType(), value?.GetType());
    }

    /// <summary>
    /// A call fails at the first step that cannot go on, and the text tells which. In Mixed(1, "x")
    /// the first argument had already become a Single before the second was rejected, hence
    /// "Mixed(Single, String)". In "five = 5" the root name uses up the whole path, which leaves no
    /// member to set.
    /// </summary>
    public static TheoryData<string[], string> Failures => new()
    {
        { ["call g.SetMode(1)"], "No overload matches ScriptFixtures.Gadget.SetMode(Int32)" },
        // A conversion made for a candidate stays in the arguments shown.
        { ["call g.Mixed(1, \"x\")"], "No overload matches ScriptFixtures.Gadget.Mixed(Single, String)" },
        { ["call g.Letter(2.5)"], "No overload matches ScriptFixtures.Gadget.Letter(Single)" },
        { ["call g.Subscribe(\"noSuchMethod\")"], "No overload matches ScriptFixtures.Gadget.Subscribe(String)" },
        { ["call g.Add(null, 1)"], "No overload matches ScriptFixtures.Gadget.Add(null, Int32)" },
        { ["call g.Nope()"], "Method not found: ScriptFixtures.Gadget.Nope" },
        { ["call Counter.Nope()"], "Method not found: ScriptFixtures.Counter.Nope" },
        { ["call five = 5"], "Empty path" },
        { ["call g.nope = 1"], "Set failed: nope" },
        { ["call g.child.count = 1"], "Cannot set 'child.count': the object holding it is null" },
        // One equals sign in a text argument makes the line an assignment; a doubled one keeps it a method
        // call, whose argument then reads as a comparison (no text literal can hold "==").
        { ["call g.Echo(\"a=b\")"], "Member not found: b\")" },
        { ["call g.Echo(\"a==b\")"], "Member not found: \"a" },
        { ["call Missing(1)"], "Unknown root: Missing" },
        { ["call five(1)"], "Method not found: System.Int32." },
        { ["call none.F(1)"], "Cannot call 'F': the object is null" },
        { ["call g.F(1"], "Invalid call syntax: g.F(1" },
        { ["call g.F)1("], "Invalid call syntax: g.F)1(" },
        // Failures inside game code keep their own text.
        { ["call g.Fail()"], "gadget broke" },
        { ["var b = g.Broken"], "sensor offline" },
        { ["call nobody.x"], "Unknown root: nobody" },
        { ["var t = new TetoLike()"], "Type not found: TetoLike" },
        { ["var t = ScriptFixtures.Counter"], "Unknown root: ScriptFixtures" },
        { ["call g.Self"], "Member not found: Self" },
        // Delegate binding.
        { ["call onFire = \"missing\""], "Empty path" },
        { ["var me = this", "call me.GameRoot.onFire = \"missing\""], "Script method not found: missing" },
        { ["method m(a, b)", "mend", "var me = this", "call me.GameRoot.onTwo = \"m\""], "Delegates with 2 parameters not supported." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failing_calls_report_their_text(string[] lines, string message)
    {
        // The setup runs on its own, so an error in it fails the test here instead of being taken
        // for the expected message.
        var harness = new ScriptHarness().Run("using ScriptFixtures", "var g = gadget", "var five = 5", "var none = null");

        Assert.Equal(message, harness.Fails(lines));
    }

    [Fact]
    public void The_call_statement_ignores_text_after_the_call_and_discards_reads()
    {
        var harness = Prepared("call g.F(1) + 2", "call g.count", "call g.SetFlag(1)");

        // F(1) leaves the count at 1, so the "+ 2" had no effect on it. The flag shows that the
        // lines after it still ran, with 1 converted to true for SetFlag.
        Assert.Equal(1, harness.Game.gadget.count);
        Assert.True(harness.Game.gadget.flag);
    }

    [Fact]
    public void A_field_that_cannot_take_the_value_logs_a_warning_and_fails()
    {
        // Must exist before the failing line runs, or the warning would be missed.
        using var capture = new LogCapture();
        var harness = Prepared();

        var message = harness.Fails("call g.count = \"abc\"");

        Assert.Equal("Object of type 'System.String' cannot be converted to type 'System.Int32'.", message);
        Assert.True(capture.Contains("Can't convert abc to System.Int32 type", LogLevel.Warning));
    }

    [Fact]
    public void Script_method_names_become_delegates_of_every_supported_shape()
    {
        // The setter turns the text into a delegate of the field's own type: one shape without an
        // argument and four with one, of type int, float, bool and string. Both methods append to
        // got, so a single text records which were called, in what order and with what value.
        var harness = Prepared(
            "var got = \"\"",
            "method none()",
            "got = got + \"none;\"",
            "mend",
            "method one(v)",
            "got = got + v + \";\"",
            "mend",
            "var me = this",
            "call me.GameRoot.onFire = \"none\"",
            "call me.GameRoot.onInt = \"one\"",
            "call me.GameRoot.onFloat = \"one\"",
            "call me.GameRoot.onBool = \"one\"",
            "call me.GameRoot.onText = \"one\"");
        var game = harness.Game;

        game.onFire!();
        game.onInt!(3);
        game.onFloat!(0.5f);
        game.onBool!(true);
        game.onText!("t");

        Assert.Equal("none;3;0.5;True;t;", harness.Var("got"));
        // The delegate's target holds the engine and the method's name. Because it keeps a name
        // and not a body, a later definition of that method takes effect.
        var invoker = Assert.IsType<ScriptEngine.ScriptActionInvoker>(game.onInt!.Target);
        Assert.Same(harness.Engine, invoker.Engine);
        Assert.Equal("one", invoker.MethodName);
    }

    [Fact]
    public void A_delegate_argument_calls_the_script_method_and_sees_redefinitions()
    {
        var harness = Prepared(
            "var got = 0",
            "method listen(v)",
            "got = v + 1",
            "mend",
            "call g.count = 41",
            "call g.Subscribe(\"listen\")");
        // Subscribe fires the delegate during the call with the current count: 41 + 1 = 42. Script
        // arithmetic gives a float, hence 42f.
        Assert.Equal(42f, harness.Var("got"));

        // onInt is bound before the new definition runs, so firing it with 5 tells the two apart:
        // the old body would give 6, the new one gives 10.
        harness.Run("var me = this", "call me.GameRoot.onInt = \"listen\"", "method listen(v)", "got = v * 2", "mend");
        harness.Game.onInt!(5);
        Assert.Equal(10f, harness.Var("got"));

        // The count is checked when the delegate fires.
        harness.Run("method listen()", "mend");
        // The number in the message is the method's parameter count, not the number of arguments
        // passed.
        Assert.Equal("Method listen expects 0 args", Assert.Throws<ScriptException>(() => harness.Game.onInt!(1)).Message);
    }

    [Fact]
    public void Delegate_types_with_a_result_cannot_be_bound()
    {
        var harness = Prepared("method m()", "mend", "var me = this");

        Assert.Throws<ScriptException>(() => harness.Run("call me.GameRoot.producer = \"m\""));
        // The failed assignment must leave the field as it was, with no half-bound delegate.
        Assert.Null(harness.Game.producer);
    }

    [Fact]
    public void Types_are_found_through_usings_only_after_the_using_line_ran()
    {
        var harness = new ScriptHarness();

        // The failed run adds no using, so the next line starts from the same state. There the
        // full name works before the using line and the short name after it.
        Assert.Equal("Type not found: Gadget", harness.Fails("var a = new Gadget()"));
        harness.Run("var full = new ScriptFixtures.Gadget()", "using ScriptFixtures", "var plain = new Gadget()");

        Assert.IsType<Gadget>(harness.Var("full"));
        Assert.IsType<Gadget>(harness.Var("plain"));
        Assert.Equal(typeof(Counter), ScriptEngine.ResolveType("Counter", harness.Root));
        Assert.Equal(typeof(Outer.Inner), ScriptEngine.ResolveType("Outer.Inner", harness.Root));
        // Short names are looked up through the context's usings; with no context there are none
        // to try.
        Assert.Null(ScriptEngine.ResolveType("Counter", null));
        // Platform types are not reachable by name.
        Assert.Null(ScriptEngine.ResolveType("System.IO.File", harness.Root));
        // Array syntax does not resolve, even with an element type that does.
        Assert.Null(ScriptEngine.ResolveType("ScriptFixtures.Gadget[]", harness.Root));
    }

    [Fact]
    public void The_denylist_hook_hides_types_usings_and_members()
    {
        var policy = new ListPolicy();
        policy.DeniedTypes.Add(typeof(DeniedThing));
        // Puts the policy in force until the test ends. The object stays live: entries added to it
        // further down affect the lookups that follow.
        using var scope = new PolicyScope(policy);
        var harness = new ScriptHarness();

        // A denied type gives the same text as a type that does not exist, so a script cannot tell
        // the two apart.
        Assert.Equal("Type not found: ScriptFixtures.DeniedThing", harness.Fails("var d = new ScriptFixtures.DeniedThing()"));
        Assert.Equal("Unknown root: DeniedThing", harness.Fails("using ScriptFixtures", "var v = DeniedThing.v"));

        // A denied prefix is dropped silently, and a prefix denied later stops working at once.
        policy.DeniedUsings.Add("Script");
        using (var capture = new LogCapture())
        {
            // "Script" denies by prefix and so covers ScriptFixtures.Sub. The line is skipped
            // without an error or a log entry, and the rest of the script goes on.
            harness.Run("using ScriptFixtures.Sub", "var ok = 1");
            Assert.Empty(capture.Entries);
        }
        // The earlier using remains in the list although its prefix is now denied. The denial is
        // applied again at lookup, which is why Gadget no longer resolves on the next line.
        Assert.Equal(["ScriptFixtures"], harness.Root.Usings);
        Assert.Equal("Type not found: Gadget", harness.Fails("var g = new Gadget()"));

        // Members are denied by bare name. Reading count and calling F then fail with the texts
        // used for members that do not exist.
        policy.DeniedMembers.Add("count");
        policy.DeniedMembers.Add("F");
        Assert.Equal("Member not found: count", harness.Fails("var c = gadget.count"));
        Assert.Equal("Method not found: ScriptFixtures.Gadget.F", harness.Fails("call gadget.F(1)"));
    }

    [Fact]
    public void Reflection_objects_stay_out_of_reach()
    {
        // Reading the delegate into d is allowed; it is the later step from d to one of its
        // members that is refused.
        var harness = Prepared("method m()", "mend", "var me = this", "call me.GameRoot.onFire = \"m\"", "var d = me.GameRoot.onFire");

        // The denylist names the type that keeps a member out of reach.
        Assert.Equal("Type not allowed in scripts: System.Delegate", harness.Fails("var m = d.Method"));
        Assert.Equal("Type not allowed in scripts: System.Reflection.Assembly", harness.Fails("call g.Home()"));
        // A type value is the static side of its type: its reflection members cannot be read.
        Assert.Equal("Member not found: Assembly", harness.Fails("var t = call g.GetType()", "var a = t.Assembly"));
    }

    [Fact]
    public void Direct_calls_walk_dotted_method_names()
    {
        var harness = Prepared();

        // Walks from the given object through gadget to F and calls it with 3, with no script line
        // or variable involved.
        Assert.Equal(30, harness.Engine.Call(harness.Game, "gadget.F", [3]));
        var error = Assert.Throws<ScriptException>(() => harness.Engine.Call(harness.Game, "nothing.F", [3]));
        Assert.Equal("Object is null at 'nothing' in path 'nothing.F'", error.Message);
        // Splits a path at its first name: g resolves to the gadget object, and the remaining text
        // "count" is handed back unresolved for the caller to walk.
        var (start, rest) = harness.Engine.ResolveRoot("g.count", harness.Root);
        Assert.Same(harness.Game.gadget, start);
        Assert.Equal("count", rest);
        // Commas inside parentheses or quotes do not split. The blank after a comma stays with its
        // argument, so callers get untrimmed pieces.
        Assert.Equal(["a", " (b, c)", " \"d,e\""], harness.Engine.SplitArgs("a, (b, c), \"d,e\""));
    }

    /// <summary>
    /// Rows give an argument, the parameter type, whether it fits and the value it turns into.
    /// Halves go to even (2.5 to 2, 3.5 to 4), and values outside the target's range do not fit
    /// (3e10 for int, -1 for uint). Integers and characters convert both ways through the character
    /// code, while an integer is not accepted for an enum.
    /// </summary>
    [Theory]
    [InlineData(1, typeof(bool), true, true)]
    [InlineData(0, typeof(bool), true, false)]
    [InlineData(2.5f, typeof(int), true, 2)]
    [InlineData(3.5f, typeof(int), true, 4)]
    [InlineData(3e10f, typeof(int), false, null)]
    [InlineData("12", typeof(long), true, 12L)]
    [InlineData("1.5", typeof(double), true, 1.5)]
    [InlineData("TRUE", typeof(bool), true, true)]
    [InlineData("nope", typeof(int), false, null)]
    [InlineData(true, typeof(float), true, 1f)]
    [InlineData(65, typeof(char), true, 'A')]
    [InlineData('A', typeof(int), true, 65)]
    [InlineData("ab", typeof(char), false, null)]
    [InlineData(1.5f, typeof(char), false, null)]
    [InlineData(0.5f, typeof(string), true, "0.5")]
    [InlineData(1, typeof(GadgetMode), false, null)]
    [InlineData(1, typeof(int?), true, 1)]
    [InlineData(-1, typeof(uint), false, null)]
    public void ParametersMatch_uses_the_general_conversion(object arg, Type parameter, bool fits, object? converted)
    {
        var harness = new ScriptHarness();
        // Closing the generic method over the row's type yields a real parameter of that type, so
        // one probe serves for all rows.
        var method = typeof(ParameterProbe).GetMethod(nameof(ParameterProbe.Take))!.MakeGenericMethod(parameter);
        object?[] args = [arg];

        Assert.Equal(fits, harness.Engine.ParametersMatch(method.GetParameters(), args));
        // ParametersMatch writes the converted value back into the array it was given. After a
        // mismatch the array's content is left unchecked here.
        if (fits) Assert.Equal(converted, args[0]);
    }

    public static class ParameterProbe
    {
        /// <summary>
        /// Needed for its signature alone; the test reads its parameters and does not invoke it.
        /// </summary>
        public static void Take<T>(T value) { }
    }
}
