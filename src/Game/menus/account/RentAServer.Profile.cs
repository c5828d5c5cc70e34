/*
 * Builds the profile, nickname, password and deletion dialogs and posts what the player confirms
 * to the account service. The profile leads to the other three. Each of them checks the input
 * locally, then takes a request owner, then posts, and the rest of the work happens in the reply
 * callback. LoginData is the shared state: requests take the user id and credentials from it,
 * dialogs take their text from it, and successful replies write back to it. A password change must
 * therefore store the new hash before later requests use it.
 */
using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

public static partial class RentAServer
{
    public static DialogPanel? profileDialog;

    /// <summary>The profile: name and id, nickname and password changes, deletion.</summary>
    public static void OpenMyProfile()
    {
        // Declared before it is built because the Back lambda captures the variable; by the time
        // the button can be clicked it holds the panel.
        DialogPanel? dialog = null;
        dialog = new DialogPanel(Texts.Loc("MY_PROFILE"),
        [
            new DialogParent(
            [
                new DialogButton(Texts.Loc("CHANGE_NICKNAME"), () => OpenChangeNickname(false), low: true, bottom: true),
                new DialogText("\n" + Texts.Loc("USER") + ": " + LoginData.userName + "\n" + Texts.Loc("ID") + ": " + LoginData.userId, text =>
                {
                    if (text.LocalText is { } label) label.Alignment = TextAnchor.UpperLeft;
                }),
            ]),
            new DialogSplit(),
            new DialogParent(
            [
                new DialogButton(Texts.Loc("DELETE_ACCOUNT"), OpenDeleteAccount, low: true),
                new DialogButton(Texts.Loc("CHANGE_PASSWORD"), () => ChangeUserPassword(string.IsNullOrEmpty(LoginData.userLocalAuth)), low: true, bottom: true),
            ]),
            new DialogButton(Texts.Loc("BACK"), () => dialog?.Close(true), bottom: true),
        ]);
        profileDialog = dialog;
        dialog.Open(true);
    }

    /// <summary>The nickname dialog; <paramref name="suggest"/> adds the line asking for a better one.</summary>
    public static void OpenChangeNickname(bool suggest)
    {
        // Starts as the current name, so Continue without any edit submits that name rather than
        // an empty one.
        string typed = LoginData.userName;
        DialogPanel? dialog = null;
        var components = new List<DialogComponent?>();
        if (suggest) components.Add(new DialogText(Texts.Loc("SUGGEST_CHANGE_NICK"), null));
        components.Add(new DialogInput(Texts.Loc("NICKNAME"), text => typed = text ?? "", LoginData.userName));
        components.Add(new DialogButton(Texts.Loc("CONTINUE"), () => ChangeNickname(typed), low: true, bottom: true));
        components.Add(new DialogButton(Texts.Loc("BACK"), () => dialog?.Close(true), bottom: true));
        dialog = new DialogPanel(Texts.Loc("CHANGE_NICKNAME"), [.. components]);
        dialog.Open(true);
    }

