using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The list of the players in the session and, for the host, of the world's bans: a dialog rebuilt on
/// every open. Anyone can mute another player; the host can also kick, ban, teleport to a player, bring
/// a player over and lift bans. Names are drawn as plain text, so a name cannot carry tags or links.
/// </summary>
public static class PlayersUI
{
    /// <summary>The list shows the bans instead of the players.</summary>
    public static bool showBansList;

    /// <summary>The open list, or none.</summary>
    public static DialogPanel? panel;

    public static bool state => panel is not null && panel.IsOpen();

    public static void OpenPanel()
    {
        var components = new List<DialogComponent>();
        if (!MyNetwork.IsOffline)
        {
            if (MyNetwork.IsMasterClient)
            {
                components.Add(new DialogDropdown(Texts.Loc("SELECT"), ChangeView, showBansList ? 1 : 0, null,
                    [new MyDropdownOption(Texts.Loc("PLAYERS")), new MyDropdownOption(Texts.Loc("BANS"))]));
            }
            components.Add(new DialogSpace(25f));
        }
        if (showBansList)
        {
            NetworkBans.load();
            List<NetworkBanned> bans = NetworkBans.bans;
            for (int i = 0; i < bans.Count; i++)
            {
                int index = i;
                NetworkBanned ban = bans[i];
                components.Add(new DialogButton("Unban " + ban.name + " [" + ban.id + "]", () => usedBanned(index), low: true, obj: Plain));
                components.Add(new DialogSpace(15f));
            }
        }
        else
        {
            foreach (NetworkUser user in NetworkUserList.users)
            {
                NetworkUser shown = user;
                string label = user.nickname.Length > 0 ? user.ShownName + " [" + user.nickname + "]" : user.ShownName;
                components.Add(new DialogButton(label, () => usedPlayer(shown), low: true, obj: Plain, icon: Reputation.GetIconSprite(user.reputation)));
                components.Add(new DialogSpace(15f));
            }
        }
        components.Add(new DialogButton(Texts.Loc("BACK"), close, bottom: true));
        var list = new DialogPanel(Texts.Loc("PLAYERS"), [.. components]);
        panel = list;
        DialogBuilder.Open(list, true);
    }

    private static void ChangeView(int index)
    {
        showBansList = index == 1;
        panel?.Close(false);
        OpenPanel();
    }

    public static void close()
    {
        if (panel is not null && panel.IsOpen()) panel.Close(true);
    }

    /// <summary>The actions on one other player: mute for everyone, and for the host kick, ban and the two teleports.</summary>
    public static void usedPlayer(NetworkUser? user)
    {
        if (user is null || user.id == PlayerSettings.id) return;
        var components = new List<DialogComponent>
        {
            new DialogButton(Texts.Loc(user.muted ? "UNMUTE" : "MUTE"), () => Then(() => usedMute(user)), bottom: true),
        };
        if (MyNetwork.IsMasterClient)
        {
            components.Add(new DialogButton(Texts.Loc("KICK"), () => Then(() => usedKick(user)), low: true));
            components.Add(new DialogButton(Texts.Loc("BAN"), () => Then(() => usedBan(user)), low: true));
            components.Add(new DialogButton("Teleport", () => Then(() => ConsoleCommands.Teleport(user.id)), low: true));
            components.Add(new DialogButton("Teleport to me", () => Then(() => ConsoleCommands.TeleportToMe(user.id)), low: true));
        }
        var actions = new DialogPanel(user.ShownName, new DialogPreferences { closeOption = true }, [.. components]);
        if (DialogBuilder.Open(actions, true) is { } window && window.FindObject(DialogBuilder.TitleName)?.GetComponent<Text>() is { } title)
        {
            title.RichTextEnabled = false;
        }
    }

    // Every action closes all dialogs after it ran.
    private static void Then(Action action)
    {
        action();
        DialogBuilder.Close(true);
    }

    public static void usedMute(NetworkUser? user) => user?.toggleMute();

    public static void usedKick(NetworkUser? user)
    {
        if (user is null || !MyNetwork.IsMasterClient || user.id == PlayerSettings.id) return;
        NetworkTools.kick(user.player, "Host kicking " + user.ShownName + ".");
    }

    public static void usedBan(NetworkUser? user)
    {
        if (user is null || !MyNetwork.IsMasterClient || user.id == PlayerSettings.id) return;
        NetworkTools.ban(user, "Host banning " + user.ShownName + ".");
    }

    /// <summary>Lifts the ban at that place in the list and closes the list; a place beyond the list does nothing.</summary>
    public static void usedBanned(int index)
    {
        if (index < 0 || index >= NetworkBans.bans.Count) return;
        close();
        NetworkBans.unban(index);
    }

    private static void Plain(MyButton button)
    {
        if (button.TextObject is { } label) label.RichTextEnabled = false;
    }
}
