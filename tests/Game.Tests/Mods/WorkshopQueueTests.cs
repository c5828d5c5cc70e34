/*
 * Checks how requests enter, join and cancel each other in the static workshop queue, and how the
 * loader works through it. Most tests queue requests first, then call StartPump and step the host,
 * so what the queue decides on its own can be asserted before any task runs. Callbacks write into
 * a list, which makes their order part of the check. Dispose removes the event listeners and
 * clears the registry, since both outlive a test.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Game.Tests.Mods;

/// <summary>
/// The rules of the workshop queue and its pump on the headless clock. Without a web root every
/// download fails in the call itself, so failing tasks need no network.
/// </summary>
public sealed class WorkshopQueueTests : IDisposable
{
    private readonly GameDataFolder data = new();
    private readonly HeadlessHost host = new();
    private readonly LogCapture capture = new();
    private readonly List<Action<CurrentWorkTask>> listeners = [];

    public WorkshopQueueTests()
    {
        Log.ConsoleEnabled = false;
        NetworkData.rootURL = "";
        WorkshopRegistry.Clear();
        // The timing checks below count on five seconds between tries.
        WorkshopLoader.taskRetryDelay = 5f;
    }

    public void Dispose()
    {
        foreach (var listener in listeners) WorkshopRegistry.onTaskComplete -= listener;
        WorkshopRegistry.Clear();
        capture.Dispose();
        data.Dispose();
    }

    private static NetworkWorkshopItem Web(int id, int version, string content = "") =>
        new() { id = id, version = version, name = "item " + id, type = "map", content = content };

    /// <summary>An item on disk and in the registry at a version.</summary>
    private WorkInfo Installed(int id, int version)
    {
        // Puts a file on disk as well as a record in the registry, so that deletes and failed
        // updates can be judged by what is left in the folder.
        WorkInfo info = Web(id, version).ToWorkInfo();
        Directory.CreateDirectory(data.Full("/workshop/" + id + "/map"));
        File.WriteAllText(data.Full("/workshop/" + id + "/map/Level.json"), "{}");
        WorkshopRegistry.RegisterLocal(info);
        return info;
    }

    /// <summary>
    /// Call it after the requests are queued where their waiting state matters: the step already
    /// lets the loader begin.
    /// </summary>
    private WorkshopLoader StartPump()
    {
        var loader = new GameObject("Modules").AddComponent<WorkshopLoader>();
        host.Step();
        return loader;
    }

    [Fact]
    public void An_item_installed_at_the_web_version_answers_true_at_once_and_queues_nothing()
    {
        Installed(4, 3);
        var heard = new List<bool>();
        WorkshopRegistry.RegisterOrUpdate(Web(4, 3), heard.Add);
        Assert.Equal([true], heard);
        Assert.Empty(WorkshopRegistry.currentTasks);

        // Web version 5 against the installed 3 queues an update, and the task carries the web
        // version.
        WorkshopRegistry.RegisterOrUpdate(Web(4, 5), heard.Add);
        Assert.Equal(EWorkAction.Update, Assert.Single(WorkshopRegistry.currentTasks).action);
        Assert.Equal("5", WorkshopRegistry.currentTasks[0].item.workVersion);
    }

    [Fact]
    public void Two_requests_for_one_item_make_one_task_tried_six_times_five_seconds_apart_and_both_hear_false()
    {
        var heard = new List<string>();
        WorkshopRegistry.RegisterOrUpdate(Web(8, 1), ok => heard.Add("first " + ok));
        // The second request asks for another version but joins the task that is already waiting;
        // its callback is kept and hears the same result.
        WorkshopRegistry.RegisterOrUpdate(Web(8, 2), ok => heard.Add("second " + ok));
        Assert.Single(WorkshopRegistry.currentTasks);
        WorkshopLoader loader = StartPump();

        // A try is counted when the running task changes from none to some. This works because the
        // task is cleared for a moment between two tries. Six tries have five waits of 5 seconds,
        // about 25 seconds, and the frame limit allows 40 at 60 frames a second.
        var tries = new List<double>();
        bool running = false;
        for (int frame = 0; frame < 60 * 40 && heard.Count == 0; frame++)
        {
            bool now = WorkshopRegistry.task is not null;
            if (now && !running) tries.Add(host.Clock);
            running = now;
            host.Step();
        }

        Assert.Equal(["first False", "second False"], heard);
        Assert.Equal(6, tries.Count);
        // A wait may run slightly over five seconds, as the loader acts on whole frames, but never
        // under.
        for (int i = 1; i < tries.Count; i++) Assert.InRange(tries[i] - tries[i - 1], 5.0, 5.1);
        Assert.Empty(WorkshopRegistry.currentTasks);
        Assert.Null(WorkshopRegistry.task);
        // The count starts again at 0 for whatever task comes next.
        Assert.Equal(0, loader.attempts);
        Assert.Null(WorkshopLoader.GetWorkById("8"));
    }

    [Fact]
    public void A_failed_task_stays_the_running_task_while_it_waits_for_its_next_try()
    {
        WorkshopRegistry.RegisterOrUpdate(Web(9, 1), null);
        WorkshopLoader loader = StartPump();
        // Ten frames are enough for the first try to start and fail, as the download fails inside
        // the call.
        host.Step(10);
        CurrentWorkTask head = WorkshopRegistry.currentTasks[0];
        Assert.Same(head, WorkshopRegistry.task);
        // Still inside the five-second wait: the task counts as running, and the failure is not
        // yet added to attempts.
        host.StepSeconds(4.5);
        Assert.Same(head, WorkshopRegistry.task);
        Assert.Equal(0, loader.attempts);
        // About 5.5 seconds have now passed, so the wait is over and the failure is counted.
        host.StepSeconds(1);
        Assert.Equal(1, loader.attempts);
    }

    [Fact]
    public void Installing_an_item_whose_delete_waits_cancels_the_delete_and_answers_from_the_installed_copy()
    {
        Installed(12, 2);
        var heard = new List<string>();
        WorkshopRegistry.Unregister("12", ok => heard.Add("delete " + ok));
        Assert.Equal(EWorkAction.Delete, Assert.Single(WorkshopRegistry.currentTasks).action);

        // The waiting delete is cancelled first and its caller hears false. Version 2 is still
        // installed and is what the web offers, so the install answers true without a task.
        WorkshopRegistry.RegisterOrUpdate(Web(12, 2), ok => heard.Add("install " + ok));
        Assert.Equal(["delete False", "install True"], heard);
        Assert.Empty(WorkshopRegistry.currentTasks);

        WorkshopRegistry.Unregister("12", ok => heard.Add("delete again " + ok));
        // The same cancellation, but version 3 is newer than the installed 2, so an update takes
        // the delete's place.
        WorkshopRegistry.RegisterOrUpdate(Web(12, 3), null);
        Assert.Equal("delete again False", heard[^1]);
        Assert.Equal(EWorkAction.Update, Assert.Single(WorkshopRegistry.currentTasks).action);
    }

    [Fact]
    public void Deleting_an_item_whose_update_waits_cancels_the_update_and_queues_one_delete_for_both_callers()
    {
        Installed(13, 1);
        var heard = new List<string>();
        WorkshopRegistry.RegisterOrUpdate(Web(13, 2), ok => heard.Add("update " + ok));
        WorkshopRegistry.Unregister("13", ok => heard.Add("delete " + ok));
        // Joins the delete that is already queued instead of adding another, and both callers hear
        // its result.
        WorkshopRegistry.Unregister("13", ok => heard.Add("delete twice " + ok));

        Assert.Equal(["update False"], heard);
        CurrentWorkTask delete = Assert.Single(WorkshopRegistry.currentTasks);
        Assert.Equal((EWorkAction.Delete, "13"), (delete.action, delete.item.workId));

        var events = new List<string>();
        // Notes how many callbacks had run when the event came. The 3 expected below means that
        // the event follows the callbacks of both callers.
        Action<CurrentWorkTask> listener = t => events.Add("event " + t.action + " after " + heard.Count);
        listeners.Add(listener);
        WorkshopRegistry.onTaskComplete += listener;
        StartPump();
        host.Step(5);

        Assert.Equal(["update False", "delete True", "delete twice True"], heard);
        Assert.Equal(["event Delete after 3"], events);
        Assert.False(Directory.Exists(data.Full("/workshop/13")));
        Assert.Null(WorkshopLoader.GetWorkById("13"));
    }

    [Fact]
    public void Deleting_an_item_that_is_not_installed_answers_true_and_cancels_nothing()
    {
        var heard = new List<string>();
        WorkshopRegistry.RegisterOrUpdate(Web(14, 1), ok => heard.Add("install " + ok));
        // Item 14 has only a waiting install and nothing on disk or in the registry, so there is
        // nothing to delete. The answer is true at once and the install stays queued.
        WorkshopRegistry.Unregister("14", ok => heard.Add("delete " + ok));
        Assert.Equal(["delete True"], heard);
        Assert.Equal(EWorkAction.Install, Assert.Single(WorkshopRegistry.currentTasks).action);
    }

    [Fact]
    public void An_update_that_fails_keeps_the_installed_copy_so_each_try_is_a_real_install()
    {
        WorkInfo old = Installed(15, 1);
        bool? heard = null;
        WorkshopRegistry.RegisterOrUpdate(Web(15, 2), ok => heard = ok);
        StartPump();
        Assert.True(host.StepUntil(() => heard.HasValue, 60 * 40));

        Assert.False(heard);
        // The very same record object is still registered and its file is still there, so a failed
        // try takes nothing away from the installed version.
        Assert.Same(old, WorkshopLoader.GetWorkById("15"));
        Assert.True(File.Exists(data.Full("/workshop/15/map/Level.json")));
        // One log line for each try shows that every try got as far as the download.
        Assert.Equal(6, capture.Count("Could not download the workshop item"));
    }

    [Fact]
    public void Failures_of_a_task_that_left_the_queue_between_tries_are_not_held_against_the_next()
    {
        Installed(16, 1);
        var heard = new List<string>();
        WorkshopRegistry.RegisterOrUpdate(Web(16, 2), ok => heard.Add("update " + ok));
        WorkshopRegistry.RegisterOrUpdate(Web(17, 1), ok => heard.Add("install " + ok));
        WorkshopLoader loader = StartPump();

        // Between two tries the update is not running, so a delete of the item cancels it.
        Assert.True(host.StepUntil(() => loader.attempts == 2 && WorkshopRegistry.task is null, 60 * 30));
        // Cancels the update of item 16 after two failures. The queue is now the install of 17,
        // then this delete.
        WorkshopRegistry.Unregister("16", ok => heard.Add("delete " + ok));
        Assert.Equal("update False", heard[0]);

        Assert.True(host.StepUntil(() => heard.Count == 3, 60 * 60));
        Assert.Equal(["update False", "install False", "delete True"], heard);
        // Item 17 gets its full six tries. Had the two failures of item 16 carried over, there
        // would be four.
        Assert.Equal(6, capture.Count("Could not download the workshop item item 17"));
    }

    [Fact]
    public void A_subscriber_that_fails_does_not_stop_the_others_or_the_pump()
    {
        Installed(18, 1);
        Installed(19, 1);
        var heard = new List<string>();
        Action<CurrentWorkTask> failing = _ => throw new InvalidOperationException("boom");
        Action<CurrentWorkTask> counting = t => heard.Add("event " + t.item.workId);
        listeners.Add(failing);
        listeners.Add(counting);
        // The failing listener is subscribed first, so the second is reached only if the exception
        // is caught for each listener.
        WorkshopRegistry.onTaskComplete += failing;
        WorkshopRegistry.onTaskComplete += counting;
        // This callback throws as well; the event for 18 and the whole task for 19 must still
        // follow.
        WorkshopRegistry.Unregister("18", _ => throw new InvalidOperationException("bad callback"));
        WorkshopRegistry.Unregister("19", ok => heard.Add("delete " + ok));
        StartPump();
        host.Step(10);

        Assert.Equal(["event 18", "delete True", "event 19"], heard);
        Assert.True(capture.Contains("boom", LogLevel.Error));
        Assert.True(capture.Contains("bad callback", LogLevel.Error));
    }

    /// <summary>
    /// An id becomes a folder name below /workshop, so it must be one plain name. With ".." or
    /// "7/../.." the path would be the data folder itself, and with "../7" a folder beside
    /// /workshop.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("../7")]
    [InlineData("7/../..")]
    [InlineData("")]
    public void A_record_whose_id_is_no_plain_folder_name_is_refused(string id)
    {
        WorkshopRegistry.RegisterLocal(new WorkInfo { workId = id });
        Assert.Empty(WorkshopRegistry.Installed);
        // The refusal is a false result and not an exception, and the data folder must still exist
        // after the call.
        Assert.False(WorkshopRegistry.DeleteWork(id));
        Assert.True(Directory.Exists(data.Root));
    }
}
