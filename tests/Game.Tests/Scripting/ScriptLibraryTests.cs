/*
 * Exercises the script library's wrapper classes and its random numbers, mostly by running script
 * lines and comparing the variables they leave behind. Run and Fails each start a new
 * ScriptHarness and put the library's using line first, so no state passes from one call to the
 * next. Calling Fails on a harness that Run returned goes on in the same context instead. Expected
 * numbers differ in type on purpose: a literal such as 5 stays an int, while a sum made by the
 * script is a float.
 */
using Corvanth.Engine;
using LibraryFixtures;
using VyxScript;
using VyxScriptUtils;

namespace Corvanth.Game.Tests.Scripting;

/// <summary>The script library's instance classes and random numbers, used from scripts.</summary>
public class ScriptLibraryTests
{
    static ScriptLibraryTests()
    {
        ScriptModules.Register(typeof(SavedRecord).Assembly);
    }

    public ScriptLibraryTests()
    {
        Log.ConsoleEnabled = false;
    }

    /// <summary>
    /// The using line lets the scripts name the wrappers without their namespace. Run returns the
    /// harness itself, so callers can read variables or run more lines on it.
    /// </summary>
    private static ScriptHarness Run(params string[] lines) => new ScriptHarness().Run(["using VyxScriptUtils", .. lines]);

    private static string Fails(params string[] lines) => new ScriptHarness().Fails(["using VyxScriptUtils", .. lines]);

    [Fact]
    public void An_action_wrapper_calls_the_script_method_it_was_given_with_the_invoked_value()
    {
        // The first Invoke has no subscriber and must pass without error or effect. After that a
        // and b call onHit once each, so calls ends at 2.
        var run = Run(
            "var got = 0",
            "var calls = 0",
            "method onHit(v)",
            "got = v",
            "calls = calls + 1",
            "mend",
            "var a = new ActionWrapper()",
            "call a.Invoke(1)",
            "call a.Subscribe(\"onHit\")",
            "call a.Invoke(5)",
            "var afterFive = got",
            "var b = new ActionWrapper(\"onHit\")",
            "call b.Invoke(\"seven\")");

        Assert.Equal(5, run.Var("afterFive"));
        Assert.Equal("seven", run.Var("got"));
        Assert.Equal(2f, run.Var("calls"));
    }

    [Fact]
    public void Unsubscribing_by_name_removes_nothing_while_the_delegate_itself_and_set_do()
    {
        // Two subscriptions of count survive the Unsubscribe by name, so the first Invoke makes n
        // 2. Set replaces both with other, which adds 100 and gives 102. Removing the delegate
        // read from output leaves nothing to call, so the last Invoke keeps 102.
        var run = Run(
            "var n = 0",
            "method count(v)",
            "n = n + 1",
            "mend",
            "method other(v)",
            "n = n + 100",
            "mend",
            "var a = new ActionWrapper(\"count\")",
            "call a.Subscribe(\"count\")",
            "call a.Unsubscribe(\"count\")",
            "call a.Invoke(0)",
            "var afterNames = n",
            "call a.Set(\"other\")",
            "call a.Invoke(0)",
            "var afterSet = n",
            "var d = a.output",
            "call a.Unsubscribe(d)",
            "call a.Invoke(0)");

        Assert.Equal(2f, run.Var("afterNames"));
        Assert.Equal(102f, run.Var("afterSet"));
        Assert.Equal(102f, run.Var("n"));
        // Removing the last delegate leaves null rather than an empty delegate.
        Assert.Null(((ActionWrapper)run.Var("a")!).output);
    }

    [Fact]
    public void A_script_method_of_another_parameter_count_fails_when_the_event_fires()
    {
        // Invoke passes a single value, which a method with two parameters cannot accept.
        Assert.Equal("Method twoArgs expects 2 args", Fails(
            "method twoArgs(a, b)",
            "mend",
            "var a = new ActionWrapper(\"twoArgs\")",
            "call a.Invoke(1)"));
    }

