using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>The five windows' widgets: each input starts with its field and writes every edit back; buttons run their actions.</summary>
public partial class LoginScreen
{
    public const string EmailInputName = "Email_InputField";
    public const string PasswordInputName = "Password_InputField";
    public const string NicknameInputName = "Nickname_InputField";
    public const string RepeatPasswordInputName = "RepeatPassword_InputField";
    public const string PasswordAgainInputName = "Password_Again_InputField";
    public const string CaptchaInputName = "Captcha_InputField";
    public const string CodeInputName = "Code_InputField";
    public const string LoginButtonName = "Login_Button";
    public const string GuestButtonName = "GuestMode_Button";
    public const string GoogleButtonName = "Google_Button";
    public const string AppleButtonName = "Apple_Button";
    public const string RegisterButtonName = "Register_Button";
    public const string BackButtonName = "Back_Button";
    public const string ContinueButtonName = "Continue_Button";
    public const string CancelButtonName = "Cancel_Button";

    private Text? captchaLabel;
    private InputField? loginEmailInput;

    private void BuildWindows()
    {
        if (Panel(CurrentWindow.Login) is { } login)
        {
            MyInputField? emailField = BindInput(login, EmailInputName, "EMAIL", loginEmail, v => loginEmail = v);
            loginEmailInput = emailField?.Input ?? login.FindObject(EmailInputName)?.GetComponentInChildren<InputField>(true);
            BindInput(login, PasswordInputName, "PASSWORD", loginPassword, v => loginPassword = v, password: true);
            BindButton(login, LoginButtonName, "REGISTER", LoginPressed);
            BindButton(login, GuestButtonName, null, OfflineSession.OfflineGame);
            BindButton(login, GoogleButtonName, null, () =>
            {
                isWorking = true;
                RequestOauth();
            });
            Button? apple = BindButton(login, AppleButtonName, null, SignInWithApple);
            if (apple is not null && !AppleSignIn.IsAvailable) apple.GameObject.SetActive(false);
            BindButton(login, RegisterButtonName, "SIGNUP", () =>
            {
                ResetValues();
                currentWindow = CurrentWindow.Register;
            });
        }

        if (Panel(CurrentWindow.Register) is { } register)
        {
            BindInput(register, EmailInputName, "EMAIL", registerEmail, v => registerEmail = v);
            BindInput(register, NicknameInputName, "HINT_NICKNAME", registerUsername, v => registerUsername = v);
            BindInput(register, PasswordInputName, "PASSWORD", registerPassword1, v => registerPassword1 = v, password: true);
            BindInput(register, RepeatPasswordInputName, "PASSWORDAGAIN", registerPassword2, v => registerPassword2 = v, password: true);
            BindButton(register, RegisterButtonName, "SIGNUP", Register);
            BindButton(register, BackButtonName, "BACK", BackToLogin);
        }

        if (Panel(CurrentWindow.ResetPassword_Email) is { } email)
        {
            BindInput(email, EmailInputName, "EMAIL", resetEmail, v => resetEmail = v);
            MyInputField? captcha = BindInput(email, CaptchaInputName, null, captchaResult, v => captchaResult = v);
            captchaLabel = Label(captcha?.GameObject);
            if (captchaLabel is not null) captchaLabel.Value = CaptchaQuestion;
            BindButton(email, ContinueButtonName, "YES", CheckResetEmail);
            BindButton(email, CancelButtonName, "NO", BackToLogin);
        }

        if (Panel(CurrentWindow.ResetPassword_Code) is { } code)
        {
            BindInput(code, CodeInputName, "CODE", resetCode, v => resetCode = v);
            BindButton(code, ContinueButtonName, "YES", static () => { });
            BindButton(code, CancelButtonName, "NO", BackToLogin);
        }

        if (Panel(CurrentWindow.ResetPassword_NewPassword) is { } newPassword)
        {
            BindInput(newPassword, PasswordInputName, null, resetPassword1, v => resetPassword1 = v, password: true, label: "New " + Texts.Loc("PASSWORD"));
            BindInput(newPassword, PasswordAgainInputName, null, resetPassword2, v => resetPassword2 = v, password: true, label: "New " + Texts.Loc("PASSWORDAGAIN"));
            BindButton(newPassword, ContinueButtonName, "YES", static () => { });
            BindButton(newPassword, CancelButtonName, "NO", BackToLogin);
        }
    }

    /// <summary>Puts an address into the login window's e-mail field and its input.</summary>
    private void SetLoginEmail(string email)
    {
        loginEmail = email;
        if (loginEmailInput is not null && loginEmailInput) loginEmailInput.SetTextWithoutNotify(email);
    }

    private void BackToLogin()
    {
        ResetValues();
        currentWindow = CurrentWindow.Login;
    }

    private static PendrovaPanel? Panel(CurrentWindow window)
    {
        PendrovaPanel? panel = GetPanel(window);
        if (panel is null)
        {
            Log.Error("The login scene has no panel for the " + window + " window.");
            return null;
        }
        panel.ManualInitialization();
        return panel;
    }

    private static GameObject? Widget(PendrovaPanel panel, string name)
    {
        GameObject? found = panel.FindObject(name) ?? panel.Transform.FindDeep(name)?.GameObject;
        if (found is null) Log.Warning("The panel '" + panel.Name + "' has no '" + name + "'.");
        return found;
    }

    /// <summary>The first text below the widget: where its label goes.</summary>
    private static Text? Label(GameObject? widget) => widget?.GetComponentInChildren<Text>(true);

    private static MyInputField? BindInput(PendrovaPanel panel, string name, string? labelKey, string value, Action<string> changed, bool password = false, string? label = null)
    {
        if (Widget(panel, name) is not { } widget) return null;
        if ((label ?? (labelKey is null ? null : Texts.Loc(labelKey))) is { } caption && Label(widget) is { } text) text.Value = caption;
        MyInputField? field = widget.GetComponentInChildren<MyInputField>(true);
        InputField? input = field?.Input ?? widget.GetComponentInChildren<InputField>(true);
        if (input is null) return field;
        if (password) input.ContentType = InputContentType.Password;
        input.SetTextWithoutNotify(value);
        input.OnValueChanged.AddListener(v => changed(v ?? ""));
        return field;
    }

    private static Button? BindButton(PendrovaPanel panel, string name, string? labelKey, Action action)
    {
        if (Widget(panel, name) is not { } widget) return null;
        if (labelKey is not null && Label(widget) is { } text) text.Value = Texts.Loc(labelKey);
        Button? button = widget.GetComponentInChildren<Button>(true);
        if (button is null) return null;
        button.OnClick.AddListener(() => MyAsync.Try(action));
        return button;
    }
}
