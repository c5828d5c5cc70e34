/*
 * Tests how VyxScriptLoader starts up: it registers standalone script files, then decides whether
 * the mods run. RunLoader drives the Load routine by hand. When an enabled mod exists,
 * SafeModeQuestion.Ask receives a callback, and Loaded stays false until that callback is called;
 * true means safe mode, with the mods off. AskHere stores the callbacks in a list so a test can
 * answer when it likes, and Probe.calls shows which listeners ran.
 */
using System.Collections;
using Corvanth.Engine;
using Corvanth.Game.Tests.Mods;
using ModFixtures;
using Tarnvel;
using Tarnvel.Mods;
using VyxScript;

namespace Corvanth.Game.Tests.Scripting;

/// <summary>
/// ModWorld supplies the data folder, the mods and the runner, and is disposed after each test; the
/// loader is made after it, in the constructor.
/// </summary>
public class VyxScriptLoaderTests : IDisposable
{
    private readonly ModWorld world = new();
    private readonly VyxScriptLoader loader;
    private readonly List<Action<bool>> questions = [];

    public VyxScriptLoaderTests()
    {
        loader = new GameObject("Loaders").AddComponent<VyxScriptLoader>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>Runs the start-up routine to its end, as the orchestrator's frames would.</summary>
    private void RunLoader(VyxScriptLoader? other = null)
    {
        var running = other ?? loader;
        IEnumerator routine = running.Load();
        Assert.True(routine.MoveNext());
        // The first frame only waits.
        Assert.False(running.Loaded);
        while (routine.MoveNext()) { }
        Assert.Same(running, VyxScriptLoader.Instance);
    }

    /// <summary>
    /// Records the answer callback without calling it, which leaves start-up waiting.
    /// </summary>
    private void AskHere() => SafeModeQuestion.Ask = questions.Add;

    /// <summary>
    /// The file name is chosen apart from the record's id, so tests can make the two agree or
    /// differ. Returns the path on disk.
    /// </summary>
    private string WriteStandalone(string fileName, VyxScriptWrapper record)
    {
        string path = world.Data.Full(VyxScriptLoader.ScriptsFolder + fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, record.ToVyx());
        return path;
    }

    [Fact]
    public void Standalone_scripts_register_first_file_per_id_and_always_start_disabled()
    {
        var kept = new VyxScriptWrapper("kept") { enabled = true, runnerId = "door" };
        string keptFile = WriteStandalone("kept.vyx", kept);
        // Same id in a second file, so only one of the two can be registered.
        var twin = new VyxScriptWrapper("twin") { id = kept.id };
        WriteStandalone("twin.txt", twin);
        WriteStandalone("other", new VyxScriptWrapper("other"));
        File.WriteAllText(world.Data.Full("/local/scripts/broken.vyx"), "{ nope");
        // Registered before the run and absent from the expected names, so Load has to empty the
        // registry first.
        VyxScriptLoader.AddScript(new VyxScriptWrapper("stale"));

        RunLoader();

        string[] listed = ReadWrite.GetFiles(VyxScriptLoader.ScriptsFolder, true);
        // Which file comes first depends on the directory listing, so the expected name is worked
        // out from the same listing instead of being fixed.
        string firstOfId = listed.First(f => f.EndsWith("kept.vyx") || f.EndsWith("twin.txt")).EndsWith("kept.vyx") ? "kept" : "twin";
        // False sorts before true, so "other" always comes last whatever the registration order.
        // The unreadable file adds no entry and does not stop the others.
        Assert.Equal([firstOfId, "other"], VyxScriptLoader.scripts.Values.Select(r => r.name).OrderBy(n => n == "other"));
        Assert.All(VyxScriptLoader.scripts.Values, r => Assert.False(r.enabled));
        // Disabling happens in memory only; the file keeps its enabled flag.
        Assert.Contains("\"enabled\": true", File.ReadAllText(keptFile));
        Assert.True(loader.Loaded);
    }

    [Fact]
    public void With_an_enabled_mod_the_question_holds_start_up_and_yes_keeps_every_mod_off_for_the_run()
    {
        world.LocalMod("m", true, ModWorld.Listener("loaded", "OnModLoadedCallback", 2), ModWorld.Listener("tick", "TickCallback", 0));
        AskHere();

        RunLoader();

        var answer = Assert.Single(questions);
        Assert.False(loader.Loaded);
        answer(true);
        // Only the first answer counts: a later no must not turn the mods back on, as the checks
        // below show.
        answer(false);

        Assert.True(loader.Loaded);
        Assert.False(ModWorld.Loaded("m").enabled);
        // Safe mode lasts for this run because the mod's file still says enabled.
        Assert.Contains("\"enabled\": true", File.ReadAllText(world.Data.Full("/local/mods/m/mod.json")));
        ModsManager.CallMethodEveryScripts("TickCallback");
        // Neither the loaded event nor the tick reached the mod.
        Assert.Empty(Probe.calls);

        // A completed workshop task reads the mods from disk again: the enabled ones run.
        ModsManager.OnTaskComplete(new CurrentWorkTask());
        Assert.Equal(["loaded"], Probe.calls);
    }

    [Fact]
    public void Answering_no_runs_the_enabled_mods_and_the_headless_question_answers_no()
    {
        world.LocalMod("m", true, ModWorld.Listener("loaded", "OnModLoadedCallback", 2));
        AskHere();
        RunLoader();

        questions.Single()(false);

        Assert.True(loader.Loaded);
        Assert.Equal(["loaded"], Probe.calls);

        // With this handler the answer comes during the routine itself, so Loaded is already true
        // when RunLoader returns.
        SafeModeQuestion.Ask = SafeModeQuestion.AnswerNo;
        // Drops the first loader's call, so the one seen below belongs to the second start-up.
        Probe.calls.Clear();
        var headless = new GameObject("Loaders 2").AddComponent<VyxScriptLoader>();
        RunLoader(headless);
        Assert.True(headless.Loaded);
        Assert.Equal(["loaded"], Probe.calls);
    }

    [Fact]
    public void Without_enabled_mods_there_is_no_question_and_subscribers_still_get_the_loaded_event()
    {
        world.LocalMod("off", false, ModWorld.Listener("off", "OnModLoadedCallback", 2));
        var setup = ModWorld.Listener("setup", "OnModLoadedCallback", 2);
        // Run has to come before Subscribe, because a record has no scriptContext until it has
        // run.
        setup.Run(world.Runner);
        ModsManager.Subscribe(setup.scriptContext!);
        AskHere();

        RunLoader();

        Assert.Empty(questions);
        Assert.True(loader.Loaded);
        // The disabled mod listens for the same event, so its absence here shows that it was left
        // out.
        Assert.Equal(["setup"], Probe.calls);
    }

    [Fact]
    public void A_dedicated_server_turns_the_mods_off_without_a_question_or_an_event()
    {
        world.LocalMod("m", true, ModWorld.Listener("loaded", "OnModLoadedCallback", 2));
        VyxScriptLoader.IsDedicatedServer = static () => true;
        // Installed only to notice a question that should not come.
        AskHere();

        RunLoader();

        Assert.Empty(questions);
        Assert.True(loader.Loaded);
        Assert.False(ModWorld.Loaded("m").enabled);
        Assert.Empty(Probe.calls);
    }

    [Fact]
    public void Adding_keeps_the_registered_record_and_removing_deletes_the_id_file_only()
    {
        var record = new VyxScriptWrapper("a");
        string idFile = WriteStandalone(record.id + ".vyx", record);
        // A second file with the same record under another name; removal goes by id and must leave
        // it alone.
        string otherName = WriteStandalone("renamed.vyx", record);

        VyxScriptLoader.AddScript(record);
        VyxScriptLoader.AddScript(new VyxScriptWrapper("b") { id = record.id });
        // The later record with the same id is ignored, not swapped in.
        Assert.Same(record, VyxScriptLoader.scripts[record.id]);

        VyxScriptLoader.RemoveScript(record);
        Assert.Empty(VyxScriptLoader.scripts);
        Assert.False(File.Exists(idFile));
        Assert.True(File.Exists(otherName));

        // An id read from a file never reaches outside the scripts folder.
        File.WriteAllText(world.Data.Full("/victim.vyx"), "keep");
        using var capture = new LogCapture();
        VyxScriptLoader.RemoveScript(new VyxScriptWrapper { id = "../victim" });
        Assert.True(File.Exists(world.Data.Full("/victim.vyx")));
        Assert.True(capture.Contains("Refused to delete", LogLevel.Error));
    }
}
