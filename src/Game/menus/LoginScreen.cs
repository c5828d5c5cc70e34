using System.Security.Cryptography;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// Scene "login": signs the player in by e-mail and password, registers new players, offers the
/// external sign-ins and guest play, and tries the automatic login from the stored login as soon as
/// the scene starts (from memory when there is no network). A successful login raises
/// <see cref="onLoggedIn"/> with the reply's parts; <see cref="LoginData.InitializeData"/> opens the
/// menu. The three password-reset windows stop after the e-mail step's check.
/// </summary>
public partial class LoginScreen : UpdateBehaviour
{
    /// <summary>The windows of the scene; each has a panel of its own.</summary>
    public enum CurrentWindow
    {
        Login = 0,
        Register = 1,
        ResetPassword_Email = 2,
        ResetPassword_Code = 3,
        ResetPassword_NewPassword = 4,
    }

    /// <summary>The scene's windows, error line and overlay.</summary>
    public const string Template = "ui/components/panels/Login_Canvas";

    public const string LoginPage = "vq-login/login.php";
    public const string RegisterPage = "vq-login/register.php";

    public const string ErrorPanelName = "Error_Panel";
    public const string BlackPanelName = "Black_Panel";

    public const string EmailFormatError = "Email format is incorrect!";
    public const string CaptchaError = "Captcha isn't correct!";

    // The login's own lines for the player (plain texts: the built-in language table has its fixed rows).
    public const string NoEmailText = "Type the email address of your account.";
    public const string NoPasswordText = "Type your password.";
    public const string OfflineText = "This game is not set up to reach the online service, so accounts cannot log in. Play as guest to play on your own.";
    public const string UnreachableText = "The online service cannot be reached. Check your connection and try again, or play as guest.";
    public const string AccountCreatedText = "Account created. Log in with your email address and password.";

    /// <summary>Raised with the parts of a login reply once a login succeeds.</summary>
    public static event Action<string[]>? onLoggedIn;

    private CurrentWindow window = CurrentWindow.Login;

    /// <summary>A login, registration or sign-in request is under way (a flag, not a count).</summary>
    public bool isWorking;

    /// <summary>A login succeeded; the overlay stays up until the menu opens.</summary>
    public bool isLoggedIn;

    public string loginEmail = "";
    public string loginPassword = "";
    public string loginAuth = "";

    public string registerEmail = "";
    public string registerUsername = "";
    public string registerPassword1 = "";
    public string registerPassword2 = "";

    public string resetEmail = "";
    public string resetCode = "";
    public string resetPassword1 = "";
    public string resetPassword2 = "";
    public string captchaResult = "";

    /// <summary>The captcha's two operands.</summary>
    public int a;

    public int b;

    /// <summary>The account hash the automatic login proves the account with (never the password).</summary>
    private string storedHash = "";

    private PendrovaPanel? errorPanel;
    private PendrovaPanel? blackPanel;

    /// <summary>The stored nickname.</summary>
    public static string loginName => LoginData.userLocalName;

    /// <summary>The stored account id.</summary>
    public static string loginId => LoginData.userLocalId;

    /// <summary>The window shown; setting it hides the old window's panel and shows the new one's.</summary>
    public CurrentWindow currentWindow
    {
        get => window;
        set
        {
            GetCurrentPanel()?.Hide();
            window = value;
            if (GetCurrentPanel() is not { } panel) return;
            panel.Show();
            RunShowEvents(panel);
        }
    }

    /// <summary>The error line; "" leaves what is shown in place.</summary>
    public string errorMessage
    {
        get => ErrorPanel?.GameObject.GetComponentInChildren<Text>(true)?.Value ?? "";
        set => ShowLine(value, ErrorLook);
    }

    /// <summary>The same line in calm colours, for good news (an account was created); "" leaves what is shown in place.</summary>
    public string infoMessage
    {
        get => errorMessage;
        set => ShowLine(value, InfoLook);
    }

    private static readonly (Color Body, Color Border, Color Text) ErrorLook = (Rgb(0x3A1D22, 0.95f), Rgb(0xE5484D, 1f), Rgb(0xFFD7D9, 1f));
    private static readonly (Color Body, Color Border, Color Text) InfoLook = (Rgb(0x1B3326, 0.95f), Rgb(0x3DD68C, 1f), Rgb(0xD4F7E3, 1f));

    private static Color Rgb(int rgb, float alpha) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    private void ShowLine(string? value, (Color Body, Color Border, Color Text) look)
    {
        if (string.IsNullOrEmpty(value)) return;
        if (ErrorPanel is not { } panel)
        {
            Log.Warning("Login message with no panel to show it: " + value);
            return;
        }
        panel.Show();
        if (panel.Transform.Find("Body")?.GameObject.GetComponent<Image>() is { } body) body.Color = look.Body;
        if (panel.Transform.Find("Border")?.GameObject.GetComponent<Image>() is { } border) border.Color = look.Border;
        if (panel.GameObject.GetComponentInChildren<Text>(true) is { } text)
        {
            text.Value = value;
            text.Color = look.Text;
        }
        RunShowEvents(panel);
    }

