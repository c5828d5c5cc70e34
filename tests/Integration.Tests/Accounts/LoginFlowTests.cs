/*
 * Plays e-mail registration, login, guest play, account refresh and account lookup through the
 * login screen and LoginData, and checks the game's state, the recorded requests and what reached
 * disk and log. A typical test seeds or registers an account, calls Start, types and presses, then
 * steps frames until a condition holds. Calling Start again acts as a restart: LoginWorld blanks
 * the account in memory, so a later sign-in can rest only on stored data. Reset on the stub
 * separates the requests of one start from those of the next.
 */
using Corvanth.Engine;
using Corvanth.Tools.WebStub;
using Tarnvel;

namespace Corvanth.Integration.Tests.Accounts;

/// <summary>E-mail accounts from the login scene against the stand-in's account scripts, across restarts of the game.</summary>
public sealed class LoginFlowTests : IDisposable
{
    private const string Email = "rowan@example.com";
    private const string Password = "tinned-peaches-9";

    /// <summary>
    /// xUnit creates the class anew for each test case, so every case has its own stub, accounts
    /// and data folder.
    /// </summary>
    private readonly LoginWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_new_player_registers_logs_in_and_is_logged_in_again_at_the_next_start()
    {
        world.Start();
        world.Press("Login_Panel", LoginScreen.RegisterButtonName);
        Assert.True(world.Shown("Register_Panel"));
        world.Type("Register_Panel", LoginScreen.EmailInputName, Email);
        world.Type("Register_Panel", LoginScreen.NicknameInputName, "Rowan");
        world.Type("Register_Panel", LoginScreen.PasswordInputName, Password);
        world.Type("Register_Panel", LoginScreen.RepeatPasswordInputName, Password);
        world.Press("Register_Panel", LoginScreen.RegisterButtonName);
        Assert.True(world.StepUntil(() => world.Screen.currentWindow == LoginScreen.CurrentWindow.Login && !world.Screen.isWorking));
        Assert.Equal("Rowan", world.InputText("Register_Panel", LoginScreen.NicknameInputName));
        // The player is told, and the new address waits in the login window.
        Assert.True(world.Shown(LoginScreen.ErrorPanelName));
        Assert.Equal(LoginScreen.AccountCreatedText, world.Screen.infoMessage);
        Assert.Equal(Email, world.InputText("Login_Panel", LoginScreen.EmailInputName));

        world.Type("Login_Panel", LoginScreen.PasswordInputName, Password);
        world.Press("Login_Panel", LoginScreen.LoginButtonName);
        Assert.True(world.ReachesMenu());

        SeededAccount account = world.Accounts.Account(Email)!;
        Assert.Equal(account.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), LoginData.userId);
        Assert.Equal(("Rowan", Email, account.Hash), (LoginData.userName, LoginData.userEmail, LoginData.userPasswordHash));
        RecordedRequest register = Assert.Single(world.To(LoginScreen.RegisterPage));
        Assert.Equal(["email", "nick", "password1", "password2"], LoginWorld.Names(register));
        RecordedRequest login = Assert.Single(world.To(LoginScreen.LoginPage));
        Assert.Equal(["email", "password", "device_id"], LoginWorld.Names(login));
        // A login by hand sends the password and no hash field; the restart below sends an empty
        // password and adds the hash.
        Assert.Equal([Email, Password, Device.UniqueIdentifier], login.Fields.Select(f => f.Value));
        Assert.Equal(Device.UniqueIdentifier, world.Accounts.Account(Email)!.DeviceId);

