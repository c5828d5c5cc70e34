/*
 * Covers the choice of a player's place. A stored text "x;y;z;yaw;" comes first; without one, the
 * current mode's spawn type picks a named or custom point and turns it by 90 degrees, with the
 * origin as fallback. Beds are looked up apart from this, by the account id kept in a barricade's
 * state. Save id, map, level list and mode are static state that the tests set up before asking
 * for a place.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Roster;

/// <summary>Where admitted players appear: their stored position, else a point by the game mode's spawn type.</summary>
public sealed class SpawnPointTests : IDisposable
{
    private readonly RosterWorld world = new(FakeNetworkManager.Host());
    private readonly LogCapture capture = new();

    public SpawnPointTests()
    {
        ServerSetting.saveId = 7;
        ServerSetting.map = 3;
        MapsLoader.levels.Add(new LevelInfo("Valley", false, false) { id = 3, saveVersion = 1 });
    }

    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Brings an angle into 0 to 360, since the same facing may come back negative: -270 gives -270
    /// + 360 = 90.
    /// </summary>
    private static float Yaw(Transform t) => (t.EulerAngles.Y % 360f + 360f) % 360f;

    [Fact]
    public void A_stored_position_places_the_player_there_facing_its_yaw()
    {
        // Stored before the join, because admission is what reads it.
        Savedata.savePosition("2000", "10;5;-3;90;");
        world.Roster.OnReady();
        world.Join(5, RosterWorld.JoinData("Eve", "2000"));

        NetworkUser eve = world.Users[1];
        Assert.Equal((new Vector3S(10, 5, -3), 90f), (eve.pos, eve.rot));
        Assert.Equal(new Vector3(10, 5, -3), eve.model!.Transform.Position);
        Assert.Equal(90f, Yaw(eve.model.Transform), 3);
    }

    /// <summary>
    /// The three coordinates stand or fall together: one bad or empty part puts the position at the
    /// origin. The yaw is read on its own, so "x;2;3;45;" still gives 45, and a missing or NaN yaw
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData("1.5;2;3;45;", 1.5f, 2f, 3f, 45f)]
    [InlineData("x;2;3;45;", 0f, 0f, 0f, 45f)]
    [InlineData("1;2;;45;", 0f, 0f, 0f, 45f)]
    [InlineData("1;2;3;", 1f, 2f, 3f, 0f)]
    [InlineData("1;2;3;NaN;", 1f, 2f, 3f, 0f)]
    public void A_stored_position_that_reads_in_part_keeps_what_reads(string serial, float x, float y, float z, float yaw)
    {
        Savedata.savePosition("2000", serial);
        SerializableTransform place = SpawnPlayers.loadPositionFromSerial(5, "2000");
        Assert.Equal((new Vector3(x, y, z), yaw), (place.position, place.rotation.Y));
    }

    [Fact]
    public void Without_a_stored_position_the_mode_picks_a_point_turned_by_90_degrees()
    {
        // The mode's live settings object: changing its type below changes the answer of the next
        // Place().
        SpawnProperties spawn = GameModes.CurrentMode.spawnProperties;
        // No point exists yet, so the origin is used, and even its yaw of 0 is turned to 90.
        Assert.Equal((Vector3.Zero, 90f), Place());

        world.AddSpawn("field", new Vector3(4, 1, 2), 30);
        // 30 + 90 = 120. With a single point under each name the pick is certain.
        Assert.Equal((new Vector3(4, 1, 2), 120f), Place());

        spawn.type = (int)ESpawnPlaceType.SpawnAtLobby;
        // The field point is not borrowed for the lobby: without a point of that name the place is
        // the origin again.
        Assert.Equal((Vector3.Zero, 90f), Place());
        world.AddSpawn("lobby", new Vector3(-8, 0, 0), 0);
        Assert.Equal((new Vector3(-8, 0, 0), 90f), Place());

        spawn.type = (int)ESpawnPlaceType.SpawnAtRandomClan;
        // The clan spawn is looked up by this value, so the point added next bears the same name,
        // "12".
        PlayerSettings.friend = "12";
        world.AddSpawn("12", new Vector3(0, 0, 9), 180);
        Assert.Equal((new Vector3(0, 0, 9), 270f), Place());

        spawn.type = (int)ESpawnPlaceType.Custom;
        spawn.customSpawnPoints = [new SerializableTransform(1, 2, 3, 0, 10, 0)];
        Assert.Equal((new Vector3(1, 2, 3), 100f), Place());

        spawn.type = 9;
        Assert.Equal((Vector3.Zero, 90f), Place());
        // A type outside the known ones still yields a place, the origin, and leaves an error in
        // the log.
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Unknown spawn type 9", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bed_is_the_first_barricade_holding_the_players_account_id_half_a_metre_up()
    {
        world.Roster.OnReady();
        world.Join(5, RosterWorld.JoinData("Eve", "2000"));
        // Region [0, 3] comes first but its state names nobody. Of the two barricades holding
        // "2000", the one in [1, 0] is met before the one in [1, 4].
        SpawnBarricades.regions[0, 3].barricades.Add(new ServerBarricade { state = "", position = new Vector3S(9, 9, 9) });
        SpawnBarricades.regions[1, 0].barricades.Add(new ServerBarricade { state = "2000", position = new Vector3S(1, 2, 3), rotation = new Vector3S(0, 45, 0) });
        SpawnBarricades.regions[1, 4].barricades.Add(new ServerBarricade { state = "2000", position = new Vector3S(5, 5, 5) });

        SerializableTransform bed = SpawnPlayers.GetSpawnPointBed(5)!;
        // Half a metre is added to the height, 2 to 2.5, and the yaw of 45 is kept without the 90
        // degree turn of spawn points.
        Assert.Equal((new Vector3(1, 2.5f, 3), 45f), (bed.position, bed.rotation.Y));
        Assert.Equal(bed.position, SpawnPlayers.getSpawnPoint(5, true).position);
        // Connection 9 is not on the roster, so there is no account id to search for.
        Assert.Null(SpawnPlayers.GetSpawnPointBed(9));
    }

    private static (Vector3, float) Place()
    {
        SerializableTransform place = SpawnPlayers.loadPositionFromSerial(5, "2000");
        // Rounded because the tuples are compared exactly and turning may leave a tiny float error
        // in the yaw.
        return (place.position, MathF.Round(place.rotation.Y, 3));
    }
}
