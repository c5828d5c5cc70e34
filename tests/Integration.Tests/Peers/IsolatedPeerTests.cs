/*
 * Gives two peers different users and frame counts in turn, so a static shared between their load
 * contexts would fail the asserts.
 */
namespace Corvanth.Integration.Tests.Peers;

public class IsolatedPeerTests
{
    [Fact]
    public void Two_peers_in_one_process_keep_their_own_static_state()
    {
        string root = Path.Combine(Path.GetTempPath(), "corvanth-peers-" + Guid.NewGuid().ToString("N"));
        using var a = new IsolatedPeer("a");
        using var b = new IsolatedPeer("b");
        a.Side("Boot", Path.Combine(root, "a"));
        b.Side("Boot", Path.Combine(root, "b"));
        a.Side("SetUser", "1");
        b.Side("SetUser", "2");
        a.Side("Step", 5);
        b.Side("Step", 2);
        Assert.Equal(("1", 5), (a.Side<string>("User"), a.Side<int>("Frame")));
        Assert.Equal(("2", 2), (b.Side<string>("User"), b.Side<int>("Frame")));
        // Reads the test's own copy of the static, which neither peer's SetUser reaches.
        Assert.Equal("", Tarnvel.LoginData.userId);
        // Runs before the peers are disposed; an IOException, even for a missing folder, doesn't
        // fail the test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