    /// <summary>Checks the nickname the way the account service does, then asks it to store it.</summary>
    public static void ChangeNickname(string? typed)
    {
        if (string.IsNullOrWhiteSpace(typed))
        {
            Notice(Texts.Loc("EMPTY"));
            return;
        }
        // Trimmed before measuring, so outer spaces neither count towards the limits nor get sent:
        // " Bob " is checked and posted as the three characters "Bob".
        string nick = typed.Trim();
        if (nick.Length < NickMin || nick.Length > NickMax)
        {
            Notice(string.Format(CultureInfo.InvariantCulture, Texts.Loc("MUST_BE_BETWEEN"), NickMin, NickMax));
            return;
        }
        if (!NickRegex.IsMatch(nick))
        {
            Notice(Texts.Loc("WRONG_FORMAT"));
            return;
        }
        if (RequestOwner() is not { } owner) return;
        // Added only after every early return above, and removed first thing in the callback, so
        // each exit path leaves the loading queue balanced.
        LoadingScreen.AddQueue();
        DialogBuilder.Close(true);
        NetworkAction.Post(owner, UpdateNickPage, request =>
        {
            LoadingScreen.RemoveQueue();
            if (NetworkAction.AnyError(request))
            {
                Log.Error("The nickname change failed: " + request.error);
                return;
            }
            NetworkInfo? reply = MyJson.TryDeserializeReply<NetworkInfo>(request.text);
            if (reply is null)
            {
                Notice(Texts.Loc("UNKNOWN_ERROR"));
                return;
            }
            if (!reply.IsSuccess())
            {
                // The service's refusal is used as a text key and looked up through Loc, unlike
                // the password reply, whose message is shown as it comes.
                Notice(string.IsNullOrEmpty(reply.message) ? Texts.Loc("UNKNOWN_ERROR") : Texts.Loc(reply.message));
                return;
            }
            // On success the message carries the nickname as the service stored it, which may
            // differ from the one sent; the trimmed input stands in only when the message is null.
            string stored = reply.message ?? nick;
            LoginData.userName = stored;
            PlayerSettings.user = stored;
            LoginData.userLocalName = stored;
            // Reopened after the fields above are set, because the profile composes its text from
            // LoginData.userName while it is being built.
            OpenMyProfile();
            Notice(Texts.Loc("SUCCESS"));
        }, new PostData("user_id", LoginData.userId), new PostData("password", LoginData.userPasswordHash), new PostData("nick", nick));
    }

    /// <summary>The password dialog (a first password when <paramref name="askOldPassword"/> is false); nothing for a guest or without an account.</summary>
    public static void ChangeUserPassword(bool askOldPassword)
    {
        if (OfflineSession.Offline || string.IsNullOrEmpty(LoginData.userId)) return;
        // The input callbacks write these captured locals and Continue reads them at the click, so
        // a field never touched counts as empty.
        string oldPassword = "", newPassword = "";
        DialogPanel? dialog = null;
        var fields = new List<DialogComponent?>();
        if (askOldPassword) fields.Add(new DialogInput(Texts.Loc("OLD_PASSWORD"), text => oldPassword = text ?? "", Masked, ""));
        fields.Add(new DialogInput(Texts.Loc("PASSWORD"), text => newPassword = text ?? "", Masked, ""));
        dialog = new DialogPanel(Texts.Loc("CHANGE_PASSWORD"),
        [
            new DialogText(Texts.Loc("SECURITY_REASON_CHANGE_PASSWORD"), null),
            new DialogSpace(25f),
            new DialogParent([.. fields]),
            new DialogButton(Texts.Loc("CONTINUE"), () => SendPassword(dialog, askOldPassword, oldPassword, newPassword), low: true, bottom: true),
            new DialogButton(Texts.Loc("LATER"), () => dialog?.Close(true), bottom: true),
        ]);
        dialog.Open(true);
    }

    private static void Masked(MyInputField field)
    {
        // The field's inner input may be missing, in which case the content type is left alone.
        if (field.Input is { } input) input.ContentType = InputContentType.Password;
    }

    /// <summary>The reason a new password is refused, or null when it may be sent.</summary>
    public static string? PasswordProblem(string? password)
    {
        if (string.IsNullOrEmpty(password)) return Texts.Loc("EMPTY_PASSWORD");
        // Both bounds are inclusive, and the password is measured untrimmed, so spaces count here
        // although they do not at the ends of a nickname. Length is tested before format, so a
        // short password with wrong characters is reported as short.
        if (password.Length < PasswordMin || password.Length > PasswordMax)
            return string.Format(CultureInfo.InvariantCulture, Texts.Loc("PASSWORD_MUST_BE_BETWEEN"), PasswordMin, PasswordMax);
        if (!PasswordRegex.IsMatch(password)) return Texts.Loc("WRONG_PASSWORD_FORMAT");
        return null;
    }

