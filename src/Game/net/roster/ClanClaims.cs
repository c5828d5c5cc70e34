using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Host: a joining player's clan is only a claim until the clan service confirms it. The claim is
/// taken out of the player's roster record at admission and put back once the service lists the
/// account as a member (a join request does not count), so clan rules (doors, crates, clan chat)
/// never trust a clan a peer only says it has.
/// </summary>
public static class ClanClaims
{
    /// <summary>Asks the service (tests replace it): the account id and the claimed clan id; the answer is whether the account is a member.</summary>
    public static Action<Behaviour, string, string, Action<bool>> verify = AskService;

    /// <summary>Clears the record's clan and restores it when the service confirms it.</summary>
    public static void Hold(Behaviour owner, NetworkUser user)
    {
        if (string.IsNullOrEmpty(user.friend)) return;
        string claimed = user.friend, name = user.nickname;
        user.friend = "";
        user.nickname = "";
        int player = user.player;
        verify(owner, user.id, claimed, member =>
        {
            // A record that another player's took the place of is left alone (the player left and another joined on that connection).
            NetworkUser? present = NetworkUserList.FindByPlayer(player);
            if (!member || (present is not null && present != user)) return;
            user.friend = claimed;
            user.nickname = name;
        });
    }

    private static void AskService(Behaviour owner, string accountId, string clanId, Action<bool> answer)
    {
        if (string.IsNullOrEmpty(NetworkData.rootURL) || !NetworkUser.IsAccountId(accountId))
        {
            Log.Info("A clan claim cannot be checked without the web service; the player plays without a clan.");
            answer(false);
            return;
        }
        NetworkAction.Post(owner, RentAServer.GetClansPage, request =>
        {
            if (NetworkAction.AnyError(request))
            {
                Log.Warning("A clan claim could not be checked: " + request.error);
                answer(false);
                return;
            }
            ClansInfo? clans = MyJson.TryDeserializeReply<ClansInfo>(request.text);
            answer(clans is not null && clans.IsSuccess() && IsMember(clans, accountId, clanId));
        }, new PostData("user_id", accountId));
    }

    /// <summary>Whether the list has the clan with the account as a member or officer.</summary>
    public static bool IsMember(ClansInfo clans, string accountId, string clanId)
    {
        foreach (ClanInfo clan in clans.clans ?? [])
        {
            if (clan is null || clan.id.ToString(CultureInfo.InvariantCulture) != clanId) continue;
            foreach (ClanMemberInfo member in clan.members ?? [])
            {
                if (member is not null && member.user_id.ToString(CultureInfo.InvariantCulture) == accountId && member.status >= RentAServer.StatusMember) return true;
            }
        }
        return false;
    }
}
