/*
 * Pins down the order of lifecycle callbacks, the timing of destruction, the stepping of
 * coroutines and the loading of scenes. Tests build objects, mostly through Make, advance the
 * engine with host.Step or StepSeconds, and compare the log in CallRecorder or a local list with
 * the expected sequence. Nothing advances between steps, so what happens at once can be told from
 * what waits for a frame. Frame numbers matter in several tests: the count is 0 before the first
 * step and 1 during it.
 */
using System.Collections;

namespace Corvanth.Engine.Tests.Scene;

public class LifecycleTests
{
    private readonly HeadlessHost host;

    public LifecycleTests()
    {
        host = new HeadlessHost();
        // The log is static and may still hold entries from an earlier test.
        CallRecorder.Clear();
    }

    private static Probe Make(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        // The parent is set before the probe is added. AddComponent wakes a behaviour on an active
        // object at once, so under an inactive parent the reverse order would log an early Awake.
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go.AddComponent<Probe>();
    }

    [Fact]
    public void Objects_built_at_scene_load_wake_before_the_loaded_event_and_start_before_the_first_update()
    {
        SceneManager.Register("lifecycle-a", _ =>
        {
            Make("A");
            Make("B");
        });
        SceneManager.SceneLoaded += scene => CallRecorder.Add($"Loaded:{scene.Name}");
        host.LoadScene("lifecycle-a");
        host.Step();
        // Each object wakes and enables before the next is built, while Start, Update and
        // LateUpdate each run over all objects before the next phase begins.
        Assert.Equal(
            "Awake:A OnEnable:A Awake:B OnEnable:B Loaded:lifecycle-a Start:A Start:B Update:A Update:B LateUpdate:A LateUpdate:B",
            CallRecorder.Joined);
    }

    [Fact]
    public void An_object_instantiated_in_an_update_wakes_at_once_starts_before_late_update_and_updates_next_frame()
    {
        var template = GameObject.CreateTemplate("T");
        template.AddComponent<Probe>();
        Probe spawner = Make("S");
        spawner.OnUpdate = p =>
        {
            // Limited to the second frame, so exactly one copy appears, after the spawner's own
            // first frame is over.
            if (Time.FrameCount == 2) EngineObject.Instantiate(template);
        };
        host.Step();
        CallRecorder.Clear();
        host.Step();
        // The copy's Start comes between the Update and LateUpdate phases; it misses this frame's
        // Update and gets its first one in the next step.
        Assert.Equal("Update:S Awake:T(Clone) OnEnable:T(Clone) Start:T(Clone) LateUpdate:S LateUpdate:T(Clone)", CallRecorder.Joined);
        CallRecorder.Clear();
        host.Step();
        Assert.Equal("Update:S Update:T(Clone) LateUpdate:S LateUpdate:T(Clone)", CallRecorder.Joined);
    }

