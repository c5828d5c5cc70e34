using System.Text.RegularExpressions;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The account dialogs of the menu, all static: profile, nickname, password, deletion, log out and
/// the prompt that turns guests away from online-only screens. Every request goes to an account
/// page of the web service and sends the account hash, never a clear password it stored.
/// </summary>
public static partial class RentAServer
{
    public const string UpdateNickPage = "vq-login/update-nick.php";
    public const string AddPasswordPage = "vq-login/add-password.php";
    public const string DeletePage = "vq-login/delete.php";
    public const string NoticeIcon = "Textures/Icons/error";

    public const int NickMin = 3;
    public const int NickMax = 32;
    public const int PasswordMin = 6;
    public const int PasswordMax = 32;

    /// <summary>Letters, digits, blank, "=", "_", "-", "+"; at least one character.</summary>
    public static readonly Regex NickRegex = new("^[A-Za-z0-9 =_\\-\\+]+$", RegexOptions.Compiled);

    /// <summary>6 to 32 Latin letters, digits and the usual symbols, with at least one letter.</summary>
    public static readonly Regex PasswordRegex = new("^(?=.*[A-Za-z])[A-Za-z0-9!@#$%^&*()_+\\-=\\[\\]{};':\",.<>/?\\\\]{6,32}$", RegexOptions.Compiled);

    /// <summary>The web service's fixed request code for deletions (a setting shared with the service).</summary>
    public static string deleteRequestCode = Environment.GetEnvironmentVariable("CORVANTH_DELETE_CODE") ?? "";

    /// <summary>A deletion request is outstanding.</summary>
    public static bool accountDeletion;

    /// <summary>Loads the login scene (tests replace it).</summary>
    public static Action loadLoginScene = static () => Level.sceneChangeOperation = SceneManager.LoadSceneAsync(GameScenes.Login);

    /// <summary>Where the dialogs' notices go besides the menu notice (tests read them here).</summary>
    public static Action<string>? notice;

    private static void Notice(string text)
    {
        notice?.Invoke(text);
        RegisterUI.openError(text, NoticeIcon);
    }

    private static Behaviour? RequestOwner()
    {
        if (Level.Instance is { } level && level) return level;
        Log.Error("There is no level behaviour to run the account request on.");
        return null;
    }

    /// <summary>Signs out: the stored password and sign-in kind are forgotten (the e-mail stays for the login window) and the login scene opens.</summary>
    public static void LogOut()
    {
        PlayerSettings.status = 0;
        LoginData.SetPassword("");
        LoginData.userLocalAuth = "";
        loadLoginScene();
    }

    /// <summary>Guests are asked to log in for online-only screens.</summary>
    /// <summary>What the guest prompt says Continue does (a plain text: the built-in language table has its fixed rows).</summary>
    public const string GuestPromptText = "You are playing as a guest, and this needs an account. Continue leaves guest play and opens the login window, where you log in or sign up. Your worlds on this device stay.";

    public static void LoginToContinue()
    {
        DialogPanel? prompt = null;
        prompt = new DialogPanel(Texts.Loc("LOGIN_TO_CONTINUE"),
        [
            // The player learns before pressing that Continue ends guest play.
            new DialogText(GuestPromptText, null),
            new DialogButton(Texts.Loc("CONTINUE"), () =>
            {
                DialogBuilder.Close(true);
                LogOut();
            }, low: true, bottom: true),
            new DialogButton("Skip", () => prompt?.Close(true), bottom: true) { isCancel = true },
        ]);
        prompt.Open(true);
    }
}
