/*
 * Checks that scripts cannot get at denied types through the library's name lookups, JSON
 * conversions or array wrappers. Prepared builds a harness whose variables hold a JSON wrapper, a
 * game object and a Snoop, and each theory then runs its own lines on top of that. Refusals show
 * in two ways: a name lookup gives null or "Type not found", while a denied Type or value that is
 * already at hand gives "Type not allowed in scripts". The denylist is static state shared with
 * other tests, so a test that adds to it must take its entry out again.
 */
using Corvanth.Engine;
using DenylistFixtures;
using LibraryFixtures;
using VyxScript;
using VyxScriptUtils;

namespace Corvanth.Game.Tests.Scripting;

/// <summary>
/// The library's lookups by name and its JSON conversions give scripts nothing the denylist keeps from
/// them: a denied name reads as unknown, and no denied value is made or read at any depth.
/// </summary>
public class ScriptLibraryDenylistTests
{
    /// <summary>
    /// Runs once, before the first test of the class, so that scripts can name the types of both
    /// fixture assemblies by the time a lookup is tried.
    /// </summary>
    static ScriptLibraryDenylistTests()
    {
        ScriptModules.Register(typeof(SavedRecord).Assembly);
        ScriptModules.Register(typeof(Snoop).Assembly);
    }

    /// <summary>
    /// xUnit builds the class anew for each test case, so each one has its own HeadlessHost in
    /// place before Prepared makes a GameObject. The host is created for what its constructor does;
    /// the instance itself is dropped.
    /// </summary>
    public ScriptLibraryDenylistTests()
    {
        Log.ConsoleEnabled = false;
        _ = new HeadlessHost();
    }

    /// <summary>
    /// The variables must be set before Run, because the line that creates j reads text. The snoop
    /// gives scripts a game object that holds and returns things the denylist refuses.
    /// </summary>
    private static ScriptHarness Prepared(string json = "{}")
    {
        var harness = new ScriptHarness();
        harness.Root.Variables["text"] = json;
        harness.Root.Variables["snoop"] = new Snoop();
        return harness.Run("using VyxScriptUtils", "using Corvanth.Engine", "var j = new JsonWrapper(text)", "var o = new GameObject(\"thing\")");
    }

    /// <summary>
    /// Covers plain names, a name with its assembly, a generic whose argument is a denied type, an
    /// internal type and a name that does not exist. All must give the same result, so a script
    /// cannot tell a denied type from a missing one.
    /// </summary>
    public static TheoryData<string> DeniedNames => new()
    {
        "System.IO.File",
        "System.IO.FileInfo",
        "System.Diagnostics.Process, System.Diagnostics.Process",
        "System.Environment",
        "System.Type",
        "System.Reflection.Assembly",
        "System.Collections.Generic.List`1[[System.IO.FileInfo, System.Private.CoreLib]]",
        "Tarnvel.ReadWrite",
        "Corvanth.Engine.AtomicFile",
        "VyxScript.TetoTerritory",
        // Internal types of the game are no part of what scripts can name.
        "VyxScript.ScriptReach",
        "Nope.Nothing",
    };

    [Theory]
    [MemberData(nameof(DeniedNames))]
    public void A_denied_or_unknown_name_finds_no_type(string name)
    {
        var harness = Prepared();
        harness.Root.Variables["name"] = name;
        // These lookups must fail quietly with null, and SpecifyTypeByName must leave realType
        // unset; the two calls below that need a type to work with must throw instead.
        harness.Run(
            "var t = call VyxHelper.GetTypeByName(name)",
            "var a = new ObjectArrayWrapper()",
            "call a.SpecifyTypeByName(name)",
            "var rt = a.realType",
            "var c = call VyxHelper.GetComponentByName(o, name)");

        Assert.Null(harness.Var("t"));
        Assert.Null(harness.Var("rt"));
        Assert.Null(harness.Var("c"));
        Assert.Equal("Type not found: " + name, harness.Fails("var x = call j.DeserializeName(name)"));
        // Still uses o and name after the failed line before it, so an ordinary script error has
        // to leave the context's variables in place.
        Assert.Equal("Type not found: " + name, harness.Fails("var x = call VyxHelper.AddComponentByName(o, name)"));
    }

    /// <summary>
    /// The counterpart to the denied names: without it, a lookup that found nothing at all would
    /// pass the test above.
    /// </summary>
    [Theory]
    [InlineData("System.String", typeof(string))]
    [InlineData("System.Int64", typeof(long))]
    [InlineData("Tarnvel.ItemData", typeof(Tarnvel.ItemData))]
    [InlineData("Corvanth.Engine.BoxCollider", typeof(BoxCollider))]
    [InlineData("LibraryFixtures.SavedRecord", typeof(SavedRecord))]
    public void Names_scripts_may_use_are_found(string name, Type expected)
    {
        var harness = Prepared();
        harness.Root.Variables["name"] = name;
        harness.Run("var t = call VyxHelper.GetTypeByName(name)");
        Assert.Equal(expected, harness.Var("t"));
    }

