/*
 * Checks which types scripts can reach and which ones end the run with an error. Every test gets
 * its own engine, context and Snoop, the latter offered to scripts through a Holder as the game
 * root. Rows of Escapes go through Fails and must give an exact message, while rows of
 * StillReachable go through Run and must leave a value in r. The lists in TetoTerritory are static
 * and outlive a test, so a test that adds entries has to take them out again.
 */
using Corvanth.Engine;
using DenylistFixtures;
using VyxScript;

namespace Corvanth.Game.Tests.Scripting;

/// <summary>The denylist as scripts from mods, the host and downloads meet it.</summary>
public class ScriptDenylistTests
{
    static ScriptDenylistTests()
    {
        // Makes the fixture assembly known to scripts, so that a later "Type not found: Snoop"
        // cannot be put down to an unregistered assembly.
        ScriptModules.Register(typeof(Snoop).Assembly);
    }

    /// <summary>
    /// Scripts and assertions share this one instance, so what a script did to it can be read from
    /// the test afterwards.
    /// </summary>
    private readonly Snoop snoop = new();
    private readonly ScriptEngine engine = new();
    private readonly ScriptContext root;

    public ScriptDenylistTests()
    {
        Log.ConsoleEnabled = false;
        root = new ScriptContext(new Holder(snoop), engine);
    }

    /// <summary>
    /// Serves as the game root: its field name is what lets a script line begin with "snoop".
    /// </summary>
    public sealed class Holder(Snoop snoop)
    {
        public Snoop snoop = snoop;
    }

    /// <summary>
    /// Both namespaces are opened ahead of the given lines, so types such as GameScenes and Color
    /// resolve by short name. It also means that ReadWrite, which lives in Tarnvel, stays unknown
    /// although its namespace is open.
    /// </summary>
    private void Run(params string[] lines) => engine.Run(["using Tarnvel", "using Corvanth.Engine", .. lines], root);

    /// <summary>
    /// Assert.Throws accepts only the exact type, so a platform exception that came through
    /// unwrapped would fail the test.
    /// </summary>
    private string Fails(params string[] lines) => Assert.Throws<ScriptException>(() => Run(lines)).Message;

