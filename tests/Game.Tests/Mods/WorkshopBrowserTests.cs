/*
 * Checks the workshop browser mainly through static methods fed with hand-built items. Sorting and
 * hot scores take the time as an argument, while utcNow is pinned to the same instant for code
 * that reads the clock itself. The registry, the clock, the upload flag and the offline flag are
 * static, so the constructor and Dispose bring them to known values around each test. The action
 * tests run no pump, so a queued task stays queued; the task card test steps a headless host,
 * because the card follows the queue from frame to frame.
 */
using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Files;
using Corvanth.Game.Tests.UI;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Game.Tests.Mods;

/// <summary>The browser's sort orders, hot score and rows, the item dialog's actions and votes, the task card and the publication's checks, on a fixed clock.</summary>
public sealed class WorkshopBrowserTests : IDisposable
{
    /// <summary>
    /// The instant that ages are measured from. Rows with a literal date depend on it too, so
    /// moving it means changing them as well.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);
    private readonly GameDataFolder data = new();
    private readonly LogCapture capture = new();

    public WorkshopBrowserTests()
    {
        Log.ConsoleEnabled = false;
        WorkshopRegistry.Clear();
        // Replaces a static delegate; Dispose must hand back the real clock, or later tests would
        // run at this fixed time.
        WorkshopUI.utcNow = () => Now;
    }

