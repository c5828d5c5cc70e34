/*
 * Exercises NetworkBans.ban, unban and load against both the static list in memory and the JSON
 * text kept in SavePrefs. The constructor sets up a hosted session with a save slot and an
 * account, which decide where the text is stored. Tests imitate a restart by clearing the list and
 * calling load, or write the stored text by hand to see how it is read. Warnings are checked
 * through LogCapture, and the last test lets players join a roster to see whom a ban turns away.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;
using Tarnvel.Saves;

namespace Corvanth.Game.Tests.Net.Bans;

/// <summary>The host's ban list stored with the world's save slot under the hosting account.</summary>
public sealed class BanListTests : IDisposable
{
    /// <summary>
    /// Profile and Key have to agree with the saveId and userId set in the constructor; otherwise
    /// the tests would look in the wrong place.
    /// </summary>
    private const string Profile = "worlds/7";
    private const string Key = "bans_1000";

    private readonly RosterWorld world = new(FakeNetworkManager.Host());
    private readonly LogCapture capture = new();

    public BanListTests()
    {
        ServerSetting.saveId = 7;
        LoginData.userId = "1000";
    }

    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
    }

    private static NetworkUser User(string name, string id, string ip = "", string device = "") =>
        new() { name = name, id = id, deviceIp = ip, deviceId = device };

    /// <summary>
    /// An absent key reads as an empty text.
    /// </summary>
    private static string Stored() => SavePrefs.GetString(Key, "", Profile);

    private static List<string> Ids() => NetworkBans.bans.Select(b => b.id).ToList();

    [Fact]
    public void Two_bans_are_stored_in_ban_order_as_the_c_array_and_read_back_after_a_restart()
    {
        NetworkBans.ban(User("Eve", "2000", "10.0.0.5", "dev-e"));
        NetworkBans.ban(User("Mal", "3000"));

        Assert.Equal("""{"c":[{"name":"Eve","id":"2000","ip":"10.0.0.5","deviceId":"dev-e"},{"name":"Mal","id":"3000","ip":"","deviceId":""}]}""", Stored());
        // Emptied first, so that what follows can only have come from the store.
        NetworkBans.bans.Clear();
        NetworkBans.load();
        Assert.Equal([("Eve", "2000", "10.0.0.5", "dev-e"), ("Mal", "3000", "", "")], NetworkBans.bans.Select(b => (b.name, b.id, b.ip, b.deviceId)));
    }

    [Fact]
    public void The_same_player_banned_twice_is_two_entries_and_unban_0_of_three_keeps_the_others_in_order()
    {
        NetworkBans.ban(User("Eve", "2000"));
        NetworkBans.ban(User("Eve", "2000"));
        Assert.Equal(["2000", "2000"], Ids());

        NetworkBans.ban(User("Mal", "3000"));
        // Entries are lifted by position, so one of Eve's two bans goes and the other stays. The
        // reload below shows that the removal was stored too.
        NetworkBans.unban(0);
        NetworkBans.bans.Clear();
        NetworkBans.load();
        Assert.Equal(["2000", "3000"], Ids());
    }

    /// <summary>
    /// The nearest indexes outside a list of two, one on each side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Lifting_a_ban_that_is_not_in_the_list_is_logged_and_changes_nothing(int index)
    {
        NetworkBans.ban(User("Eve", "2000"));
        NetworkBans.ban(User("Mal", "3000"));
        string before = Stored();

        NetworkBans.unban(index);

        Assert.Equal(["2000", "3000"], Ids());
        Assert.Equal(before, Stored());
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no ban", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each action takes away one condition for storing. It runs inside the test, after the
    /// constructor has set up the hosted world, and so overrides that setup.
    /// </summary>
    public static TheoryData<string, Action> NoStore => new()
    {
        { "a joined session", () => MyNetwork.Attach(FakeNetworkManager.Client()) },
        { "the world editor", () => Level.IsEditor = true },
        { "no save slot", () => ServerSetting.saveId = -1 },
        { "no map", () => ServerSetting.map = -1 },
    };

    [Theory]
    [MemberData(nameof(NoStore))]
    public void Without_a_hosted_world_a_ban_changes_only_the_list_in_memory(string why, Action situation)
    {
        situation();

        NetworkBans.ban(User("Eve", "2000"));

        Assert.Equal(["2000"], Ids());
        // Puts back the static settings that a situation may have changed before the store is
        // checked.
        Level.IsEditor = false;
        ServerSetting.saveId = 7;
        ServerSetting.map = 1;
        Assert.True(!SavePrefs.HasKey(Key, Profile), why);
    }

    /// <summary>
    /// In order: text cut off midway, an object without "c", an array at the top level, and a "c"
    /// that is not an array.
    /// </summary>
    [Theory]
    [InlineData("{\"c\":[{\"name\":")]
    [InlineData("{\"bans\":[]}")]
    [InlineData("[{\"id\":\"5\"}]")]
    [InlineData("{\"c\":\"5\"}")]
    public void A_stored_list_that_does_not_read_is_logged_and_the_bans_in_memory_stay(string stored)
    {
        // Added to the list directly, since going through ban would write to the store as well.
        NetworkBans.bans.Add(new NetworkBanned("Old", "666", "", ""));
        SavePrefs.SetString(Key, stored, Profile);

        NetworkBans.load();

        Assert.Equal(["666"], Ids());
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Stored_entries_with_missing_texts_read_as_empty_texts_and_null_entries_are_skipped_while_an_empty_array_empties_the_list()
    {
        NetworkBans.bans.Add(new NetworkBanned("Old", "666", "", ""));
        SavePrefs.SetString(Key, """{"c":[{"name":null,"id":"5"},null]}""", Profile);
        NetworkBans.load();
        // A single entry shows three things: load replaces the old list, drops the null entry, and
        // reads both a null name and absent fields as empty texts.
        NetworkBanned read = Assert.Single(NetworkBans.bans);
        Assert.Equal(("", "5", "", ""), (read.name, read.id, read.ip, read.deviceId));

        // An empty array is a valid list and clears the bans, unlike a missing "c", which leaves
        // them alone.
        SavePrefs.SetString(Key, """{"c":[]}""", Profile);
        NetworkBans.load();
        Assert.Empty(NetworkBans.bans);
    }

    [Fact]
    public void A_ban_without_device_fields_matches_only_the_same_account()
    {
        world.Roster.OnReady();
        // Its address and device are empty, so they must not match a player: Eve is refused by her
        // id alone, while Ivy gets in.
        NetworkBans.bans.Add(new NetworkBanned("Eve", "2000", "", ""));

        world.Join(5, RosterWorld.JoinData("Eve", "2000", deviceId: "dev-e", deviceIp: "10.0.0.5"));
        world.Join(6, RosterWorld.JoinData("Ivy", "2001"));

        Assert.Equal([RosterWorld.HostId, "2001"], world.Users.Select(u => u.id));
    }
}
