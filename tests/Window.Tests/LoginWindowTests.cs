/*
 * Renders the login scene in a window, then checks both the state of its panels and the pixels
 * they drew. A test gives WindowRun.Capture a build step that calls Scene, which creates the
 * camera, the start-up objects, the login template, the LoginScreen and finally an Opener. The
 * Opener's Start passes the LoginScreen to the test's own action, which fills the fields. After
 * the run the assertions find the panels again by name and count matching pixels inside a
 * control's screen rectangle. The data path and key folder are static, so the constructor points
 * them at the test's own folder first.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>The login scene's Login and Register windows in a real window, as a player first sees them.</summary>
public sealed class LoginWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives the two tests separate folders
    /// and neither reads what the other stored.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-loginwindow-" + Guid.NewGuid().ToString("N"));

    public LoginWindowTests()
    {
        EnginePaths.PersistentDataPath = data;
        SecureStore.KeyFolder = Path.Combine(data, "key");
        NetworkData.rootURL = "";
    }

    public void Dispose()
    {
        LoginData.userId = "";
        // DirectoryNotFoundException is an IOException, so a run that never created the folder
        // ends quietly too.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static void Scene(Action<LoginScreen> opened)
    {
        Preferences.Reload();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.08f);
        var setup = new GameObject("Setup");
        setup.AddComponent<Level>();
        setup.AddComponent<UpdateManager>();
        EngineObject.Instantiate(Resources.Load<GameObject>(LoginScreen.Template)!);
        var login = new GameObject("Login");
        login.AddComponent<LoginData>();
        login.AddComponent<LoginScreen>();
        // Opened is assigned after AddComponent returns, so this relies on Start running later.
        // Were it to run at once, the ?. would skip the action silently and the fields would stay
        // unfilled.
        new GameObject("Opener").AddComponent<Opener>().Opened = opened;
    }

    private sealed class Opener : Behaviour
    {
        public Action<LoginScreen>? Opened;

        protected override void Start() => Opened?.Invoke(GameObject.Find("Login")!.GetComponent<LoginScreen>()!);
    }

    /// <summary>
    /// Both panels use the same input names, so the panel has to be given as well.
    /// </summary>
    private static InputField Input(string panel, string name) => PendrovaManager.GetPanel(panel)!.FindObject(name)!.GetComponentInChildren<InputField>(true)!;

    [Fact]
    public void The_login_window_shows_its_fields_buttons_and_an_error_line()
    {
        Texture2D shot = WindowRun.Capture("login-window", _ => Scene(screen =>
        {
            Input("Login_Panel", LoginScreen.EmailInputName).Text = "rowan@example.com";
            Input("Login_Panel", LoginScreen.PasswordInputName).Text = "peaches";
            screen.errorMessage = "Wrong email or password!";
        }), "login-window.png", frames: 40);

        PendrovaPanel panel = PendrovaManager.GetPanel("Login_Panel")!;
        Assert.True(panel.IsActive());
        Assert.True(Bright(shot, panel.FindObject(LoginScreen.LoginButtonName)!) > 200, "the Log In label should draw");
        Assert.True(Bright(shot, panel.FindObject(LoginScreen.EmailInputName)!) > 200, "the e-mail should draw");
        // The label holds the masked text: seven letters in "peaches", seven asterisks.
        Assert.Equal("*******", Input("Login_Panel", LoginScreen.PasswordInputName).TextComponent!.Value);
        Assert.True(Reddish(shot, PendrovaManager.GetPanel(LoginScreen.ErrorPanelName)!.GameObject) > 500, "the error line should draw");
    }

    [Fact]
    public void The_register_window_shows_its_four_fields_and_two_buttons()
    {
        Texture2D shot = WindowRun.Capture("register-window", _ => Scene(screen =>
        {
            screen.currentWindow = LoginScreen.CurrentWindow.Register;
            Input("Register_Panel", LoginScreen.EmailInputName).Text = "rowan@example.com";
            Input("Register_Panel", LoginScreen.NicknameInputName).Text = "Rowan";
            Input("Register_Panel", LoginScreen.PasswordInputName).Text = "tinned-peaches";
            Input("Register_Panel", LoginScreen.RepeatPasswordInputName).Text = "tinned-peaches";
        }), "register-window.png", frames: 40);

        PendrovaPanel panel = PendrovaManager.GetPanel("Register_Panel")!;
        Assert.True(panel.IsActive());
        Assert.False(PendrovaManager.GetPanel("Login_Panel")!.IsActive());
        foreach (string name in new[] { LoginScreen.EmailInputName, LoginScreen.NicknameInputName, LoginScreen.PasswordInputName, LoginScreen.RepeatPasswordInputName, LoginScreen.RegisterButtonName, LoginScreen.BackButtonName })
            Assert.True(Bright(shot, panel.FindObject(name)!) > 100, name + " should draw");
        // Screen y counts up from the bottom, so a negative YMin would put the button's lower edge
        // below the screen.
        Rect window = ScreenRect(panel.FindObject(LoginScreen.BackButtonName)!);
        Assert.True(window.YMin >= 0, "the window should fit on the screen");
    }

    private static Rect ScreenRect(GameObject go) => RectTransformUtility.ScreenRect((RectTransform)go.Transform, null);

    private static int Bright(Texture2D shot, GameObject go) => Count(shot, go, c => c.R > 170 && c.G > 170 && c.B > 170);

    /// <summary>
    /// Blue is not tested: (200, 60, 50) counts, while white fails on its green.
    /// </summary>
    private static int Reddish(Texture2D shot, GameObject go) => Count(shot, go, c => c.R > 150 && c.G < 120);

    /// <summary>
    /// The rectangle is clamped to the picture so that GetPixel stays in range: x from -10 to 1290
    /// on a picture 1280 wide reads columns 0 to 1279, and a control wholly outside gives 0.
    /// </summary>
    private static int Count(Texture2D shot, GameObject go, Func<Color32, bool> test)
    {
        Rect r = ScreenRect(go);
        int count = 0;
        for (int y = Math.Max(0, (int)r.YMin); y < Math.Min(shot.Height, (int)r.YMax); y++)
        {
            for (int x = Math.Max(0, (int)r.XMin); x < Math.Min(shot.Width, (int)r.XMax); x++)
            {
                if (test(shot.GetPixel(x, y))) count++;
            }
        }
        return count;
    }
}
