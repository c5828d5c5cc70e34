/*
 * Pins down how UpdateManager starts, updates and drops its behaviours, and what its clock and
 * usage tick do. The constructor puts a manager into a fresh host; behaviours made afterwards
 * register themselves when they wake, and each host step runs one pass over them. The Driven
 * behaviours of a test write to one shared list, so the order across behaviours can be asserted.
 * The remaining tests cover analytics, the scene rule of Startable and the allocations of a pass.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Core;

public class UpdateManagerTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> calls = [];

    /// <summary>
    /// Records each call before it can throw, so a failed start or update still shows up in the
    /// list.
    /// </summary>
    private sealed class Driven : UpdateBehaviour
    {
        /// <summary>
        /// Make fills this right after adding the component; a Driven stepped without it would
        /// throw in DoStart.
        /// </summary>
        public List<string> Calls = null!;
        public Action<Driven>? OnUpdate;
        public bool FailStart;
        public bool FailUpdate;

        public override void DoStart()
        {
            Calls.Add("start:" + Name);
            if (FailStart) throw new InvalidOperationException("start failed");
        }

        public override void DoUpdate()
        {
            Calls.Add("update:" + Name);
            OnUpdate?.Invoke(this);
            if (FailUpdate) throw new InvalidOperationException("update failed");
        }
    }

    public UpdateManagerTests()
    {
        Log.ConsoleEnabled = false;
        new GameObject("Manager").AddComponent<UpdateManager>();
    }

    private Driven Make(string name, bool active = true)
    {
        var go = new GameObject(name);
        // The object is switched off before the component is added, so the behaviour does not
        // wake, and so does not register, until it is activated.
        if (!active) go.SetActive(false);
        var d = go.AddComponent<Driven>();
        d.Calls = calls;
        return d;
    }

    [Fact]
    public void An_inactive_behaviour_is_neither_started_nor_updated_until_its_first_active_pass()
    {
        Driven d = Make("d", active: false);
        UpdateManager.Register(d); // registering while inactive: the wake registers it once activated
        host.Step(2);
        Assert.Empty(calls);
        d.GameObject.SetActive(true);
        host.Step();
        // The single active step gives two updates because the behaviour is in the list twice,
        // once by hand and once from its wake. The start still runs only once.
        Assert.Equal(["start:d", "update:d", "update:d"], calls);
    }

    [Fact]
    public void A_failing_start_is_marked_started_skips_that_update_and_is_never_repeated()
    {
        using var capture = new LogCapture();
        Driven d = Make("d");
        d.FailStart = true;
        host.Step(3);
        // Three steps: the first only runs the failing start, the second and third each run an
        // update.
        Assert.Equal(["start:d", "update:d", "update:d"], calls);
        Assert.True(capture.Contains("start failed", LogLevel.Error));
    }

    [Fact]
    public void Eleven_failures_keep_a_behaviour_and_the_twelfth_drops_it_and_a_reregistered_one_drops_at_once()
    {
        using var capture = new LogCapture();
        Driven d = Make("d");
        d.FailUpdate = true;
        host.Step(11);
        Assert.Contains(d, UpdateManager.Instance!.behaviours);
        Assert.Equal(11, UpdateManager.Instance.errorCounter[d]);
        host.Step();
        Assert.DoesNotContain(d, UpdateManager.Instance.behaviours);
        Assert.Equal(12, UpdateManager.Instance.errorCounter[d]);
        // Dropping keeps the error count at 12 and registering again does not clear it, so a
        // single further failure is already over the limit.
        UpdateManager.Register(d);
        host.Step();
        Assert.DoesNotContain(d, UpdateManager.Instance.behaviours);
    }

    [Fact]
    public void A_behaviour_that_unregisters_itself_does_not_make_the_next_one_miss_its_update()
    {
        Driven a = Make("a");
        Make("b");
        host.Step();
        // Removes the start entries, so only the two passes below are compared.
        calls.Clear();
        // The first pass takes a out of the list while it is being walked, and b must still get
        // its turn; the second pass has only b.
        a.OnUpdate = self => UpdateManager.Unregister(self);
        host.Step(2);
        Assert.Equal(["update:a", "update:b", "update:b"], calls);
    }

    [Fact]
    public void A_double_registration_updates_twice_and_one_unregister_removes_one()
    {
        Driven d = Make("d");
        UpdateManager.Register(d);
        host.Step();
        // Both registrations share one started state, so there is one start but two updates.
        Assert.Equal(["start:d", "update:d", "update:d"], calls);
        calls.Clear();
        UpdateManager.Unregister(d);
        host.Step();
        Assert.Equal(["update:d"], calls);
        UpdateManager.Unregister(new GameObject("x").AddComponent<Driven>()); // not registered twice: harmless
    }

    [Fact]
    public void A_behaviour_registered_during_a_pass_starts_and_updates_in_that_pass()
    {
        Driven spawner = Make("spawner");
        spawner.OnUpdate = _ =>
        {
            // The frame check makes just one "late", in the first pass. It is added behind the
            // spawner, so the pass must notice that the list has grown while walking it.
            if (Time.FrameCount == 1) Make("late");
        };
        host.Step();
        Assert.Equal(["start:spawner", "update:spawner", "start:late", "update:late"], calls);
    }

    [Fact]
    public void The_clock_adds_frame_time_and_no_usage_tick_is_sent_while_logged_out()
    {
        var sink = new RecordingSink();
        // Collecting is fully set up before the first step, so the empty user id is the only thing
        // left to hold the tick back.
        AnalyticsService.InstallSink(sink);
        var loader = new GameObject("Analytics").AddComponent<AnalyticsLoader>();
        AnalyticsService.Initialize("test");
        loader.AllowCollecting(true);
        double before = UpdateManager.timeSinceStartup;
        LoginData.userId = "";
        host.Step(60);
        // The clock is static and may already have run in other tests, so only the difference is
        // compared.
        Assert.Equal(60 * host.FrameDelta, UpdateManager.timeSinceStartup - before, 4);
        Assert.Empty(sink.Events);

        LoginData.userId = "77";
        // Resetting lastMinute makes a tick due in the next step. After that one, 30 more seconds
        // must not bring a second.
        UpdateManager.Instance!.lastMinute = 0;
        host.Step();
        Assert.Single(sink.Events);
        Assert.Equal(60, sink.Events[0]["seconds_played"]);
        // The user id is kept as text but is sent as a number.
        Assert.Equal(77, sink.Events[0]["user_id_int"]);
        host.StepSeconds(30);
        Assert.Single(sink.Events);
        // The user id and the sink are static, so both are cleared for later tests.
        LoginData.userId = "";
        AnalyticsService.InstallSink(null);
    }

    private sealed class RecordingSink : AnalyticsService.ISink
    {
        public readonly List<IReadOnlyDictionary<string, object?>> Events = [];
        public void Record(string eventName, IReadOnlyDictionary<string, object?> parameters) => Events.Add(parameters);
    }

    private sealed class Thrown : Startable
    {
        /// <summary>
        /// Static, so each row of the theory has to reset it before making its object.
        /// </summary>
        public static int Starts;
        public override void DoStart() => Starts++;
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("menu", 0)]
    [InlineData("setup", 0)]
    [InlineData("game", 1)]
    public void A_startable_runs_its_start_only_in_a_playing_scene(string? scene, int expected)
    {
        Level.currentSceneName = scene;
        Thrown.Starts = 0;
        new GameObject("grenade").AddComponent<Thrown>();
        host.Step(2);
        Assert.Equal(expected, Thrown.Starts);
        Level.currentSceneName = null;
    }

    /// <summary>
    /// Counts only. Driven builds strings in its update, which would hide what the manager itself
    /// allocates.
    /// </summary>
    private sealed class Quiet : UpdateBehaviour
    {
        public int Updates;
        public override void DoUpdate() => Updates++;
    }

    [Fact]
    public void One_pass_over_ten_thousand_behaviours_allocates_nothing()
    {
        for (int i = 0; i < 10_000; i++) new GameObject("b").AddComponent<Quiet>();
        // The first steps take the one-time costs, such as starting the behaviours, out of the
        // measurement.
        host.Step(2);
        // This counter covers only the calling thread, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
