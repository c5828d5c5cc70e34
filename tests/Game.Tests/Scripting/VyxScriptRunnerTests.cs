/*
 * Checks which registered scripts a VyxScriptRunner starts and when. Register puts records into
 * the static VyxScriptLoader.scripts, Runner creates the component, and a host step makes it run;
 * each script reports its name through Probe.Hit, so Probe.calls holds the order. The last test
 * reads the scene files to see that each listed scene contains a matching runner.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Mods;
using ModFixtures;
using Tarnvel;
using VyxScript;

namespace Corvanth.Game.Tests.Scripting;

public class VyxScriptRunnerTests : IDisposable
{
    private readonly ModWorld world = new();

    /// <summary>
    /// The runner list is static, so it is emptied here to keep runners from leaking into the next
    /// test.
    /// </summary>
    public void Dispose()
    {
        VyxScriptRunner.runners.Clear();
        world.Dispose();
    }

    /// <summary>
    /// The Probe.Hit line precedes the extra lines, so a script that fails in one of them has still
    /// reported that it started.
    /// </summary>
    private static VyxScriptWrapper Register(string name, string? runnerId, bool enabled = true, params string[] extra)
    {
        var record = ModWorld.Script(name, ["call Probe.Hit(\"" + name + "\")", .. extra]);
        record.runnerId = runnerId;
        record.enabled = enabled;
        VyxScriptLoader.AddScript(record);
        return record;
    }

    /// <summary>
    /// The id is assigned after the component is added but before any step, so the first pass
    /// already sees it.
    /// </summary>
    private VyxScriptRunner Runner(string runnerId)
    {
        var runner = new GameObject("Runner " + runnerId).AddComponent<VyxScriptRunner>();
        runner.runnerId = runnerId;
        return runner;
    }

    /// <summary>
    /// Matching is by case-sensitive prefix: "door" takes door and door2 but not Door. An empty id
    /// is a prefix of everything, yet records with an empty or null runnerId are still skipped, as
    /// is the disabled one.
    /// </summary>
    [Theory]
    [InlineData("door", new[] { "door", "door2" })]
    [InlineData("Door", new[] { "Door" })]
    [InlineData("", new[] { "door", "door2", "Door", "x" })]
    public void A_runner_runs_the_enabled_records_whose_runner_id_begins_with_its_own(string runnerId, string[] expected)
    {
        Register("door", "door");
        Register("door2", "door2");
        Register("Door", "Door");
        Register("x", "x");
        Register("none", "");
        Register("null", null);
        Register("off", "door", enabled: false);
        var runner = Runner(runnerId);

        world.Host.Step();

        Assert.Equal(expected, Probe.calls);
        // Records that did not run have no context and are filtered out first.
        Assert.All(VyxScriptLoader.scripts.Values.Where(r => r.IsInitialized()), r => Assert.Same(runner, r.scriptContext!.GameRoot));
    }

    [Fact]
    public void An_error_ends_the_pass_and_reaches_the_engine_log()
    {
        Register("first", "door");
        Register("failing", "door", true, "call Nowhere.Fail()");
        Register("after", "door");
        using var capture = new LogCapture();

        Runner("door");
        world.Host.Step();

        // "failing" reports before its bad line; "after" never starts, although its id matches.
        Assert.Equal(["first", "failing"], Probe.calls);
        Assert.True(capture.Contains("Unknown root: Nowhere", LogLevel.Error));
    }

    [Fact]
    public void The_runner_list_follows_enabled_runners_and_reload_runs_each_again()
    {
        Register("door", "door");
        var first = Runner("door");
        // "do" is a prefix of "door" too, so both runners pick up the one record.
        var second = Runner("do");
        Assert.Equal([first, second], VyxScriptRunner.runners);
        world.Host.Step();
        Probe.calls.Clear();

        second.Enabled = false;
        Assert.Equal([first], VyxScriptRunner.runners);
        second.Enabled = true;
        Assert.Equal([first, second], VyxScriptRunner.runners);

        VyxScriptRunner.Reload();
        // One hit per runner. The list was cleared before the toggling, so this also shows that
        // enabling a runner again did not run its scripts.
        Assert.Equal(["door", "door"], Probe.calls);
    }

    [Theory]
    [InlineData("login")]
    [InlineData("menu")]
    [InlineData("game")]
    public void Each_scene_a_player_reaches_carries_a_runner_named_after_it(string scene)
    {
        // Has to come before EnginePaths.ContentRoot is read, so that the path leads to the real
        // scene files.
        Corvanth.Game.Tests.UI.UIWorld.UseRepositoryContent();
        var file = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(EnginePaths.ContentRoot, "scenes", scene + ".scene.json")));
        // Objects without components count as empty, and Single fails on a scene with no runner as
        // well as on one with two.
        var runner = file["objects"]!.SelectMany(o => o["components"] ?? new Newtonsoft.Json.Linq.JArray())
            .Single(c => (string?)c["type"] == "Tarnvel." + nameof(VyxScriptRunner));
        Assert.Equal(scene, (string?)runner["fields"]?["runnerId"]);
        // The scene names its component as text, so the name must also resolve to the real type.
        Assert.Equal(typeof(VyxScriptRunner), TypeResolver.FindComponentType("Tarnvel." + nameof(VyxScriptRunner)));
    }
}
