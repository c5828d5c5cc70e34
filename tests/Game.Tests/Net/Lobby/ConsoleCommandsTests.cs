/*
 * Feeds command lines to LogConsole.Execute and judges them by the log entries, the packets sent
 * and the state of the player objects. Most tests start from Session, directly or through
 * HostSession, which builds the roster, registers the commands and then empties the packet and log
 * records, so that what remains comes from the command. The commands work on static state such as
 * Player.model, Movement.vehicle and Sun.tool. A test that sets such a field has to put it back,
 * either in Dispose or at its own end.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Lobby;

/// <summary>The host's console commands, typed into the console as a player would, over a roster with player objects.</summary>
public sealed class ConsoleCommandsTests : IDisposable
{
    /// <summary>
    /// The command lines spell this id out as the digit 5, so a change here has to be made in those
    /// strings too.
    /// </summary>
    private const int Item = 5;

    /// <summary>
    /// Stays null in tests that open no session, which is why Dispose uses a conditional call on
    /// it.
    /// </summary>
    private RosterWorld? world;
    private readonly LogCapture capture;

    public ConsoleCommandsTests()
    {
        UIWorld.UseRepositoryContent();
        capture = new LogCapture();
    }

    public void Dispose()
    {
        capture.Dispose();
        world?.Dispose();
        ItemsLoader.database.Remove(Item);
        Movement.vehicle = null;
    }

    /// <summary>A session with these players (host first), each with a spawned player object.</summary>
    private RosterWorld Session(FakeNetworkManager network, params (int Player, string Id, string Name)[] players)
    {
        // The field is set before the rest of the set-up, so Dispose can release the world even if
        // a later step throws.
        world = new RosterWorld(network);
        // The inventory adds nothing for an id missing from the database, as the test with item 77
        // shows, so the give commands need this entry.
        ItemsLoader.database[Item] = new ItemData { id = Item, itemStats = new ItemStats { itemType = EItemType.craftable, weight = 10 } };
        int view = 1;
        foreach ((int player, string id, string name) in players)
        {
            // Initialisers run in the order written, so reputation reads view before viewId raises
            // it: the first player gets reputation 10 and view 1, the second 20 and view 2.
            // Swapping the two would shift the reputations that the /players test expects.
            var user = new NetworkUser { player = player, id = id, name = name, nickname = "n" + name, reputation = view * 10, viewId = view++ };
            world.Users.Add(user);
            user.Spawn();
            // The host serves every player's grid; the players' own load requests are not part of these runs.
            if (user.model!.inventoryLocal is { loaded: false } grid) grid.loadAllItems();
        }
        world.Host.Step();
        ConsoleCommands.Register();
        // Clearing comes last because spawning, stepping and registering may send packets or log
        // lines, and the tests assert on empty or single records.
        world.Network.Sent.Clear();
        world.Network.SentBytes.Clear();
        capture.Clear();
        return world;
    }

    /// <summary>
    /// By position in this list the host has view id 1, Ann 2 and Bob 3; the teleport tests compare
    /// packets with these ids.
    /// </summary>
    private RosterWorld HostSession() => Session(FakeNetworkManager.Host(3), (1, RosterWorld.HostId, "Hosta"), (2, "2000", "Ann"), (3, "3000", "Bob"));

    /// <summary>
    /// Single throws when the id is missing or appears twice, so a broken roster fails here and not
    /// in a later assertion.
    /// </summary>
    private static NetworkUser User(string id) => NetworkUserList.users.Single(u => u.id == id);

    private string[] Lines(LogLevel level) => capture.Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    /// <summary>
    /// Both refusal theories run over these lines. /give and /giveto appear with and without an
    /// amount because each form is a separate overload with its own path to the refusal.
    /// </summary>
    public static TheoryData<string> EveryCommand =>
    [
        "/time 600", "/weather 2", "/tpc (1, 2, 3)", "/tpme 2000", "/tp 2000", "/players", "/car jeep", "/give 5", "/give 5 3", "/giveto 2000 5", "/giveto 2000 5 3",
    ];

    [Theory]
    [MemberData(nameof(EveryCommand))]
    public void On_a_client_every_command_refuses_and_changes_nothing(string line)
    {
        RosterWorld session = Session(FakeNetworkManager.Client(2), (1, RosterWorld.HostId, "Hosta"), (2, "2000", "Ann"));
        Vector3 before = Player.model!.Transform.Position;
        // Execute returns true although the command refuses: the result says that the line matched
        // a command, and the refusal shows only in the log.
        Assert.True(LogConsole.Execute(line));
        Assert.Equal([ConsoleCommands.NotHost], Lines(LogLevel.Error));
        Assert.Empty(Lines(LogLevel.Info));
        Assert.Empty(session.Network.Sent);
        Assert.Equal(before, Player.model.Transform.Position);
        // Ann's inventory is the target of the /giveto lines, so a zero count shows that they
        // stopped before adding.
        Assert.Equal(0, User("2000").model!.GetComponent<Inventory>()!.Count(Item));
    }

    [Theory]
    [MemberData(nameof(EveryCommand))]
    public void Without_a_player_object_every_command_says_so(string line)
    {
        // The roster leaves out the host's own entry, so no local player object is spawned and
        // Player.model stays null, which the next line confirms before the command runs.
        RosterWorld session = Session(FakeNetworkManager.Host(2), (2, "2000", "Ann"));
        Assert.Null(Player.model);
        LogConsole.Execute(line);
        Assert.Equal([ConsoleCommands.NotOnServer], Lines(LogLevel.Error));
        Assert.Empty(session.Network.Sent);
    }

    [Theory]
    [InlineData("/tp 2000")]
    [InlineData("/tpme 2000")]
    [InlineData("/tpc (5, 0, 5)")]
    public void Teleports_refuse_while_the_host_sits_in_a_vehicle(string line)
    {
        RosterWorld session = HostSession();
        // Ann stands 40 units from the host at the origin, so a teleport that went through in
        // either direction would change one of the two positions checked below.
        User("2000").model!.Transform.Position = new Vector3(40f, 0f, 0f);
        // A bare Vehicle component is enough, since the refusal depends on this static field being
        // set. Dispose clears it for later tests.
        Movement.vehicle = new GameObject("jeep").AddComponent<Vehicle>();
        LogConsole.Execute(line);
        Assert.Equal([ConsoleCommands.InVehicle], Lines(LogLevel.Error));
        Assert.Empty(session.Network.Sent);
        Assert.Equal(Vector3.Zero, Player.model!.Transform.Position);
        Assert.Equal(new Vector3(40f, 0f, 0f), User("2000").model!.Transform.Position);
    }

    [Fact]
    public void Players_prints_one_line_per_roster_member_in_roster_order()
    {
        HostSession();
        LogConsole.Execute("/players");
        // The whole roster arrives as one log entry with a line break after each player, the last
        // one included. The reputations 10, 20 and 30 come from Session.
        Assert.Equal(["id: 1000 name: Hosta nick: nHosta rep: 10\nid: 2000 name: Ann nick: nAnn rep: 20\nid: 3000 name: Bob nick: nBob rep: 30\n"], Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData("/give 5", 1)]
    [InlineData("/give 5 3", 3)]
    public void Give_adds_one_or_the_amount_to_the_hosts_own_inventory(string line, int amount)
    {
        HostSession();
        LogConsole.Execute(line);
        Assert.Equal(amount, Player.model!.GetComponent<Inventory>()!.Count(Item));
        Assert.Equal(["Added " + amount + " of 5 to host."], Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData("/giveto 3000 5", 1)]
    [InlineData("/giveto 3000 5 4", 4)]
    public void Giveto_adds_to_that_players_inventory_on_the_host(string line, int amount)
    {
        HostSession();
        LogConsole.Execute(line);
        Assert.Equal(amount, User("3000").model!.GetComponent<Inventory>()!.Count(Item));
        // Ann precedes Bob in the roster, so her zero count rules out a command that gives to the
        // first guest or to everyone.
        Assert.Equal(0, User("2000").model!.GetComponent<Inventory>()!.Count(Item));
        Assert.Equal(["Added " + amount + " of 5 to Bob."], Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData("/giveto 4242 5", "User with id 4242 not found!")]
    [InlineData("/tp 4242", ConsoleCommands.NoSuchPlayer)]
    [InlineData("/tpme 4242", ConsoleCommands.NoSuchPlayer)]
    public void An_unknown_account_id_is_an_error_line(string line, string error)
    {
        RosterWorld session = HostSession();
        LogConsole.Execute(line);
        // /giveto puts the unknown id into its message, while the two teleports share a constant
        // text.
        Assert.Equal([error], Lines(LogLevel.Error));
        Assert.Empty(session.Network.Sent);
    }

    [Fact]
    public void An_item_the_database_lacks_is_left_to_the_inventory_which_adds_nothing()
    {
        HostSession();
        LogConsole.Execute("/give 77 2");
        Assert.Equal(0, Player.model!.GetComponent<Inventory>()!.Count(77));
        // The log line repeats the requested amount and id; what was really stored is told by the
        // inventory count above.
        Assert.Equal(["Added 2 of 77 to host."], Lines(LogLevel.Info));
    }

    [Fact]
    public void Time_sets_every_peers_clock_through_the_loader_with_the_suns_target_weather()
    {
        RosterWorld session = HostSession();
        Sun sun = new GameObject("sun").AddComponent<Sun>();
        // The command takes no weather argument, so the 2 in the packet checked below can only
        // come from this field.
        sun.targetWeather = 2;
        Sun.tool = sun;
        try
        {
            LogConsole.Execute("/time 600");
            Assert.Equal(["Time is set to 600"], Lines(LogLevel.Info));
            Assert.Equal(600f, Sun.localTick);
            RpcPacket sent = session.SentPacket(nameof(NetworkLoader.TellTick));
            // Others leaves out the sender, so the host's own clock has to be set locally; the
            // localTick check above covers that half.
            Assert.Equal(RpcTarget.Others, sent.target);
            Assert.Equal(new object[] { 600, (byte)2 }, sent.args);
        }
        finally
        {
            // The field is static, so it is cleared even when an assertion throws; otherwise later
            // tests would find this sun.
            Sun.tool = null;
        }
    }

    [Fact]
    public void Weather_changes_the_hosts_weather_by_its_low_byte_and_sends_nothing()
    {
        RosterWorld session = HostSession();
        Sun sun = new GameObject("sun").AddComponent<Sun>();
        // Three entries make index 2 valid, which is the index the command below arrives at.
        sun.weathers = [new WeatherData(), new WeatherData(), new WeatherData()];
        Sun.tool = sun;
        try
        {
            // 258 is 256 + 2, so its low byte is 2 and that becomes the target weather, while the
            // log line shows the number as typed.
            LogConsole.Execute("/weather 258");
            Assert.Equal(["Weather is set to 258"], Lines(LogLevel.Info));
            Assert.Equal(2, sun.targetWeather);
            Assert.Empty(session.Network.Sent);
        }
        finally
        {
            Sun.tool = null;
        }
    }

    [Fact]
    public void Tpc_snaps_the_host_there_for_everyone_with_movement_off_meanwhile()
    {
        RosterWorld session = HostSession();
        Player host = Player.model!;
        host.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
        var control = host.GameObject.AddComponent<CharacterController>();
        Movement.control = control;
        LogConsole.Execute("/tpc (10, 2, -4)");

        Assert.Equal(new Vector3(10f, 2f, -4f), host.Transform.Position);
        // The controller starts enabled and has to be enabled again once the move is done; this
        // checks the end state.
        Assert.True(control.Enabled);
        RpcPacket sent = Assert.Single(session.Network.Sent);
        // View 1 is the host's own, so the other peers apply the position to their copy of the
        // host.
        Assert.Equal((RpcTarget.Others, (byte)1), (sent.target, sent.viewId));
        Assert.Equal(new Vector3(10f, 2f, -4f), (Vector3)sent.args![0]!);
        // Only the start of the line is compared, which keeps the text format of the vector out of
        // the test.
        Assert.Single(Lines(LogLevel.Info), line => line.StartsWith("Teleporting to ", StringComparison.Ordinal));
        // Dispose does not reset this field, so the test does it once its assertions have passed.
        Movement.control = null;
    }

    [Fact]
    public void Tpme_snaps_that_player_to_the_host_through_the_players_own_view()
    {
        RosterWorld session = HostSession();
        Player.model!.Transform.Position = new Vector3(3f, 1f, 4f);
        User("2000").model!.Transform.Position = new Vector3(50f, 0f, 50f);
        LogConsole.Execute("/tpme 2000");

        Assert.Equal(["Teleporting to Ann"], Lines(LogLevel.Info));
        RpcPacket sent = Assert.Single(session.Network.Sent);
        // The packet goes through Ann's view, 2, and not the host's, because it is her object that
        // moves on the other peers.
        Assert.Equal((RpcTarget.Others, (byte)User("2000").viewId), (sent.target, sent.viewId));
        Assert.Equal(new Vector3(3f, 1f, 4f), (Vector3)sent.args![0]!);
        // The sender gets no copy of an Others packet, so the host must move its own instance of
        // Ann as well.
        Assert.Equal(new Vector3(3f, 1f, 4f), User("2000").model!.Transform.Position);
    }

    [Fact]
    public void Tp_moves_the_host_to_that_player_and_tells_everyone_through_the_hosts_view()
    {
        RosterWorld session = HostSession();
        User("3000").model!.Transform.Position = new Vector3(-20f, 5f, 7f);
        LogConsole.Execute("/tp 3000");

        Assert.Equal(["Teleporting to Bob"], Lines(LogLevel.Info));
        Assert.Equal(new Vector3(-20f, 5f, 7f), Player.model!.Transform.Position);
        RpcPacket sent = Assert.Single(session.Network.Sent);
        // The host is the one moving here, so the view is the host's and not that of Bob, whose id
        // was typed.
        Assert.Equal((byte)User(RosterWorld.HostId).viewId, sent.viewId);
    }

    [Fact]
    public void Car_makes_the_vehicle_two_metres_in_front_of_the_host_tipped_minus_90_degrees_about_x()
    {
        HostSession();
        Player.model!.Transform.Position = new Vector3(1f, 0f, 1f);
        // A yaw of 90 degrees turns forward from +Z to +X, so two metres ahead of (1, 0, 1) is (3,
        // 0, 1).
        Player.model.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
        GameObject template = GameObject.CreateTemplate("test jeep");
        template.Transform.Rotation = Quaternions.Euler(0f, 0f, 0f);
        // The command finds the template by folder plus typed id. The object's name, with its
        // space, is separate and serves below to find the copy.
        Resources.RegisterTemplate(SpawnVehicles.TemplateFolder + "testjeep", template);
        LogConsole.Execute("/car testjeep");
        // Matching by prefix allows for a suffix on the copy's name, and Single also demands that
        // the template itself is not listed among the live objects.
        GameObject made = GameObject.FindObjectsOfType<Transform>().Select(t => t.GameObject).Single(g => g.Name.StartsWith("test jeep", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 1f), made.Transform.Position) < 1e-4f, made.Transform.Position.ToString());
        // The host's yaw of 90 does not enter the result: with an unrotated template the vehicle
        // has just the tip about X.
        Assert.True(Quaternions.Angle(Quaternions.Euler(-90f, 0f, 0f), made.Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData("../network")]
    [InlineData("")]
    [InlineData("nothing-by-this-name")]
    public void Car_with_an_id_that_names_no_vehicle_template_makes_nothing(string id)
    {
        HostSession();
        // Create is called directly so that the ids, the empty one included, reach it exactly as
        // written and without the console's parsing.
        Assert.Null(SpawnVehicles.Create(id, Vector3.Zero, Quaternion.Identity));
        Assert.Single(Lines(LogLevel.Warning));
    }

    [Fact]
    public void The_commands_are_bound_with_their_descriptions_and_give_chooses_its_overload_by_argument_count()
    {
        ConsoleCommands.Register();
        // ToDictionary throws on a repeated key, so this also requires the list to name /give once
        // although it has two overloads.
        var listed = LogConsole.CommandList.ToDictionary(c => c.Name, c => c.Description);
        // Descriptions are compared letter for letter, so these strings must change together with
        // the registered ones.
        Assert.Equal("Set current wether (with blending).", listed["/weather"]);
        Assert.Equal("Gives an item to exect player.", listed["/giveto"]);
        Assert.Equal("Teleport choosen id to me.", listed["/tpme"]);
        // Three arguments fit neither the one-argument nor the two-argument form, so no command is
        // matched and Execute returns false.
        Assert.False(LogConsole.Execute("/give 5 3 1"));
    }
}