    /// <summary>
    /// first and second are pasted into the script as source text, so text keys carry their own
    /// quotes. keys and values are member names, and the int wrapper spells them in lower case.
    /// </summary>
    [Theory]
    [InlineData("DictionaryIntWrapper", "1", "2", "keys", "values")]
    [InlineData("DictionaryStringWrapper", "\"one\"", "\"two\"", "Keys", "Values")]
    [InlineData("DictionaryObjectWrapper", "1", "\"two\"", "Keys", "Values")]
    public void Dictionary_wrappers_add_replace_look_up_and_remove(string type, string first, string second, string keys, string values)
    {
        // Setting the first key twice replaces "a" with "c", so the count is 2 and "a" is no
        // longer found. The second key is removed twice to show that removing an absent key is no
        // error.
        var run = Run(
            $"var d = new {type}()",
            "var empty = call d.Count()",
            $"var missing = call d.Get({first})",
            $"call d.Set({first}, \"a\")",
            $"call d.Set({second}, \"b\")",
            $"call d.Set({first}, \"c\")",
            "var n = call d.Count()",
            $"var got = call d.Get({first})",
            $"var hasKey = call d.ContainsKey({second})",
            "var hasOld = call d.ContainsValue(\"a\")",
            "var hasNew = call d.ContainsValue(\"c\")",
            $"call d.Remove({second})",
            $"call d.Remove({second})",
            $"var ks = d.{keys}",
            $"var vs = d.{values}",
            "call d.Clear()",
            "var cleared = call d.Count()");

        Assert.Equal(0, run.Var("empty"));
        Assert.Null(run.Var("missing"));
        Assert.Equal(2, run.Var("n"));
        Assert.Equal("c", run.Var("got"));
        Assert.Equal(true, run.Var("hasKey"));
        Assert.Equal(false, run.Var("hasOld"));
        Assert.Equal(true, run.Var("hasNew"));
        // ks and vs were read before Clear but are checked after it, so they must be copies and
        // not live views of the dictionary.
        var onlyKey = Assert.Single((System.Collections.IEnumerable)run.Var("ks")!);
        // The key is an int or a string depending on the row, so both sides are compared as text,
        // with the script quotes trimmed off.
        Assert.Equal(first.Trim('"'), Convert.ToString(onlyKey, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(["c"], (object?[])run.Var("vs")!);
        Assert.Equal(0, run.Var("cleared"));
    }

    [Fact]
    public void A_list_wrapper_acts_on_the_game_list_it_was_given()
    {
        var numbers = new List<int> { 1, 2, 3 };
        var harness = new ScriptHarness();
        harness.Root.Variables["numbers"] = numbers;
        // Add and Remove leave three elements, which Set(0, 9) turns into 9, 3, 4. That puts 3 at
        // index 1, and RemoveAt(2) then drops the 4, leaving 9, 3.
        harness.Run(
            "using VyxScriptUtils",
            "var w = new ListWrapper(numbers)",
            "call w.Add(4)",
            "call w.Remove(1)",
            "call w.Set(0, 9)",
            "var first = call w.Get(0)",
            "var at = call w.IndexOf(3)",
            "var has = call w.Contains(4)",
            "call w.RemoveAt(2)",
            "var n = call w.Count()",
            "var same = call w.Get()");

        Assert.Equal([9, 3], numbers);
        Assert.Equal(9, harness.Var("first"));
        Assert.Equal(1, harness.Var("at"));
        Assert.Equal(true, harness.Var("has"));
        Assert.Equal(2, harness.Var("n"));
        Assert.Same(numbers, harness.Var("same"));

        // A value the list cannot hold fails like the list itself would.
        Assert.Throws<ScriptException>(() => harness.Run("call w.Add(\"text\")"));
    }

    [Fact]
    public void A_list_wrapper_over_something_that_is_no_list_keeps_it_but_its_operations_fail()
    {
        // The constructor takes any value and Get without an index hands it back; the check for a
        // list comes with the first list operation.
        var run = Run("var w = new ListWrapper(5)", "var kept = call w.Get()");
        Assert.Equal(5, run.Var("kept"));
        Assert.Equal("The wrapped object is not a list", run.Fails("call w.Count()"));
    }

    /// <summary>
    /// Each row holds the lines that fill the wrapper a and the array it must give. With no
    /// elements and no type the result is an object array. In the sorting row 3, 1, 2 becomes 1, 2,
    /// 3, then 3, 2, 1, and the insert puts 7 in front.
    /// </summary>
    public static TheoryData<string[], Array> Arrays => new()
    {
        { ["call a.Add(1)"], new[] { 1 } },
        { [], Array.Empty<object>() },
        { ["call a.SpecifyType(VyxTypes.StringType)", "call a.Add(\"x\")"], new[] { "x" } },
        { ["call a.SpecifyTypeByName(\"System.Single\")", "call a.Add(1.5)", "call a.Add(2)"], new[] { 1.5f, 2f } },
        { ["call a.SpecifyTypeBySample(true)", "call a.Add(false)"], new[] { false } },
        { ["call a.Add(3)", "call a.Add(1)", "call a.Add(2)", "call a.Sort()", "call a.Reverse()", "call a.Insert(0, 7)"], new[] { 7, 3, 2, 1 } },
        { ["var b = new ObjectArrayWrapper()", "call b.Add(4)", "call b.Add(5)", "var src = call b.ToArray()", "call a.AddRange(src)", "call a.RemoveAt(0)"], new[] { 5 } },
    };

    [Theory]
    [MemberData(nameof(Arrays))]
    public void An_object_array_wrapper_makes_arrays_of_its_element_type(string[] lines, Array expected)
    {
        var run = Run(["var a = new ObjectArrayWrapper()", .. lines, "var arr = call a.ToArray()", "var again = call a.Get()"]);

        var array = (Array)run.Var("arr")!;
        // Comparing the elements below cannot tell an int[] from an object[] that holds the same
        // ints, so the array type is checked on its own.
        Assert.Equal(expected.GetType(), array.GetType());
        Assert.Equal(expected.Cast<object>(), array.Cast<object>());
        // The type stays set once the first array is made.
        Assert.Equal(expected.GetType().GetElementType(), ((ObjectArrayWrapper)run.Var("a")!).realType);
        // A second conversion must give the same type as the first, now that realType is set.
        Assert.Equal(array.GetType(), run.Var("again")!.GetType());
    }

    [Fact]
    public void Object_array_wrappers_copy_or_share_their_source_and_refuse_elements_of_another_type()
    {
        var shared = new List<object?> { 1 };
        var wrapper = new ObjectArrayWrapper(shared);
        wrapper.Add(2);
        // A list passed to the constructor is used directly, so Add writes into the caller's list
        // and ToList returns that same list.
        Assert.Same(shared, wrapper.ToList());
        // The cast is part of the check: it would throw if ToArray gave an object[].
        Assert.Equal([1, 2], (int[])wrapper.ToArray());

        // Building from another wrapper copies the elements, so adding 3 leaves the source at two.
        // ToArray is not called on the copy, so its realType of int was there without a conversion
        // of its own.
        var copy = new ObjectArrayWrapper(wrapper);
        copy.Add(3);
        Assert.Equal(2, wrapper.Count());
        Assert.Equal(typeof(int), copy.realType);
        Assert.Equal([7, 8], (int[])new ObjectArrayWrapper(new[] { 7, 8 }).ToArray());

        // An int and a text fit no common element type, so the array cannot be made; in the next
        // line the sort cannot put the two in order.
        Assert.Throws<ScriptException>(() => Run("var a = new ObjectArrayWrapper(4)", "call a.Add(1)", "call a.Add(\"x\")", "var arr = call a.ToArray()"));
        Assert.Throws<ScriptException>(() => Run("var a = new ObjectArrayWrapper()", "call a.Add(1)", "call a.Add(\"x\")", "call a.Sort()"));
    }

    [Fact]
    public void Random_numbers_follow_the_engines_generator_and_its_state_replays_them()
    {
        // The state is saved after seeding and before the first draw. Restoring it after two draws
        // makes the next RangeInt repeat the first. RangeInt leaves out its upper bound, so (3, 4)
        // can give 3 alone.
        var run = Run(
            "call RandomWrapper.InitState(42)",
            "var s = RandomWrapper.state",
            "var first = call RandomWrapper.RangeInt(0, 1000)",
            "var v = RandomWrapper.value",
            "call RandomWrapper.state = s",
            "var replay = call RandomWrapper.RangeInt(0, 1000)",
            "var only = call RandomWrapper.RangeInt(3, 4)",
            "var fixedRange = call RandomWrapper.Range(2, 2)",
            "var onSphere = RandomWrapper.onUnitSphere",
            "var inSphere = RandomWrapper.insideUnitSphere",
            "var turn = RandomWrapper.rotationUniform");

        // Seeds the generator again and draws in the script's order, range first and then value;
        // swapping the two asserts would compare different draws.
        GameRandom.InitState(42);
        Assert.Equal(GameRandom.Range(0, 1000), run.Var("first"));
        Assert.Equal(GameRandom.Value, run.Var("v"));
        Assert.Equal(run.Var("first"), run.Var("replay"));
        Assert.Equal(3, run.Var("only"));
        Assert.Equal(2f, run.Var("fixedRange"));
        Assert.Equal(1f, ((System.Numerics.Vector3)run.Var("onSphere")!).Length(), 4);
        // The small excess over 1 leaves room for float rounding.
        Assert.InRange(((System.Numerics.Vector3)run.Var("inSphere")!).Length(), 0f, 1.0001f);
        Assert.Equal(1f, ((System.Numerics.Quaternion)run.Var("turn")!).Length(), 4);
    }
}