    /// <summary>
    /// A denied type looked up by name gives the same error as a type that does not exist, while
    /// one already in hand as a value gives "Type not allowed". In rows of several lines the
    /// earlier ones must succeed: holding the Type from Find is accepted, and using its static side
    /// is what fails. Type.GetType searches only the calling assembly and the core library for a
    /// bare name, so types from elsewhere, such as Process, are written with their assembly.
    /// </summary>
    public static TheoryData<string, string[], string> Escapes => new()
    {
        // By full name or short name: platform and denied types are not found; the error names what was written.
        { "full name", ["var f = new System.IO.FileInfo(\"x\")"], "Type not found: System.IO.FileInfo" },
        { "full name", ["var s = new Corvanth.Engine.AnalyticsService.FileSink(\"/tmp/x\")"], "Type not found: Corvanth.Engine.AnalyticsService.FileSink" },
        { "short name", ["call ReadWrite.WriteString(\"/x.txt\", \"y\", true)"], "Unknown root: ReadWrite" },
        { "short name", ["call AtomicFile.WriteAllText(\"/tmp/x\", \"y\")"], "Unknown root: AtomicFile" },
        { "short name", ["using VyxScript", "var l = call TetoTerritory.GetTypes()"], "Unknown root: TetoTerritory" },
        { "short name", ["using Corvanth.Engine.UI", "var t = call ImagePicker.LoadTexture(\"/home/someone/photo.png\")"], "Unknown root: ImagePicker" },
        { "full name", ["var o = new Corvanth.Engine.UI.FilePickerOptions()", "var s = new Corvanth.Engine.UI.FilePickerSession(o)"], "Type not found: Corvanth.Engine.UI.FilePickerSession" },
        { "short name", ["using Corvanth.Engine.UI", "var d = FilePicker.Current"], "Unknown root: FilePicker" },

        // Type values from a by-name lookup stand for their static side, which is checked.
        { "Type.GetType", ["var t = call snoop.Find(\"System.IO.File\")", "call t.Delete(\"/tmp/never\")"], "Type not allowed in scripts: System.IO.File" },
        { "Type.GetType", ["var t = call snoop.Find(\"System.Diagnostics.Process, System.Diagnostics.Process\")", "call t.Start(\"sh\")"], "Type not allowed in scripts: System.Diagnostics.Process" },
        { "Type.GetType", ["var t = call snoop.Find(\"System.Net.Sockets.Socket, System.Net.Sockets\")", "var v = t.OSSupportsIPv4"], "Type not allowed in scripts: System.Net.Sockets.Socket" },
        { "Type.GetType", ["var t = call snoop.Find(\"System.Threading.Thread\")", "call t.Sleep(1)"], "Type not allowed in scripts: System.Threading.Thread" },
        { "Type.GetType", ["var t = call snoop.Find(\"System.Reflection.Assembly\")", "call t.LoadFrom(\"x.dll\")"], "Type not allowed in scripts: System.Reflection.Assembly" },
        { "Type.GetType", ["var t = call snoop.Find(\"System.Type\")", "var f = call t.GetType(\"System.IO.File\")"], "Type not allowed in scripts: System.Type" },
        { "Type.GetType", ["var t = call snoop.Find(\"Tarnvel.ReadWrite, Corvanth.Game\")", "var p = t.PATH"], "Type not allowed in scripts: Tarnvel.ReadWrite" },
        { "Type.GetType", ["var t = call snoop.Find(\"System.Environment\")", "call t.Exit(3)"], "Type not allowed in scripts: System.Environment" },

        // Reflection and denied objects reached from allowed objects.
        { "reflection", ["call snoop.Home()"], "Type not allowed in scripts: System.Reflection.Assembly" },
        { "reflection", ["var e = call snoop.Failure()", "var m = e.TargetSite"], "Type not allowed in scripts: System.Reflection.MethodBase" },
        { "reflection", ["var i = snoop.info", "call i.Delete()"], "Type not allowed in scripts: System.IO.FileInfo" },
        { "reflection", ["var n = snoop.infos.Count"], "Type not allowed in scripts: System.IO.FileInfo" },
        { "reflection", ["var me = this", "call me.Engine.Call(snoop.info, \"Delete\", null)"], "Type not allowed in scripts: System.IO.FileInfo" },

        // Delegates are judged by the code they would run.
        { "delegate", ["var ok = call snoop.probe.Invoke(\"/etc/hostname\")"], "Type not allowed in scripts: System.IO.File" },
        { "delegate", ["call snoop.Run(snoop.collect)"], "Type not allowed in scripts: System.GC" },
        { "delegate", ["call snoop.mine = snoop.collect"], "Type not allowed in scripts: System.GC" },
        { "delegate", ["method m()", "mend", "call snoop.mine = \"m\"", "var d = snoop.mine", "call d.DynamicInvoke(null)"], "Type not allowed in scripts: System.Delegate" },

        // The JSON library: no denied target types, no access to the serialiser's settings.
        { "JSON", ["var t = call snoop.Find(\"System.IO.FileInfo\")", "var j = call MyJson.TryParse(\"{}\")", "var x = call j.ToObject(t)"], "Type not allowed in scripts: System.IO.FileInfo" },
        { "JSON", ["call JsonRecord.Settings.MaxDepth = 1000"], "Type not allowed in scripts: Newtonsoft.Json.JsonSerializerSettings" },
        { "JSON", ["var s = EngineJson.Serializer", "var t = call snoop.GetType()", "var j = call MyJson.TryParse(\"{}\")", "var x = call j.ToObject(t, s)"], "Type not allowed in scripts: Newtonsoft.Json.JsonSerializer" },
    };

    /// <summary>
    /// One row assigns a script method to snoop.mine before it fails at DynamicInvoke, which is why
    /// mine may afterwards hold a delegate whose target is the engine's own invoker, but no other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Escapes))]
    public void Escape_attempts_end_in_a_script_error_naming_the_denied_type(string route, string[] lines, string expected)
    {
        // The route only labels the row and has no part in the outcome.
        Assert.NotEmpty(route);
        Assert.Equal(expected, Fails(lines));
        // Nothing was run or handed over on the way.
        Assert.True(snoop.mine is null || snoop.mine.Target is ScriptEngine.ScriptActionInvoker);
        // Run raises relayed before it calls the action, so zero means the denied delegate was
        // stopped before the method body was entered.
        Assert.Equal(0, snoop.relayed);
    }

