/*
 * Runs short scripts against JsonWrapper and checks the values they read, the errors they end in
 * and the game records that JSON converts to. Over puts JSON text in a script variable, builds the
 * wrapper j from it and runs the given lines in the same harness. Tests then read script variables
 * with Var, or pass more lines to Fails and compare the message.
 */
using Corvanth.Engine;
using LibraryFixtures;
using Newtonsoft.Json.Linq;
using VyxScript;
using VyxScriptUtils;

namespace Corvanth.Game.Tests.Scripting;

/// <summary>JSON objects in scripts: reading members as values, typed reads, edits and conversion to game records.</summary>
public class JsonWrapperTests
{
    /// <summary>
    /// Holds eight top-level members covering the JSON kinds: integer, fraction, text, boolean,
    /// null, arrays and object. The Count row expects 8, so adding a member here changes that row
    /// too.
    /// </summary>
    private const string Sample = "{\"i\":1,\"d\":1.5,\"s\":\"x\",\"b\":true,\"n\":null,\"a\":[1,2],\"mixed\":[1,{\"c\":2}],\"o\":{\"b\":1}}";

    static JsonWrapperTests()
    {
        // Registers the assembly that holds SavedRecord before any script runs, so scripts can
        // name the LibraryFixtures types.
        ScriptModules.Register(typeof(SavedRecord).Assembly);
    }

    public JsonWrapperTests()
    {
        Log.ConsoleEnabled = false;
    }

    private static ScriptHarness Over(string json, params string[] lines)
    {
        var harness = new ScriptHarness();
        // Passing the JSON as a variable keeps its quotes out of the script source. The wrapper is
        // built inside the run, so text that does not parse already throws from Over.
        harness.Root.Variables["text"] = json;
        return harness.Run(["using VyxScriptUtils", "using LibraryFixtures", "var j = new JsonWrapper(text)", .. lines]);
    }

