using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Integration.Tests.Boot;
using Corvanth.Tools.WebStub;
using Newtonsoft.Json.Linq;
using Tarnvel;

namespace Corvanth.Integration.Tests.Accounts;

/// <summary>
/// Server rentals against the stand-in's rental scripts, from the title screen's buttons: renting with
/// and without the money, the list of rented servers, and the rental panel's save, on and off and
/// master changes, with the control requests the stand-in queues.
/// </summary>
public sealed class RentalDialogTests : IDisposable
{
    private const string Email = "ann@example.com";
    private const string Password = "tinned-peaches";

    private readonly List<string> notices = [];
    private TestCertificate? certificate;
    private LoginWorld? served;
    private RentalScripts rentals = null!;

    /// <summary>
    /// Throws instead of returning null, so a helper used before Serve or SignIn fails with a clear
    /// message.
    /// </summary>
    private LoginWorld world => served ?? throw new InvalidOperationException("Serve first.");
    /// <summary>
    /// Catalogue ids handed out by the rental scripts, valid once SignIn has run.
    /// </summary>
    private int birch, cedar, harbour, ridge;

    public RentalDialogTests()
    {
        // The panel's map list is this game's catalogue: empty here, whatever an earlier test scanned.
        MapsLoader.levels.Clear();
        RentAServer.notice = notices.Add;
    }

    public void Dispose()
    {
        RentAServer.notice = null;
        RentAServer.selectedClient = null;
        RentAServer.selectedServer = null;
        RentAServer.myRentals = null;
        // The server goes before the certificate it was given. Both may be null, as a test can run
        // without serving anything.
        served?.Dispose();
        certificate?.Dispose();
    }

    /// <summary>The stand-in (over HTTPS with a trusted test certificate when asked) with the rental scripts and a catalogue.</summary>
    private void Serve(bool https = false)
    {
        if (https) certificate = new TestCertificate();
        // Without a certificate the argument is null and the world is served over plain HTTP. The
        // field must be set before the next line, which reads it through the world property.
        served = new LoginWorld(https: certificate?.Server);
        rentals = new RentalScripts { Accounts = world.Accounts };
        world.Stub.Add(rentals);
        Texts.VERSION_ID = Application.Version;
        GameModes.Initialize();
    }

    private SeededAccount SignIn(int money)
    {
        // A test that needs HTTPS or its own menu script calls Serve first, and that world is
        // kept.
        if (served is null) Serve();
        // The order of adding fixes the dropdown positions the tests use: Birch 0 and Cedar 1,
        // Harbour 0 and Ridge 1. Cedar's description carries markup to show how tags are
        // displayed, and Old Oak has a foreign version, so it must be missing from the list.
        birch = rentals.AddClient("Birch", 15, Application.Version, "A quiet machine in a cellar.", "North");
        cedar = rentals.AddClient("Cedar", 20, Application.Version, "Fast <b>and</b> always on.", "West");
        rentals.AddClient("Old Oak", 1, "0.1-ancient");
        harbour = rentals.AddServer("Harbour", 10, "10.0.0.5:7780", "The relay by the sea.", "North");
        ridge = rentals.AddServer("Ridge", 12, "10.0.0.6:7780", "The relay on the hill.", "East");
        SeededAccount account = world.Accounts.Seed(Email, "Ann", Password, money);
        // The title's flag is process-wide: an earlier test's menu must not stand in for this one's.
        TitleUI.state = false;
        world.Start();
        world.Type("Login_Panel", LoginScreen.EmailInputName, Email);
        world.Type("Login_Panel", LoginScreen.PasswordInputName, Password);
        world.Press("Login_Panel", LoginScreen.LoginButtonName);
        Assert.True(world.ReachesMenu());
        Wait(() => TitleUI.state, "the title screen");
        // Clears away whatever the menu opened on arrival, so that Top finds the dialog under
        // test.
        DialogBuilder.Close(false);
        return account;
    }

    private static PendrovaPanel Top() => DialogBuilder.panels.Last(p => p.IsOpen() && p != RegisterUI.lastDialog).window!;

