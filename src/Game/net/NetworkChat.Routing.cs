using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class NetworkChat
{
    /// <summary>The shortest time between two sends, in seconds of the update loop's clock.</summary>
    public const double SendInterval = 0.1;

    /// <summary>A local line reaches players whose player objects are closer than this to the speaker's, in metres.</summary>
    public const float LocalRange = 48f;

    /// <summary>The notice a speaker without a clan gets for a clan line, and its picture.</summary>
    public const string NoClanText = "You are in no clan: clan lines reach nobody.";
    public const string NoClanIcon = "Textures/Icons/error";

    /// <summary>The earliest time of the next send, on <see cref="UpdateManager.timeSinceStartup"/>.</summary>
    public static double lastSend;

    /// <summary>
    /// Sends a line in the current <see cref="mode"/>: the host routes its own at once, a client asks
    /// the host. Empty lines and sends within <see cref="SendInterval"/> of the last one are dropped.
    /// </summary>
    public static void sendChat(string? message)
    {
        if (string.IsNullOrEmpty(message)) return;
        double now = UpdateManager.timeSinceStartup;
        if (lastSend > now) return;
        lastSend = now + SendInterval;
        if (tool is not { } chat)
        {
            Log.Warning("No chat on the network object to send a line with.");
            return;
        }
        if (MyNetwork.IsMasterClient)
        {
            chat.askChat(message, mode, MyNetwork.LocalPlayer);
            return;
        }
        chat.LocalView?.RPC(nameof(askChat), RpcTarget.MasterClient, message, mode, MyNetwork.LocalPlayer);
    }

    /// <summary>A client's line, routed (on the host) for the connection it came from; the player argument is not trusted for that.</summary>
    [PunRPC]
    public void askChat(string text, int type, int player, PhotonMessageInfo info) => Route(info.Sender, text, type);

    /// <summary>The host's own line.</summary>
    public void askChat(string text, int type, int player) => Route(MyNetwork.LocalPlayer, text, type);

    /// <summary>
    /// The host's routing: the speaker is the roster record of the sending connection; the line is
    /// cut to <see cref="MAX_CHARACTERS"/>, offered to the mods' veto and delivered by its type.
    /// Lines without a speaker, lines faster than a device sends them, vetoed lines and lines of
    /// unknown types are dropped without a word to the speaker.
    /// </summary>
    private void Route(int sender, string? text, int type)
    {
        if (!MyNetwork.IsMasterClient) return;
        NetworkUser? speaker = NetworkUserList.FindByPlayer(sender);
        if (speaker is null) return;
        // A device sends no faster than the send interval; the host keeps that clock for every other peer.
        if (sender != MyNetwork.LocalPlayer && !speaker.Clocks.Take(PeerClocks.Pace.Chat, (float)SendInterval, 1f, "a chat line", speaker.ShownName)) return;
        text ??= "";
        if (text.Length > MAX_CHARACTERS) text = text[..MAX_CHARACTERS];
        if (ModsManager.IsChatMessageVetoed(text, type, sender)) return;
        switch (type)
        {
            case GlobalType:
                tellChat_Pizza(speaker.name, speaker.nickname, speaker.friend, text, GlobalType, speaker.reputation);
                LocalView?.RPC(nameof(tellChat), RpcTarget.Others, speaker.name, speaker.nickname, speaker.friend, text, GlobalType, speaker.reputation);
                break;
            case LocalType:
                if (!speaker.model) return;
                Vector3 origin = speaker.model!.Transform.Position;
                foreach (NetworkUser listener in NetworkUserList.users.ToArray())
                {
                    if (listener.model && Vector3.Distance(listener.model!.Transform.Position, origin) < LocalRange)
                        Deliver(listener, speaker, text, type);
                }
                break;
            case ClanType:
                if (string.IsNullOrEmpty(speaker.friend))
                {
                    // Nobody would hear it: the speaker learns why the line went nowhere.
                    NetworkManager.error(NoClanText, NoClanIcon, speaker.player);
                    return;
                }
                foreach (NetworkUser listener in NetworkUserList.users.ToArray())
                {
                    if (string.Equals(listener.friend, speaker.friend, StringComparison.Ordinal)) Deliver(listener, speaker, text, type);
                }
                break;
        }
    }

    private void Deliver(NetworkUser listener, NetworkUser speaker, string text, int type)
    {
        if (listener.player == MyNetwork.LocalPlayer)
        {
            tellChat_Pizza(speaker.name, speaker.nickname, speaker.friend, text, type, speaker.reputation);
            return;
        }
        LocalView?.RPC(nameof(tellChat), listener.player, speaker.name, speaker.nickname, speaker.friend, text, type, speaker.reputation);
    }
}
