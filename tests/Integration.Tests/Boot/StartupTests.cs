/*
 * Boots a headless host into the setup scene and steps frames until start-up reaches the login
 * scene or stops at the outdated text. Serve gives a stub the start-up script and a version list;
 * the test then sets NetworkData.rootURL to that stub and calls Boot last, because loading the
 * scene sets start-up going. Whether the script ran is read from a marker in the static
 * forbiddenUsings list, so the constructor phase copies the denylists and Dispose puts them back.
 */
using Corvanth.Engine;
using Corvanth.Integration.Tests.Web;
using Corvanth.Tools.WebStub;
using Tarnvel;
using VyxScript;

namespace Corvanth.Integration.Tests.Boot;

/// <summary>Start-up from the authored setup scene against the web stand-in.</summary>
public sealed class StartupTests : IDisposable
{
    private const string Marker = "StartupScriptRan";
    /// <summary>
    /// The method is handed the two denylists and adds the marker to the first, so finding it there
    /// proves both that the script ran and that it received the live list.
    /// </summary>
    private static readonly string Script = string.Join('\n', "method AskForbiddenCallback(usings, types)", "call usings.Add(\"" + Marker + "\")", "mend");

    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-boot-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The spread makes a copy; a plain reference would be emptied by the Clear in Dispose.
    /// </summary>
    private readonly List<string> usings = [.. TetoTerritory.forbiddenUsings];
    private readonly List<Type> types = [.. TetoTerritory.forbiddenTypes];

    public StartupTests()
    {
        Log.ConsoleEnabled = false;
        // Set before the reset and reload below, so that they work on this test's own folder.
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        Preferences.Reload();
        Tarnvel.Saves.SavePrefs.SetBool(AnalyticsLoader.ConsentPreference, true);
        GameScenes.Register();
        // Start-up builds process-wide tables once per process; each test here is a fresh start.
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        Loot.lootDatabase.Clear();
    }

    public void Dispose()
    {
        NetworkData.rootURL = "";
        NetworkData.requestTimeout = FrameDriver.PlayerTimeout;
        // Refilled in place, so code that holds the same list object sees the restored entries.
        TetoTerritory.forbiddenUsings.Clear();
        TetoTerritory.forbiddenUsings.AddRange(usings);
        TetoTerritory.forbiddenTypes.Clear();
        TetoTerritory.forbiddenTypes.AddRange(types);
        // A missing folder or a file still in use raises an IOException, which must not fail a
        // finished test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static void Serve(WebStub stub, bool approved)
    {
        stub.Script(Tarnvel.Mods.Setup.StartupScriptPage, StubReply.Text(Script));
        // The refused list holds this version with a 0 appended, as 1.2 would become 1.20, so a
        // check for a mere prefix would wrongly accept it.
        stub.Handle(UpdateLoader.VersionsPage, _ => StubReply.Text(approved ? "0.9\n" + Application.Version + "\n" : "0.9\n" + Application.Version + "0\n"));
    }

    private static HeadlessHost Boot(out FrameDriver driver)
    {
        var host = new HeadlessHost();
        Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.LoadScene(GameScenes.Setup);
        driver = new FrameDriver(host, speed: 8);
        driver.TimeOutOnTheWallClock();
        return host;
    }

    [Fact]
    public void A_start_up_script_served_over_https_runs_and_receives_the_denylists()
    {
        using var certificate = new TestCertificate();
        using WebStub stub = WebStub.StartHttps(certificate.Server);
        Serve(stub, approved: true);
        NetworkData.rootURL = stub.RootUrl;
        Boot(out FrameDriver driver);
        Assert.True(driver.StepUntil(() => SceneManager.ActiveScene.Name == GameScenes.Login, 30));
        Assert.Contains(Marker, TetoTerritory.forbiddenUsings);
        Assert.Single(stub.RequestsTo(Tarnvel.Mods.Setup.StartupScriptPage));
    }

    [Fact]
    public void The_same_script_over_plain_http_is_not_run()
    {
        using WebStub stub = WebStub.Start();
        Serve(stub, approved: true);
        NetworkData.rootURL = stub.RootUrl;
        Boot(out FrameDriver driver);
        Assert.True(driver.StepUntil(() => SceneManager.ActiveScene.Name == GameScenes.Login, 30));
        // The script was fetched, so the missing marker below means that it was not run, not that
        // it was never asked for.
        Assert.Single(stub.RequestsTo(Tarnvel.Mods.Setup.StartupScriptPage));
        Assert.DoesNotContain(Marker, TetoTerritory.forbiddenUsings);
    }

    [Fact]
    public void A_version_list_without_this_version_holds_start_up_in_setup_with_the_outdated_text()
    {
        using WebStub stub = WebStub.Start();
        Serve(stub, approved: false);
        NetworkData.rootURL = stub.RootUrl;
        var opened = new List<string>();
        // Collects the addresses instead of opening a browser; the Android platform selects the
        // store address expected below. Both settings are static and Dispose leaves them alone,
        // hence the finally block.
        Browser.Opener = opened.Add;
        UpdateLoader.platform = "Android";
        try
        {
            HeadlessHost host = Boot(out FrameDriver driver);
            Assert.True(driver.StepUntil(() => LoadingScreen.text == UpdateLoader.OutdatedText, 30));
            // Seven more seconds show that start-up stays in setup and that the store page is
            // opened once, not repeatedly.
            driver.StepSeconds(7);
            Assert.Equal(GameScenes.Setup, SceneManager.ActiveScene.Name);
            Assert.Equal([UpdateLoader.androidStoreUrl], opened);
            Assert.NotNull(host);
        }
        finally
        {
            Browser.Opener = null;
            UpdateLoader.platform = Device.PlatformName;
        }
    }

    [Fact]
    public void A_version_list_with_this_version_lets_start_up_go_on()
    {
        using WebStub stub = WebStub.Start();
        Serve(stub, approved: true);
        NetworkData.rootURL = stub.RootUrl;
        Boot(out FrameDriver driver);
        Assert.True(driver.StepUntil(() => SceneManager.ActiveScene.Name == GameScenes.Login, 30));
        // One request shows that the list was consulted, so start-up did not reach the login scene
        // by skipping the check.
        Assert.Single(stub.RequestsTo(UpdateLoader.VersionsPage));
    }
}