    /// <summary>
    /// Unlike Top, this gives false when no dialog is open, so it can be polled while one is still
    /// loading.
    /// </summary>
    private static bool TopIs(string titleKey) => DialogBuilder.panels.LastOrDefault(p => p.IsOpen() && p != RegisterUI.lastDialog)?.name == Texts.Loc(titleKey);

    private static MyButton Button(string caption) => Top().GameObject.GetComponentsInChildren<MyButton>(true).First(b => b.text == caption);

    private static void Press(string caption) => Button(caption).Button!.Press();

    private static MyDropdown Dropdown(string title) => Top().GameObject.GetComponentsInChildren<MyDropdown>(true).First(d => d.Title?.Value == title);

    private static string[] Options(string title) => [.. Dropdown(title).Dropdown!.Options.Select(o => o.Text)];

    private static void Type(string title, string text) => Top().GameObject.GetComponentsInChildren<MyInputField>(true)
        .First(f => f.Title?.Value == title).Input!.Text = text;

    /// <summary>
    /// Joins the dialog's texts, inactive ones included, so a test can look for a phrase without
    /// knowing which element holds it.
    /// </summary>
    private static string Texts_() => string.Join("|", Top().GameObject.GetComponentsInChildren<Text>(true).Select(t => t.Value));

    /// <summary>
    /// Arguments are evaluated from left to right, so the message is built after the stepping ends
    /// and lists the notices, requests and log as they stood when the wait gave up.
    /// </summary>
    private void Wait(Func<bool> condition, string what) =>
        Assert.True(world.StepUntil(condition), what + "; notices: " + string.Join(" | ", notices) + "; requests: " + string.Join(", ", world.Stub.Requests.Select(r => r.Path)) + "; log: " + string.Join(" | ", world.Log.Entries.Select(e => e.Message)));

    /// <summary>
    /// For 25 this gives the RENT text, " 25 ", the currency, a slash and the MONTH text. It must
    /// match a button caption exactly, because Button compares whole strings.
    /// </summary>
    private static string PerMonth(int price) => Texts.Loc("RENT") + " " + price.ToString(CultureInfo.InvariantCulture) + " " + Texts.CURRENCY + "/" + Texts.Loc("MONTH");

    private void OpenRentDialog()
    {
        // A rent dialog left open would satisfy the wait below at once, so it is closed before the
        // button is pressed.
        DialogBuilder.Close(false);
        world.Press(TitleUI.TitlePanel, "RentServer_Button");
        Wait(() => TopIs("RENT_SERVER"), "the rent dialog");
    }

    /// <summary>Picks a master client and a master server as a player would (each a real change), so the price is known.</summary>
    private static void Pick(int clientIndex, int serverIndex)
    {
        MyDropdown client = Dropdown(Texts.Loc("MASTER_CLIENT")), server = Dropdown(Texts.Loc("MASTER_SERVER"));
        // The dialog opens on a random pair, so the wanted entry may already be selected and
        // setting it again would change nothing. Moving to the other entry first forces a change:
        // wanted 0 while at 0 goes 0, 1, 0. The subtraction works only for indexes 0 and 1, which
        // suits the two-entry lists SignIn creates.
        if (client.value == clientIndex) client.value = 1 - clientIndex;
        if (server.value == serverIndex) server.value = 1 - serverIndex;
        client.value = clientIndex;
        server.value = serverIndex;
    }

    /// <summary>Opens the profile menu from the top bar and presses one of its entries.</summary>
    private void PressProfileEntry(string button)
    {
        world.Press(TitleUI.TopPanel, "Profile_Button");
        world.Press(TitleUI.ProfilePanel, button);
    }

    /// <summary>
    /// The entry counts from 1 for the first rental, because position 0 of the list is NONE.
    /// </summary>
    private void OpenPanel(int entry)
    {
        DialogBuilder.Close(false);
        // Emptied so that the wait below ends on a newly loaded list and not on one left from an
        // earlier opening.
        RentAServer.myRentals = null;
        PressProfileEntry("MyServers_Button");
        Wait(() => RentAServer.myRentals is not null && TopIs("MY_SERVERS"), "the list of rented servers");
        Dropdown(Texts.Loc("SELECT")).value = entry;
        // The panel is recognised by its SAVE button, as selecting an entry is not answered at
        // once.
        Wait(() => Top().GameObject.GetComponentsInChildren<MyButton>(true).Any(b => b.text == Texts.Loc("SAVE")), "the rental panel");
    }