    /// <summary>
    /// Each row leaves its result in r. Snoop is new for every row, so adding 4 to its three
    /// numbers gives 4 items, and converting "{}" to a Snoop gives one with its initial three.
    /// </summary>
    public static TheoryData<string[], object?> StillReachable => new()
    {
        // The game's own namespaces.
        { ["var r = GameScenes.Menu"], "menu" },
        // Engine value types and the maths types behind them.
        { ["var c = new Color(1, 0.5, 0, 1)", "var r = c.G"], 0.5f },
        { ["var r = snoop.spot.Y"], 2f },
        // Plain collections.
        { ["call snoop.numbers.Add(4)", "var r = snoop.numbers.Count"], 4 },
        { ["var r = call snoop.scores.ContainsKey(\"a\")"], true },
        // The JSON object model.
        { ["var j = call MyJson.TryParse(\"{'a': 7}\")", "var v = call j.GetValue(\"a\")", "var r = call v.ToString()"], "7" },
        { ["var t = call snoop.GetType()", "var j = call MyJson.TryParse(\"{}\")", "var x = call j.ToObject(t)", "var r = x.numbers.Count"], 3 },
        // Exceptions the game hands over, and delegates made from script methods.
        { ["var e = call snoop.Failure()", "var r = e.Message"], "broken on purpose" },
        { ["method m()", "mend", "call snoop.Run(\"m\")", "var r = snoop.relayed"], 1 },
    };

    [Theory]
    [MemberData(nameof(StillReachable))]
    public void Game_types_value_types_collections_and_the_json_model_stay_reachable(string[] lines, object? expected)
    {
        // A line that is refused throws here, so the comparison below is reached only if
        // everything in the row was allowed.
        Run([.. lines]);

        Assert.Equal(expected, root.Variables["r"]);
    }

    [Fact]
    public void The_lists_are_live_and_a_listed_type_is_out_wherever_it_is_reached()
    {
        try
        {
            // The start-up script receives both lists and may extend them.
            var record = new VyxScriptWrapper("setup")
            {
                script = ["method AskForbiddenCallback(usings, types)", "call usings.Add(\"DenylistFixtures\")", "var t = call snoop.GetType()", "call types.Add(t)", "mend"],
            };
            // The lists themselves are passed, not copies, so what the script adds is in force for
            // the checks that follow.
            record.CallMethod(new Holder(snoop), "AskForbiddenCallback", [TetoTerritory.GetUsings(), TetoTerritory.GetTypes()]);

            Assert.Contains(typeof(Snoop), TetoTerritory.forbiddenTypes);
            // The using line raises no error of its own; the run ends only when the short name is
            // looked up.
            Assert.Equal("Type not found: Snoop", Fails("using DenylistFixtures", "var s = new Snoop()"));
            // This Snoop was created and handed to the context before its type was listed, so the
            // check has to be made on access and not when the object is handed over.
            Assert.Equal("Type not allowed in scripts: DenylistFixtures.Snoop", Fails("var n = snoop.numbers"));
            Assert.DoesNotContain("DenylistFixtures", root.Usings);
        }
        finally
        {
            // Left in place, these entries would refuse Snoop to the other tests here, whose
            // scripts depend on it.
            TetoTerritory.forbiddenTypes.Remove(typeof(Snoop));
            TetoTerritory.forbiddenUsings.Remove("DenylistFixtures");
        }
    }

    [Fact]
    public void The_denylist_starts_with_itself_and_the_platform_packages()
    {
        // The list must hold exactly this one type, so the test also depends on other tests having
        // removed what they added.
        Assert.Equal([typeof(TetoTerritory)], TetoTerritory.GetTypes());
        // Being the same object matters: the start-up script extends the denylist by adding to
        // what it was given.
        Assert.Same(TetoTerritory.forbiddenUsings, TetoTerritory.GetUsings());
        Assert.Equal(5, TetoTerritory.GetUsings().Count);

        Run("using Corvanth.Engine.Backends.Raylib", "using Newtonsoft.Json.Linq");
        // Opening a denied namespace is dropped without an error, and only the two usings that Run
        // adds remain. Corvanth.Engine stays open although a namespace below it is denied, and
        // Newtonsoft.Json.Linq cannot be opened although its objects can be used once MyJson
        // returns them.
        Assert.Equal(["Tarnvel", "Corvanth.Engine"], root.Usings);
    }
}
