using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Tools.WebStub;
using Tarnvel;

namespace Corvanth.Integration.Tests.Accounts;

/// <summary>The account dialogs of the menu against the stand-in's account scripts: nickname, password and deletion.</summary>
public sealed class ProfileDialogTests : IDisposable
{
    private const string Email = "rowan@example.com";
    private const string Password = "tinned-peaches";
    private const string DeleteCode = "corvanth-del";

    private readonly LoginWorld world = new(new AccountScripts { DeleteCode = DeleteCode });
    private readonly List<string> notices = [];

    public ProfileDialogTests()
    {
        RentAServer.deleteRequestCode = DeleteCode;
        RentAServer.notice = notices.Add;
    }

    public void Dispose()
    {
        // Both fields are static and outlive this instance, so a later test would otherwise write
        // into this test's list.
        RentAServer.notice = null;
        RentAServer.deleteRequestCode = "";
        world.Dispose();
    }

    /// <summary>
    /// Seeds before the world starts and returns the account as seeded, so its Hash can later be
    /// compared with a changed one.
    /// </summary>
    private SeededAccount SignIn(string nick = "Rowan")
    {
        SeededAccount account = world.Accounts.Seed(Email, nick, Password);
        world.Start();
        world.Type("Login_Panel", LoginScreen.EmailInputName, Email);
        world.Type("Login_Panel", LoginScreen.PasswordInputName, Password);
        world.Press("Login_Panel", LoginScreen.LoginButtonName);
        Assert.True(world.ReachesMenu());
        world.StepUntil(() => TitleUI.state);
        DialogBuilder.Close(false);
        notices.Clear();
        return account;
    }

    // The menu notice stands over the dialogs it answers; the dialog is the one below it.
    private static PendrovaPanel Top() => DialogBuilder.panels.Last(p => p.IsOpen() && p != RegisterUI.lastDialog).window!;

    /// <summary>
    /// Searches inactive children too and matches the visible title; First throws when the top
    /// dialog has no such field.
    /// </summary>
    private static void Type(string title, string text) => Top().GameObject.GetComponentsInChildren<MyInputField>(true)
        .First(f => f.Title?.Value == title).Input!.Text = text;

    private static void Press(string caption) => Top().GameObject.GetComponentsInChildren<MyButton>(true)
        .First(b => b.text == caption).Button!.Press();

    [Fact]
    public void A_nickname_is_checked_trimmed_and_stored_by_the_service()
    {
        SignIn();
        RentAServer.OpenChangeNickname(false);
        world.StepUntil(() => DialogBuilder.AnyIsOpen());

        // Four characters as typed but two once trimmed, so the 3 to 32 refusal shows that length
        // is measured after trimming.
        Type(Texts.Loc("NICKNAME"), " Ro ");
        Press(Texts.Loc("CONTINUE"));
        Assert.Equal(string.Format(Texts.Loc("MUST_BE_BETWEEN"), 3, 32), notices[^1]);
        // Six characters pass the length rule, leaving the dot as the reason for the refusal.
        Type(Texts.Loc("NICKNAME"), "Row.an");
        Press(Texts.Loc("CONTINUE"));
        Assert.Equal(Texts.Loc("WRONG_FORMAT"), notices[^1]);
        // Both refusals were made in the game, before anything was posted.
        Assert.Empty(world.To(RentAServer.UpdateNickPage));

        Type(Texts.Loc("NICKNAME"), "  Rowan Two ");
        Press(Texts.Loc("CONTINUE"));
        Assert.True(world.StepUntil(() => notices.Contains(Texts.Loc("SUCCESS"))));
        Assert.Equal(("Rowan Two", "Rowan Two"), (LoginData.userName, PlayerSettings.user));
        Assert.Equal("Rowan Two", world.Accounts.Account(Email)!.Nick);
        Assert.Equal(["user_id", "password", "nick"], LoginWorld.Names(Assert.Single(world.To(RentAServer.UpdateNickPage))));
    }

