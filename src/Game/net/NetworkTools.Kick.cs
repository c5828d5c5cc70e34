namespace Tarnvel;

public static partial class NetworkTools
{
    /// <summary>
    /// Host only: removes a player. A reason goes to everybody's chat as an alert and to the player
    /// as a notification; then the connection is closed (the host never closes its own).
    /// </summary>
    public static void kick(int player, string reason)
    {
        if (!MyNetwork.IsMasterClient) return;
        if (!string.IsNullOrEmpty(reason))
        {
            NetworkChat.sendAlert(reason);
            NetworkChat.sendNotification(player, reason);
        }
        if (player != MyNetwork.LocalPlayer) MyNetwork.CloseConnection(player);
    }
}
