/*
 * Checks the data side of server renting without a scene or an engine host: the JSON of the
 * records, the price, a new server's data, the edit copy and the rule for script addresses. The
 * tests build records by hand and compare exact text or tuples. The chosen client and server and
 * the web root are statics that the tested methods read, so a test sets them before the call and
 * Dispose clears them.
 */
using Corvanth.Engine;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Game.Tests.Menus;

/// <summary>The rental records as the rental scripts exchange them, the price of a pair, the panel's working copy and where a downloaded script may come from.</summary>
public sealed class RentalRecordTests : IDisposable
{
    public RentalRecordTests()
    {
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        RentAServer.selectedClient = null;
        RentAServer.selectedServer = null;
        NetworkData.rootURL = "";
    }

    [Fact]
    public void Records_travel_as_compact_json_in_field_order_with_the_state_as_its_number()
    {
        // The method goes into "m" and the remaining arguments, as strings, into "a". The state is
        // sent as "1", the number ONLINE also has in the rental below.
        Assert.Equal("""{"m":"ChangeState","a":["12","1"]}""", new RentalsRequestData(RentalsRequestData.ChangeState, "12", "1").ToString());
        // An empty request writes an empty text and an empty list, not null.
        Assert.Equal("""{"m":"","a":[]}""", new RentalsRequestData().ToString());

        var rental = new Rental { status = "success", id = 12, user_id = 4, server_id = 2, client_id = 3, state = RentalState.ONLINE, next_payment = 99 };
        rental.server_data!.name = "Owls";
        // The whole string is compared, so adding, renaming or reordering a field fails here. A
        // null message is written as null rather than left out, server_data appears with its
        // defaults, and ONLINE becomes 1.
        Assert.Equal(
            """{"status":"success","message":null,"id":12,"user_id":4,"server_data":{"id":0,"enter_ip":"","name":"Owls","description":"","ip":"","host_id":0,"version":"","players":0,"max_players":0,"password":"","details":"","last_update":0,"client_id":0,"unique_id":""},"server_id":2,"client_id":3,"state":1,"rental_details":{},"next_payment":99}""",
            rental.ToString());
        Rental read = MyJson.TryDeserialize<Rental>(rental.ToString())!;
        Assert.Equal((RentalState.ONLINE, "Owls", 99), (read.state, read.server_data!.name, read.next_payment));
    }

    [Fact]
    public void Fields_a_reply_leaves_out_keep_their_defaults_and_a_broken_reply_reads_as_nothing()
    {
        Rentals list = MyJson.TryDeserialize<Rentals>("""{"count":1,"rentals":[{"id":7}]}""")!;
        // The reply names only an id, yet server_data is there with an empty name, so reading
        // through it does not fail. The status of the list has no such default and stays null.
        Assert.Equal((7, RentalState.OFFLINE, ""), (list.rentals![0].id, list.rentals[0].state, list.rentals[0].server_data!.name));
        Assert.Null(list.status);
        RentalsClients clients = MyJson.TryDeserialize<RentalsClients>("""{"status":"whatever","rentals":[{"id":1,"name":"Birch","location":"North","version":"1.0","price":15}]}""")!;
        Assert.Equal(("Birch", "North", 15), (clients.rentals![0].name, clients.rentals[0].location, clients.rentals[0].price));
        RentalsServers servers = MyJson.TryDeserialize<RentalsServers>("""{"rentals":[{"id":2,"ip":"10.0.0.5:7780","location":"East","price":10}]}""")!;
        Assert.Equal(("10.0.0.5:7780", "East"), (servers.rentals![0].ip, servers.rentals[0].location));
        // Two kinds of broken reply, text that is cut off and a state that cannot be read as a
        // RentalState. Both give null instead of an exception, so a caller has to check for null.
        Assert.Null(MyJson.TryDeserialize<Rental>("{\"id\":"));
        Assert.Null(MyJson.TryDeserialize<Rental>("""{"state":"running"}"""));
    }

    /// <summary>
    /// 15 and 10 make 25. With only one of the two chosen the price is 0, not the price of that
    /// one.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0)]
    [InlineData(15, null, 0)]
    [InlineData(null, 10, 0)]
    [InlineData(15, 10, 25)]
    public void The_price_is_the_pairs_sum_and_nothing_while_either_is_missing(int? client, int? server, int price)
    {
        // The pattern keeps null as no selection at all, which is a different case from a client
        // whose price is 0.
        RentAServer.selectedClient = client is { } c ? new RentalsClient { price = c } : null;
        RentAServer.selectedServer = server is { } s ? new RentalsServer { price = s } : null;
        Assert.Equal(price, RentAServer.GetPriceInt());
        // The text is built the same way for zero, so a missing choice still shows a 0 with the
        // currency.
        Assert.Equal(price + " " + Texts.CURRENCY, RentAServer.GetPrice());
    }

