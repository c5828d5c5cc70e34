using System.Globalization;
using System.Numerics;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// Moves of a player's avatar that the host makes, as its teleports do: the snap goes to every peer
/// through the player's view, so the host takes the place as its own doing. The host holds what a
/// device reports of its own avatar to what the avatar can do, so a test that puts another
/// player somewhere far asks the host to. Places are "x,y,z" texts.
/// </summary>
public static class HostMoves
{
    /// <summary>Host: puts that player's avatar at the place, here and on the player's own device.</summary>
    public static void Teleport(string accountId, string place)
    {
        string[] p = place.Split(',');
        To(NetworkUserList.getUserFromID(accountId)!.model!, new Vector3(Number(p[0]), Number(p[1]), Number(p[2])));
    }

    /// <summary>
    /// On the host, another player's avatar is snapped there for everyone; its own avatar, or any
    /// avatar on another peer, is just put there (what this peer shows).
    /// </summary>
    public static void To(Player avatar, Vector3 at)
    {
        if (!MyNetwork.IsMasterClient || avatar.LocalView is not { IsMine: false } view)
        {
            avatar.Transform.Position = at;
            return;
        }
        view.RPC(nameof(NetworkInterpolation.tellStatePosition), RpcTarget.All, at, avatar.Transform.Rotation);
    }

    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