    [Fact]
    public void A_player_rents_a_server_with_enough_money_and_is_refused_with_too_little()
    {
        // 27 covers the cheapest pair, 15 + 10 = 25, exactly once: 2 remain, too little for a
        // second rental.
        SeededAccount ann = SignIn(money: 27);
        OpenRentDialog();
        // The catalogue of this version only, each entry its price, the currency and its name; the random pair is the one shown.
        Assert.Equal([$"15 {Texts.CURRENCY} - Birch", $"20 {Texts.CURRENCY} - Cedar"], Options(Texts.Loc("MASTER_CLIENT")));
        Assert.Equal([$"10 {Texts.CURRENCY} - Harbour", $"12 {Texts.CURRENCY} - Ridge"], Options(Texts.Loc("MASTER_SERVER")));
        // An entry such as "15", currency, " - Birch" splits at " - " into price and name, so the
        // name at the dropdown's position can be compared with the selected object.
        Assert.Equal(RentAServer.selectedClient!.name, Options(Texts.Loc("MASTER_CLIENT"))[Dropdown(Texts.Loc("MASTER_CLIENT")).value].Split(" - ")[1]);
        Assert.Equal(RentAServer.selectedServer!.name, Options(Texts.Loc("MASTER_SERVER"))[Dropdown(Texts.Loc("MASTER_SERVER")).value].Split(" - ")[1]);
        Assert.Contains(PerMonth(RentAServer.GetPriceInt()), Top().GameObject.GetComponentsInChildren<MyButton>(true).Select(b => b.text));

        Pick(0, 0);
        Assert.Equal(25, RentAServer.GetPriceInt());
        // The buy button is looked up by this caption from here on, so each purchase below calls
        // Pick first to make the price 25.
        Assert.Contains(Texts.Loc("BUY") + " 25 " + Texts.CURRENCY, Top().GameObject.GetComponentsInChildren<MyButton>(true).Select(b => b.text));
        Assert.Contains("Location: North", Texts_());
        Pick(1, 0);
        // The opening angle bracket is shown as a look-alike character while the closing one
        // stays, so the tags appear as text and do not format it.
        Assert.Contains("Fast \u2039b>and\u2039/b> always on.", Texts_());
        // Returns to Birch and Harbour, the pair the stored rental is checked against.
        Pick(0, 0);

        Press(Texts.Loc("BUY") + " 25 " + Texts.CURRENCY);
        // The confirmation has the same title as the rent dialog below it, so the title alone
        // would end the wait too early; the question with its price tells them apart.
        Wait(() => TopIs("RENT_SERVER") && Texts_().Contains(string.Format(CultureInfo.InvariantCulture, Texts.Loc("REALLY_WANT_RENT_SERVER"), "25 " + Texts.CURRENCY + "/" + Texts.Loc("MONTH"))), "the confirmation");
        Press(PerMonth(25));
        Wait(() => RentAServer.myRentals is not null && TopIs("MY_SERVERS"), "the list of rented servers after the purchase");

        StoredRental bought = Assert.Single(rentals.RentalsOf(ann.Id));
        // State 0 means the new rental starts switched off.
        Assert.Equal((birch, harbour, 0), (bought.ClientId, bought.ServerId, bought.State));
        JObject data = JObject.Parse(bought.ServerData);
        Assert.StartsWith("New Server_", (string)data["name"]!);
        // The generated name and the join name share one suffix, so cutting off their different
        // prefixes must leave equal text.
        Assert.Equal(((string)data["name"]!)["New Server_".Length..], ((string)data["enter_ip"]!)["NewServer_".Length..]);
        // The address comes from the chosen master server, and the data carries the id of the
        // rental row that holds it.
        Assert.Equal(("10.0.0.5:7780", 32, bought.Id, Application.Version), ((string)data["ip"]!, (int)data["max_players"]!, (int)data["id"]!, (string)data["version"]!));
        Assert.True(Guid.TryParseExact((string)data["unique_id"]!, "D", out _));
        Assert.Equal(2, world.Accounts.Account(Email)!.Money);
        // The request names the client and the server but has no price field; the balance still
        // fell by 25, from 27 to 2.
        Assert.Equal(["user_id", "password", "client_id", "server_id", "server_data"], LoginWorld.Names(Assert.Single(world.To(RentalScripts.BuyPage))));
        Assert.Equal(["client_id", "user_id", "password"], LoginWorld.Names(world.To(RentalScripts.RentalsPage)[^1]));
        // In this request client_id holds the player's account id, not the id of a master client.
        Assert.Equal(ann.Id.ToString(CultureInfo.InvariantCulture), world.To(RentalScripts.RentalsPage)[^1].Field("client_id"));
        Assert.Equal([Texts.Loc("NONE"), bought.Id + " " + (string)data["name"]!], Options(Texts.Loc("SELECT")));
        Wait(() => LoginData.userMoney == 2, "the balance the service holds now");

        // Two left: the game says so itself and asks nothing of the service.
        OpenRentDialog();
        Pick(0, 0);
        Press(Texts.Loc("BUY") + " 25 " + Texts.CURRENCY);
        Press(PerMonth(25));
        Wait(() => TopIs("NOT_ENOUGH_MONEY"), "the low-balance dialog");
        // Still only the first purchase: with 2 against 25 the game stopped before posting.
        Assert.Single(world.To(RentalScripts.BuyPage));

        // A client that believes it has more is refused by the service, and hears it.
        LoginData.userMoney = 1000;
        OpenRentDialog();
        Pick(0, 0);
        Press(Texts.Loc("BUY") + " 25 " + Texts.CURRENCY);
        Press(PerMonth(25));
        Wait(() => notices.Contains(Texts.Loc("NOT_ENOUGH_MONEY")), "the refusal");
        // The second request did reach the service, yet the single rental and the balance of 2
        // below show that nothing was bought.
        Assert.Equal(2, world.To(RentalScripts.BuyPage).Count);
        Assert.Single(rentals.RentalsOf(ann.Id));
        Assert.Equal(2, world.Accounts.Account(Email)!.Money);
        // OpenRentDialog closed the list from the first purchase, so an open one here could only
        // come from the refused attempt.
        Assert.DoesNotContain(DialogBuilder.panels, p => p.IsOpen() && p.name == Texts.Loc("MY_SERVERS"));
    }

