/*
 * Presses the script guide's "Guide Book" button against a stub server, once over HTTPS and once
 * over plain HTTP. Both tests go through PressGuideBook, which sets up the scene, opens the guide,
 * clicks the button and steps the host until the page has been requested. The outcome is then read
 * from static game state: the topmost dialog, the cached book and the notices. The constructor
 * prepares that state and must run first; Dispose resets it for later tests.
 */
using Corvanth.Engine;
using Corvanth.Integration.Tests.Boot;
using Corvanth.Tools.WebStub;
using Tarnvel;
using VyxScript;

namespace Corvanth.Integration.Tests.Web;

/// <summary>
/// The script guide's "Guide Book" against the stand-in's own guide book: served over HTTPS from the
/// web root it runs and opens its pages; over plain HTTP it is fetched and not run, and the player is told.
/// </summary>
public sealed class StandInGuideBookTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-guide-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> notices = [];
    private HeadlessHost? host;

    public StandInGuideBookTests()
    {
        Log.ConsoleEnabled = false;
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        VyxScriptUI.cachedGuideBook = null;
        // Collects each notice's text here, in place of the handler that Dispose puts back.
        VyxScriptUI.menuNotice = (text, _) => notices.Add(text);
        LoadingScreen.loadingQueue = 0;
    }

    public void Dispose()
    {
        DialogBuilder.Close(false);
        VyxScriptUI.cachedGuideBook = null;
        VyxScriptUI.menuNotice = RegisterUI.openError;
        NetworkData.rootURL = "";
        LoadingScreen.loadingQueue = 0;
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so that case passes quietly too.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>Opens the guide against the stand-in and presses its "Guide Book"; the frames until the answer came.</summary>
    private FrameDriver PressGuideBook(WebStub stub)
    {
        new StartupTexts().Register(stub);
        NetworkData.rootURL = stub.RootUrl;
        host = new HeadlessHost();
        new GameObject("Level").AddComponent<Level>();
        new GameObject("Update Manager").AddComponent<UpdateManager>();
        new GameObject("Mods").AddComponent<GlobalModRunner>();
        EngineObject.Instantiate(Resources.Load<GameObject>(DialogBuilder.ContainerTemplate)!);
        var driver = new FrameDriver(host, speed: 4);
        host.Step();
        VyxScriptUI.OpenVyxScriptGuide();
        DialogButton book = DialogBuilder.Topmost()!.components!.OfType<DialogButton>().Single(b => b.text == "Guide Book");
        book.onClick!();
        // The queue starts at 0, so alone it can't tell a finished load from one not yet begun;
        // the request count rules that out.
        Assert.True(driver.StepUntil(() => LoadingScreen.loadingQueue == 0 && stub.RequestsTo(StartupTexts.GuideBookPage).Count == 1, 20));
        host.Step(3);
        return driver;
    }

    [Fact]
    public void Served_over_https_the_guide_book_runs_and_opens_its_pages_with_a_close_button()
    {
        // Disposal runs in reverse order, so the server stops before its certificate is released.
        using var certificate = new TestCertificate();
        using WebStub stub = WebStub.StartHttps(certificate.Server);
        using var log = new LogCapture();
        PressGuideBook(stub);

        DialogPanel book = DialogBuilder.Topmost()!;
        // Compared through Assert.True so that a failure prints the captured log, which an
        // equality assertion has no room for.
        Assert.True(StartupTexts.GuideBookTitle == book.name, string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.True(book.preferences!.closeOption);
        Assert.Equal(6, book.components!.OfType<DialogText>().Count());
        Assert.True(VyxScriptUI.cachedGuideBook!.noError);
        Assert.Empty(notices);
    }

    [Fact]
    public void Over_plain_http_the_guide_book_is_not_run_and_the_player_is_told_why()
    {
        using WebStub stub = WebStub.Start();
        PressGuideBook(stub);

        // Comparing the whole list also fails if the player is told twice.
        Assert.Equal([VyxScriptUI.InsecureGuideBook], notices);
        // No open dialog at all passes here as well, since the name is then null.
        Assert.NotEqual(StartupTexts.GuideBookTitle, DialogBuilder.Topmost()?.name);
        Assert.Null(VyxScriptUI.cachedGuideBook);
    }
}
