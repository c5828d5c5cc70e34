using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Integration.Tests.Web;
using Corvanth.Tools.WebStub;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Integration.Tests.Workshop;

/// <summary>
/// The workshop screens against the stand-in with real accounts: one account publishes a map and a
/// mod through the upload host and the item script; another finds them in the browser, installs,
/// votes, comments, updates to the author's new version and deletes, through the item dialog's buttons.
/// </summary>
public sealed class WorkshopScreensTests : IDisposable
{
    /// <summary>
    /// Started for each test, since xunit creates a new instance per test, so accounts, published
    /// works and request counts begin afresh.
    /// </summary>
    private readonly WebStub stub = WebStub.Start();
    private readonly AccountScripts accounts = new();
    private readonly WorkshopScripts scripts;
    private readonly string root = Path.Combine(Path.GetTempPath(), "corvanth-workshop-screens-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly FrameDriver driver;
    private readonly List<string> notices = [];
    private readonly LogCapture capture = new();
    private readonly SeededAccount author;
    private readonly SeededAccount player;

    public WorkshopScreensTests()
    {
        Log.ConsoleEnabled = false;
        stub.Add(accounts);
        // Shares the accounts object with the account script, so that author names and password
        // hashes are looked up among the accounts seeded below.
        scripts = new WorkshopScripts { Accounts = accounts };
        stub.Add(scripts);
        stub.Add(new UploadScript());
        author = accounts.Seed("marlow@example.com", "Marlow", "harbor-town");
        player = accounts.Seed("ines@example.com", "Ines", "pine-ridge");

        Directory.CreateDirectory(root);
        // Set before ReadWrite is reset and before the scene is built, because the maps, mods,
        // archives and workshop folders are looked for beneath it.
        EnginePaths.PersistentDataPath = root;
        ReadWrite.Reset();
        WorkshopRegistry.Clear();
        // Far shorter than the 5 that Dispose puts back, so a retried task does not hold up the
        // test.
        WorkshopLoader.taskRetryDelay = 0.1f;
        NetworkData.rootURL = stub.RootUrl;
        NetworkData.uploadURL = stub.RootUrl;
        NetworkAction.imageBuffer.Clear();
        NetworkData.requestTimeout = 15f;
        NetworkData.requestAttempts = 3;
        ModsManager.mods = [];
        ModsManager.modsNoConflict = [];
        LoadingScreen.loadingQueue = 0;
        LoadingScreen.text = "";
        OfflineSession.Offline = false;
        PublishPanel.uploading = false;
        // Both screens write to the same list and drop the second argument, so tests see a
        // notice's text but not what came with it.
        PublishPanel.menuNotice = (text, _) => notices.Add(text);
        WorkshopUI.menuNotice = (text, _) => notices.Add(text);
        WorkshopUI._disclaimerWasShowed = true;
        WorkshopUI.filteredItems.Clear();
        WorkshopUI.workFiler = WorkshopFilter.Newest;
        WorkshopUI.itemPanel = null;
        WorkshopUI.commentsPanel = null;

        host = new HeadlessHost();
        new GameObject("Level").AddComponent<Level>();
        new GameObject("Update Manager").AddComponent<UpdateManager>();
        new GameObject("Mods").AddComponent<ModsManager>();
        new GameObject("Modules").AddComponent<WorkshopLoader>();
        new GameObject("Network").AddComponent<NetworkManager>();
        EngineObject.Instantiate(Resources.Load<GameObject>(DialogBuilder.ContainerTemplate)!);
        EngineObject.Instantiate(Resources.Load<GameObject>(WorkshopUI.Template)!);
        EngineObject.Instantiate(Resources.Load<GameObject>(WorkshopUI.FetchingTemplate)!);
        DialogBuilder.Close(false);
        driver = new FrameDriver(host, speed: 4);
        driver.TimeOutOnTheWallClock();
        host.Step();
        host.Step();
        // Comes last, once its template is instantiated and two frames have run. The result is
        // discarded because the tests reach the screen through WorkshopUI.instance.
        _ = new WorkshopUI();
    }

    public void Dispose()
    {
        DialogBuilder.Close(false);
        WorkshopUI.close();
        WorkshopUI.window = null;
        WorkshopUI.filteredItems.Clear();
        WorkshopUI._disclaimerWasShowed = false;
        WorkshopUI.filter = WorkhopFilterType.installed;
        WorkshopUI.menuNotice = RegisterUI.openError;
        PublishPanel.menuNotice = RegisterUI.openError;
        PublishPanel.uploading = false;
        WorkshopRegistry.Clear();
        WorkshopLoader.taskRetryDelay = 5f;
        NetworkData.requestTimeout = FrameDriver.PlayerTimeout;
        NetworkData.rootURL = "";
        NetworkData.uploadURL = "";
        NetworkAction.imageBuffer.Clear();
        ModsManager.mods = [];
        ModsManager.modsNoConflict = [];
        LoginData.userId = "";
        LoginData.userPasswordHash = "";
        LoadingScreen.loadingQueue = 0;
        LoadingScreen.text = "";
        capture.Dispose();
        stub.Dispose();
        ReadWrite.Reset();
        // A file still in use costs only a leftover temporary folder, so an IOException must not
        // fail the test. Other exceptions still surface.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes both values because the web service checks the hash that goes with the id; the last
    /// test changes the hash alone and is refused.
    /// </summary>
    private static void SignIn(SeededAccount account)
    {
        LoginData.userId = account.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        LoginData.userPasswordHash = account.Hash;
    }

    /// <summary>
    /// Draws a gradient so that the upload carries a real PNG. Red grows with x and green with y:
    /// the pixel at (16, 9) gets 0.5 for both, and blue stays at 0.5.
    /// </summary>
    private string Icon(string name)
    {
        var texture = new Texture2D(32, 18);
        for (int y = 0; y < 18; y++)
            for (int x = 0; x < 32; x++) texture.SetPixel(x, y, new Color(x / 32f, y / 18f, 0.5f));
        texture.Apply();
        string path = Path.Combine(root, name);
        File.WriteAllBytes(path, texture.EncodeToPNG());
        return path;
    }

    /// <summary>
    /// Publishes through the confirmation panel's own button. The wait ends when uploading is
    /// false, which says nothing about success; that is left to the notice. Clearing the list first
    /// lets the last check demand exactly one notice.
    /// </summary>
    private void Publish(string name, string description, string type, string content, string contentId, string icon)
    {
        notices.Clear();
        DialogPanel? confirm = PublishPanel.ConfirmPublishingPanel(name, description, type, content, contentId, icon);
        Assert.NotNull(confirm);
        Button(confirm!, Texts.Loc("PUBLISH")).onClick!();
        Assert.True(driver.StepUntil(() => !PublishPanel.uploading), "the publication never answered");
        Assert.Equal(["Work published!"], notices);
    }

    /// <summary>
    /// Searches the panel's components depth first, rows within rows included, and takes the first
    /// match. That matters for the counts: with no votes yet, likes and dislikes both read "0", and
    /// "0" finds the like button. A caption that is not there makes First throw.
    /// </summary>
    private static DialogButton Button(DialogPanel panel, string caption)
    {
        static IEnumerable<DialogButton> All(DialogComponent?[]? components)
        {
            foreach (DialogComponent? component in components ?? [])
            {
                if (component is DialogButton button) yield return button;
                if (component is DialogParent row)
                    foreach (DialogButton inner in All(row.components)) yield return inner;
            }
        }
        return All(panel.components).First(b => b.text == caption);
    }

    /// <summary>
    /// Reads the built window and not the component list, so the panel must be open. Inactive
    /// buttons are included, and the order is that of the window's hierarchy, which the tests
    /// compare exactly.
    /// </summary>
    private static string[] Captions(DialogPanel panel) =>
        panel.window!.GameObject.GetComponentsInChildren<MyButton>(true).Select(b => b.text).ToArray();

    /// <summary>
    /// Clearing the list first keeps the wait from ending on an entry left by an earlier search.
    /// Single also demands that the name is unique. The record comes from the newly loaded list, so
    /// callers search again to see new counts or versions.
    /// </summary>
    private NetworkWorkshopItem Find(WorkhopFilterType type, string name)
    {
        WorkshopUI.filter = type;
        WorkshopUI.filteredItems.Clear();
        WorkshopUI.Refresh();
        Assert.True(driver.StepUntil(() => WorkshopUI.filteredItems.Any(i => i.name == name)), "the list never showed " + name);
        return WorkshopUI.filteredItems.Single(i => i.name == name);
    }

    /// <summary>
    /// Returns the panel the screen holds at that moment. An answered vote puts another one in its
    /// place, so a reference kept across a vote is stale.
    /// </summary>
    private DialogPanel OpenDialog(NetworkWorkshopItem item)
    {
        WorkshopUI.instance!.OpenItemPanel(item);
        host.Step();
        return WorkshopUI.itemPanel!;
    }

    /// <summary>
    /// The steps build on each other and cannot be reordered: the install at version 1 is what
    /// makes the second publication an update, and the vote cast before it is the "1" that later
    /// dialogs show.
    /// </summary>
    [Fact]
    public void A_map_and_a_mod_published_by_one_account_are_found_installed_rated_commented_updated_and_deleted_by_another()
    {
        // The author's local map and mod.
        SignIn(author);
        Directory.CreateDirectory(Path.Combine(root, "maps", "Harbor"));
        File.WriteAllText(Path.Combine(root, "maps", "Harbor", "Level.json"), "{\"id\":4242,\"name\":\"Harbor\"}");
        Directory.CreateDirectory(Path.Combine(root, "mods", "torches"));
        File.WriteAllText(Path.Combine(root, "mods", "torches", "mod.json"), WorkshopWorld.ModJson("guid-torch", false, "Torches"));
        string icon = Icon("icon.png");
        // The content is a folder beneath root, not a web address; publishing zips it to a
        // temporary file and uploads that.
        Publish("Harbor Town", "A fishing town on the coast.", "map", "/maps/Harbor", "4242", icon);
        Publish("Torches", "Torches that burn all night.", "addon", "/mods/torches", "guid-torch", icon);
        // Two publications with two uploads each, the zipped content and the icon, make four.
        Assert.Equal(4, stub.RequestsTo(UploadScript.Page).Count);
        Assert.False(File.Exists(Path.Combine(root, "archives", "map.zip")), "the temporary zip goes once uploaded");

        // Another account finds both, under the author's name.
        SignIn(player);
        WorkshopUI.open();
        NetworkWorkshopItem map = Find(WorkhopFilterType.map, "Harbor Town");
        NetworkWorkshopItem mod = Find(WorkhopFilterType.addon, "Torches");
        Assert.Equal(("Marlow", "Marlow"), (map.user.nick, mod.user.nick));
        Assert.Equal(author.Id, map.user_id);

        // Install both from their dialogs; the task card shows the head of the queue meanwhile.
        DialogPanel dialog = OpenDialog(map);
        Assert.Equal([Texts.Loc("INSTALL"), "0", "0", "..."], Captions(dialog));
        Button(dialog, Texts.Loc("INSTALL")).onClick!();
        WorkshopFetchingPanel card = GameObject.FindObjectsOfType<WorkshopFetchingPanel>().Single();
        host.Step();
        // One frame after the click the install is still in the queue, so the card can be caught
        // showing it. Once the queue is empty its alpha must be 0 again.
        Assert.Equal("Harbor Town", card.workName!.text);
        Assert.Equal("Install", card.workProgress!.text);
        Assert.Equal(1f, card.panel!.Alpha);
        Button(OpenDialog(mod), Texts.Loc("INSTALL")).onClick!();
        // An empty queue alone would not do, since it is also empty after a task was given up; the
        // two installed records prove success.
        Assert.True(driver.StepUntil(() => WorkshopRegistry.currentTasks.Count == 0 && WorkshopRegistry.Installed.Count == 2), "the installs never finished");
        host.Step();
        Assert.Equal(0f, card.panel.Alpha);
        Assert.True(File.Exists(Path.Combine(root, "workshop", map.id.ToString(), "map", "Level.json")));
        Assert.Contains(ModsManager.mods, m => m.id == "guid-torch" && m.isWorkshop);
        Assert.Equal([Texts.Loc("DELETE"), "0", "0", "..."], Captions(OpenDialog(map)));

        // Liking twice counts once, here and on the web service; the reopened dialog shows it.
        dialog = WorkshopUI.itemPanel!;
        Button(dialog, "0").onClick!();
        // An answered vote reopens the dialog as a new panel, so a changed reference is the sign
        // that the answer came.
        Assert.True(driver.StepUntil(() => WorkshopUI.itemPanel != dialog), "the vote never answered");
        Button(WorkshopUI.itemPanel!, "1").onClick!();
        // Takes the panel on show now, because comparing with the first dialog would be true at
        // once and end the wait before the second answer.
        DialogPanel afterSecond = WorkshopUI.itemPanel!;
        Assert.True(driver.StepUntil(() => WorkshopUI.itemPanel != afterSecond), "the second vote never answered: " + string.Join(" | ", capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)) + "; the stand-in had " + stub.RequestsTo(WorkshopUI.RatePage).Count + " votes of " + stub.RequestCount + " requests");
        // Both votes come from one account, so the total is 1 and not 2. The line after it loads
        // the record again, to rule out a count that is right only in this object.
        Assert.Equal((1, 1, 0), (map.rate.overall, map.rate.positive, map.rate.negative));
        Assert.Equal(1, Find(WorkhopFilterType.map, "Harbor Town").rate.positive);

        // A comment, then the comments newest first.
        WorkshopUI.instance!.SendComment(map, "Great docks, <b>bold</b> idea.", null);
        Assert.True(driver.StepUntil(() => notices.Contains("Comment added!")));
        // An empty comment must not be sent at all; the single request to the add page, checked
        // below, belongs to the first comment.
        WorkshopUI.instance.SendComment(map, "", null);
        WorkshopUI.instance.CommentWork(map);
        Assert.True(driver.StepUntil(() => WorkshopUI.commentsPanel?.window is not null), "the comments never opened");
        string[] shown = WorkshopUI.commentsPanel!.components!.OfType<DialogText>().Select(t => t.text ?? "").ToArray();
        Assert.Contains(shown, t => t.StartsWith("<b>Ines</b> (", StringComparison.Ordinal));
        // The comment comes back with its tags as they were typed, neither stripped nor escaped.
        Assert.Contains("Great docks, <b>bold</b> idea.", shown);
        Assert.Single(stub.RequestsTo(WorkshopScripts.CommentAddPage));

        // The author publishes a new version of the map; the player updates to it.
        SignIn(author);
        File.WriteAllText(Path.Combine(root, "maps", "Harbor", "Level.json"), "{\"id\":4242,\"name\":\"Harbor\",\"size\":2}");
        // The content id is again 4242, which makes this version 2 of the same work and not a
        // second one.
        Publish("Harbor Town", "A fishing town on the coast, now with a lighthouse.", "map", "/maps/Harbor", "4242", icon);
        SignIn(player);
        // Searched for again because the record held so far still describes version 1.
        map = Find(WorkhopFilterType.map, "Harbor Town");
        Assert.Equal(2, map.version);
        dialog = OpenDialog(map);
        // Version 2 on the web against version 1 installed puts UPDATE in front and keeps DELETE
        // beside it. The like given earlier still counts.
        Assert.Equal([Texts.Loc("UPDATE"), Texts.Loc("DELETE"), "1", "0", "..."], Captions(dialog));
        Button(dialog, Texts.Loc("UPDATE")).onClick!();
        Assert.Equal([Texts.Loc("IN_PROGRESS"), "1", "0", "..."], Captions(OpenDialog(map)));
        // Waits for the new record and for an empty queue, so the files read below belong to a
        // finished task.
        Assert.True(driver.StepUntil(() => WorkshopRegistry.Installed[map.id.ToString()].workVersion == "2" && WorkshopRegistry.currentTasks.Count == 0), "the update never finished");
        Assert.Contains("lighthouse", WorkshopRegistry.Installed[map.id.ToString()].workDescription);
        Assert.Contains("\"size\":2", File.ReadAllText(Path.Combine(root, "workshop", map.id.ToString(), "map", "Level.json")));

        // The installed list offers the jump to the web record; delete removes the item.
        WorkshopUI.filter = WorkhopFilterType.installed;
        // The installed list is read straight after Refresh without stepping a frame, unlike the
        // web lists in Find, which have to wait for a reply.
        WorkshopUI.Refresh();
        NetworkWorkshopItem local = WorkshopUI.filteredItems.Single(i => i.id == map.id);
        dialog = OpenDialog(local);
        Assert.Equal("Harbor Town (" + Texts.Loc("LOCAL") + ")", dialog.name);
        Assert.Equal([Texts.Loc("DELETE"), Texts.Loc("FIND_IN_WORKSHOP")], Captions(dialog));
        Button(dialog, Texts.Loc("DELETE")).onClick!();
        Assert.True(driver.StepUntil(() => !WorkshopRegistry.Installed.ContainsKey(map.id.ToString())), "the delete never finished");
        Assert.False(Directory.Exists(Path.Combine(root, "workshop", map.id.ToString())));
        // No Refresh is called here: the screen has to drop the deleted item by itself, within
        // this frame at the latest.
        host.Step();
        Assert.DoesNotContain(WorkshopUI.filteredItems, i => i.id == map.id);
    }

    [Fact]
    public void Votes_comments_and_publications_need_the_accounts_hash_and_a_refusal_keeps_the_comments_open()
    {
        // Published straight into the script, with no upload. The test never installs the work, so
        // its content is not asked for.
        int id = scripts.Publish(author.Id, "map", "Dust Flats", stub.RootUrl + "content/none.zip", "77", description: "Sand.");
        SignIn(player);
        // The id stays valid and only the hash is wrong, so the refusals below rest on the hash.
        LoginData.userPasswordHash = "not-the-hash";
        NetworkWorkshopItem item = Find(WorkhopFilterType.map, "Dust Flats");

        WorkshopUI.instance!.RateWork(item, 1, () => throw new InvalidOperationException("a refused vote ran its callback"));
        Assert.True(driver.StepUntil(() => notices.Contains("Wrong account!")));
        Assert.Equal(0, item.rate.overall);

        // Both refusals give the same text, so without this the wait for the comment's refusal
        // would end at once on the vote's notice.
        notices.Clear();
        WorkshopUI.instance.OpenComments(item, []);
        DialogPanel comments = WorkshopUI.commentsPanel!;
        WorkshopUI.instance.SendComment(item, "hello", comments);
        Assert.True(driver.StepUntil(() => notices.Contains("Wrong account!")));
        Assert.True(comments.IsOpen());
        Assert.Equal(id, item.id);
        // Counts the stored rows as well, since a notice on the screen alone would not prove that
        // the web service kept nothing.
        Assert.Equal(0L, stub.Store.Scalar("SELECT COUNT(*) FROM workshop_comments"));
        Assert.Equal(0L, stub.Store.Scalar("SELECT COUNT(*) FROM workshop_votes"));
    }
}