    /// <summary>
    /// Writes the row directly, without a purchase or payment, in state 0 and with next_payment 0.
    /// The returned Rental carries the id and nothing else, taken from the account's last row,
    /// which is the one just inserted.
    /// </summary>
    private Rental Rent(SeededAccount account, int client, int server, string name = "Night Owls")
    {
        var data = new ServerData { name = name, enter_ip = "owls", max_players = 16, details = new Photon.Pun.DetailsData(true, 0, 1, true, -1, 0).ToString() };
        world.Stub.Store.Execute("INSERT INTO rentals (user_id, server_id, client_id, state, server_data, next_payment) VALUES ($u, $s, $c, 0, $d, 0)",
            ("u", account.Id), ("s", server), ("c", client), ("d", data.ToString()));
        return new Rental { id = rentals.RentalsOf(account.Id)[^1].Id };
    }

    /// <summary>
    /// Takes the newest queue entry and parses its JSON body; the out value gives the envelope,
    /// that is, which client and rental it is addressed to. It throws on an empty queue, so wait
    /// for REQUEST_SENT first.
    /// </summary>
    private RentalsRequestData LastRequest(out QueuedRentalRequest queued)
    {
        queued = rentals.Queue()[^1];
        return MyJson.TryDeserialize<RentalsRequestData>(queued.Request)!;
    }