    /// <summary>
    /// Get keeps the parsed kind, so 1 comes back as a long and 1.5 as a double, while the typed
    /// getters convert: GetInt gives an int, GetDouble turns the integer 1 into 1d, and
    /// GetStringArray turns numbers into texts.
    /// </summary>
    public static TheoryData<string, object?> Members => new()
    {
        { "call j.Get(\"i\")", 1L },
        { "call j.Get(\"d\")", 1.5d },
        { "call j.Get(\"s\")", "x" },
        { "call j.Get(\"b\")", true },
        { "call j.Get(\"n\")", null },
        { "call j.GetInt(\"i\")", 1 },
        { "call j.GetLong(\"i\")", 1L },
        { "call j.GetFloat(\"d\")", 1.5f },
        { "call j.GetDouble(\"i\")", 1d },
        { "call j.GetString(\"s\")", "x" },
        { "call j.GetBool(\"b\")", true },
        { "call j.GetIntArray(\"a\")", new[] { 1, 2 } },
        { "call j.GetStringArray(\"a\")", new[] { "1", "2" } },
        { "call j.GetDoubleArray(\"a\")", new[] { 1d, 2d } },
        { "call j.Count()", 8 },
        { "call j.ContainsKey(\"o\")", true },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void Members_read_as_plain_values_of_the_kind_asked(string expression, object? expected)
    {
        var value = Over(Sample, "var r = " + expression).Var("r");
        Assert.Equal(expected, value);
        // The type is compared as well as the value, so an int where a long is due fails the row.
        // For the null member both sides are null.
        Assert.Equal(expected?.GetType(), value?.GetType());
    }

    [Fact]
    public void Objects_come_back_wrapped_and_a_child_that_is_no_object_is_a_wrapper_without_one()
    {
        var run = Over(Sample,
            "var inner = call j.GetChild(\"o\")",
            "var b = call inner.GetInt(\"b\")",
            "var viaGet = call j.Get(\"o\")",
            "var number = call j.GetChild(\"i\")",
            "var missing = call j.GetChild(\"nowhere\")",
            "var shown = call number.ToString()",
            "var array = call j.Get(\"a\")",
            "var parts = call j.GetArray(\"mixed\")");

        Assert.Equal(1, run.Var("b"));
        Assert.Equal(1L, ((JsonWrapper)run.Var("viaGet")!).Get("b"));
        // GetChild does not throw for a number or an absent name; it returns a wrapper whose jObj
        // is null. ToString on such a wrapper gives an empty text, whereas Count ends the run, as
        // a Failures row shows.
        Assert.Null(((JsonWrapper)run.Var("number")!).jObj);
        Assert.Null(((JsonWrapper)run.Var("missing")!).jObj);
        Assert.Equal("", run.Var("shown"));
        // Get hands out an array as the raw JArray. GetArray instead converts element by element:
        // numbers become plain values and objects become wrappers.
        Assert.IsType<JArray>(run.Var("array"));
        var parts = (object?[])run.Var("parts")!;
        Assert.Equal(1L, parts[0]);
        Assert.Equal(2L, ((JsonWrapper)parts[1]!).Get("c"));
    }

    /// <summary>
    /// The lines run after j exists, and the last of them must end the run. The message of the Add
    /// row is worded by Newtonsoft.Json and passes through unchanged, so it depends on that
    /// library's text.
    /// </summary>
    public static TheoryData<string[], string> Failures => new()
    {
        { ["var r = call j.Get(\"nowhere\")"], "The JSON object has no member \"nowhere\"" },
        { ["var r = call j.GetInt(\"nowhere\")"], "The JSON object has no member \"nowhere\"" },
        { ["var r = call j.GetIntArray(\"i\")"], "The JSON member \"i\" is not an array" },
        { ["var r = call j.GetArray(\"o\")"], "The JSON member \"o\" is not an array" },
        { ["var w = call j.GetChild(\"i\")", "var r = call w.Count()"], "The JSON wrapper holds no object" },
        { ["call j.Add(\"i\", 2)"], "Can not add property i to Newtonsoft.Json.Linq.JObject. Property with the same name already exists on object." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Missing_members_and_wrong_kinds_end_the_run(string[] lines, string message)
    {
        // Building j over the sample must succeed on its own; only the lines given to Fails are
        // expected to end in an error.
        var harness = Over(Sample);
        Assert.Equal(message, harness.Fails(lines));
    }

    /// <summary>
    /// The first two rows parse and then fail on conversion in their extra line. The other three
    /// already fail while the wrapper is being built, so they need no line.
    /// </summary>
    [Theory]
    [InlineData("{\"s\":\"x\"}", "var r = call j.GetInt(\"s\")")]
    [InlineData("{\"o\":{}}", "var r = call j.GetBool(\"o\")")]
    [InlineData("[1, 2]", "")]
    [InlineData("{\"a\":", "")]
    [InlineData("not json", "")]
    public void Text_that_is_no_object_or_a_member_that_does_not_convert_is_an_error(string json, string line)
    {
        Assert.Throws<ScriptException>(() => Over(json, line.Length == 0 ? [] : [line]));
    }

    [Fact]
    public void Edits_add_replace_and_remove_members_and_the_text_is_indented()
    {
        // n is set twice and keeps 6, child is added, and none is added and then removed, which
        // leaves a count of 2. The second Remove finds nothing and returns false instead of
        // failing.
        var run = Over("{}",
            "var empty = call j.HasValues()",
            "call j.Set(\"n\", 5)",
            "call j.Set(\"n\", 6)",
            "var child = new JsonWrapper()",
            "call child.Add(\"deep\", true)",
            "call j.Add(\"child\", child)",
            "call j.Set(\"none\", null)",
            "var removed = call j.Remove(\"none\")",
            "var again = call j.Remove(\"none\")",
            "var text = call j.ToString()",
            "var count = call j.Count()",
            "var other = new JsonWrapper(text)",
            "call other.RemoveAll()",
            "var left = call other.Count()");

        Assert.Equal(false, run.Var("empty"));
        Assert.Equal(true, run.Var("removed"));
        Assert.Equal(false, run.Var("again"));
        // Line endings are made uniform first because the indented text may use the platform's
        // own.
        Assert.Equal("{\n  \"n\": 6,\n  \"child\": {\n    \"deep\": true\n  }\n}", ((string)run.Var("text")!).ReplaceLineEndings("\n"));
        Assert.Equal(2, run.Var("count"));
        Assert.Equal(0, run.Var("left"));
    }

    [Fact]
    public void The_object_becomes_a_game_record_by_type_by_name_or_by_sample()
    {
        // The target type is given as a full name, as a type value and through a sample object.
        // The record is then put back into JSON with Set and read as a child, so conversion is
        // covered in both directions.
        var run = Over("{\"n\":3,\"name\":\"crate\",\"list\":[4,5]}",
            "var byName = call j.DeserializeName(\"LibraryFixtures.SavedRecord\")",
            "var t = call VyxHelper.GetTypeByName(\"LibraryFixtures.SavedRecord\")",
            "var byType = call j.Deserialize(t)",
            "var sample = new SavedRecord()",
            "var bySample = call j.DeserializeRef(sample)",
            "var n = byName.n",
            "var saved = new JsonWrapper()",
            "call saved.Set(\"record\", bySample)",
            "var back = call saved.GetChild(\"record\")",
            "var name = call back.GetString(\"name\")");

        foreach (string variable in new[] { "byName", "byType", "bySample" })
        {
            var record = Assert.IsType<SavedRecord>(run.Var(variable));
            Assert.Equal((3, "crate"), (record.n, record.name));
            Assert.Equal([4, 5], record.list);
        }
        Assert.Equal(3, run.Var("n"));
        Assert.Equal("crate", run.Var("name"));
    }
}
