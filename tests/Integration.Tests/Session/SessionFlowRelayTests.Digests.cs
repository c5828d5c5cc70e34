/*
 * Gives the host and two joining peers their own copy of the map's objects file and checks which
 * peer may stay. WriteObjects fills the folders named host, Same and Moved under the shared data
 * root, and the last two match the names the peers are created with. The files exist before the
 * session is hosted and before a peer starts.
 */
using System.Text;
using Corvanth.Engine;
using Corvanth.Integration.Tests.Peers;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public sealed partial class SessionFlowRelayTests
{
    /// <summary>Writes the session map's objects file into a peer's data folder: a crate at an x of the caller's choosing.</summary>
    private void WriteObjects(string dataFolder, float crateX)
    {
        string folder = Path.Combine(dataRoot, dataFolder, "maps", "Valley");
        Directory.CreateDirectory(folder);
        var list = new SceneObjects { id = PlaySide.Map };
        list.Add(new SceneObject("Prefabs/props/crate", null) { n = "crate", pos = new Vector3S(crateX, 1f, 2f), sca = new Vector3S(1f, 1f, 1f) });
        // The objects file is plain JSON in UTF-8, so a changed coordinate changes its bytes.
        File.WriteAllBytes(Path.Combine(folder, "objects.dat"), Encoding.UTF8.GetBytes(JsonRecord.Serialize(list)));
    }

    [Fact]
    public void A_peer_whose_object_file_differs_from_the_hosts_is_removed_and_one_with_the_same_file_stays()
    {
        WriteObjects("host", 4f);
        WriteObjects("Same", 4f);
        // Half a unit on one crate's x is the only difference from the other two files.
        WriteObjects("Moved", 4.5f);
        (string ip, int port) = HostSession();

        IsolatedPeer same = Peer("Same", "5001");
        On(same, nameof(PlaySide.Join), ip, port);
        Pump(() => On<bool>(same, nameof(PlaySide.RosterReady)) && PlaySide.Roster().Split(',').Length == 2, "the peer with the host's map to be admitted");

        IsolatedPeer moved = Peer("Moved", "5002");
        On(moved, nameof(PlaySide.Join), ip, port);
        Pump(() => On<string>(moved, nameof(PlaySide.Scene)) == GameScenes.Menu, "the peer with a changed map to be sent back to the menu");
        // Two entries are the host and Same. The count was also two before Moved joined, so it
        // proves a removal only after the menu wait above.
        Pump(() => PlaySide.Roster().Split(',').Length == 2, "the host to drop the changed peer from its roster");

        Assert.Equal(NetworkHandler.IncorrectHash, On<string>(moved, nameof(PlaySide.Chat)));
        // The colons make 5002 match a whole account field; on failure the message shows the
        // digests of all three sides.
        Assert.True(!PlaySide.Roster().Contains(":5002:", StringComparison.Ordinal), PlaySide.Roster() + " host " + PlaySide.Digests() + " same " + On<string>(same, nameof(PlaySide.Digests)) + " moved " + On<string>(moved, nameof(PlaySide.Digests)));
        Assert.Equal(GameScenes.Game, On<string>(same, nameof(PlaySide.Scene)));
    }
}