    [Fact]
    public void A_new_server_is_named_with_one_number_and_carried_by_the_chosen_pair()
    {
        ServerData data = RentAServer.NewServerData(new RentalsClient { id = 3 }, new RentalsServer { id = 4, ip = "10.0.0.5:7780" });
        // The number is not known beforehand, so it is cut from the name, after the 11 characters
        // of the prefix. The next line expects the same number in enter_ip, where the prefix has
        // no space.
        string number = data.name["New Server_".Length..];
        Assert.Equal("NewServer_" + number, data.enter_ip);
        Assert.True(int.TryParse(number, out int n) && n >= 0);
        Assert.Equal((3, "10.0.0.5:7780", 32, Texts.VERSION_ID), (data.client_id, data.ip, data.max_players, data.version));
        Assert.Equal(36, data.unique_id.Length);
        // The details are themselves JSON, held as text inside the server data, so they need a
        // second parse.
        DetailsData details = MyJson.TryDeserialize<DetailsData>(data.details)!;
        Assert.Equal((true, 0, 0, true), (details.pvp, details.modeId, details.mapId, details.anticheat));
        // A null address becomes an empty text in the new record.
        Assert.Equal("", RentAServer.NewServerData(new RentalsClient(), new RentalsServer { ip = null! }).ip);
    }

    /// <summary>
    /// The limit starts at 16. "24" replaces it and so does "0", which counts as a whole number,
    /// while empty text, a word and "-3" leave it at 16.
    /// </summary>
    [Theory]
    [InlineData("24", 24)]
    [InlineData("", 16)]
    [InlineData("-3", 16)]
    [InlineData("twelve", 16)]
    [InlineData("0", 0)]
    public void The_player_limit_takes_whole_numbers_and_keeps_the_last_one_otherwise(string typed, int limit)
    {
        var edit = new RentalEdit(new ServerData { max_players = 16 }, new DetailsData(), [], []);
        edit.TypePlayers(typed);
        Assert.Equal(limit, edit.maxPlayers);
    }

    [Fact]
    public void A_map_or_mode_the_game_does_not_have_reads_as_zero()
    {
        var maps = new List<LevelInfo> { new("Valley", false, false) { id = 1 } };
        var modes = new List<GameMode> { new("Survival", 0, null) };
        var known = new RentalEdit(new ServerData(), new DetailsData { mapId = 1, modeId = 0, pvp = true }, maps, modes);
        Assert.Equal((1, 0, true), (known.selectedMap, known.selectedMode, known.pvp));
        // Map 9 and mode 5 are not in the lists, so both read as 0. No map in the list has the id
        // 0, so zero is a fallback and not the id of the first entry.
        var gone = new RentalEdit(new ServerData(), new DetailsData { mapId = 9, modeId = 5 }, maps, modes);
        Assert.Equal((0, 0), (gone.selectedMap, gone.selectedMode));
    }

    /// <summary>
    /// An address passes when it and the root both use https, host and port are equal, and its path
    /// lies under the root's path by whole segments. A root ending in /game takes /game/x.vyx, with
    /// or without a closing slash, but not /gamex/x.vyx. Dots are resolved first:
    /// /game/../other/x.vyx becomes /other/x.vyx and falls outside. An empty root or an unreadable
    /// address gives false.
    /// </summary>
    [Theory]
    [InlineData("https://web.example/", "https://web.example/vq-login/vq-rentals/vyx/rent-server.vyx", true)]
    [InlineData("https://web.example/game/", "https://web.example/game/x.vyx", true)]
    [InlineData("https://web.example/game", "https://web.example/game/x.vyx", true)]
    [InlineData("https://web.example/game", "https://web.example/gamex/x.vyx", false)]
    [InlineData("https://web.example", "https://web.example.evil/x.vyx", false)]
    [InlineData("https://web.example/", "https://web.example:8443/x.vyx", false)]
    [InlineData("https://web.example/", "http://web.example/x.vyx", false)]
    [InlineData("http://web.example/", "http://web.example/x.vyx", false)]
    [InlineData("https://web.example/game/", "https://web.example/game/../other/x.vyx", false)]
    [InlineData("", "https://web.example/x.vyx", false)]
    [InlineData("https://web.example/", "not an address", false)]
    public void Downloaded_scripts_come_only_from_under_the_https_web_root(string root, string url, bool allowed)
    {
        NetworkData.rootURL = root;
        Assert.Equal(allowed, NetworkAction.CameOverHttpsFromRoot(url));
    }
}
