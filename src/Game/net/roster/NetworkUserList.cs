using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The roster as JSON ({"u": [...]}) and the lookups over the live roster.</summary>
[Serializable]
public class NetworkUserList
{
    /// <summary>Player object views run from here to <see cref="LastPlayerView"/>, below the system messages.</summary>
    public const int FirstPlayerView = 1;

    public const int LastPlayerView = 199;

    private static readonly List<NetworkUser> NoUsers = [];

    public List<NetworkUser> u = [];

    /// <summary>The live roster (empty, and not to be changed, while there is no roster).</summary>
    public static List<NetworkUser> users => SpawnPlayers.tool?.userList.u ?? NoUsers;

    /// <summary>
    /// The smallest player view id that no registered view and no roster record holds, or -1 when
    /// all are taken.
    /// </summary>
    public static int GetFreeViewID()
    {
        List<NetworkUser> roster = users;
        for (int id = FirstPlayerView; id <= LastPlayerView; id++)
        {
            if (MyNetwork.allNeutronViews.ContainsKey(id)) continue;
            bool held = false;
            foreach (NetworkUser user in roster)
            {
                if (user.viewId != id) continue;
                held = true;
                break;
            }
            if (!held) return id;
        }
        return -1;
    }

    public static Player? getModelFromPlayer(int player)
    {
        foreach (NetworkUser user in users)
        {
            if (user.player == player && user.model) return user.model;
        }
        Log.Warning("Wasn't able to get model wtih player: " + player.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    public static NetworkUser? getUserFromPlayer(int player)
    {
        NetworkUser? user = FindByPlayer(player);
        if (user is null) Log.Warning("Wasn't able to get user wtih player: " + player.ToString(CultureInfo.InvariantCulture));
        return user;
    }

    public static NetworkUser? getUserFromID(string id)
    {
        foreach (NetworkUser user in users)
        {
            if (string.Equals(user.id, id, StringComparison.Ordinal)) return user;
        }
        Log.Warning("Wasn't able to get user wtih id: " + id);
        return null;
    }

    /// <summary>The record of a connection, or null, without a warning.</summary>
    public static NetworkUser? FindByPlayer(int player)
    {
        foreach (NetworkUser user in users)
        {
            if (user.player == player) return user;
        }
        return null;
    }

    /// <summary>Makes the player object of every record.</summary>
    public static void SpawnAll()
    {
        foreach (NetworkUser user in users.ToArray()) user?.Spawn();
    }

    /// <summary>Removes a record and its player object.</summary>
    public static void Remove(NetworkUser user)
    {
        user.Remove();
        users.Remove(user);
    }

    /// <summary>Empties the roster and leaves the player objects alone.</summary>
    public static void Clear() => users.Clear();

    public override string ToString() => MyJson.TrySerialize(this);
}