    public void Dispose()
    {
        WorkshopUI.utcNow = () => DateTimeOffset.UtcNow;
        WorkshopRegistry.Clear();
        PublishPanel.uploading = false;
        OfflineSession.Offline = false;
        capture.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Writes the date as the service does, in whole seconds: 10 hours ago is "2026-12-27
    /// 02:00:00", 0.99 hours ago is "2026-12-27 11:00:36". A negative argument gives a date in the
    /// future.
    /// </summary>
    private static string HoursAgo(double hours) => Now.AddHours(-hours).ToString(WorkshopUI.DateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// A test names just the values its case reads. With the date left out the item has no readable
    /// date, which makes its hot score 0.
    /// </summary>
    private static NetworkWorkshopItem Item(string name, int overall = 0, int year = 0, int month = 0, int week = 0, int day = 0, int downloaded = 0, string date = "") => new()
    {
        name = name,
        downloaded = downloaded,
        date = date,
        rate = new NetworkWorkshopRate { overall = overall, rating_year = year, rating_month = month, rating_week = week, rating_day = day },
    };

    /// <summary>
    /// Each row gives the names in the order expected after sorting. No row expects "a b c", the
    /// order in which the items are built, so a sort that does nothing fails in all of them.
    /// </summary>
    public static TheoryData<WorkshopFilter, string> Orders => new()
    {
        { WorkshopFilter.HighestRatedAllTime, "b a c" },
        { WorkshopFilter.HighestRatedYear, "c b a" },
        { WorkshopFilter.HighestRatedMonth, "a c b" },
        { WorkshopFilter.HighestRatedWeek, "b c a" },
        { WorkshopFilter.HighestRatedDay, "c a b" },
        // a: (5*3 + log 100) / 10 h = 1.7; b: (9*3 + 0) / 100 h = 0.27; c: (1*3 + log 1000) / 1 h (under an hour) = 6.
        { WorkshopFilter.Hottest, "c a b" },
        { WorkshopFilter.MostDownloaded, "c a b" },
        { WorkshopFilter.Newest, "c a b" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_sort_order_puts_the_largest_value_first(WorkshopFilter order, string expected)
    {
        // The values are picked so that no two items tie within one order. The negative month and
        // day ratings of b must sort below the positive ones, and the downloads 99 and 999 become
        // round logarithms once 1 is added.
        var items = new List<NetworkWorkshopItem>
        {
            Item("a", overall: 5, year: 1, month: 9, week: 0, day: 2, downloaded: 99, date: HoursAgo(10)),
            Item("b", overall: 9, year: 4, month: -2, week: 6, day: -1, downloaded: 0, date: HoursAgo(100)),
            Item("c", overall: 1, year: 8, month: 3, week: 2, day: 7, downloaded: 999, date: HoursAgo(0.25)),
        };
        WorkshopUI.Sort(items, order, Now.ToUnixTimeSeconds());
        Assert.Equal(expected, string.Join(" ", items.Select(i => i.name)));
    }

    /// <summary>
    /// Columns are overall votes, downloads, date and expected score. The score is (votes * 3 +
    /// log10(downloads + 1)) / hours, with at least one hour: 2 votes after 2 hours give 6 / 2 = 3,
    /// 9 downloads after one hour give log10(10) = 1, and -4 votes after 4 hours give -12 / 4 = -3.
    /// </summary>
    public static TheoryData<int, int, string, float> HotScores => new()
    {
        // Under an hour and exactly an hour divide by 1; later the hours count.
        { 2, 0, HoursAgo(0), 6f },
        { 2, 0, HoursAgo(0.99), 6f },
        { 2, 0, HoursAgo(1), 6f },
        { 2, 0, HoursAgo(2), 3f },
        { 0, 9, HoursAgo(1), 1f },
        { -4, 0, HoursAgo(4), -3f },
        // A date in the future counts as under an hour.
        { 1, 0, HoursAgo(-30), 3f },
        // A date that does not read scores 0, whatever the votes: it neither leads nor sinks the list.
        { 50, 1000, "", 0f },
        { 50, 1000, "27.12.2026 10:00", 0f },
        { -50, 0, "2026-12-27T10:00:00", 0f },
        { 50, 0, "2026-13-01 00:00:00", 0f },
        // A negative download count (an installed item's -1, a damaged reply) counts as none, not as minus infinity.
        { 1, -1, HoursAgo(1), 3f },
        { 1, -500, HoursAgo(1), 3f },
    };

    [Theory]
    [MemberData(nameof(HotScores))]
    public void The_hot_score_is_votes_and_downloads_over_the_hours_since_publication(int overall, int downloaded, string date, float expected)
    {
        float score = WorkshopUI.HotScore(Item("x", overall: overall, downloaded: downloaded, date: date), Now.ToUnixTimeSeconds());
        // Compared to three decimals, since the score is a float quotient.
        Assert.Equal(expected, score, 3);
    }

    [Fact]
    public void Dates_read_only_in_the_service_format_as_utc()
    {
        Assert.Equal(Now.ToUnixTimeSeconds(), WorkshopUI.DateStringToUnix("2026-12-27 12:00:00"));
        // 0 stands for a date that cannot be read. Null, missing seconds and a leading space all
        // end there instead of throwing.
        Assert.Equal(0, WorkshopUI.DateStringToUnix(null));
        Assert.Equal(0, WorkshopUI.DateStringToUnix("2026-12-27 12:00"));
        Assert.Equal(0, WorkshopUI.DateStringToUnix(" 2026-12-27 12:00:00"));
    }

    [Fact]
    public void A_web_row_names_the_author_and_the_numbers_an_installed_one_only_its_version()
    {
        // RowTexts gives three strings: the name, the author with the description, and the numbers
        // with the date.
        var web = new NetworkWorkshopItem { name = "Pines", description = "Woods", downloaded = 12, version = 3, date = "2026-12-01 10:00:00", user = new LoginInfo { nick = "Ines" } };
        web.rate.overall = -2;
        Assert.Equal(["Pines", "Author: Ines\nWoods", "Downloads: 12 Version: 3 Rating: -2\nCreated: 2026-12-01 10:00:00"], WorkshopUI.RowTexts(web));
        // Building an item from a WorkInfo marks it as local, and the row then leaves out author,
        // downloads and rating, which an installed record does not supply.
        var local = new NetworkWorkshopItem(new WorkInfo { workId = "4", workName = "Pines", workDescription = "Woods", workVersion = "2", workDate = "2026-11-01 09:00:00" });
        Assert.Equal(["Pines", "Woods", "Version: 2\nCreated: 2026-11-01 09:00:00"], WorkshopUI.RowTexts(local));
    }

    [Fact]
    public void The_installed_type_lists_the_registry_without_a_request_and_the_name_filter_ignores_case()
    {
        WorkshopRegistry.RegisterLocal(new WorkInfo { workId = "1", workName = "Harbor Town", workVersion = "1" });
        WorkshopRegistry.RegisterLocal(new WorkInfo { workId = "2", workName = "Pine Ridge", workVersion = "4" });
        WorkshopUI.RefreshWorks("installed");
        Assert.Equal(["Harbor Town", "Pine Ridge"], WorkshopUI.filteredItems.Select(i => i.name));
        // A download count of -1 comes from the conversion of an installed record and means that
        // no count is known.
        Assert.All(WorkshopUI.filteredItems, i => Assert.True(i.isLocal && i.downloaded == -1));
    }

    /// <summary>
    /// Keeps the buttons' order and drops other dialog components. A button without text stays in
    /// the list as an empty caption, so it still counts.
    /// </summary>
    private static string[] Captions(DialogComponent[] buttons) => buttons.OfType<DialogButton>().Select(b => b.text ?? "").ToArray();

    [Fact]
    public void The_actions_follow_what_is_installed_and_queued()
    {
        var item = new NetworkWorkshopItem { id = 7, version = 3, name = "Pines", type = "map" };
        Assert.Equal([Texts.Loc("INSTALL")], Captions(WorkshopUI.Actions(item, "7", () => { })));

        // The installed version now equals the item's version 3, so there is nothing to update and
        // only deleting is offered.
        WorkshopRegistry.RegisterLocal(new WorkInfo { workId = "7", workVersion = "3" });
        Assert.Equal([Texts.Loc("DELETE")], Captions(WorkshopUI.Actions(item, "7", () => { })));

        // Version 4 against the installed 3 makes an update available, and it comes before the
        // delete button.
        item.version = 4;
        Assert.Equal([Texts.Loc("UPDATE"), Texts.Loc("DELETE")], Captions(WorkshopUI.Actions(item, "7", () => { })));

        bool closed = false;
        // Taking the first button relies on the order asserted just above.
        DialogButton update = WorkshopUI.Actions(item, "7", () => closed = true).OfType<DialogButton>().First();
        // One click does two things: it runs the callback that closes the dialog and it queues the
        // update. The queued task then changes what Actions returns below.
        update.onClick!();
        Assert.True(closed);
        Assert.Equal(EWorkAction.Update, Assert.Single(WorkshopRegistry.currentTasks).action);

        // Whatever the queued task, only the disabled IN_PROGRESS shows.
        DialogButton busy = Assert.IsType<DialogButton>(Assert.Single(WorkshopUI.Actions(item, "7", () => { })));
        Assert.Equal(Texts.Loc("IN_PROGRESS"), busy.text);
        // Without a click handler the button can start nothing, so no second task for the item can
        // be queued from it.
        Assert.Null(busy.onClick);
    }

    [Fact]
    public void A_vote_counts_once_however_often_it_is_sent_and_a_changed_vote_adds_on_top()
    {
        // The object is made without running its constructor or field initializers, so the test
        // needs no UI around it. That leaves lastRated null, and it has to be set by reflection
        // before CountVote can remember votes by item id.
        var screen = (WorkshopUI)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(WorkshopUI));
        typeof(WorkshopUI).GetField(nameof(WorkshopUI.lastRated))!.SetValue(screen, new Dictionary<int, int>());
        var item = new NetworkWorkshopItem { id = 3 };
        item.rate.overall = 10;
        item.rate.positive = 12;
        item.rate.negative = -2;

        screen.CountVote(item, 1);
        // The second identical vote finds the same value remembered for item 3 and changes
        // nothing: overall goes from 10 to 11 once.
        screen.CountVote(item, 1);
        Assert.Equal((11, 13, -2), (item.rate.overall, item.rate.positive, item.rate.negative));

        // The opposite vote moves the overall rating by one, not two, and lowers the negative
        // count to -3; the earlier positive vote stays counted. Overall remains the sum of the two
        // counts: 13 - 3 = 10.
        screen.CountVote(item, -1);
        Assert.Equal((10, 13, -3), (item.rate.overall, item.rate.positive, item.rate.negative));
        screen.CountVote(item, 1);
        Assert.Equal((11, 14, -3), (item.rate.overall, item.rate.positive, item.rate.negative));
    }

    /// <summary>
    /// Accepted lengths are 3 to 100 characters for the name and 3 to 4000 for the description, and
    /// the rows sit on both sides of each limit. Where name and description are both too short, the
    /// description is reported, so its check comes first. A localization needs text between the
    /// angle signs of its name: "&lt;DE&gt;" passes and "&lt;&gt;" does not.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string?> Publications => new()
    {
        // name, description, type, content id, icon, refusal
        { "abc", "abc", "map", "12", "icon.png", null },
        { new string('n', 100), new string('d', 4000), "map", "12", "icon.png", null },
        { "ab", "abc", "map", "12", "icon.png", PublishPanel.NameLength },
        { new string('n', 101), "abc", "map", "12", "icon.png", PublishPanel.NameLength },
        { "abc", "ab", "map", "12", "icon.png", PublishPanel.DescriptionLength },
        { "abc", new string('d', 4001), "map", "12", "icon.png", PublishPanel.DescriptionLength },
        { "ab", "ab", "map", "12", "icon.png", PublishPanel.DescriptionLength },
        { "English (Deutsch) <>", "abc", "localization", "de", "icon.png", PublishPanel.AngleSign },
        { "English (Deutsch) <DE>", "abc", "localization", "de", "icon.png", null },
        { "a|b", "abc", "map", "12", "icon.png", PublishPanel.BarSign },
        { "abc", "abc", "map", "", "icon.png", PublishPanel.NoContentId },
        { "abc", "abc", "", "12", "icon.png", PublishPanel.TypeMissing },
        { "abc", "abc", "map", "12", "", PublishPanel.IconMissing },
    };

    [Theory]
    [MemberData(nameof(Publications))]
    public void The_first_broken_rule_is_the_refusal(string name, string description, string type, string contentId, string icon, string? refusal)
    {
        // The content folder must exist, or the missing directory could be the refusal in place of
        // the rule under test.
        Directory.CreateDirectory(ReadWrite.PATH + "/maps/Pines");
        Assert.Equal(refusal, PublishPanel.Refusal(name, description, type, "/maps/Pines", contentId, icon, false));
    }

    [Fact]
    public void Missing_content_a_publication_under_way_and_a_guest_are_refused_in_that_order()
    {
        Directory.CreateDirectory(ReadWrite.PATH + "/maps/Pines");
        // Two rules are broken here, a missing folder and an upload under way (the last argument),
        // and the folder is reported.
        Assert.Equal(PublishPanel.NoDirectory, PublishPanel.Refusal("abc", "abc", "map", "/maps/Gone", "12", "icon.png", true));
        Assert.Equal(PublishPanel.AlreadyUploading, PublishPanel.Refusal("abc", "abc", "map", "/maps/Pines", "12", "icon.png", true));
        OfflineSession.Offline = true;
        Assert.Equal(PublishPanel.Unauthorized, PublishPanel.Refusal("abc", "abc", "map", "/maps/Pines", "12", "icon.png", false));
        // The session is still offline, yet the missing icon is reported, so the icon is checked
        // before the account.
        Assert.Equal(PublishPanel.IconMissing, PublishPanel.Refusal("abc", "abc", "map", "/maps/Pines", "12", "", false));
        // A publication that would be refused gets no confirmation panel, just null.
        Assert.Null(PublishPanel.ConfirmPublishingPanel("abc", "abc", "map", "/maps/Gone", "12", "icon.png"));
    }

    [Fact]
    public void A_refused_attempt_leaves_the_flag_of_a_publication_under_way_up_and_otherwise_down()
    {
        Directory.CreateDirectory(ReadWrite.PATH + "/maps/Pines");
        var notices = new List<string>();
        // Notices are collected instead of shown. The delegate is static, hence the finally block
        // that restores it.
        PublishPanel.menuNotice = (text, _) => notices.Add(text);
        try
        {
            PublishPanel.uploading = true;
            PublishPanel.PublishWork("abc", "abc", "map", "/maps/Pines", "12", "icon.png");
            // The short name is reported although an upload is under way. The next call must again
            // report the upload, which shows that this refusal did not lower the flag.
            PublishPanel.PublishWork("ab", "abc", "map", "/maps/Pines", "12", "icon.png");
            PublishPanel.PublishWork("abc", "abc", "map", "/maps/Pines", "12", "icon.png");
            Assert.True(PublishPanel.uploading);
            PublishPanel.uploading = false;
            // With no upload under way, a refused attempt must not leave the flag up, or every
            // later attempt would be turned away.
            PublishPanel.PublishWork("ab", "abc", "map", "/maps/Pines", "12", "icon.png");
            Assert.False(PublishPanel.uploading);
            Assert.Equal([PublishPanel.AlreadyUploading, PublishPanel.NameLength, PublishPanel.AlreadyUploading, PublishPanel.NameLength], notices);
        }
        finally
        {
            PublishPanel.menuNotice = RegisterUI.openError;
        }
    }

    [Fact]
    public void The_task_card_shows_the_head_of_the_queue_switches_when_it_leaves_and_hides_when_the_queue_empties()
    {
        UIWorld.UseRepositoryContent();
        var host = new HeadlessHost();
        WorkshopFetchingPanel card = UIWorld.Spawn(WorkshopUI.FetchingTemplate).GetComponentInChildren<WorkshopFetchingPanel>(true)!;
        host.Step();
        // The card is hidden through its alpha, so its object stays in place and can react when a
        // task arrives.
        Assert.Equal(0f, card.panel!.Alpha);

        var first = new CurrentWorkTask(EWorkAction.Install, new WorkInfo { workId = "1", workName = "Harbor Town" }, null);
        var second = new CurrentWorkTask(EWorkAction.Delete, new WorkInfo { workId = "2", workName = "Torches" }, null);
        // Tasks go straight into the list and no loader exists to run them, so just the test
        // decides when the head changes.
        WorkshopRegistry.currentTasks.Add(first);
        WorkshopRegistry.currentTasks.Add(second);
        host.Step();
        Assert.Equal((1f, "Harbor Town", "Install"), (card.panel.Alpha, card.workName!.text, card.workProgress!.text));
        // A further step without a change in the queue must keep the same task on the card.
        host.Step();
        Assert.Same(first, card.currentTask);

        // Removing the head makes the second task the head, and one step is enough for the card to
        // show its name and action.
        WorkshopRegistry.currentTasks.Remove(first);
        host.Step();
        Assert.Equal((1f, "Torches", "Delete"), (card.panel.Alpha, card.workName.text, card.workProgress.text));

        WorkshopRegistry.currentTasks.Clear();
        host.Step();
        Assert.Equal(0f, card.panel.Alpha);
    }
}
