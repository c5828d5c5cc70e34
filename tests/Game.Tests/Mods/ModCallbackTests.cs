/*
 * Checks how events raised through ModsManager reach mod scripts and subscribed scopes. A test
 * writes mods to disk with ModWorld, calls LoadMods, may add scopes with Subscribed, then raises
 * an event and reads what the scripts reported to Probe. Subscribe after LoadMods and raise last,
 * since the expected results depend on what is registered at that moment. The Events table feeds
 * the arity test and is also compared with the enum itself. The remaining tests cover failing
 * scripts, chat vetoes, the timed tick and scene changes.
 */
using Corvanth.Engine;
using ModFixtures;
using Tarnvel;
using VyxScript;

namespace Corvanth.Game.Tests.Mods;

public class ModCallbackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own world and
    /// cleared static state.
    /// </summary>
    private readonly ModWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A scope subscribed as the start-up script's is, run over the global mod runner.</summary>
    private static VyxScriptWrapper Subscribed(VyxScriptWrapper record)
    {
        // The run has to come first: the subscription is made on scriptContext, not on the record,
        // and takes the context this run leaves behind.
        record.Run(GlobalModRunner.Instance);
        ModsManager.Subscribe(record.scriptContext!);
        return record;
    }

    private static void Raise(ModCallback callback, int arity)
    {
        // The loaded event has its own trigger because its arguments differ per receiver: a mod
        // script gets its own record and mod, a subscriber two nulls. The arity is not used on
        // this path.
        if (callback == ModCallback.OnModLoadedCallback)
        {
            ModsManager.TriggerOnModLoaded();
            return;
        }
        // The arguments are just the numbers from 1 up: arity 2 gives [1, 2], and arity 0 gives an
        // empty array.
        var args = Enumerable.Range(1, arity).Select(i => (object?)i).ToArray();
        ModsManager.CallMethodEveryScripts(callback.ToString(), null, null, args);
    }

    /// <summary>
    /// Pairs each event with its argument count. Row order matters as well: the last test compares
    /// the first column with the enum's values in ascending order, so a new event must be added at
    /// its numeric place.
    /// </summary>
    public static TheoryData<ModCallback, int> Events => new()
    {
        { ModCallback.OnModLoadedCallback, 2 },
        { ModCallback.TickCallback, 0 },
        { ModCallback.OnPlayerCreatedCallback, 2 },
        { ModCallback.OnNetworkReadyCallback, 0 },
        { ModCallback.OnNetworkReadyEndCallback, 0 },
        { ModCallback.OnPlayerConnectedCallback, 1 },
        { ModCallback.OnDisconnectCallback, 0 },
        { ModCallback.OnPlayerDisconnectedServerCallback, 1 },
        { ModCallback.OnPlayerConnectedServerCallback, 0 },
        { ModCallback.OnPlayerDieServerCallback, 2 },
        { ModCallback.OnPlayerDieLocalCallback, 2 },
        { ModCallback.OnChatMessageServerCallback, 3 },
        { ModCallback.OnSceneChangedCallback, 1 },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_reaches_every_enabled_script_with_the_matching_arity_and_skips_the_others(ModCallback callback, int arity)
    {
        string name = callback.ToString();
        // Only "a1" matches both name and argument count. For TickCallback, "a-more" declares one
        // parameter while the event passes none, so it must stay silent, as must the listener for
        // another method.
        world.LocalMod("a", true, ModWorld.Listener("a1", name, arity), ModWorld.Listener("a-more", name, arity + 1), ModWorld.Listener("a-other", "SomethingElse", arity));
        world.LocalMod("b", true, ModWorld.Listener("b1", name, arity));
        // Two ways of being off are covered: a disabled script in an enabled mod here, and an
        // enabled script in a disabled mod below.
        var off = ModWorld.Listener("b-off", name, arity);
        off.enabled = false;
        world.LocalMod("c", true, off);
        world.LocalMod("disabled", false, ModWorld.Listener("d1", name, arity));
        ModsManager.LoadMods();
        Subscribed(ModWorld.Listener("subscribed", name, arity));
        Subscribed(ModWorld.Listener("subscribed-less", name, arity + 1));

        Raise(callback, arity);

        // The two mod hits are sorted because their relative order is not part of the check.
        // Taking off exactly one last call also proves there were three in total, the subscriber's
        // coming after the mods'.
        Assert.Equal(["a1", "b1"], Probe.calls.SkipLast(1).Order());
        Assert.Equal("subscribed", Probe.calls[^1]);
    }

    [Fact]
    public void The_loaded_event_hands_each_mod_script_its_own_record_and_mod_and_subscribers_two_nulls()
    {
        // Probe.Keep stores the arguments themselves, so the test can compare object identity and
        // not just text.
        const string keep = "method OnModLoadedCallback(script, mod)\ncall Probe.Keep(script, mod)\nmend";
        world.LocalMod("a", true, ModWorld.Script("one", keep.Split('\n')), ModWorld.Script("two", keep.Split('\n')));
        ModsManager.LoadMods();
        Subscribed(ModWorld.Script("setup", keep.Split('\n')));

        ModsManager.TriggerOnModLoaded();

        var mod = ModWorld.Loaded("a");
        Assert.Equal(3, Probe.received.Count);
        foreach (var pair in Probe.received.Take(2))
        {
            Assert.Contains((VyxScriptWrapper)pair[0]!, mod.scripts.Values);
            Assert.Same(mod, pair[1]);
        }
        // Without this check the loop above would also pass if both scripts had been handed the
        // same record.
        Assert.NotSame(Probe.received[0][0], Probe.received[1][0]);
        Assert.Equal([null, null], Probe.received[2]);
        // Mod scripts run with the global mod runner as their root.
        Assert.All(mod.scripts.Values, r => Assert.Same(world.Runner, r.scriptContext!.GameRoot));
    }

    [Fact]
    public void A_failing_script_is_logged_and_run_again_at_each_event_while_the_others_still_get_it()
    {
        // Fails in its top-level line, after the method is defined, so the method body is never
        // entered and "broken" is missing from the expected hits. The next script fails inside the
        // method instead, after its hit, and so is expected in the list.
        var broken = ModWorld.Script("broken", "method TickCallback()", "call Probe.Hit(\"broken\")", "mend", "call Nowhere.Fail()");
        var throwing = ModWorld.Script("throwing", "method TickCallback()", "call Probe.Hit(\"throwing\")", "call Nowhere.Fail()", "mend");
        world.LocalMod("a", true, broken, ModWorld.Listener("a-ok", "TickCallback", 0), throwing);
        world.LocalMod("b", true, ModWorld.Listener("b-ok", "TickCallback", 0));
        ModsManager.LoadMods();
        Subscribed(ModWorld.Script("sub-throwing", "method TickCallback()", "call Nowhere.Fail()", "mend"));
        Subscribed(ModWorld.Listener("sub-ok", "TickCallback", 0));
        // Capturing starts after loading and subscribing, so the counts below cover the two raises
        // alone.
        using var capture = new LogCapture();

        ModsManager.CallMethodEveryScripts("TickCallback");
        ModsManager.CallMethodEveryScripts("TickCallback");

        // Two raises and four scripts that get as far as Probe.Hit give eight entries, sorted by
        // name.
        Assert.Equal(["a-ok", "a-ok", "b-ok", "b-ok", "sub-ok", "sub-ok", "throwing", "throwing"], Probe.calls.Order());
        Assert.Equal(2, capture.Count("TickCallback failed in mod script \"broken\""));
        Assert.Equal(2, capture.Count("TickCallback failed in mod script \"throwing\""));
        Assert.Equal(2, capture.Count("TickCallback failed in a subscribed script"));
        Assert.True(capture.Contains("Unknown root: Nowhere", LogLevel.Error));
    }

    [Fact]
    public void Disposed_and_unsubscribed_scopes_receive_nothing()
    {
        var rerun = Subscribed(ModWorld.Listener("old", "TickCallback", 0));
        // The second run gives the record a new context, while the subscription still points at
        // the first one, now disposed.
        rerun.Run(GlobalModRunner.Instance);
        var gone = Subscribed(ModWorld.Listener("gone", "TickCallback", 0));
        ModsManager.Unsubscribe(gone.scriptContext!);
        ModsManager.Subscribe(gone.scriptContext!);
        // Subscribing twice must count once, or the single Unsubscribe that follows would leave an
        // entry behind.
        ModsManager.Subscribe(gone.scriptContext!);
        ModsManager.Unsubscribe(gone.scriptContext!);

        ModsManager.CallMethodEveryScripts("TickCallback");

        Assert.Empty(Probe.calls);
        // The remaining entry belongs to "old": had "gone" still been listed, it would have
        // reported a hit.
        Assert.Single(ModsManager.subscribedForCallbacks);
    }

    /// <summary>
    /// The second column says whether the message is vetoed. A computed false such as 1 == 2
    /// counts, but the text "false", 0, null and a method that returns nothing do not.
    /// </summary>
    public static TheoryData<string, bool> ChatReturns => new()
    {
        { "return false", true },
        { "return 1 == 2", true },
        { "return \"false\"", false },
        { "return 0", false },
        { "return true", false },
        { "return null", false },
        { "var nothing = 1", false },
    };

    [Theory]
    [MemberData(nameof(ChatReturns))]
    public void Only_a_boolean_false_vetoes_a_chat_message(string returnLine, bool vetoed)
    {
        // The second script returns true, which must not cancel a false from the first.
        world.LocalMod("chat", true,
            ModWorld.Script("judge", "method OnChatMessageServerCallback(text, type, conn)", "call Probe.Hit(text + \"/\" + type + \"/\" + conn)", returnLine, "mend"),
            ModWorld.Script("lenient", "method OnChatMessageServerCallback(text, type, conn)", "return true", "mend"));
        ModsManager.LoadMods();

        Assert.Equal(vetoed, ModsManager.IsChatMessageVetoed("hello", 2, 7));
        // The joined text fixes the argument order as message, type, connection, and the single
        // entry shows that one query calls the script once.
        Assert.Equal(["hello/2/7"], Probe.calls);
    }

    [Fact]
    public void A_subscribed_scope_can_veto_too_and_no_script_means_no_veto()
    {
        Assert.False(ModsManager.IsChatMessageVetoed("hi", 0, 1));

        Subscribed(ModWorld.Script("setup", "method OnChatMessageServerCallback(a, b, c)", "return false", "mend"));

        Assert.True(ModsManager.IsChatMessageVetoed("hi", 0, 1));
    }

    [Fact]
    public void The_tick_reaches_scripts_every_five_seconds_outside_the_setup_scene()
    {
        world.LocalMod("t", true, ModWorld.Listener("tick", "TickCallback", 0), ModWorld.Listener("tick-with-arg", "TickCallback", 1));
        ModsManager.LoadMods();
        // With half-second frames, twelve seconds are 24 frames.
        world.Host.FrameDelta = 0.5f;

        // Two ticks fall due in each twelve seconds (each wait ends within a frame of its five seconds).
        Level.currentSceneName = "setup";
        world.Host.StepSeconds(12);
        Assert.Empty(Probe.calls);

        Level.currentSceneName = "game";
        world.Host.StepSeconds(12);
        // Exactly two hits also shows that ticks falling due in the setup scene are dropped and
        // not delivered later; otherwise there would be four.
        Assert.Equal(["tick", "tick"], Probe.calls);
    }

    [Fact]
    public void Scene_changes_other_than_setup_reach_scripts_with_the_scene_name()
    {
        GameScenes.Register();
        new GameObject("Level").AddComponent<Level>();
        world.LocalMod("s", true, ModWorld.Script("scenes", "method OnSceneChangedCallback(name)", "call Probe.Hit(name)", "mend"));
        ModsManager.LoadMods();

        // Four loads give three hits in loading order, "setup" being the one left out.
        foreach (string scene in new[] { "setup", "login", "menu", "game" }) world.Host.LoadScene(scene);

        Assert.Equal(["login", "menu", "game"], Probe.calls);
        Assert.Equal("game", Level.currentSceneName);
    }

    [Fact]
    public void The_thirteen_events_carry_their_numbers_and_descriptions()
    {
        var all = Enum.GetValues<ModCallback>();
        Assert.Equal(Events.Select(row => (ModCallback)row[0]), all);
        // The values must run from 0 to 12 without gaps.
        Assert.Equal(Enumerable.Range(0, 13), all.Select(c => (int)c));

        foreach (var callback in all)
        {
            // A description is split at "|" into parameter names in brackets, their types and a
            // help text; the chat event adds a fourth part for its return type.
            var parts = callback.GetDescription().Split('|');
            Assert.Equal(callback == ModCallback.OnChatMessageServerCallback ? 4 : 3, parts.Length);
            Assert.StartsWith("(", parts[0]);
        }
        Assert.Equal("(sceneName)|string|Called everytime when scene switch happens", ModCallback.OnSceneChangedCallback.GetDescription());
        Assert.EndsWith("(Called only by server)|return bool", ModCallback.OnChatMessageServerCallback.GetDescription());
    }
}