    [Fact]
    public void The_rental_panel_saves_its_settings_and_switches_the_server_on_and_off_through_the_queue()
    {
        SeededAccount ann = SignIn(money: 0);
        int id = Rent(ann, birch, harbour).id;
        OpenPanel(1);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, Texts.Loc("CURRENT_SERVER_STATUS"), Texts.Loc("OFFLINE")), Top().GameObject.GetComponentsInChildren<MyButton>(true).Select(b => b.text));
        Type(Texts.Loc("NAME"), "Owls' Nest");
        Type(Texts.Loc("PLAYERS"), "24");
        // Clearing the field after typing 24 must not lose the number: the saved data below still
        // says 24.
        Type(Texts.Loc("PLAYERS"), "");
        // Position 1 is the off choice, as the saved details show pvp false.
        Dropdown(Texts.Loc("PVP")).value = 1;
        Press(Texts.Loc("SAVE"));
        Wait(() => notices.Contains(Texts.Loc("REQUEST_SENT")), "the saved settings queued");

        RentalsRequestData update = LastRequest(out QueuedRentalRequest queued);
        // The request is addressed to the rental's current master client, here Birch.
        Assert.Equal((birch, id, RentalsRequestData.UpdateRental), (queued.ClientId, queued.RentalId, update.m));
        Rental sent = MyJson.TryDeserialize<Rental>(Assert.Single(update.a))!;
        // The join name was not edited and has to survive the save unchanged.
        Assert.Equal(("Owls' Nest", "owls", 24), (sent.server_data!.name, sent.server_data.enter_ip, sent.server_data.max_players));
        Photon.Pun.DetailsData details = MyJson.TryDeserialize<Photon.Pun.DetailsData>(sent.server_data.details)!;
        // Map 1 is not in this game's (empty) catalogue, so it saves as map 0.
        Assert.Equal((false, 0, Maps.getName(0), 0, "Survival", true), (details.pvp, details.mapId, details.mapName, details.modeId, details.modeName, details.anticheat));
        Assert.Equal(["client_id", "rental_id", "request", "user_id", "password"], LoginWorld.Names(world.To(RentalScripts.SendRequestPage)[^1]));

        // The stand-in's master client carries it out; the panel opened afresh shows the new name.
        rentals.CarryOut();
        OpenPanel(1);
        Assert.Equal("Owls' Nest", Top().GameObject.GetComponentsInChildren<MyInputField>(true).First(f => f.Title?.Value == Texts.Loc("NAME")).Input!.Text);

        // Each row gives the button to press, the state sent as text and the status shown
        // afterwards. The rental starts offline, so ON comes first and OFF undoes it.
        foreach ((string key, string state, string shown) in new[] { ("ON", "1", "ONLINE"), ("OFF", "0", "OFFLINE") })
        {
            // Formatting with an empty argument leaves the text in front of the status, which
            // finds the button whether it says online or offline. This relies on the placeholder
            // standing at the end of the text.
            Press(Caption(b => b.StartsWith(string.Format(CultureInfo.InvariantCulture, Texts.Loc("CURRENT_SERVER_STATUS"), ""), StringComparison.Ordinal)));
            Wait(() => TopIs("CHANGE_SERVER_STATUS"), "the state dialog");
            // REQUEST_SENT is already in the list from the step before and would end the next wait
            // immediately.
            notices.Clear();
            Press(Texts.Loc(key));
            Wait(() => notices.Contains(Texts.Loc("REQUEST_SENT")), "the state change queued");
            RentalsRequestData change = LastRequest(out _);
            Assert.Equal(RentalsRequestData.ChangeState, change.m);
            // The arguments are positional strings: the rental id, then the state.
            Assert.Equal([id.ToString(CultureInfo.InvariantCulture), state], change.a);
            rentals.CarryOut();
            Assert.Equal(int.Parse(state, CultureInfo.InvariantCulture), rentals.RentalsOf(ann.Id)[0].State);
            OpenPanel(1);
            Assert.Contains(string.Format(CultureInfo.InvariantCulture, Texts.Loc("CURRENT_SERVER_STATUS"), Texts.Loc(shown == "ONLINE" ? "ONLINE" : "OFFLINE")),
                Top().GameObject.GetComponentsInChildren<MyButton>(true).Select(b => b.text));
        }
    }

    /// <summary>
    /// Gives the full caption for a partial match, because Press needs the exact one.
    /// </summary>
    private static string Caption(Func<string, bool> caption) => Top().GameObject.GetComponentsInChildren<MyButton>(true).Select(b => b.text).First(caption);

    [Fact]
    public void A_master_client_gone_from_the_catalogue_is_replaced_by_an_update_then_a_hand_over_request()
    {
        SeededAccount ann = SignIn(money: 0);
        int id = Rent(ann, cedar, ridge).id;
        // The rental keeps pointing at Cedar after its removal, which is what makes the dialog
        // report the master as offline.
        rentals.RemoveClient(cedar);
        OpenPanel(1);
        Press(Texts.Loc("CHANGE_MASTER_CLIENT"));
        Wait(() => TopIs("CHANGE_MASTER_CLIENT"), "the master client dialog");
        Assert.Contains(Texts.Loc("YOUR_MASTER_IS_OFFLINE"), Texts_());
        // Birch is the one client of this version left, so it sits at position 0.
        Assert.Equal(0, Dropdown(Texts.Loc("SELECT")).value);
        Press(Texts.Loc("CONTINUE"));
        Wait(() => notices.Contains(Texts.Loc("REQUEST_SENT")), "the hand-over request");

        Assert.Equal(["rental_id", "rental_json", "user_id", "password"], LoginWorld.Names(Assert.Single(world.To(RentalScripts.UpdateRentalPage))));
        // The update page changes the row itself, so the new client is stored without CarryOut.
        Assert.Equal(birch, rentals.RentalsOf(ann.Id)[0].ClientId);
        RentalsRequestData handOver = LastRequest(out QueuedRentalRequest queued);
        // The hand-over is addressed to the old client, Cedar, while its payload names the new
        // one, Birch.
        Assert.Equal((RentalsRequestData.ChangeMasterClient, cedar), (handOver.m, queued.ClientId));
        Assert.Equal(birch, MyJson.TryDeserialize<Rental>(Assert.Single(handOver.a))!.client_id);
        // The index gives the order of arrival: the rental is updated before the hand-over is
        // queued.
        Assert.True(world.To(RentalScripts.UpdateRentalPage)[0].Index < world.To(RentalScripts.SendRequestPage)[^1].Index);

        // A new master server is a request with the rental id and the server id.
        OpenPanel(1);
        Press(Texts.Loc("CHANGE_MASTER_SERVER"));
        Wait(() => TopIs("CHANGE_MASTER_SERVER"), "the master server dialog");
        // Ridge is still in the catalogue, so there is no offline warning, and the dialog starts
        // on its position, 1.
        Assert.DoesNotContain(Texts.Loc("YOUR_MASTER_IS_OFFLINE"), Texts_());
        Assert.Equal(1, Dropdown(Texts.Loc("SELECT")).value);
        Dropdown(Texts.Loc("SELECT")).value = 0;
        notices.Clear();
        Press(Texts.Loc("CONTINUE"));
        Wait(() => notices.Contains(Texts.Loc("REQUEST_SENT")), "the master server request");
        Assert.Equal([id.ToString(CultureInfo.InvariantCulture), harbour.ToString(CultureInfo.InvariantCulture)], LastRequest(out _).a);
        // Unlike the client change, the server change reaches the row only through the queue.
        rentals.CarryOut();
        Assert.Equal(harbour, rentals.RentalsOf(ann.Id)[0].ServerId);
    }

    [Fact]
    public void The_service_keeps_the_owner_and_refuses_requests_for_another_accounts_rental()
    {
        SeededAccount ann = SignIn(money: 0);
        SeededAccount bob = world.Accounts.Seed("bob@example.com", "Bob", "canned-beans");
        // Bob never signs in; his rental exists only so that Ann can try to reach it.
        int bobs = Rent(bob, birch, harbour).id;

        // Ann sends Bob's rental as hers, and a rental of hers claiming another owner.
        int own = Rent(ann, birch, harbour).id;
        // Four values differ from the stored rental: the owner, next_payment, the state and the
        // client. Only the last is one an owner may change this way.
        var forged = new Rental { id = own, user_id = bob.Id, client_id = cedar, next_payment = 99, state = RentalState.ONLINE };
        // Calls the game's sender directly while Ann is signed in, since her own list would not
        // offer Bob's rental.
        RentAServer.SendRequest(new Rental { id = bobs, client_id = birch }, new RentalsRequestData(RentalsRequestData.ChangeState, bobs.ToString(CultureInfo.InvariantCulture), "1"));
        Wait(() => notices.Contains("NO_OWNERSHIP"), "the refusal for Bob's rental");
        Assert.Empty(rentals.Queue());

        // Stays null until the reply arrives, which is what the wait polls. The post skips the
        // dialogs and carries Ann's own id and hash, so the login is valid and only the content is
        // forged.
        string? update = null;
        Level.Instance!.StartCoroutine(NetworkAction.PostCoroutine(RentalScripts.UpdateRentalPage, r => update = r.text,
            new PostData("rental_id", own), new PostData("rental_json", forged.ToString()), new PostData("user_id", ann.Id), new PostData("password", ann.Hash)));
        Wait(() => update is not null, "the update");
        Assert.Contains("success", update);
        StoredRental stored = rentals.RentalsOf(ann.Id).Single();
        // The update succeeds, yet only the client id is taken over; owner, state and next payment
        // keep their stored values.
        Assert.Equal((ann.Id, cedar, 0, 0L), (stored.UserId, stored.ClientId, stored.State, stored.NextPayment));
        Assert.Single(rentals.RentalsOf(bob.Id));
    }

    [Fact]
    public void Without_rentals_the_list_says_none_were_found_and_guests_are_asked_to_log_in()
    {
        SignIn(money: 0);
        PressProfileEntry("MyServers_Button");
        Wait(() => notices.Contains(Texts.Loc("NO_SERVERS_FOUND")), "the empty list notice");
        // The menu script page was fetched once for the signed-in player. The count is checked
        // again below to show that the guest prompt causes no further fetch.
        Assert.Single(world.To(RentalScripts.MenuScriptPage));

        OfflineSession.Offline = true;
        DialogBuilder.Close(false);
        world.Press(TitleUI.TitlePanel, "RentServer_Button");
        Wait(() => TopIs("LOGIN_TO_CONTINUE"), "the guest prompt");
        Assert.Single(world.To(RentalScripts.MenuScriptPage));
    }

    [Fact]
    public void The_stand_ins_menu_script_runs_in_the_sandbox_and_defines_both_entries()
    {
        // Runs the script by itself with no served world; it has to run before its methods are
        // looked up.
        var script = new VyxScript.VyxScriptWrapper(RentalScripts.MenuScriptPage);
        script.SetScript(RentalScripts.DefaultMenuScript.Split('\n'));
        script.Run(null);
        Assert.True(script.MethodExists(RentAServer.RentServerMethod) && script.MethodExists(RentAServer.RentedListMethod));
    }

    /// <summary>Runs a rental menu script that opens the low-balance dialog from its first line, served over plain HTTP or HTTPS.</summary>
    public static TheoryData<bool> Transports => new() { false, true };

    [Theory]
    [MemberData(nameof(Transports))]
    public void The_menu_script_runs_only_over_https_from_the_web_root_and_the_menu_names_stay_bound(bool https)
    {
        // Serving before SignIn keeps the chosen transport and lets the custom script be in place
        // before the login.
        Serve(https);
        // Each part of the script leaves its own trace: the first call opens the low-balance
        // dialog, the RentServer method would log out, and the last call would write x.txt.
        world.Stub.Store.WriteFile(RentalScripts.MenuScriptPage,
            "using Tarnvel\ncall RentAServer.OpenNoMoney()\nmethod RentServer()\ncall RentAServer.LogOut()\nmend\ncall ReadWrite.WriteString(\"/x.txt\", \"y\", true)\n");
        SignIn(money: 0);
        world.Press(TitleUI.TitlePanel, "RentServer_Button");
        // Looks through all the dialogs because the low-balance one may stand on top of the rent
        // dialog.
        Wait(() => DialogBuilder.panels.Any(p => p.IsOpen() && p.name == Texts.Loc("RENT_SERVER")), "the rent dialog");
        // Allows further frames to pass, so that a script which wrongly ran over plain HTTP would
        // have time to show its dialog.
        world.Driver.StepSeconds(0.5);
        bool ran = DialogBuilder.panels.Any(p => p.IsOpen() && p.name == Texts.Loc("NOT_ENOUGH_MONEY"));
        Assert.Equal(https, ran);
        // The script's own "RentServer" would have logged out; the name leads to the rent dialog instead.
        Assert.Equal(GameScenes.Menu, world.Scene);
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains("Script \"" + RentAServer.RentScriptPage + "\" successfully compiled", StringComparison.Ordinal));
        // The file must be missing under both transports, so even the script that ran could not
        // write into the data folder.
        Assert.False(File.Exists(Path.Combine(world.DataFolder, "x.txt")));
    }
}
