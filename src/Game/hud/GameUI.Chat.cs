using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>The HUD's five chat rows and the chat input line.</summary>
public partial class GameUI
{
    /// <summary>Told after every redraw of the chat rows (tests and tools listen here).</summary>
    public static Action? chatRows;

    // The frame in which typing last ended: the Return that ended it (or answered a dialog) must not open the input again.
    private static int typingEndedFrame = -1;
    private static bool endingTyping;

    /// <summary>
    /// Redraws the chat rows from the chat's five line slots, newest in row 0; nothing happens while
    /// there are no rows. Lines are drawn as plain text, so what players type shows as typed.
    /// </summary>
    public static void updateChat()
    {
        if (chatTexts[0] is not null && chatTexts[0])
        {
            for (int n = 0; n < 5; n++) DrawRow(n);
            if (chatInput is not null && chatInput)
            {
                bool typing = NetworkChat.chatting;
                if (chatInput.GameObject.ActiveSelf != typing)
                {
                    endingTyping = !typing;
                    chatInput.GameObject.SetActive(typing);
                    endingTyping = false;
                }
                if (typing && !chatInput.IsFocused) chatInput.ActivateInputField();
            }
            chatType.SetImage(ChatType.getIcon(NetworkChat.mode));
        }
        ChatTypeIcon.UpdateIcon();
        chatRows?.Invoke();
    }

    /// <summary>The text of a chat row: the speaker, with the clan tag for a mate of the local player's clan, then the line below.</summary>
    public static string RowText(string speaker, string nickname, string friend, string text)
    {
        string ownClan = PlayerSettings.friendHash ?? "";
        bool mate = ownClan.Length > 0 && friend == ownClan && nickname.Length > 0;
        return mate ? speaker + " [" + nickname + "]:\n" + text : speaker + ":\n" + text;
    }

    private static void DrawRow(int n)
    {
        (string speaker, string nickname, string friend, string text, int type, int reputation) = Slot(n);
        Text? label = chatTexts[n];
        bool line = text.Length > 0;
        if (label is not null)
        {
            if (label.GameObject.ActiveSelf != line) label.GameObject.SetActive(line);
            if (line) label.Value = RowText(speaker, nickname, friend, text);
        }
        Show(chatBacks[n], line);
        // An empty row shows nothing; an alert shows no reputation.
        if (line && type != NetworkChat.AlertType) chatIcons[n].SetImage(Reputation.getIcon(reputation));
        else chatIcons[n]?.GameObject.SetActive(false);
        if (line) chatTypes[n].SetImage(ChatType.getIcon(type));
        else chatTypes[n]?.GameObject.SetActive(false);
    }

    private static (string, string, string, string, int, int) Slot(int n) => n switch
    {
        0 => (NetworkChat.speaker_0, NetworkChat.nickname_0, NetworkChat.friend_0, NetworkChat.text_0, NetworkChat.type_0, NetworkChat.reputation_0),
        1 => (NetworkChat.speaker_1, NetworkChat.nickname_1, NetworkChat.friend_1, NetworkChat.text_1, NetworkChat.type_1, NetworkChat.reputation_1),
        2 => (NetworkChat.speaker_2, NetworkChat.nickname_2, NetworkChat.friend_2, NetworkChat.text_2, NetworkChat.type_2, NetworkChat.reputation_2),
        3 => (NetworkChat.speaker_3, NetworkChat.nickname_3, NetworkChat.friend_3, NetworkChat.text_3, NetworkChat.type_3, NetworkChat.reputation_3),
        _ => (NetworkChat.speaker_4, NetworkChat.nickname_4, NetworkChat.friend_4, NetworkChat.text_4, NetworkChat.type_4, NetworkChat.reputation_4),
    };

    /// <summary>A pasted or typed line longer than the chat allows is cut to the limit.</summary>
    public static void ChatChanged(string text)
    {
        if (text.Length <= NetworkChat.MAX_CHARACTERS || chatInput is null) return;
        chatInput.SetTextWithoutNotify(text[..NetworkChat.MAX_CHARACTERS]);
    }

    /// <summary>Editing ended (Return or focus lost): typing stops and the line goes out.</summary>
    public static void ChatEnded(string text)
    {
        if (endingTyping) return;
        NetworkChat.chatting = false;
        typingEndedFrame = Time.FrameCount;
        NetworkChat.sendChat(text);
        chatInput?.SetTextWithoutNotify("");
        updateChat();
    }

    /// <summary>Return while playing starts typing; while typing it sends the line.</summary>
    private static void ReturnKey()
    {
        if (NetworkChat.chatting)
        {
            NetworkChat.chatting = false;
            typingEndedFrame = Time.FrameCount;
            string text = chatInput?.Text ?? "";
            chatInput?.SetTextWithoutNotify("");
            NetworkChat.sendChat(text);
        }
        else if (ScreenBroker.lockCursor && typingEndedFrame != Time.FrameCount && !dialogWasOpen)
        {
            NetworkChat.chatting = true;
            NetworkChat.lastMessage = (float)Time.UnscaledTime;
            // The frame has already left the panel hidden; a hidden panel takes no input, so the field
            // would refuse the keyboard. It takes input from now on (its picture fades in).
            if (chatPanel is not null && !chatPanel.IsActive()) chatPanel.Show();
        }
        updateChat();
    }

    /// <summary>While typing, the field keeps the keyboard: it is asked again whenever something else took it.</summary>
    private static void KeepChatFocus()
    {
        if (!NetworkChat.chatting || chatInput is null || !chatInput || chatInput.IsFocused) return;
        if (chatInput.GameObject.ActiveInHierarchy && chatInput.IsInteractable()) chatInput.ActivateInputField();
    }
}
