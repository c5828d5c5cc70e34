/*
 * Pins the JSON text and the default values of DetailsData and Server, two plain records. The
 * session statics are reset before and after each test because the map name is looked up in the
 * static level list.
 */
using Corvanth.Game.Tests.Net.Session;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Lobby;

/// <summary>The records exchanged with the lobby and kept with rentals and hosted servers.</summary>
public sealed class LobbyRecordsTests : IDisposable
{
    public LobbyRecordsTests()
    {
        SessionStatics.Reset();
        // Map id 3 has to be registered for the details to find the name "Valley".
        MapsLoader.levels.Add(new LevelInfo("Valley", false, false) { id = 3 });
    }

    public void Dispose() => SessionStatics.Reset();

    [Fact]
    public void New_details_are_all_zero_false_and_empty_in_the_fields_order()
    {
        // The whole text is compared, so renaming or reordering a field fails here.
        Assert.Equal("{\"pvp\":false,\"modeId\":0,\"modeName\":\"\",\"mapId\":0,\"mapName\":\"\",\"anticheat\":false,\"time\":0,\"seconds\":0,\"includedMods\":[]}", new DetailsData().ToString());
    }

    [Fact]
    public void Details_for_a_server_keep_the_values_and_look_up_the_mode_and_map_names()
    {
        var details = new DetailsData(true, 0, 3, 600, 12345);
        Assert.Equal("{\"pvp\":true,\"modeId\":0,\"modeName\":\"Survival\",\"mapId\":3,\"mapName\":\"Valley\",\"anticheat\":false,\"time\":600,\"seconds\":12345,\"includedMods\":[]}", details.ToString());
        // The round trip is compared as text, which covers each serialised field without needing
        // an equality on the type.
        Assert.Equal(details.ToString(), MyJson.TryDeserialize<DetailsData>(details.ToString())!.ToString());
    }

    [Fact]
    public void A_new_host_request_starts_with_the_documented_defaults()
    {
        var server = new Server();
        // Numbers that have not been chosen are -1, because 0 is a real value: mode 0 is
        // "Survival".
        Assert.Equal((-1, -1, -1, -1, -1, -1), (server.mode, server.map, server.ping, server.players, server.max, server.port));
        Assert.Equal((true, false, false), (server.pvp, server.dedicated, server.save));
        Assert.Equal(["", "", "", "", "", ""], new[] { server.version, server.name, server.guid, server.ip, server.password, server.region });
    }
}
