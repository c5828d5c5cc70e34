namespace Tarnvel;

public static partial class NetworkTools
{
    /// <summary>
    /// Host only: bans a player and kicks them. For an account id the account scripts are asked
    /// first (behind the busy overlay), so the ban also carries the device id and address that
    /// the account last used; without an answer it bans by account id alone. The host never bans
    /// its own account.
    /// </summary>
    public static void ban(NetworkUser? user, string reason)
    {
        if (user is null || !MyNetwork.IsMasterClient) return;
        if (string.Equals(user.id, PlayerSettings.id, StringComparison.Ordinal)) return;
        if (!IsNonNegativeInteger(user.id))
        {
            NetworkBans.ban(user);
            kick(user.player, reason);
            return;
        }
        LoadingScreen.AddQueue();
        int player = user.player;
        string account = user.id;
        LoginData.GetUser(user.id, record =>
        {
            LoadingScreen.RemoveQueue();
            if (record is not null)
            {
                // The account service tells only the account itself its device; keep what the roster knows otherwise.
                if (!string.IsNullOrEmpty(record.device_id)) user.deviceId = record.device_id;
                if (!string.IsNullOrEmpty(record.device_ip)) user.deviceIp = record.device_ip;
            }
            NetworkBans.ban(user);
            // The lookup took time: only the banned account is kicked, never whoever holds its connection now.
            if (NetworkUserList.FindByPlayer(player) is { } present && string.Equals(present.id, account, StringComparison.Ordinal))
                kick(player, reason);
        });
    }

    private static bool IsNonNegativeInteger(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
        {
            if (c is < '0' or > '9') return false;
        }
        return true;
    }
}
