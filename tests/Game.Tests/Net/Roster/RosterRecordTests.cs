/*
 * Pins the JSON form of roster records, which travels between host and clients, and the rules for
 * the ids inside it. Records are written and read back, damaged texts are parsed, and id texts are
 * tried against IsAccountId and IsSaveId.
 */
using Corvanth.Engine;
using Newtonsoft.Json.Linq;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Roster;

public sealed class RosterRecordTests
{
    [Fact]
    public void A_record_is_json_with_its_keys_in_order_pos_as_an_object_and_no_player_object()
    {
        var user = new NetworkUser
        {
            name = "Eve", nickname = "Crows", friend = "12", id = "2000", reputation = -3, player = 5,
            spawned = float.MinValue, masterClient = false, deviceId = "dev", viewId = 2, pos = new Vector3S(10, 5, -3), rot = 90,
        };

        JObject json = JObject.Parse(user.ToString());
        // Order counts as well as presence. Keys that were not set above, such as muted and
        // deviceIp, are written too, while the player's model is not.
        Assert.Equal(["name", "nickname", "friend", "id", "reputation", "player", "spawned", "muted", "masterClient", "deviceId", "deviceIp", "viewId", "pos", "rot"],
            json.Properties().Select(p => p.Name));
        Assert.Equal(["x", "y", "z"], ((JObject)json["pos"]!).Properties().Select(p => p.Name));

        NetworkUser back = NetworkUser.Parse(user.ToString())!;
        // The lowest float in spawned has to survive being written as text and read back exactly.
        Assert.Equal((user.name, user.id, user.player, user.spawned, user.viewId, user.pos, user.rot), (back.name, back.id, back.player, back.spawned, back.viewId, back.pos, back.rot));

        var list = new NetworkUserList { u = [user, back] };
        Assert.Equal(["u"], JObject.Parse(list.ToString()).Properties().Select(p => p.Name));
        Assert.Equal(2, JsonRecord.Deserialize<NetworkUserList>(list.ToString())!.u.Count);
    }

    [Fact]
    public void Texts_missing_or_null_in_the_json_read_as_empty_and_non_records_read_as_none()
    {
        // Name is an explicit null and the ids are absent; both cases must give an empty text, so
        // that callers need no null check.
        NetworkUser user = NetworkUser.Parse("""{"name":null,"player":4}""")!;
        Assert.Equal(("", "", "", "", 4), (user.name, user.id, user.deviceId, user.deviceIp, user.player));
        using var capture = new LogCapture();
        // An array, a text where a number belongs and a null input each give null instead of
        // throwing.
        Assert.Null(NetworkUser.Parse("[1,2]"));
        Assert.Null(NetworkUser.Parse("{\"player\":\"five\"}"));
        Assert.Null(NetworkUser.Parse(null));
    }

    /// <summary>
    /// One to 20 digits pass and 21 fail. The last row is a digit of another script, which
    /// char.IsDigit would accept, so the check has to be for 0 to 9.
    /// </summary>
    [Theory]
    [InlineData("1234", true)]
    [InlineData("0", true)]
    [InlineData("12345678901234567890", true)]
    [InlineData("123456789012345678901", false)]
    [InlineData("", false)]
    [InlineData("-5", false)]
    [InlineData("12a", false)]
    [InlineData("../7", false)]
    [InlineData("\u0663", false)]
    public void Only_decimal_digits_make_an_account_id(string text, bool valid) => Assert.Equal(valid, NetworkUser.IsAccountId(text));

    /// <summary>
    /// One leading minus is allowed here, unlike in an account id, but at least one digit must
    /// follow and nothing else may.
    /// </summary>
    [Theory]
    [InlineData("1234", true)]
    [InlineData("-4242", true)]   // a guest's own saves
    [InlineData("-", false)]
    [InlineData("--5", false)]
    [InlineData("-../7", false)]
    [InlineData("5-", false)]
    [InlineData("", false)]
    public void A_guests_negative_id_names_its_saves_as_an_account_id_does(string text, bool valid) => Assert.Equal(valid, NetworkUser.IsSaveId(text));
}
