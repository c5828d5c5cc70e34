using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Menus;

/// <summary>Which member actions a clan's members panel offers, and how clans are shown.</summary>
public sealed class ClanRulesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => LoginData.userId = "";

    private static MyButton Button(string name) => new GameObject(name).AddComponent<MyButton>();

    // Account 1 owns the clan; 2 and 3 are officers, 4 a member, 5 a join request.
    [Theory]
    [InlineData(2, 3, "demote,kick")]
    [InlineData(2, 4, "promote,kick")]
    [InlineData(2, 5, "accept,reject")]
    [InlineData(2, 1, "")] // nobody acts on the owner
    [InlineData(2, 2, "")] // nor on themselves
    [InlineData(4, 5, "")] // a plain member acts on nobody
    [InlineData(1, 4, "")] // the owner without an officer's entry is not offered actions either
    public void Only_officers_see_actions_and_never_for_the_owner_or_themselves(int viewer, int target, string shown)
    {
        LoginData.userId = viewer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var clan = new ClanInfo
        {
            id = 9,
            owner = 1,
            members = [new() { user_id = 2, status = 2 }, new() { user_id = 3, status = 2 }, new() { user_id = 4, status = 1 }, new() { user_id = 5, status = 0 }, new() { user_id = 1, status = 1 }],
        };
        var users = new UsersBulkInfo { users = [new LoginInfo()] };
        (MyButton promote, MyButton kick, MyButton accept, MyButton demote, MyButton reject) = (Button("promote"), Button("kick"), Button("accept"), Button("demote"), Button("reject"));

        RentAServer.MemberEditButtonsUpdate(target, clan, users, promote, kick, accept, demote, reject);

        string actual = string.Join(",", new[] { demote, promote, accept, reject, kick }.Where(b => b.GameObject.ActiveSelf).Select(b => b.GameObject.Name));
        Assert.Equal(shown.Length == 0 ? "" : string.Join(",", shown.Split(',').OrderBy(n => Array.IndexOf(["demote", "promote", "accept", "reject", "kick"], n))), actual);
    }

    [Theory]
    [InlineData("", "FFFFFF")]
    [InlineData("12ab9F", "12ab9F")]
    [InlineData("zzzzzz", "FFFFFF")]
    [InlineData("\"><b>x", "FFFFFF")]
    public void A_clan_colour_that_is_not_six_hex_digits_shows_as_white(string stored, string shown) => Assert.Equal(shown, RentAServer.SafeColor(stored));

    [Fact]
    public void Names_from_other_players_never_become_markup() =>
        Assert.Equal("\u2039color=red>Owls\u2039/color>", RentAServer.Escaped("<color=red>Owls</color>"));
}
