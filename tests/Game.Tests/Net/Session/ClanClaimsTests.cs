/*
 * Checks how a joining player's clan claim is withheld and then settled by an answer, and how
 * membership is read from clan data. The static ClanClaims.verify delegate is replaced so that the
 * test decides when the answer comes, and Dispose puts it back and empties the shared user list.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Session;

/// <summary>A joining player's clan counts on the host only once the clan service confirms it.</summary>
public sealed class ClanClaimsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Read before a test can replace the delegate, so Dispose restores the one that was there.
    /// </summary>
    private readonly Action<Behaviour, string, string, Action<bool>> previous = ClanClaims.verify;

    public void Dispose()
    {
        ClanClaims.verify = previous;
        NetworkUserList.users.Clear();
    }

    [Theory]
    [InlineData(true, "9", "Night Owls")]
    [InlineData(false, "", "")]
    public void A_claim_is_held_back_until_the_service_answers(bool member, string friend, string nickname)
    {
        Action<bool>? answer = null;
        // Keeps the reply instead of calling it, which leaves time to look at the user while the
        // claim is open. The account and clan must arrive here intact although Hold blanks the
        // user's fields.
        ClanClaims.verify = (_, account, clan, reply) =>
        {
            Assert.Equal(("2000", "9"), (account, clan));
            answer = reply;
        };
        var user = new NetworkUser { id = "2000", player = 5, friend = "9", nickname = "Night Owls" };
        NetworkUserList.users.Add(user);

        ClanClaims.Hold(new GameObject("host").AddComponent<UpdateManager>(), user);
        Assert.Equal(("", ""), (user.friend, user.nickname));
        Assert.False(PlayerSettings.HasClan(user));

        // A yes restores both the clan id and its name. A no leaves them empty, so the user stays
        // without a clan.
        answer!(member);
        Assert.Equal((friend, nickname), (user.friend, user.nickname));
        Assert.Equal(member, PlayerSettings.HasClan(user));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(0, false)] // a join request is no membership
    public void Membership_is_a_member_or_officer_entry_of_that_clan(int status, bool member)
    {
        // The user has status 2 in clan 8 in all cases, so the row with status 0 also shows that
        // an entry in another clan does not count for clan 9.
        var clans = new ClansInfo
        {
            status = "success",
            clans = [new ClanInfo { id = 8, members = [new() { user_id = 2000, status = 2 }] }, new ClanInfo { id = 9, members = [new() { user_id = 2000, status = status }] }],
        };
        Assert.Equal(member, ClanClaims.IsMember(clans, "2000", "9"));
        // Clan 8 exists but does not list account 2001.
        Assert.False(ClanClaims.IsMember(clans, "2001", "8"));
    }
}
