using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Integration.Tests.Web;
using Corvanth.Tools.WebStub;
using Tarnvel;

namespace Corvanth.Integration.Tests.Accounts;

/// <summary>
/// The authored login scene on a headless host against the web stand-in's account scripts, in a
/// throw-away data folder (with its own credential key). Each <see cref="Start"/> is a fresh start
/// of the game: the engine, the process-wide account state and the preferences are read anew, so
/// what survives is only what the game stored.
/// </summary>
public sealed class LoginWorld : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-login-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;

    public LoginWorld(AccountScripts? accounts = null, System.Security.Cryptography.X509Certificates.X509Certificate2? https = null)
    {
        Corvanth.Engine.Log.ConsoleEnabled = false;
        EnginePaths.PersistentDataPath = data;
        SecureStore.KeyFolder = Path.Combine(data, "key");
        ReadWrite.Reset();
        Preferences.Reload();
        Stub = https is null ? WebStub.Start() : WebStub.StartHttps(https);
        Accounts = accounts ?? new AccountScripts();
        Stub.Add(Accounts);
        NetworkData.rootURL = Stub.RootUrl;
        GameScenes.Register();
    }

    public WebStub Stub { get; }

    public AccountScripts Accounts { get; }

    public string DataFolder => data;

    public FrameDriver Driver { get; private set; } = null!;

    public LogCapture Log { get; private set; } = new();

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public LoginScreen Screen => GameObject.Find("Login")?.GetComponent<LoginScreen>() ?? throw new InvalidOperationException("No login screen in scene " + Scene + ": " + string.Join("; ", Log.Entries.Select(e => e.Message)) + " requests: " + string.Join("; ", Stub.Requests.Select(r => r.ToString() + " " + r.BodyText)));

    public string Scene => SceneManager.ActiveScene.Name;

    /// <summary>Starts the game at the login scene, as start-up leaves it (the level and the update loop kept).</summary>
    public void Start()
    {
        Log.Dispose();
        host = new HeadlessHost();
        Device.ReachabilityOverride = Reachability;
        LoginData.userId = LoginData.userName = LoginData.userEmail = LoginData.userPasswordHash = "";
        LoginData.userMoney = 0;
        LoginData.userUpdating = false;
        OfflineSession.Offline = false;
        PlayerSettings.RemoveClan();
        Log = new LogCapture();
        var setup = new GameObject("Setup");
        setup.AddComponent<Level>();
        setup.AddComponent<UpdateManager>();
        host.Step();
        host.LoadScene(GameScenes.Login);
        Driver = new FrameDriver(host, speed: 8);
        Driver.TimeOutOnTheWallClock();
        host.Step();
    }

    public bool StepUntil(Func<bool> condition, double wallSeconds = 60) => Driver.StepUntil(condition, wallSeconds);

    public bool ReachesMenu() => StepUntil(() => Scene == GameScenes.Menu);

    public PendrovaPanel Panel(string name) => PendrovaManager.GetPanel(name)!;

    public bool Shown(string panel) => PendrovaManager.GetPanel(panel) is { } p && p.IsActive();

    /// <summary>Types into a window's input as a player would (every edit reaches the screen).</summary>
    public void Type(string panel, string input, string text) =>
        Panel(panel).FindObject(input)!.GetComponentInChildren<InputField>(true)!.Text = text;

    public void Press(string panel, string button) => Panel(panel).FindObject(button)!.GetComponentInChildren<Button>(true)!.Press();

    public string InputText(string panel, string input) => Panel(panel).FindObject(input)!.GetComponentInChildren<InputField>(true)!.Text;

    /// <summary>The fields of one request in the order sent.</summary>
    public static string[] Names(RecordedRequest request) => request.Fields.Select(f => f.Key).ToArray();

    public IReadOnlyList<RecordedRequest> To(string page) => Stub.RequestsTo(page);

    /// <summary>Every byte the game keeps in its data folder, as text (to look for secrets).</summary>
    public string StoredText() => string.Join("\n", Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories).Select(File.ReadAllText));

    public void Dispose()
    {
        Log.Dispose();
        EngineLoop.Reset(keepSceneRegistrations: true);
        Stub.Dispose();
        NetworkData.rootURL = "";
        // The account is process-wide; later tests start signed out.
        LoginData.userId = LoginData.userName = LoginData.userEmail = LoginData.userPasswordHash = "";
        LoginData.userMoney = 0;
        OfflineSession.Offline = false;
        Device.ReachabilityOverride = null;
        NetworkData.requestTimeout = FrameDriver.PlayerTimeout;
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