    /// <summary>
    /// "short" has 5 characters, one under the minimum; "123456" has exactly 6 and so reaches the
    /// format rule; the empty text gets its own notice instead of the length one.
    /// </summary>
    [Theory]
    [InlineData("short", "PASSWORD_MUST_BE_BETWEEN", false)]
    [InlineData("123456", "WRONG_PASSWORD_FORMAT", false)]
    [InlineData("", "EMPTY_PASSWORD", false)]
    [InlineData("canned-beans-7", "PASSWORD_CHANGED", true)]
    public void A_new_password_follows_the_rules_and_only_its_hash_is_kept(string typed, string noticeKey, bool sent)
    {
        SeededAccount account = SignIn();
        RentAServer.ChangeUserPassword(askOldPassword: true);
        world.StepUntil(() => DialogBuilder.AnyIsOpen());
        Type(Texts.Loc("OLD_PASSWORD"), Password);
        Type(Texts.Loc("PASSWORD"), typed);
        Press(Texts.Loc("CONTINUE"));
        world.StepUntil(() => notices.Count > 0);

        // The length text alone has placeholders to fill, here with 6 and 32.
        string expected = noticeKey == "PASSWORD_MUST_BE_BETWEEN" ? string.Format(Texts.Loc(noticeKey), 6, 32) : Texts.Loc(noticeKey);
        Assert.Equal(expected, notices[^1]);
        Assert.Equal(sent ? 1 : 0, world.To(RentAServer.AddPasswordPage).Count);
        if (!sent) return;
        Assert.Equal(["user_id", "password", "new_password", "check_old_pass"], LoginWorld.Names(world.To(RentAServer.AddPasswordPage)[0]));
        // The session must leave the seeded hash behind and hold the one the service now stores.
        Assert.NotEqual(account.Hash, LoginData.userPasswordHash);
        Assert.Equal(world.Accounts.Account(Email)!.Hash, LoginData.userPasswordHash);
        Assert.DoesNotContain(typed, world.StoredText(), StringComparison.Ordinal);
    }

    [Fact]
    public void Deleting_needs_the_typed_word_and_a_refusal_keeps_the_player_signed_in()
    {
        SignIn();
        RentAServer.OpenDeleteAccount();
        world.StepUntil(() => DialogBuilder.AnyIsOpen());
        // The word is compared with its case, so lower case is refused at once and the dialog
        // stays open for the next try.
        Type(Texts.Loc("TYPE_DELETE"), "delete");
        Press(Texts.Loc("DELETE"));
        Assert.Equal("Wrong data!", notices[^1]);

        // The right word now passes the game's own check, so the failure comes from the mismatched
        // code.
        RentAServer.deleteRequestCode = "not-the-code";
        Type(Texts.Loc("TYPE_DELETE"), "DELETE");
        Press(Texts.Loc("DELETE"));
        Assert.True(world.StepUntil(() => notices[^1].StartsWith("Account deletion failed", StringComparison.Ordinal)));
        Assert.Equal(GameScenes.Menu, world.Scene);
        Assert.Equal(1, world.Accounts.AccountCount);

        RentAServer.deleteRequestCode = DeleteCode;
        DialogBuilder.Close(false);
        RentAServer.OpenDeleteAccount();
        world.StepUntil(() => DialogBuilder.AnyIsOpen());
        Type(Texts.Loc("TYPE_DELETE"), "DELETE");
        Press(Texts.Loc("DELETE"));
        Assert.True(world.StepUntil(() => world.Scene == GameScenes.Login));
        Assert.Equal(0, world.Accounts.AccountCount);
        // An earlier attempt was refused, so the last request is the one that deleted the account.
        Assert.Equal(["code", "email", "user_id", "password"], LoginWorld.Names(world.To(RentAServer.DeletePage)[^1]));
    }
}