    private PendrovaPanel? ErrorPanel => errorPanel is not null && errorPanel ? errorPanel : errorPanel = PendrovaManager.GetPanel(ErrorPanelName);

    private PendrovaPanel? BlackPanel => blackPanel is not null && blackPanel ? blackPanel : blackPanel = PendrovaManager.GetPanel(BlackPanelName);

    public static PendrovaPanel? GetPanel(CurrentWindow window) => window switch
    {
        CurrentWindow.Login => PendrovaManager.GetPanel("Login_Panel"),
        CurrentWindow.Register => PendrovaManager.GetPanel("Register_Panel"),
        CurrentWindow.ResetPassword_Email => PendrovaManager.GetPanel("Email_Panel"),
        CurrentWindow.ResetPassword_Code => PendrovaManager.GetPanel("Code_Panel"),
        CurrentWindow.ResetPassword_NewPassword => PendrovaManager.GetPanel("Password_Panel"),
        _ => null,
    };

    public PendrovaPanel? GetCurrentPanel() => GetPanel(window);

    public override void DoAwake()
    {
        OfflineSession.Offline = false;
        CreateAppleManager();
        CaptchaInitialize();

        loginEmail = LoginData.userLocalEmail;
        loginPassword = LoginData.userLocalPassword;
        loginAuth = LoginData.userLocalAuth;
        storedHash = LoginData.userLocalHash;
        bool online = Device.InternetReachability != NetworkReachability.NotReachable;

        StartAutomaticLogin(online);
        // The address guest play made up is nobody's to type in: the field starts empty.
        if (OfflineSession.IsGuestEmail(loginEmail)) loginEmail = "";

        BuildWindows();
        ErrorPanel?.ManualInitialization();
        // The error panel's timed list (authored) ends by taking the line away again.
        if (ErrorPanel?.GetComponent<InvokeEvents>() is { Invoker: [.., { } last] }) last.Event.AddListener(() => ErrorPanel?.Hide());
        currentWindow = CurrentWindow.Login;

        if (!isWorking && DedicatedLoader.isDedicated) OfflineSession.OfflineGame();
    }

    /// <summary>At most one automatic login, from what the last login stored.</summary>
    private void StartAutomaticLogin(bool online)
    {
        void Done(bool success)
        {
            if (success || online) return;
            if (loginName.Length == 0 || loginId.Length == 0) return;
            if (!int.TryParse(loginId, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _))
            {
                Log.Warning("The stored account id is damaged; no sign-in from memory.");
                return;
            }
            LoginByMemory();
        }

        switch (loginAuth)
        {
            case LoginData.AuthGoogle when loginEmail.Length > 0:
                accountProfile = new GoogleAccountProfile { email = loginEmail, id = "" };
                GoogleLogin(Done);
                break;
            case LoginData.AuthApple when loginEmail.Length > 0:
                AppleLogin(loginEmail, Done);
                break;
            case "" when loginEmail.Length > 0 && storedHash.Length > 0:
                LoginAutomatically(Done);
                break;
            case "" or LoginData.AuthGoogle or LoginData.AuthApple:
                break;
            default:
                Log.Warning("The stored sign-in kind '" + loginAuth + "' is unknown; the player signs in by hand.");
                break;
        }
    }

    public override void DoUpdate()
    {
        if (SceneManager.ActiveScene.Name != GameScenes.Login) return;
        if (isLoggedIn)
        {
            ShowLoading(true);
            return;
        }
        ShowLoading(isWorking);
        UpdateAppleManager();
    }

    /// <summary>Shows or hides the scene's busy overlay, only when that changes it.</summary>
    public void ShowLoading(bool show)
    {
        if (BlackPanel is not { } panel || panel.IsActive() == show) return;
        if (show) panel.Show();
        else panel.Hide();
    }

    /// <summary>
    /// The login button: an empty address or password is named before anything is sent, and without
    /// the web service the player learns that guest play is the way in.
    /// </summary>
    public void LoginPressed()
    {
        if (loginEmail.Trim().Length == 0) errorMessage = NoEmailText;
        else if (loginPassword.Length == 0) errorMessage = NoPasswordText;
        else if (!NetworkData.HasRoot) errorMessage = OfflineText;
        else Login(null);
    }

    /// <summary>What a failed request tells the player: an unreachable service in a player's words (the details go to the log), else the error itself.</summary>
    public static string TransportProblem(NetworkRequest request)
    {
        if (request.result != NetworkRequestResult.ConnectionError) return request.error;
        Log.Warning("The account service could not be reached: " + request.error);
        return NetworkData.HasRoot ? UnreachableText : OfflineText;
    }