    [Fact]
    public void A_behaviour_under_an_inactive_parent_waits_until_the_parent_is_activated()
    {
        var parent = new GameObject("P");
        parent.SetActive(false);
        Probe child = Make("C", parent.Transform);
        host.Step(2);
        Assert.Empty(CallRecorder.Calls);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays on; only the state derived from its
        // parents is off.
        Assert.True(child.GameObject.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal("Awake:C OnEnable:C", CallRecorder.Joined);
        host.Step();
        Assert.Equal("Awake:C OnEnable:C Start:C Update:C LateUpdate:C", CallRecorder.Joined);

        CallRecorder.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step();
        // Awake and Start happen once in a behaviour's life, so switching the parent off and on
        // repeats just OnDisable and OnEnable.
        Assert.Equal("OnDisable:C OnEnable:C Update:C LateUpdate:C", CallRecorder.Joined);
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_neither_enables_nor_starts_until_enabled()
    {
        var go = new GameObject("D");
        // The object is off while the probe is added, which leaves time to clear Enabled before
        // Awake and OnEnable could run.
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        probe.Enabled = false;
        go.SetActive(true);
        host.Step();
        // Awake depends on the object being active, not on Enabled.
        Assert.Equal("Awake:D", CallRecorder.Joined);
        probe.Enabled = true;
        host.Step();
        Assert.Equal("Awake:D OnEnable:D Start:D Update:D LateUpdate:D", CallRecorder.Joined);
    }

    [Fact]
    public void Destroy_inside_an_update_takes_effect_at_the_end_of_the_frame()
    {
        Probe victim = Make("V");
        Probe killer = Make("K");
        bool aliveDuringFrame = false;
        killer.OnUpdate = _ =>
        {
            if (Time.FrameCount != 2) return;
            EngineObject.Destroy(victim.GameObject);
            // An engine object converts to false once it is destroyed, even though the C#
            // reference is not null. Both still count as alive right after the Destroy call.
            aliveDuringFrame = victim && victim.GameObject;
        };
        host.Step();
        CallRecorder.Clear();
        host.Step();
        Assert.True(aliveDuringFrame);
        // V still gets its LateUpdate in the frame that destroys it; OnDisable and OnDestroy
        // follow once all late updates are done.
        Assert.Equal("Update:V Update:K LateUpdate:V LateUpdate:K OnDisable:V OnDestroy:V", CallRecorder.Joined);
        Assert.False(victim);
        Assert.False(victim.GameObject);
        CallRecorder.Clear();
        host.Step();
        Assert.Equal("Update:K LateUpdate:K", CallRecorder.Joined);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_much_game_time()
    {
        Probe p = Make("Later");
        EngineObject.Destroy(p.GameObject, 0.5f);
        // 0.45 s is short of the 0.5 s delay; the next 0.1 s brings the total to 0.55 s and passes
        // it.
        host.StepSeconds(0.45);
        Assert.True(p.GameObject);
        host.StepSeconds(0.1);
        Assert.False(p.GameObject);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_skips_on_destroy_for_never_woken_ones()
    {
        var parent = new GameObject("Parent");
        Probe child = Make("Child", parent.Transform);
        var sleeping = new GameObject("Sleeping");
        // Switched off before its probe is added, so that probe never wakes. OnDestroy pairs with
        // Awake and must be missing for it below.
        sleeping.SetActive(false);
        sleeping.Transform.SetParent(parent.Transform, false);
        sleeping.AddComponent<Probe>();
        EngineObject.DestroyImmediate(parent);
        Assert.Equal("Awake:Child OnEnable:Child OnDisable:Child OnDestroy:Child", CallRecorder.Joined);
        Assert.False(child.GameObject);
        Assert.False(sleeping);
        Assert.Empty(SceneManager.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_still_run()
    {
        using var capture = new LogCapture();
        Probe bad = Make("Bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        // Made after Bad and so updated after it: its entry appears only if the exception did not
        // end the update loop.
        Make("Good");
        host.Step();
        Assert.Contains("Update:Good", CallRecorder.Calls);
        Assert.True(capture.Contains("boom", LogLevel.Error));
    }

    /// <summary>
    /// Endless on purpose: it logs one number per step, so the list shows how many steps ran and
    /// only the engine can end it.
    /// </summary>
    private static IEnumerator Counting(List<int> log)
    {
        for (int i = 0; ; i++)
        {
            log.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_stops_for_good_when_its_owner_is_deactivated()
    {
        Probe owner = Make("Owner");
        var steps = new List<int>();
        Coroutine routine = owner.StartCoroutine(Counting(steps));
        // StartCoroutine runs the body up to its first yield before it returns; each of the two
        // frames after that adds one step.
        Assert.Equal([0], steps);
        host.Step(2);
        Assert.Equal([0, 1, 2], steps);
        owner.GameObject.SetActive(false);
        Assert.True(routine.IsDone);
        // Reactivating the owner must not revive the routine: the list stays at 0, 1, 2 over three
        // more frames.
        owner.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal([0, 1, 2], steps);
    }

    [Fact]
    public void A_routine_tied_to_an_object_ends_when_the_object_is_destroyed()
    {
        var go = new GameObject("Tie");
        var steps = new List<int>();
        Coroutine routine = Routines.Run(Counting(steps), go);
        host.Step();
        EngineObject.Destroy(go);
        host.Step(3);
        Assert.True(routine.IsDone);
        // The object lives until the end of the frame of its Destroy call, so one more step runs.
        Assert.Equal([0, 1, 2], steps);
    }

    /// <summary>
    /// The finally block stands for a held resource: the loop has no exit, so "outer released" is
    /// logged only when the engine disposes the suspended iterator.
    /// </summary>
    private static IEnumerator Holding(List<string> log, bool nested)
    {
        try
        {
            log.Add("outer");
            if (nested) yield return HoldingInner(log);
            while (true) yield return null;
        }
        finally
        {
            log.Add("outer released");
        }
    }

    private static IEnumerator HoldingInner(List<string> log)
    {
        try
        {
            while (true) yield return null;
        }
        finally
        {
            log.Add("inner released");
        }
    }

    [Fact]
    public void A_stopped_routine_releases_what_its_iterators_hold_innermost_first()
    {
        Probe owner = Make("Holder");
        var log = new List<string>();
        owner.StartCoroutine(Holding(log, nested: true));
        host.Step(2);
        owner.GameObject.SetActive(false);
        // The outer iterator is suspended at the yield that started the inner one, so the inner is
        // released first, as nested using blocks would be.
        Assert.Equal(["outer", "inner released", "outer released"], log);

        // Stopped from inside its own step: released once that step has returned.
        log.Clear();
        // Declared before the iterator, which captures the variable and reads it only when it
        // resumes.
        Coroutine? self = null;
        IEnumerator StopsItself()
        {
            try
            {
                // Needed for the test: the first step runs inside Routines.Run, before self is
                // assigned, so Stop can be called no earlier than the second step.
                yield return null;
                // Stopping does not cut the running step short. The code goes on to its next
                // yield, logging "after stop"; then the finally block runs, and "never" is not
                // reached.
                self!.Stop();
                log.Add("after stop");
                yield return null;
                log.Add("never");
            }
            finally
            {
                log.Add("released");
            }
        }
        self = Routines.Run(StopsItself());
        host.Step(3);
        Assert.Equal(["after stop", "released"], log);
    }

    private static IEnumerator Waits(List<string> log)
    {
        log.Add($"start@{Time.FrameCount}");
        yield return new WaitForSeconds(0.1f);
        log.Add($"waited@{Time.FrameCount}");
        yield return Nested(log);
        log.Add($"after-nested@{Time.FrameCount}");
        // The condition is checked again as frames pass, and the routine resumes in the first
        // frame where it holds.
        yield return new WaitUntil(() => Time.FrameCount >= 20);
        log.Add($"until@{Time.FrameCount}");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add($"nested@{Time.FrameCount}");
        yield return null;
    }

    [Fact]
    public void Routines_wait_game_seconds_run_nested_routines_inline_and_wait_for_conditions()
    {
        host.FrameDelta = 0.05f;
        var log = new List<string>();
        Routines.Run(Waits(log));
        host.Step(25);
        // At 0.05 s a frame, 0.1 s is over in frame 2. The nested routine starts in that same
        // frame, and its single yield costs one frame, hence 3.
        Assert.Equal(["start@0", "waited@2", "nested@2", "after-nested@3", "until@20"], log);
    }

    [Fact]
    public void Yielding_a_coroutine_waits_for_it_to_finish()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.2f);
            log.Add("inner");
        }
        IEnumerator Outer()
        {
            Coroutine inner = Routines.Run(Inner());
            // Inner is already running as a routine of its own; yielding its handle just makes
            // Outer wait until it is done.
            yield return inner;
            log.Add("outer");
        }
        Routines.Run(Outer());
        // Longer than Inner's 0.2 s wait, with frames to spare for Outer to resume.
        host.StepSeconds(0.5);
        Assert.Equal(["inner", "outer"], log);
    }

    [Fact]
    public void Loading_a_scene_replaces_the_objects_but_keeps_persistent_ones()
    {
        SceneManager.Register("first", _ => Make("Old"));
        SceneManager.Register("second", _ => Make("New"));
        host.LoadScene("first");
        var keeper = new GameObject("Keeper");
        // Keeper is created in "first" and would go with it; this call exempts it from the
        // replacement.
        EngineObject.DontDestroyOnLoad(keeper);
        AsyncOperation op = SceneManager.LoadSceneAsync("second");
        // The call only queues the load; the swap of scenes happens in the next step.
        Assert.False(op.IsDone);
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("second", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("Old"));
        Assert.NotNull(GameObject.Find("New"));
        Assert.True(keeper);
        Assert.Same(keeper, GameObject.Find("Keeper"));
    }

    [Fact]
    public void A_load_still_pending_when_the_engine_resets_ends_without_running_its_listeners()
    {
        SceneManager.Register("second", _ => Make("New"));
        AsyncOperation op = SceneManager.LoadSceneAsync("second");
        bool told = false;
        op.Completed += _ => told = true;
        EngineLoop.Reset();
        // A reset ends the pending operation, so code that polls IsDone does not wait forever, but
        // neither the listener nor the scene's builder runs.
        Assert.True(op.IsDone);
        Assert.False(told);
        Assert.Null(GameObject.Find("New"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_keeps_the_current_one()
    {
        using var capture = new LogCapture();
        SceneManager.Register("here", _ => { });
        host.LoadScene("here");
        AsyncOperation op = SceneManager.LoadSceneAsync("nowhere");
        host.Step();
        // A failed load also finishes its operation; the error in the log and the unchanged scene
        // are what tell it from a success.
        Assert.True(op.IsDone);
        Assert.Equal("here", SceneManager.ActiveScene.Name);
        Assert.True(capture.Contains("nowhere", LogLevel.Error));
    }
}