        // Only the account hash is kept, and only in the secure store; the password is nowhere.
        Assert.Null(SecureStore.Get(LoginData.PasswordKey));
        Assert.Equal(account.Hash, SecureStore.Get(LoginData.HashKey));
        // StoredText reads every file under the data folder, the key folder included, so the hash
        // may not lie there in readable form even though the secure store holds it.
        Assert.DoesNotContain(Password, world.StoredText(), StringComparison.Ordinal);
        Assert.DoesNotContain(account.Hash, world.StoredText(), StringComparison.Ordinal);
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains(Password, StringComparison.Ordinal) || e.Message.Contains(account.Hash, StringComparison.Ordinal));

        // Drops the requests made so far, so the one login found below can come only from the
        // automatic login.
        world.Stub.Reset();
        world.Start();
        Assert.True(world.ReachesMenu());
        RecordedRequest again = Assert.Single(world.To(LoginScreen.LoginPage));
        Assert.Equal(["email", "password", "device_id", "hash"], LoginWorld.Names(again));
        Assert.Equal([Email, "", Device.UniqueIdentifier, account.Hash], again.Fields.Select(f => f.Value));
        Assert.Equal("Rowan", LoginData.userName);
    }

    [Fact]
    public void Back_in_the_menu_a_focus_regain_refreshes_the_account_with_one_request_at_a_time()
    {
        SeededAccount account = world.Accounts.Seed(Email, "Rowan", Password, money: 1250);
        world.Start();
        world.Type("Login_Panel", LoginScreen.EmailInputName, Email);
        world.Type("Login_Panel", LoginScreen.PasswordInputName, Password);
        world.Press("Login_Panel", LoginScreen.LoginButtonName);
        Assert.True(world.ReachesMenu());
        Assert.Equal(1250, LoginData.userMoney);
        // Changes the balance behind the game's back, so 40 can reach LoginData only through a new
        // request.
        world.Stub.Store.Execute("UPDATE accounts SET money = 40 WHERE id = $id", ("id", account.Id));
        var heard = new List<int>();
        // The event is static and outlives the test, hence the removal in the finally block; two
        // delegates made from the same list and method are equal, so the second one removes the
        // first.
        LoginData.onMoneyUpdated += heard.Add;
        try
        {
            world.StepUntil(() => NetworkManager.tool is not null);
            EngineLoop.SetFocus(false);
            EngineLoop.SetFocus(true);
            // The refresh may start a frame later (and on loopback end in the same frame); a second
            // one asked for while it runs sends nothing.
            Assert.True(world.StepUntil(() => LoginData.userUpdating || world.To(LoginData.UserInfoPage).Count > 0));
            // Asks again only while the first refresh is still running. If it had already
            // finished, this call would start a second request of its own and break the
            // single-request check below.
            if (LoginData.userUpdating) LoginData.UpdateUser();
            Assert.True(world.StepUntil(() => !LoginData.userUpdating));
        }
        finally
        {
            LoginData.onMoneyUpdated -= heard.Add;
        }
        RecordedRequest refresh = Assert.Single(world.To(LoginData.UserInfoPage));
        Assert.Equal([("user_id", account.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("password", account.Hash)],
            refresh.Fields.Select(f => (f.Key, f.Value)));
        Assert.Equal(40, LoginData.userMoney);
        // One entry means that the event fired once, with the new balance and not the old 1250.
        Assert.Equal([40], heard);
    }

    [Fact]
    public void A_wrong_password_shows_the_scripts_text_and_keeps_the_login_window()
    {
        world.Accounts.Seed(Email, "Rowan", Password);
        world.Start();
        world.Type("Login_Panel", LoginScreen.EmailInputName, Email);
        world.Type("Login_Panel", LoginScreen.PasswordInputName, "peaches");
        world.Press("Login_Panel", LoginScreen.LoginButtonName);
        Assert.True(world.Shown(LoginScreen.BlackPanelName) || world.Screen.isWorking);
        Assert.True(world.StepUntil(() => !world.Screen.isWorking));
        world.Driver.StepSeconds(0.5);

        Assert.Equal(GameScenes.Login, world.Scene);
        Assert.Equal(AccountScripts.WrongLoginText, world.Screen.errorMessage);
        Assert.True(world.Shown(LoginScreen.ErrorPanelName));
        Assert.False(world.Shown(LoginScreen.BlackPanelName));
        Assert.True(world.Shown("Login_Panel"));
        // A refused login may leave no hash behind, or the next start would try to sign in with
        // it.
        Assert.Equal("", LoginData.userLocalHash);
        Assert.Equal("", LoginData.userId);
    }

    [Fact]
    public void With_the_service_down_the_overlay_stays_up_through_the_retries_then_the_error_shows()
    {
        world.Accounts.Seed(Email, "Rowan", Password);
        int port = world.Stub.Port;
        // The world's Dispose will dispose the stub a second time, so WebStub.Dispose has to stand
        // repeated calls.
        world.Stub.Dispose(); // nothing listens there any more
        NetworkData.rootURL = "http://127.0.0.1:" + port + "/";
        world.Start();
        world.Type("Login_Panel", LoginScreen.EmailInputName, Email);
        world.Type("Login_Panel", LoginScreen.PasswordInputName, Password);
        world.Press("Login_Panel", LoginScreen.LoginButtonName);
        world.Driver.StepSeconds(0.5);
        Assert.True(world.Shown(LoginScreen.BlackPanelName), "the overlay should cover the window while the request is tried");
        // The clock starts after the half second above. The two waits add up to 3 s, so about 2.5
        // s are left from here.
        double started = world.Driver.GameSeconds;

        Assert.True(world.StepUntil(() => !world.Screen.isWorking, 40));
        Assert.True(world.Driver.GameSeconds - started >= 2.5, "the web client waits 1 s and 2 s between its three attempts");
        world.Driver.StepSeconds(0.5);
        Assert.False(world.Shown(LoginScreen.BlackPanelName));
        Assert.True(world.Shown(LoginScreen.ErrorPanelName));
        Assert.Equal(LoginScreen.UnreachableText, world.Screen.errorMessage);
        Assert.Equal(GameScenes.Login, world.Scene);
        Assert.Equal(3, world.Log.Entries.Count(e => e.Message.StartsWith("POST attempt", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first start signs in online to store the account; the second has neither a reachable
    /// network nor a service at its address, so the identity can come only from what was stored.
    /// </summary>
    [Fact]
    public void Without_a_network_at_start_a_failed_automatic_login_signs_in_from_memory()
    {
        SeededAccount account = world.Accounts.Seed(Email, "Rowan", Password, money: 300);
        world.Start();
        world.Type("Login_Panel", LoginScreen.EmailInputName, Email);
        world.Type("Login_Panel", LoginScreen.PasswordInputName, Password);
        world.Press("Login_Panel", LoginScreen.LoginButtonName);
        Assert.True(world.ReachesMenu());

        int port = world.Stub.Port;
        // Picks a port that is not the stub's, which is still listening: port 1, or 2 if the stub
        // itself has port 1.
        NetworkData.rootURL = "http://127.0.0.1:" + (port == 1 ? 2 : 1) + "/";
        // Start copies this into the device override, so it has to be set before the restart.
        world.Reachability = NetworkReachability.NotReachable;
        world.Start();
        Assert.True(world.ReachesMenu());
        // The balance is 0 and not the seeded 300, because Start clears it and the sign-in from
        // memory brings no amount back.
        Assert.Equal((account.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "Rowan", Email, account.Hash, 0),
            (LoginData.userId, LoginData.userName, LoginData.userEmail, LoginData.userPasswordHash, LoginData.userMoney));
    }

    [Fact]
    public void A_guest_plays_with_the_same_negative_id_at_every_start_and_no_automatic_login_follows()
    {
        world.Start();
        world.Press("Login_Panel", LoginScreen.GuestButtonName);
        Assert.True(world.ReachesMenu());
        Assert.True(OfflineSession.Offline);
        string id = LoginData.userId;
        Assert.True(int.Parse(id, System.Globalization.CultureInfo.InvariantCulture) <= -2);
        // Name and address are both built from the id: -7 gives the name offline-7 and an address
        // beginning -7@.
        Assert.Equal(("offline" + id, id + "@" + OfflineSession.guestDomain, ""), (LoginData.userName, LoginData.userEmail, LoginData.userPasswordHash));

        // Back in the menu a guest's focus regain asks the service nothing.
        world.StepUntil(() => NetworkManager.tool is not null);
        EngineLoop.SetFocus(false);
        EngineLoop.SetFocus(true);
        world.Driver.StepSeconds(0.5);

        world.Start();
        world.Driver.StepSeconds(0.5);
        Assert.False(OfflineSession.Offline);
        Assert.Equal(GameScenes.Login, world.Scene);
        // The made-up guest address is no player's to see: the field starts empty.
        Assert.Equal("", world.InputText("Login_Panel", LoginScreen.EmailInputName));
        Assert.Equal("", world.InputText("Login_Panel", LoginScreen.PasswordInputName));
        world.Press("Login_Panel", LoginScreen.GuestButtonName);
        Assert.True(world.ReachesMenu());
        Assert.Equal(id, LoginData.userId);
        // Counts from the beginning of the test, so it covers both guest sign-ins, the focus
        // regain and the restart.
        Assert.Equal(0, world.Stub.RequestCount);
    }

    /// <summary>
    /// A real login comes first so that both files exist with genuine content to damage.
    /// </summary>
    [Fact]
    public void Damaged_stored_login_data_starts_at_the_login_window_with_a_log_line()
    {
        world.Accounts.Seed(Email, "Rowan", Password);
        world.Start();
        world.Type("Login_Panel", LoginScreen.EmailInputName, Email);
        world.Type("Login_Panel", LoginScreen.PasswordInputName, Password);
        world.Press("Login_Panel", LoginScreen.LoginButtonName);
        Assert.True(world.ReachesMenu());
        world.Stub.Reset();

        // Cuts the JSON off inside a string, so the parser must fail rather than read a partial
        // address.
        File.WriteAllText(Path.Combine(world.DataFolder, Preferences.FileName), "{\"email\": \"rowan@exa");
        byte[] secrets = File.ReadAllBytes(Path.Combine(world.DataFolder, "credentials.dat"));
        // XOR with a value other than zero always changes the byte, and the file keeps its length.
        secrets[^1] ^= 0x5A;
        File.WriteAllBytes(Path.Combine(world.DataFolder, "credentials.dat"), secrets);
        world.Start();
        // Gives an automatic login time to begin, so that the zero request count means none was
        // tried.
        world.Driver.StepSeconds(1);

        Assert.Equal(GameScenes.Login, world.Scene);
        Assert.True(world.Shown("Login_Panel"));
        Assert.False(world.Shown(LoginScreen.BlackPanelName));
        Assert.Equal(0, world.Stub.RequestCount);
        Assert.Contains(world.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("credential", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(world.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("preferences", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// In each case just one value is wrong: an unknown sign-in kind with a well-formed id, then an
    /// empty kind with an id that is not a number.
    /// </summary>
    [Theory]
    [InlineData("facebook", "12", "stored sign-in kind")]
    [InlineData("", "12x", "stored account id is damaged")]
    public void A_stored_login_that_does_not_make_sense_is_logged_and_the_player_signs_in_by_hand(string auth, string id, string logged)
    {
        // The values are written between two starts: they are stored through LoginData in the
        // first, and the second reads them back.
        world.Start();
        LoginData.userLocalAuth = auth;
        LoginData.userLocalEmail = Email;
        LoginData.userLocalId = id;
        LoginData.userLocalName = "Rowan";
        LoginData.userLocalHash = "0123abcd";
        int port = world.Stub.Port;
        world.Stub.Dispose();
        NetworkData.rootURL = "http://127.0.0.1:" + port + "/";
        world.Reachability = NetworkReachability.NotReachable;
        world.Start();
        Assert.True(world.StepUntil(() => !world.Screen.isWorking, 40));
        world.Driver.StepSeconds(1);
        Assert.Equal(GameScenes.Login, world.Scene);
        Assert.True(world.Shown("Login_Panel"));
        Assert.Equal(Email, world.InputText("Login_Panel", LoginScreen.EmailInputName));
        Assert.True(world.Log.Contains(logged, LogLevel.Warning));
    }

    [Fact]
    public void A_refused_registration_shows_the_scripts_text_and_keeps_the_register_window()
    {
        world.Start();
        world.Press("Login_Panel", LoginScreen.RegisterButtonName);
        world.Type("Register_Panel", LoginScreen.EmailInputName, Email);
        world.Type("Register_Panel", LoginScreen.NicknameInputName, "Rowan");
        world.Type("Register_Panel", LoginScreen.PasswordInputName, Password);
        // Differs from the first password only by the added mark, so the script's comparison is
        // what refuses the registration.
        world.Type("Register_Panel", LoginScreen.RepeatPasswordInputName, Password + "!");
        world.Press("Register_Panel", LoginScreen.RegisterButtonName);
        Assert.True(world.StepUntil(() => !world.Screen.isWorking));
        Assert.Equal("The passwords do not match.", world.Screen.errorMessage);
        Assert.Equal(LoginScreen.CurrentWindow.Register, world.Screen.currentWindow);
        Assert.Equal(0, world.Accounts.AccountCount);
    }

    /// <summary>
    /// The cases are an error status with a message, a reply with neither a status nor a usable
    /// message, for which the whole reply is logged, and a body that is not JSON, where null skips
    /// the log check.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"error\",\"message\":\"User not found.\"}", "User not found.")]
    [InlineData("{\"message\":\"\"}", "{\"message\":\"\"}")]
    [InlineData("<html>busy</html>", null)]
    public void Another_accounts_lookup_that_is_no_success_calls_back_with_nothing(string reply, string? logged)
    {
        world.Start();
        world.Stub.Script(LoginData.UserInfoPage, StubReply.Text(reply));
        // A list tells a callback with null from no callback at all: one null entry against an
        // empty list.
        var answers = new List<LoginInfo?>();
        LoginData.GetUser("5", answers.Add);
        Assert.True(world.StepUntil(() => answers.Count == 1));
        Assert.Null(answers[0]);
        if (logged is not null) Assert.True(world.Log.Contains(logged, LogLevel.Warning));
        Assert.Equal([("user_id", "5")], Assert.Single(world.To(LoginData.UserInfoPage)).Fields.Select(f => (f.Key, f.Value)));
    }

    [Fact]
    public void Another_accounts_lookup_shows_only_what_is_public()
    {
        // The seeded balance is 900 and the account has an address and a hash, so the blanks
        // checked at the end were withheld, not missing.
        SeededAccount account = world.Accounts.Seed(Email, "Rowan", Password, money: 900);
        world.Start();
        var answers = new List<LoginInfo?>();
        LoginData.GetUser(account.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), answers.Add);
        Assert.True(world.StepUntil(() => answers.Count == 1));
        LoginInfo found = answers[0]!;
        Assert.Equal((account.Id, "Rowan"), (found.id, found.nick));
        Assert.Equal(("", "", "", "", 0), (found.hash, found.email, found.device_id, found.device_ip, found.money));
    }
}