    /// <summary>The e-mail login with the typed address and password.</summary>
    public void Login(Action<bool>? callback)
    {
        isWorking = true;
        errorMessage = "";
        string typed = loginPassword;
        NetworkAction.Post(this, LoginPage, request => OnLoginReply(request, callback, typed),
            new PostData("email", loginEmail), new PostData("password", typed), new PostData("device_id", Device.UniqueIdentifier));
    }

    /// <summary>
    /// The automatic e-mail login: the stored address with the account hash of the last login in
    /// the field "hash" (the password field is empty, as no password is kept).
    /// </summary>
    private void LoginAutomatically(Action<bool>? callback)
    {
        isWorking = true;
        NetworkAction.Post(this, LoginPage, request => OnLoginReply(request, callback, null),
            new PostData("email", loginEmail), new PostData("password", ""), new PostData("device_id", Device.UniqueIdentifier),
            new PostData("hash", storedHash));
    }

    private void OnLoginReply(NetworkRequest request, Action<bool>? callback, string? typedPassword)
    {
        bool result = false;
        if (NetworkAction.AnyError(request))
        {
            errorMessage = TransportProblem(request);
        }
        else if (LoginReply.IsSuccess(request.text))
        {
            if (LoginReply.Split(request.text) is { } parts)
            {
                if (typedPassword is not null) LoginData.SetPassword(typedPassword);
                // The stored sign-in kind names the last sign-in, so the next start repeats this one.
                LoginData.userLocalAuth = "";
                OnLoginSuccess(parts);
                ResetValues();
                result = true;
            }
            else
            {
                errorMessage = LoginReply.UnreadableText;
            }
        }
        else
        {
            errorMessage = request.text;
        }
        Finish(callback, result);
    }

    private void Finish(Action<bool>? callback, bool result)
    {
        try
        {
            callback?.Invoke(result);
        }
        finally
        {
            isWorking = false;
        }
    }

    /// <summary>Registration: the script checks every field; success returns to the login window.</summary>
    public void Register()
    {
        isWorking = true;
        errorMessage = "";
        NetworkAction.Post(this, RegisterPage, request =>
        {
            try
            {
                if (NetworkAction.AnyError(request)) errorMessage = TransportProblem(request);
                else if (request.text.StartsWith(LoginReply.SuccessWord, StringComparison.Ordinal))
                {
                    ResetValues();
                    currentWindow = CurrentWindow.Login;
                    // The new account logs in like any other: its address is already in place.
                    SetLoginEmail(registerEmail);
                    infoMessage = AccountCreatedText;
                }
                else errorMessage = request.text;
            }
            finally
            {
                isWorking = false;
            }
        }, new PostData("email", registerEmail), new PostData("nick", registerUsername), new PostData("password1", registerPassword1), new PostData("password2", registerPassword2));
    }

    /// <summary>Signs in under the stored identity without a request (no network at start).</summary>
    public void LoginByMemory() =>
        OnLoginSuccess([LoginReply.SuccessWord, LoginData.userLocalName, LoginData.userLocalEmail, LoginData.userLocalId, "", "0", LoginData.userLocalHash]);

    public void OnLoginSuccess(string[] parts)
    {
        isLoggedIn = true;
        onLoggedIn?.Invoke(parts);
    }

    /// <summary>Clears the reset windows' fields; the login and register fields and the captcha answer stay.</summary>
    public void ResetValues()
    {
        errorMessage = "";
        resetEmail = "";
        resetCode = "";
        resetPassword1 = "";
        resetPassword2 = "";
    }

    public void CaptchaInitialize()
    {
        a = RandomNumberGenerator.GetInt32(1, 9);
        b = RandomNumberGenerator.GetInt32(1, 9);
        captchaResult = "";
    }

    public string CaptchaQuestion => a.ToString(System.Globalization.CultureInfo.InvariantCulture) + " + " + b.ToString(System.Globalization.CultureInfo.InvariantCulture) + " = ?";

    /// <summary>The e-mail step of the password reset: checks the address and the captcha, then asks a new question.</summary>
    public void CheckResetEmail()
    {
        if (resetEmail.Length == 0 || !resetEmail.Contains('@') || !resetEmail.Contains('.')) errorMessage = EmailFormatError;
        else if (!int.TryParse(captchaResult, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int answer) || answer != a + b)
            errorMessage = CaptchaError;
        CaptchaInitialize();
        if (captchaLabel is not null && captchaLabel) captchaLabel.Value = CaptchaQuestion;
    }

    // The reset flow ends at the e-mail step.
    public void ResetEmail()
    {
    }

    public void ResetCode()
    {
    }

    public void SetNewPass()
    {
    }

    private static void RunShowEvents(PendrovaPanel panel)
    {
        if (panel.GetComponent<InvokeEvents>() is { } events) events.Invoke();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && isWaiting && !checkingCode) CheckAuthCode();
    }
}
