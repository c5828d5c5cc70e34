using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The session chat and its notice channels, on the network object: lines sent globally, to the
/// players nearby or to the speaker's clan, routed by the host; the host's alerts to everybody's
/// chat; a notification for one player (a text the menu shows once as its notice when it next
/// starts, then empties; kicks, transport errors and failed joins put theirs here too); and the
/// last five lines every peer keeps, slot 0 the newest.
/// </summary>
public partial class NetworkChat : UpdateBehaviour, IViewContainer
{
    /// <summary>The longest line the host passes on, in UTF-16 units.</summary>
    public const int MAX_CHARACTERS = 128;

    /// <summary>Chat types: the mode of a send and the type of a stored line.</summary>
    public const int GlobalType = 0, LocalType = 1, ClanType = 2;

    /// <summary>The chat type of a server alert; never a send mode.</summary>
    public const int AlertType = 3;

    public const string AlertSpeaker = "Server";

    public static NetworkChat? tool;

    /// <summary>The pending notice for this player; "" when there is none.</summary>
    public static string notification = "";

    public static string speaker_0 = "", nickname_0 = "", friend_0 = "", text_0 = "";
    public static int type_0, reputation_0;
    public static string speaker_1 = "", nickname_1 = "", friend_1 = "", text_1 = "";
    public static int type_1, reputation_1;
    public static string speaker_2 = "", nickname_2 = "", friend_2 = "", text_2 = "";
    public static int type_2, reputation_2;
    public static string speaker_3 = "", nickname_3 = "", friend_3 = "", text_3 = "";
    public static int type_3, reputation_3;
    public static string speaker_4 = "", nickname_4 = "", friend_4 = "", text_4 = "";
    public static int type_4, reputation_4;

    /// <summary>Unscaled time of the last stored line or mode change; the HUD keeps the chat up until 3 s after it.</summary>
    public static float lastMessage;

    /// <summary>The local chat input is open.</summary>
    public static bool chatting;

    /// <summary>The local player's send mode, 0 to 2.</summary>
    public static int mode;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    public override void DoAwake()
    {
        tool = this;
        chatting = false;
        mode = 0;
    }

    public override void DoOnDestroy()
    {
        if (tool == this) tool = null;
    }

    /// <summary>
    /// While the chat input is closed: the chat key steps the send mode (global, local, clan, then
    /// global again); the local and clan keys pick their mode straight away.
    /// </summary>
    public override void DoUpdate()
    {
        if (chatting) return;
        int wanted;
        if (InputBroker.GetKeyDown(InputSettings.chatKey)) wanted = mode >= ClanType ? GlobalType : mode + 1;
        else if (InputBroker.GetKeyDown(InputSettings.localKey)) wanted = LocalType;
        else if (InputBroker.GetKeyDown(InputSettings.clanKey)) wanted = ClanType;
        else return;
        lastMessage = (float)Time.UnscaledTime;
        mode = wanted;
        Redraw();
    }

    // A dedicated server's host has no HUD to redraw.
    private static void Redraw()
    {
        if (ServerSetting.dedicated && MyNetwork.IsMasterClient) return;
        GameUI.updateChat();
    }

    /// <summary>Host only: a server alert in everybody's chat, the host's included.</summary>
    public static void sendAlert(string text)
    {
        if (!MyNetwork.IsMasterClient) return;
        if (tool?.LocalView is not { } view)
        {
            Log.Warning("No chat on the network object for the alert: " + text);
            return;
        }
        view.RPC(nameof(tellChat), RpcTarget.All, AlertSpeaker, "", "", text, AlertType, -1);
    }

    /// <summary>Gives one player a notification: kept at once for this peer itself, sent to anyone else.</summary>
    public static void sendNotification(int player, string text)
    {
        if (player == MyNetwork.LocalPlayer)
        {
            notification = text;
            return;
        }
        if (tool?.LocalView is not { } view)
        {
            Log.Warning("No chat on the network object for the notification: " + text);
            return;
        }
        view.RPC(nameof(tellNotification), player, text);
    }

    /// <summary>A line the host delivers.</summary>
    [PunRPC(HostOnly = true)]
    public void tellChat(string speaker, string nickname, string friend, string text, int type, int reputation) =>
        tellChat_Pizza(speaker, nickname, friend, text, type, reputation);

    /// <summary>Stores a line in slot 0; the others move one place towards 4 and the oldest is lost.</summary>
    public void tellChat_Pizza(string speaker, string nickname, string friend, string text, int type, int reputation)
    {
        (speaker_4, nickname_4, friend_4, text_4, type_4, reputation_4) = (speaker_3, nickname_3, friend_3, text_3, type_3, reputation_3);
        (speaker_3, nickname_3, friend_3, text_3, type_3, reputation_3) = (speaker_2, nickname_2, friend_2, text_2, type_2, reputation_2);
        (speaker_2, nickname_2, friend_2, text_2, type_2, reputation_2) = (speaker_1, nickname_1, friend_1, text_1, type_1, reputation_1);
        (speaker_1, nickname_1, friend_1, text_1, type_1, reputation_1) = (speaker_0, nickname_0, friend_0, text_0, type_0, reputation_0);
        (speaker_0, nickname_0, friend_0, text_0, type_0, reputation_0) = (speaker, nickname, friend, text, type, reputation);
        lastMessage = (float)Time.UnscaledTime;
        Redraw();
    }

    /// <summary>The host's notification for this player.</summary>
    [PunRPC(HostOnly = true)]
    public void tellNotification(string text) => notification = text;

    /// <summary>Empties the five line slots and lifts the send limit (tests; both otherwise live for the whole run).</summary>
    public static void ClearLines()
    {
        lastSend = 0;
        speaker_0 = speaker_1 = speaker_2 = speaker_3 = speaker_4 = "";
        nickname_0 = nickname_1 = nickname_2 = nickname_3 = nickname_4 = "";
        friend_0 = friend_1 = friend_2 = friend_3 = friend_4 = "";
        text_0 = text_1 = text_2 = text_3 = text_4 = "";
        type_0 = type_1 = type_2 = type_3 = type_4 = 0;
        reputation_0 = reputation_1 = reputation_2 = reputation_3 = reputation_4 = 0;
    }
}
