/*
 * Runs the login scene through its windows, field checks, error line and guest starts. The
 * constructor points saved data at a fresh temporary folder; a test then sets its flags or stored
 * values and calls Start, which builds the host and loads the scene. That order matters because
 * the scene acts on those values while it starts. Afterwards the tests press and fill widgets by
 * panel and name and read LoginScreen's fields. Login data, the offline flag and the engine loop
 * are static, so Dispose resets them for the next test.
 */
using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Menus;

/// <summary>The authored login scene headless, with no web root (so nothing leaves the machine): windows, the reset check, guests.</summary>
public sealed class LoginScreenTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test keeps stored ids and emails of one test out of the next.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-loginscreen-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost host = null!;

    public LoginScreenTests()
    {
        Log.ConsoleEnabled = false;
        UIWorld.UseRepositoryContent();
        EnginePaths.PersistentDataPath = data;
        SecureStore.KeyFolder = Path.Combine(data, "key");
        // Must follow the new data path, so that the values held in memory are replaced by those
        // of the empty folder.
        Preferences.Reload();
        NetworkData.rootURL = "";
    }

    public void Dispose()
    {
        DedicatedLoader.isDedicated = false;
        // Scene registrations are kept because the next test loads the login scene by name again.
        EngineLoop.Reset(keepSceneRegistrations: true);
        LoginData.userId = LoginData.userName = LoginData.userEmail = LoginData.userPasswordHash = "";
        OfflineSession.Offline = false;
        // A folder that was never created or is still in use raises an IOException, which must not
        // fail a finished test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private LoginScreen Start()
    {
        host = new HeadlessHost();
        var setup = new GameObject("Setup");
        setup.AddComponent<Level>();
        setup.AddComponent<UpdateManager>();
        // One frame lets Level and UpdateManager start before the login scene is loaded.
        host.Step();
        host.LoadScene(GameScenes.Login);
        // Thirty frames give the scene time to open its first window, or to move on to another
        // scene.
        host.Step(30);
        // Despite the !, this is null when no object named Login is left, so a test that ends up
        // in another scene should not use the result.
        return GameObject.Find("Login")?.GetComponent<LoginScreen>()!;
    }

    /// <summary>
    /// A wrong panel or widget name gives null here and shows up as a null reference in the caller.
    /// </summary>
    private static GameObject Widget(string panel, string name) => PendrovaManager.GetPanel(panel)!.FindObject(name)!;

    private static string Label(string panel, string name) => Widget(panel, name).GetComponentInChildren<Text>(true)!.Value;

    private static InputField Input(string panel, string name) => Widget(panel, name).GetComponentInChildren<InputField>(true)!;

    private static void Press(string panel, string name) => Widget(panel, name).GetComponentInChildren<Button>(true)!.Press();

    [Fact]
    public void The_login_window_opens_with_its_labelled_widgets_and_the_others_closed()
    {
        LoginScreen screen = Start();
        Assert.Equal(LoginScreen.CurrentWindow.Login, screen.currentWindow);
        Assert.True(PendrovaManager.GetPanel("Login_Panel")!.IsActive());
        foreach (string other in new[] { "Register_Panel", "Email_Panel", "Code_Panel", "Password_Panel", LoginScreen.ErrorPanelName, LoginScreen.BlackPanelName })
            Assert.False(PendrovaManager.GetPanel(other)!.IsActive(), other);
        Assert.Equal(("Email", "Password", "Log In", "Sign up"),
            (Label("Login_Panel", LoginScreen.EmailInputName), Label("Login_Panel", LoginScreen.PasswordInputName), Label("Login_Panel", LoginScreen.LoginButtonName), Label("Login_Panel", LoginScreen.RegisterButtonName)));
        Assert.Equal(InputContentType.Password, Input("Login_Panel", LoginScreen.PasswordInputName).ContentType);
        Assert.False(Widget("Login_Panel", LoginScreen.AppleButtonName).ActiveSelf); // no Apple sign-in on this platform
        Assert.Equal(("Nickname", "Repeat password", "Back"),
            (Label("Register_Panel", LoginScreen.NicknameInputName), Label("Register_Panel", LoginScreen.RepeatPasswordInputName), Label("Register_Panel", LoginScreen.BackButtonName)));
        Assert.Equal(("New Password", "New Repeat password", "Yes", "No"),
            (Label("Password_Panel", LoginScreen.PasswordInputName), Label("Password_Panel", LoginScreen.PasswordAgainInputName), Label("Password_Panel", LoginScreen.ContinueButtonName), Label("Password_Panel", LoginScreen.CancelButtonName)));

        Press("Login_Panel", LoginScreen.RegisterButtonName);
        Input("Register_Panel", LoginScreen.NicknameInputName).Text = "Rowan";
        // Typing into the field reaches the screen's own value without a button press.
        Assert.Equal("Rowan", screen.registerUsername);
        Press("Register_Panel", LoginScreen.BackButtonName);
        host.Step(30);
        Assert.True(PendrovaManager.GetPanel("Login_Panel")!.IsActive());
        Assert.False(PendrovaManager.GetPanel("Register_Panel")!.IsActive());
    }

    [Fact]
    public void The_reset_check_asks_a_new_question_every_time_even_after_a_right_answer()
    {
        LoginScreen screen = Start();
        screen.currentWindow = LoginScreen.CurrentWindow.ResetPassword_Email;
        Input("Email_Panel", LoginScreen.EmailInputName).Text = "rowan";
        Press("Email_Panel", LoginScreen.ContinueButtonName);
        // The address is checked before the sum: the answer is still empty here, yet the format
        // error is the one shown.
        Assert.Equal(LoginScreen.EmailFormatError, screen.errorMessage);

        Input("Email_Panel", LoginScreen.EmailInputName).Text = "rowan@example.com";
        Assert.Equal(screen.CaptchaQuestion, Label("Email_Panel", LoginScreen.CaptchaInputName));
        // The zeros in front show that the answer is compared as a number: for 3 + 4 the text is
        // "007".
        string answer = "00" + (screen.a + screen.b).ToString(CultureInfo.InvariantCulture);
        Input("Email_Panel", LoginScreen.CaptchaInputName).Text = answer;
        screen.errorMessage = "earlier";
        screen.errorMessage = ""; // an empty text leaves what is shown
        Press("Email_Panel", LoginScreen.ContinueButtonName);
        // The planted text surviving means the answer was taken as right, since a wrong one puts
        // CaptchaError in its place.
        Assert.Equal("earlier", screen.errorMessage);
        // The kept answer is cleared and the question renewed, but the field goes on showing what
        // was typed.
        Assert.Equal("", screen.captchaResult);
        Assert.Equal(screen.CaptchaQuestion, Label("Email_Panel", LoginScreen.CaptchaInputName));
        Assert.Equal(answer, Input("Email_Panel", LoginScreen.CaptchaInputName).Text);
        Assert.Equal(LoginScreen.CurrentWindow.ResetPassword_Email, screen.currentWindow);

        // Pressing again without typing fails although the old answer is still visible, because
        // captchaResult is empty now.
        Press("Email_Panel", LoginScreen.ContinueButtonName);
        Assert.Equal(LoginScreen.CaptchaError, screen.errorMessage);
        Press("Email_Panel", LoginScreen.CancelButtonName);
        Assert.Equal(LoginScreen.CurrentWindow.Login, screen.currentWindow);
        // Both terms lie between 1 and 8, so the sum runs from 2 to 16.
        Assert.InRange(screen.a, 1, 8);
        Assert.InRange(screen.b, 1, 8);
    }

    [Fact]
    public void A_stored_email_without_an_account_hash_starts_no_automatic_login()
    {
        // Set before Start, since the screen reads the stored login while it loads. An email alone
        // fills the field; the empty hash keeps the login from starting.
        LoginData.userLocalEmail = "rowan@example.com";
        LoginData.userLocalAuth = "";
        LoginScreen screen = Start();
        Assert.False(screen.isWorking);
        Assert.Equal("rowan@example.com", Input("Login_Panel", LoginScreen.EmailInputName).Text);
        Assert.Equal("", Input("Login_Panel", LoginScreen.PasswordInputName).Text);
        Assert.Equal(GameScenes.Login, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// The email is checked before the password, and blanks count as empty. With both filled in,
    /// the empty rootURL leads to the offline text.
    /// </summary>
    [Theory]
    [InlineData("", "", LoginScreen.NoEmailText)]
    [InlineData("   ", "tinned-peaches", LoginScreen.NoEmailText)]
    [InlineData("rowan@example.com", "", LoginScreen.NoPasswordText)]
    [InlineData("rowan@example.com", "tinned-peaches", LoginScreen.OfflineText)]
    public void Log_in_names_an_empty_field_first_and_without_the_web_service_points_to_guest_play(string email, string password, string expected)
    {
        LoginScreen screen = Start();
        Input("Login_Panel", LoginScreen.EmailInputName).Text = email;
        Input("Login_Panel", LoginScreen.PasswordInputName).Text = password;
        Press("Login_Panel", LoginScreen.LoginButtonName);
        Assert.Equal(expected, screen.errorMessage);
        Assert.False(screen.isWorking);
        // The player must not see the internal term for the missing setting.
        Assert.DoesNotContain("web root", screen.errorMessage, StringComparison.OrdinalIgnoreCase);
        Assert.True(PendrovaManager.GetPanel(LoginScreen.ErrorPanelName)!.IsActive());
    }

    [Fact]
    public void After_guest_play_the_email_field_starts_empty_and_a_players_own_address_is_kept()
    {
        OfflineSession.OfflineGame();
        // Ends the guest's session so that Start begins anew; the stored email outlives this, as
        // the next line checks.
        EngineLoop.Reset(keepSceneRegistrations: true);
        Assert.True(OfflineSession.IsGuestEmail(LoginData.userLocalEmail));
        Start();
        Assert.Equal("", Input("Login_Panel", LoginScreen.EmailInputName).Text);

        Assert.False(OfflineSession.IsGuestEmail("rowan@example.com"));
        // The guest domain is not enough by itself: this address has it, but 42 does not make a
        // guest's name.
        Assert.False(OfflineSession.IsGuestEmail("42@" + OfflineSession.guestDomain));
        Assert.False(OfflineSession.IsGuestEmail(""));
    }

    [Fact]
    public void A_dedicated_server_starts_as_a_guest_at_once()
    {
        // Set before Start, because the login screen acts on it while starting and is left for the
        // menu within Start's frames.
        DedicatedLoader.isDedicated = true;
        Start();
        Assert.Equal(GameScenes.Menu, SceneManager.ActiveScene.Name);
        Assert.True(OfflineSession.Offline);
        Assert.StartsWith("offline-", LoginData.userName, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_guest_start_on_a_device_keeps_its_id_and_a_stored_id_that_is_no_guest_id_is_replaced()
    {
        // Guest ids are -2 or lower, so 17 cannot be one; it is replaced with a warning.
        Preferences.SetInt(OfflineSession.UniqueIdKey, 17);
        using var log = new LogCapture();
        int first = OfflineSession.GuestId();
        Assert.True(first <= -2);
        Assert.True(log.Contains("guest id", LogLevel.Warning));
        Assert.Equal(first, OfflineSession.GuestId());
        // Drops the values in memory, so the last comparison proves that the new id was written to
        // storage.
        Preferences.Reload();
        Assert.Equal(first, OfflineSession.GuestId());
    }

    [Fact]
    public void The_login_error_line_goes_after_five_seconds_and_the_waiting_spinner_turns()
    {
        LoginScreen screen = Start();
        PendrovaPanel error = PendrovaManager.GetPanel(LoginScreen.ErrorPanelName)!;

        screen.errorMessage = "Wrong password";
        // Sixty frames stay short of the five seconds, so the line must still be up; the 5.5
        // seconds after them pass the limit.
        host.Step(60);
        Assert.True(error.IsActive());
        host.StepSeconds(5.5);
        Assert.False(error.IsActive());

        Transform spinner = PendrovaManager.GetPanel(LoginScreen.BlackPanelName)!.Transform.Find("Spinner")!;
        float before = Quaternions.ToEuler(spinner.LocalRotation).Z;
        host.StepSeconds(1);
        // Compared to one decimal. A spinner making exact full turns in a second would read as
        // standing still, so its speed matters here.
        Assert.NotEqual(before, Quaternions.ToEuler(spinner.LocalRotation).Z, 1);
    }
}