    [Fact]
    public void A_type_the_live_list_adds_is_refused_by_name_too()
    {
        var harness = Prepared();
        // The collider is added while it is still allowed, so the null from GetComponentByName
        // below comes from the denial and not from a missing component.
        harness.Run("var box = call VyxHelper.AddComponentByName(o, \"Corvanth.Engine.BoxCollider\")");
        // Changes the static list for the whole process. If the finally block did not remove the
        // entry, later tests that name BoxCollider would fail.
        TetoTerritory.AddType(typeof(BoxCollider));
        try
        {
            harness.Run(
                "var t = call VyxHelper.GetTypeByName(\"Corvanth.Engine.BoxCollider\")",
                "var found = call VyxHelper.GetComponentByName(o, \"BoxCollider\")");
            Assert.Null(harness.Var("t"));
            Assert.Null(harness.Var("found"));
            Assert.Equal("Type not found: Corvanth.Engine.BoxCollider",
                harness.Fails("var again = call VyxHelper.AddComponentByName(o, \"Corvanth.Engine.BoxCollider\")"));
        }
        finally
        {
            TetoTerritory.forbiddenTypes.Remove(typeof(BoxCollider));
        }
    }

    /// <summary>
    /// Each row holds the JSON text that j wraps, the script lines to run and the exact error they
    /// must end with. In the "$type" row the conversion itself succeeds as a SavedRecord, and the
    /// error comes from asking the written-back record for a member it does not have.
    /// </summary>
    public static TheoryData<string, string[], string> JsonEscapes => new()
    {
        // Text naming a type must not become a type value, nor a file object be made from text.
        { "{\"n\":1,\"kind\":\"System.IO.File, System.Private.CoreLib\"}", ["var x = call j.DeserializeName(\"LibraryFixtures.TypeHolder\")"], "Type not allowed in scripts: System.Type" },
        { "{\"n\":1,\"file\":{\"FullName\":\"/etc/hostname\"}}", ["var x = call j.DeserializeName(\"LibraryFixtures.FileHolder\")"], "Type not allowed in scripts: System.IO.FileInfo" },
        { "{\"info\":\"/etc/hostname\"}", ["var x = call j.DeserializeRef(snoop)"], "Type not allowed in scripts: System.IO.FileInfo" },
        // Type names in the text are never read.
        { "{\"$type\":\"System.IO.FileInfo, System.Private.CoreLib\",\"n\":2}", ["var x = call j.DeserializeName(\"LibraryFixtures.SavedRecord\")", "call j.Set(\"r\", x)", "var k = call j.GetChild(\"r\")", "var bad = call k.Get(\"$type\")"], "The JSON object has no member \"$type\"" },
        // Writing a game object to JSON reads none of the denied objects it holds.
        { "{}", ["call j.Set(\"s\", snoop)"], "Type not allowed in scripts: System.IO.FileInfo" },
        { "{}", ["var t = call snoop.Find(\"System.IO.File\")", "call j.Set(\"t\", t)"], "Type not allowed in scripts: System.IO.File" },
        // Denied type values from elsewhere stay refused by the library.
        { "{}", ["var t = call snoop.Find(\"System.IO.FileInfo\")", "var x = call j.Deserialize(t)"], "Type not allowed in scripts: System.IO.FileInfo" },
        { "{}", ["var t = call snoop.Find(\"System.IO.FileInfo\")", "var a = new ObjectArrayWrapper()", "call a.SpecifyType(t)"], "Type not allowed in scripts: System.IO.FileInfo" },
    };

    [Theory]
    [MemberData(nameof(JsonEscapes))]
    public void Json_conversions_neither_make_nor_read_denied_values(string json, string[] lines, string expected)
    {
        // Prepared runs outside Fails, so the JSON must parse and the setup must succeed; the
        // expected error can come from the row's own lines alone.
        Assert.Equal(expected, Prepared(json).Fails(lines));
    }

    [Fact]
    public void Denied_element_types_make_no_arrays_even_when_set_by_game_code()
    {
        // Setting the field from C# goes round SpecifyType, so ToArray has to check the element
        // type itself. The wrapper is empty, which means the type alone is enough to be refused.
        var wrapper = new ObjectArrayWrapper { realType = typeof(FileInfo) };
        Assert.Equal("Type not allowed in scripts: System.IO.FileInfo", Assert.Throws<ScriptException>(() => wrapper.ToArray()).Message);
        Assert.Equal("Type not allowed in scripts: System.IO.FileInfo",
            Assert.Throws<ScriptException>(() => new JsonWrapper().Deserialize(typeof(FileInfo))).Message);
    }
}
