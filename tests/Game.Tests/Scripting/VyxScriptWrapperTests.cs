/*
 * Pins down how a VyxScriptWrapper record is stored, compiled and called. The storage tests turn a
 * record into a .vyx file or a string, read it back, and compare members or raw bytes. The run
 * tests follow scriptContext: Run builds it from the script lines, and IsInitialized, MethodExists
 * and CallMethod then depend on whether that run finished. The readOnly flag cuts across both, as
 * it blocks changing and saving the lines.
 */
using System.Text.RegularExpressions;
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Tarnvel;
using VyxScript;

namespace Corvanth.Game.Tests.Scripting;

public class VyxScriptWrapperTests
{
    /// <summary>
    /// Lowercase hex in groups of 8-4-4-4-12, the form Guid.ToString() gives by default; upper case
    /// or braces would not match.
    /// </summary>
    private static readonly Regex GuidText = new("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$");

    public VyxScriptWrapperTests()
    {
        Log.ConsoleEnabled = false;
    }

    /// <summary>
    /// Columns are enabled, readOnly, runnerId and the script lines. runnerId comes as null and as
    /// empty text because the two must stay distinct after a load.
    /// </summary>
    public static TheoryData<bool, bool, string?, string[]> Records => new()
    {
        { false, false, null, [] },
        { true, false, "door", ["var x = 1", "", "  indented\tline"] },
        { true, true, "", ["call Log.Info(\"quoted \\\"text\\\" and C:\\\\path\")", "ünïcödé ☃ 🧟", "\u0001\u001f\u007f\u0085 controls"] },
        // Broken surrogate halves and a line that reads like a date must come back as they were.
        { false, true, "d\"oor", ["\ud800 alone", "tail \udc00", "2024-01-02T03:04:05Z"] },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_written_and_read_back_is_byte_identical(bool enabled, bool readOnly, string? runnerId, string[] lines)
    {
        using var folder = new GameDataFolder();
        var record = new VyxScriptWrapper("name \"with\" quotes") { enabled = enabled, runnerId = runnerId, script = [.. lines] };
        string first = folder.Full("/first.vyx");
        record.SaveGlobally(first);
        // Set after the save, because a read-only record writes no file.
        record.readOnly = readOnly;
        byte[] written = File.ReadAllBytes(first);

        var read = VyxScriptWrapper.Load(first)!;
        Assert.Equal(record.id, read.id);
        Assert.Equal(record.name, read.name);
        Assert.Equal(runnerId, read.runnerId);
        Assert.Equal(lines, read.script);
        Assert.Equal(enabled, read.enabled);

        // Cleared so that the loaded record can write. Comparing the files as bytes also catches
        // changes in escaping or member order that the checks above would miss.
        read.readOnly = false;
        string second = folder.Full("/second.vyx");
        read.SaveGlobally(second);
        Assert.Equal(written, File.ReadAllBytes(second));
    }

    [Fact]
    public void The_vyx_text_is_indented_json_with_six_members_in_order()
    {
        // The id is fixed because a new record gets a random one. The expected text has bare \n
        // line ends, so the output must not follow the platform's.
        var record = new VyxScriptWrapper("Door") { id = "0f8e2a4c-1b2d-4e5f-8a9b-0c1d2e3f4a5b", runnerId = "door", script = ["var a = \"b\"", "x\\y"] };

        Assert.Equal(
            "{\n  \"enabled\": false,\n  \"readOnly\": false,\n  \"id\": \"0f8e2a4c-1b2d-4e5f-8a9b-0c1d2e3f4a5b\",\n  \"name\": \"Door\",\n" +
            "  \"runnerId\": \"door\",\n  \"script\": [\n    \"var a = \\\"b\\\"\",\n    \"x\\\\y\"\n  ]\n}",
            record.ToVyx());
        // A null runnerId is written out, not dropped. Just the end is compared, since id and name
        // are random here.
        Assert.EndsWith("\"runnerId\": null,\n  \"script\": []\n}", new VyxScriptWrapper().ToVyx());
    }

    [Fact]
    public void New_records_and_absent_members_take_the_defaults_and_unknown_members_are_ignored()
    {
        var fresh = new VyxScriptWrapper();
        Assert.Matches(GuidText, fresh.id);
        Assert.Equal(fresh.id, fresh.name);
        Assert.False(fresh.enabled || fresh.readOnly || fresh.noError);
        Assert.Null(fresh.runnerId);
        Assert.Empty(fresh.script);
        Assert.Null(fresh.scriptContext);

        var named = new VyxScriptWrapper("Lights");
        Assert.Matches(GuidText, named.id);
        Assert.Equal("Lights", named.name);

        // The unknown member is nested and stands before enabled, so the reader has to skip it
        // whole to reach the last member.
        var read = VyxScriptWrapper.FromVyx("{\"name\": \"n\", \"future\": {\"x\": [1, 2]}, \"enabled\": true}")!;
        Assert.Matches(GuidText, read.id);
        Assert.Equal("n", read.name);
        Assert.True(read.enabled);
        Assert.Empty(read.script);
        Assert.Null(read.runnerId);
    }

    /// <summary>
    /// The rows break in different ways: no text, no JSON, an array as root, an object cut short,
    /// members of the wrong type, and a second value after a complete record. The result is null
    /// and an error line naming the source, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[\"a\"]")]
    [InlineData("{\"id\": \"a\"")]
    [InlineData("{\"enabled\": \"yes\"}")]
    [InlineData("{\"script\": [\"a\", 2]}")]
    [InlineData("{\"name\": 5}")]
    [InlineData("{} {}")]
    public void A_text_that_is_no_record_gives_none_and_an_error_line(string text)
    {
        using var capture = new LogCapture();

        Assert.Null(VyxScriptWrapper.FromVyx(text, "broken.vyx"));
        Assert.True(capture.Contains("broken.vyx", LogLevel.Error));
    }

    [Fact]
    public void Running_starts_from_nothing_marks_the_old_scope_and_logs_the_success()
    {
        var record = new VyxScriptWrapper("Counter") { script = ["var runs = 1", "method Get()", "return runs", "mend"] };
        using var capture = new LogCapture();

        record.Run(null);
        // Held here because the next Run puts a new context in the record, and the old one must
        // then be disposed.
        var first = record.scriptContext!;
        Assert.True(record.IsInitialized());
        Assert.True(record.MethodExists("Get"));
        Assert.True(capture.Contains("Script \"Counter\" successfully compiled! \nId: " + record.id, LogLevel.Info));

        record.script = ["method Other()", "mend"];
        record.Run(null);
        Assert.True(first.disposed);
        Assert.False(record.scriptContext!.disposed);
        Assert.False(record.MethodExists("Get"));
        Assert.True(record.MethodExists("Other"));
    }

    [Fact]
    public void A_failed_run_keeps_its_scope_but_counts_as_not_initialised_and_is_run_again_by_a_call()
    {
        var root = new Tally();
        // The count line stands before the failing call, so root.count tells how often the script
        // ran: 1 after Run, 2 after the first CallMethod, 3 once the bad line is removed, and
        // still 3 after the later calls.
        var record = new VyxScriptWrapper { script = ["method Get(a)", "return a", "mend", "count = count + 1", "call Nowhere.Fail()"] };

        Assert.Throws<ScriptException>(() => record.Run(root));
        Assert.False(record.noError);
        // The failed run's context still holds Get, yet MethodExists denies it, so the Methods
        // table alone does not tell whether a method counts as available.
        Assert.True(record.scriptContext!.Methods.ContainsKey("Get"));
        Assert.False(record.IsInitialized());
        Assert.False(record.MethodExists("Get"));

        // Every call runs a failed record again, whole, and its error reaches the caller.
        Assert.Throws<ScriptException>(() => record.CallMethod(root, "Get", [7]));
        Assert.Equal(2, root.count);

        record.script.RemoveAt(record.script.Count - 1);
        Assert.Equal(7, record.CallMethod(root, "Get", [7]));
        Assert.Equal(3, root.count);
        // Once initialised it is not run again; a missing method or another argument count gives null.
        Assert.Null(record.CallMethod(root, "Get", []));
        Assert.Null(record.CallMethod(root, "Missing", [1]));
        Assert.Equal(3, root.count);
    }

    [Fact]
    public void A_call_on_a_record_never_run_runs_it_first_with_the_given_root()
    {
        var root = new Tally();
        var record = new VyxScriptWrapper { script = ["count = 10", "method Twice()", "return count * 2", "mend"] };

        // Script arithmetic gives a float, so 10 * 2 is compared with 20f.
        Assert.Equal(20f, record.CallMethod(root, "Twice", []));
        Assert.Same(root, record.scriptContext!.GameRoot);
    }

    /// <summary>
    /// Serves as game root: the scripts read and write its field by the bare name count.
    /// </summary>
    public sealed class Tally
    {
        public int count;
    }

    [Fact]
    public void A_read_only_record_keeps_its_lines_and_writes_and_logs_nothing()
    {
        using var folder = new GameDataFolder();
        var record = new VyxScriptWrapper { readOnly = true, script = ["var a = 1"] };
        using var capture = new LogCapture();

        // Both calls are ignored silently, without an exception. The same calls take effect below
        // once the flag is cleared.
        record.SetScript(["var b = 2"]);
        record.SaveGlobally(folder.Full("/ro.vyx"));

        Assert.Equal(["var a = 1"], record.script);
        Assert.False(File.Exists(folder.Full("/ro.vyx")));
        Assert.Empty(capture.Entries);

        record.readOnly = false;
        record.SetScript(["var b = 2"]);
        record.SaveGlobally(folder.Full("/rw.vyx"));
        Assert.Equal(["var b = 2"], record.script);
        Assert.True(capture.Contains("Saved script: " + folder.Full("/rw.vyx"), LogLevel.Info));
    }

    [Fact]
    public void Saving_outside_the_data_folder_is_refused()
    {
        using var folder = new GameDataFolder();
        // This path begins with the root's own text without lying in the folder, so a bare prefix
        // comparison would accept it; the second path starts inside and climbs out with "..".
        string outside = folder.Root + "-outside.vyx";
        using var capture = new LogCapture();

        new VyxScriptWrapper().SaveGlobally(outside);
        new VyxScriptWrapper().SaveGlobally(folder.Full("/../escape.vyx"));

        Assert.False(File.Exists(outside));
        Assert.False(File.Exists(Path.GetFullPath(folder.Full("/../escape.vyx"))));
        Assert.Equal(2, capture.Count("Refused a path outside the data folder"));
    }

    [Fact]
    public void The_compact_network_form_carries_the_six_members()
    {
        var record = new VyxScriptWrapper("n") { id = "i", runnerId = "r", script = ["a"] };
        // Run first so that scriptContext is filled; the text must still hold just the stored
        // members, and the record read back has no context until it is run.
        record.Run(null);

        Assert.Equal("{\"enabled\":false,\"readOnly\":false,\"id\":\"i\",\"name\":\"n\",\"runnerId\":\"r\",\"script\":[\"a\"]}", MyJson.TrySerialize(record));
        var back = MyJson.TryDeserialize<VyxScriptWrapper>(MyJson.TrySerialize(record))!;
        Assert.Equal(["a"], back.script);
        Assert.Null(back.scriptContext);
    }
}