    private static void SendPassword(DialogPanel? dialog, bool askOldPassword, string oldPassword, string newPassword)
    {
        // Local refusals return before the dialog closes, so the player can correct the fields in
        // place. An empty old password returns without a notice.
        if (askOldPassword && string.IsNullOrEmpty(oldPassword)) return;
        if (PasswordProblem(newPassword) is { } problem)
        {
            Notice(problem);
            return;
        }
        if (RequestOwner() is not { } owner) return;
        dialog?.Close(true);
        // The "password" field depends on the mode: the typed old password with check_old_pass
        // "1", or the stored hash with an empty check_old_pass.
        NetworkAction.Post(owner, AddPasswordPage, request =>
        {
            if (NetworkAction.AnyError(request))
            {
                Notice(request.error);
                return;
            }
            NetworkInfo? reply = MyJson.TryDeserializeReply<NetworkInfo>(request.text);
            if (reply is null)
            {
                Notice(Texts.Loc("UNKNOWN_ERROR"));
                return;
            }
            if (!reply.IsSuccess())
            {
                Notice(reply.message ?? "");
                // The dialog was closed before posting, so a refusal opens a new one in the same
                // mode, with empty fields.
                ChangeUserPassword(askOldPassword);
                return;
            }
            // A successful reply carries the new hash in its message. Later requests authenticate
            // with userPasswordHash, so it has to be replaced here.
            LoginData.userPasswordHash = reply.message ?? "";
            LoginData.userLocalHash = LoginData.userPasswordHash;
            LoginData.SetPassword(newPassword);
            Notice(Texts.Loc("PASSWORD_CHANGED"));
        },
        new PostData("user_id", LoginData.userId),
        new PostData("password", askOldPassword ? oldPassword : LoginData.userPasswordHash),
        new PostData("new_password", newPassword),
        new PostData("check_old_pass", askOldPassword ? "1" : ""));
    }

    /// <summary>Asks for "DELETE" to be typed before the account goes.</summary>
    public static void OpenDeleteAccount()
    {
        // Set by the input's own callback. The Delete button comes earlier in the list, but its
        // lambda reads the variable only when clicked.
        MyInputField? confirm = null;
        DialogPanel? dialog = null;
        dialog = new DialogPanel(Texts.Loc("DELETE_ACCOUNT"),
        [
            new DialogButton(Texts.Loc("DELETE"), () => DeleteAccount(confirm), low: true, bottom: true),
            new DialogButton(Texts.Loc("CANCEL"), () => dialog?.Close(true), bottom: true),
            new DialogInput(Texts.Loc("TYPE_DELETE"), null, field => confirm = field, ""),
        ]);
        dialog.Open(true);
    }

    private static void DeleteAccount(MyInputField? confirm)
    {
        // Blocks a second request while one is pending. The flag is raised only after all checks
        // pass and lowered first in the callback, so a failed attempt can be repeated.
        if (accountDeletion) return;
        string typed = confirm?.Input?.Text ?? "";
        // The comparison is exact: "delete" and "DELETE " are both refused, and so is a missing
        // input, which reads as empty.
        if (string.IsNullOrEmpty(LoginData.userEmail) || !string.Equals(typed, "DELETE", StringComparison.Ordinal))
        {
            Notice("Wrong data!");
            return;
        }
        if (RequestOwner() is not { } owner) return;
        // Clears the confirmation, so another attempt needs the word typed again.
        if (confirm?.Input is { } input) input.Text = "";
        accountDeletion = true;
        Notice("Account deletion in progress...");
        NetworkAction.Post(owner, DeletePage, request =>
        {
            accountDeletion = false;
            Log.Info("Account deletion: " + request.text + " - result " + request.error);
            // Only a deletion the service confirms signs the player out; anything else leaves the account as it was.
            if (NetworkAction.AnyError(request) || !request.text.TrimStart().StartsWith("Success", StringComparison.OrdinalIgnoreCase))
            {
                // Reached on a request error or when the reply does not begin with "Success",
                // ignoring leading whitespace and case: " success" passes, "Error" ends here.
                Notice("Account deletion failed: " + (NetworkAction.AnyError(request) ? request.error : request.text.Trim()));
                return;
            }
            // Emptied before the login scene loads, so the deleted account's sign-in values are
            // already gone when it starts.
            LoginData.userLocalAuth = "";
            LoginData.SetPassword("");
            loadLoginScene();
        },
        new PostData("code", deleteRequestCode),
        new PostData("email", LoginData.userEmail),
        new PostData("user_id", LoginData.userId),
        new PostData("password", LoginData.userPasswordHash));
    }
}
