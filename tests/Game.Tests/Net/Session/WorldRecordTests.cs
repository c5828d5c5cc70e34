/*
 * Checks how NetworkLoader keeps the world's time and weather, and where NetworkManager.error
 * opens a popup. Each test starts as host in a RosterWorld, with a Sun of five weather presets,
 * save 7 and map 3. The tests set the clock and weather, call OnReady or SaveWorld or hand in peer
 * calls, and then compare the Sun, the stored text and the sent packets. The clock is static while
 * the weather belongs to the Sun instance, so both are set before each step that reads them.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Session;

/// <summary>The world record of time and weather on the host, the clock hand-over to joining players, and one player's error popup.</summary>
public sealed class WorldRecordTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world's reset is over when the
    /// save id and map are set; the other way round it would wipe them.
    /// </summary>
    private readonly RosterWorld world = new(FakeNetworkManager.Host());
    private readonly Sun sun;

    public WorldRecordTests()
    {
        ServerSetting.saveId = 7;
        ServerSetting.map = 3;
        // The id has to equal ServerSetting.map, which is how the session's level is found in the
        // catalogue.
        MapsLoader.levels.Add(new LevelInfo("Valley", false, false) { id = 3, saveVersion = 1 });
        sun = new GameObject("sun").AddComponent<Sun>();
        // Five presets make 0 to 4 the valid indexes; the test below uses 4 as the last good one
        // and 5 as the first bad one.
        sun.weathers = Enumerable.Range(0, 5).Select(_ => new WeatherData()).ToArray();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_host_without_a_record_starts_from_the_sun_and_a_later_save_writes_the_record_it_reads_back()
    {
        Sun.localTick = 500f;
        sun.currentWeather = 2;
        world.Loader.OnReady();
        Assert.Equal((500f, 2), (world.Loader.save.time, world.Loader.save.weather));
        // Becoming ready fills the record in memory only; nothing is stored until SaveWorld.
        Assert.Equal("", Savedata.LoadWorld());

        Sun.localTick = 750f;
        world.Loader.SaveWorld();
        Assert.Equal("""{"time":750.0,"weather":2}""", Savedata.LoadWorld());

        // Zeroed so that the 750 and 2 checked below can only have come from the stored record.
        // The weather returns as the target.
        Sun.localTick = 0f;
        sun.currentWeather = 0;
        world.Loader.OnReady();
        Assert.Equal((750f, 2), (Sun.localTick, sun.targetWeather));
    }

    [Fact]
    public void An_unreadable_record_is_replaced_by_a_fresh_one_from_the_sun()
    {
        Savedata.SaveWorld("{broken");
        Sun.localTick = 42f;
        using var capture = new LogCapture();
        world.Loader.OnReady();
        Assert.Equal(42f, world.Loader.save.time);
    }

    [Fact]
    public void The_clock_goes_to_the_connection_that_asked_and_a_client_takes_it_from_the_host_only()
    {
        Sun.localTick = 321f;
        sun.targetWeather = 4;
        // Connection 5 asks but passes 9 as the argument. The answer goes to 5, so the sender
        // decides and not the number it claims.
        world.Receive<NetworkLoader>(nameof(NetworkLoader.AskTick), 5, 9);
        Assert.Equal(["TARGET:5 NetworkLoader.TellTick"], world.SentCalls());
        Assert.Equal(new object[] { 321f, (byte)4 }, world.SentPacket(nameof(NetworkLoader.TellTick)).args);

        // From here the same objects act as client 5, whose host is connection 1. The old manager
        // is detached before the new one is attached.
        MyNetwork.Detach(world.Network);
        var client = FakeNetworkManager.Client(localPlayer: 5);
        MyNetwork.Attach(client);
        using var capture = new LogCapture();
        // Connection 6 is not the host, so the clock stays at 321.
        world.Receive<NetworkLoader>(nameof(NetworkLoader.TellTick), 6, 1f, (byte)1);
        Assert.Equal(321f, Sun.localTick);
        world.Receive<NetworkLoader>(nameof(NetworkLoader.TellTick), 1, 99f, (byte)3);
        // The hand-over sets current and target weather together, whereas TellWeather below moves
        // the target and starts the blend from 0.
        Assert.Equal((99f, 3, 3), (Sun.localTick, sun.currentWeather, sun.targetWeather));

        // Weather too is taken from the host only, and only as an index of a preset.
        world.Receive<NetworkLoader>(nameof(NetworkLoader.TellWeather), 6, (byte)1);
        Assert.Equal(3, sun.targetWeather);
        world.Receive<NetworkLoader>(nameof(NetworkLoader.TellWeather), 1, (byte)5);
        Assert.Equal(3, sun.targetWeather);
        world.Receive<NetworkLoader>(nameof(NetworkLoader.TellWeather), 1, (byte)1);
        Assert.Equal((1, 0f), (sun.targetWeather, sun.weatherBlend));

        // On a client, becoming ready sends one call to the host, where on the host it reads or
        // creates the record.
        world.Loader.OnReady();
        Assert.Equal(RpcTarget.MasterClient, Assert.Single(client.Sent).target);
        // The host's manager goes back because Dispose detaches that one.
        MyNetwork.Detach(client);
        MyNetwork.Attach(world.Network);
    }

    [Fact]
    public void An_error_for_the_local_player_opens_here_without_traffic_and_one_for_another_player_is_sent_to_it()
    {
        var shown = new List<string>();
        GameUI.errorBox = (text, icon) => shown.Add(text + "|" + icon);

        // The target is the local player, so the box opens directly; for player 5 below a packet
        // goes out and the local list stays at one entry.
        NetworkManager.error("-1 Reputation", "Textures/Icons/bandit", MyNetwork.LocalPlayer);
        Assert.Equal(["-1 Reputation|Textures/Icons/bandit"], shown);
        Assert.Empty(world.Network.Sent);

        NetworkManager.error("+1 Reputation", "Textures/Icons/hero", 5);
        Assert.Equal(["TARGET:5 NetworkManager.openError"], world.SentCalls());
        Assert.Single(shown);
    }
}
