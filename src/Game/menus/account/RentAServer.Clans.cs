using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Newtonsoft.Json;

namespace Tarnvel;

public static partial class RentAServer
{
    public const string GetClansPage = "vq-login/vq-clans/get-clans.php";
    public const string ChangeMemberStatusPage = "vq-login/vq-clans/change-clan-member-status.php";
    public const string UpdateClanPage = "vq-login/vq-clans/update-clan.php";
    public const string UsersBulkInfoPage = "vq-login/users-bulk-info.php";

    public const int StatusLeave = -1;
    public const int StatusRequest = 0;
    public const int StatusMember = 1;
    public const int StatusOfficer = 2;

    /// <summary>The clans of the last list, in list order.</summary>
    public static ClansInfo? myClans;

    /// <summary>The clans the player belongs to: pick one to view it, or create or join one.</summary>
    public static void OpenMyClans()
    {
        if (RequestOwner() is not { } owner) return;
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, GetClansPage, request =>
        {
            LoadingScreen.RemoveQueue();
            if (NetworkAction.AnyError(request))
            {
                Log.Error("The clan list failed: " + request.error);
                return;
            }
            ClansInfo? clans = MyJson.TryDeserializeReply<ClansInfo>(request.text);
            if (clans is null || !clans.IsSuccess()) return;
            myClans = clans;
            OpenClanList(clans);
        }, new PostData("user_id", LoginData.userId));
    }

    private static void OpenClanList(ClansInfo clans)
    {
        ClanInfo[] list = clans.clans ?? [];
        var options = new List<MyDropdownOption> { new(Texts.Loc("NONE")) };
        foreach (ClanInfo clan in list)
        {
            if (clan is null) continue;
            string color = string.IsNullOrEmpty(clan.color) ? "white" : "#" + SafeColor(clan.color);
            options.Add(new MyDropdownOption(string.Format(CultureInfo.InvariantCulture, "<color={0}>•</color> {1} - {2}", color, Escaped(clan.name), clan.members?.Length ?? 0)));
        }
        DialogPanel? dialog = null;
        MyDropdown? picker = null;
        dialog = new DialogPanel(Texts.Loc("MY_CLANS"),
        [
            new DialogDropdown(Texts.Loc("SELECT"), index =>
            {
                if (index <= 0 || index > list.Length) return;
                picker?.Dropdown?.SetValueWithoutNotify(0);
                OpenClanViewer(list[index - 1]);
            }, 0, widget => picker = widget, [.. options]),
            new DialogSpace(25f),
            new DialogText(string.IsNullOrEmpty(PlayerSettings.friend) ? Texts.Loc("NO_CLAN_SELECTED") : Texts.Loc("CURRENT_CLAN") + ": " + Escaped(PlayerSettings.nickname), null),
            new DialogSpace(25f),
            new DialogParent(
            [
                new DialogButton(Texts.Loc("CREATE_CLAN"), () => OpenClanEdit(null), low: true),
                new DialogButton(Texts.Loc("JOIN_CLAN"), OpenJoinClan, low: true),
            ]),
            new DialogButton(Texts.Loc("BACK"), () => dialog?.Close(true), bottom: true),
        ]);
        dialog.Open(true);
    }

    /// <summary>Names and descriptions come from other players: an angle bracket is shown as a look-alike, so no tag of theirs takes effect.</summary>
    public static string Escaped(string? text) => (text ?? "").Replace('<', '\u2039');

    /// <summary>Six hexadecimal digits of a colour text, or "FFFFFF" when it is not one.</summary>
    public static string SafeColor(string? color)
    {
        string c = color ?? "";
        if (c.Length != 6) return "FFFFFF";
        foreach (char ch in c)
        {
            if (!Uri.IsHexDigit(ch)) return "FFFFFF";
        }
        return c;
    }

    public static Color ParseColor(string? color) =>
        Color.TryParseHtml("#" + (color ?? ""), out Color parsed) ? parsed : Color.White;

    private static void OpenJoinClan()
    {
        string code = "";
        DialogPanel? dialog = null;
        dialog = new DialogPanel(Texts.Loc("JOIN_CLAN"),
        [
            new DialogInput(Texts.Loc("INVITE_CODE"), text => code = text ?? "", ""),
            new DialogButton(Texts.Loc("CONTINUE"), () => JoinClan(dialog, code), low: true, bottom: true),
            new DialogButton(Texts.Loc("BACK"), () => dialog?.Close(true), bottom: true),
        ]);
        dialog.Open(true);
    }

    private static void JoinClan(DialogPanel? dialog, string code)
    {
        if (RequestOwner() is not { } owner) return;
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, ChangeMemberStatusPage, request =>
        {
            LoadingScreen.RemoveQueue();
            if (NetworkAction.AnyError(request))
            {
                Log.Error("The clan join request failed: " + request.error);
                dialog?.Close(true);
                return;
            }
            NetworkInfo? reply = MyJson.TryDeserializeReply<NetworkInfo>(request.text);
            if (reply is null)
            {
                dialog?.Close(true);
                return;
            }
            if (reply.IsSuccess()) DialogBuilder.Close(true);
            Notice(Texts.Loc(reply.message ?? ""));
        },
        new PostData("actor_user_id", LoginData.userId),
        new PostData("target_user_id", LoginData.userId),
        new PostData("clan_id", "-1"),
        new PostData("status", StatusRequest),
        new PostData("password", LoginData.userPasswordHash),
        new PostData("unique_code", code));
    }

    /// <summary>The player's own membership of the clan, or null.</summary>
    public static ClanMemberInfo? OwnEntry(ClanInfo clan)
    {
        foreach (ClanMemberInfo member in clan.members ?? [])
        {
            if (member is not null && member.user_id.ToString(CultureInfo.InvariantCulture) == LoginData.userId) return member;
        }
        return null;
    }

    public static void OpenClanViewer(ClanInfo clan)
    {
        Color color = ParseColor(clan.color);
        ClanMemberInfo? own = OwnEntry(clan);
        bool isOwner = clan.owner.ToString(CultureInfo.InvariantCulture) == LoginData.userId;
        if (own is null || own.status == StatusRequest)
        {
            Notice(Texts.Loc("JOIN_REQUEST_PENDING"));
            return;
        }
        bool canEdit = isOwner || own.status == StatusOfficer;
        bool selected = PlayerSettings.friend == clan.id.ToString(CultureInfo.InvariantCulture);
        DialogPanel? viewer = null;
        var components = new List<DialogComponent?>
        {
            TopLeft(Texts.Loc("NAME") + ": " + Escaped(clan.name)),
            new DialogSpace(15f),
            TopLeft(Texts.Loc("DESCRIPTION") + ": " + Escaped(clan.description)),
            new DialogSpace(15f),
            new DialogParent(
            [
                TopLeft(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", Texts.Loc("MEMBERS"), clan.members?.Length ?? 0)),
                new DialogButton(Texts.Loc("SHOW_MEMBERS"), () => OpenMembersPanel(clan), low: true, bottom: true),
            ]),
            new DialogSpace(5f),
            new DialogParent(
            [
                TopLeft(Texts.Loc("INVITE_CODE") + ": " + Escaped(clan.code)),
                new DialogButton(Texts.Loc("COPY"), () => MiscExtensions.CopyTextToClipboard(clan.code ?? ""), low: true, bottom: true),
            ]),
            new DialogSpace(5f),
            new DialogParent(
            [
                TopLeft(Texts.Loc("COLOR") + ": #" + SafeColor(clan.color)),
                new DialogSpace(1f),
                new DialogSpace(1f),
                new DialogImage(SafeColor(clan.color), null, image =>
                {
                    if (image.Image is { } picture) picture.Color = color;
                }),
            ]),
            new DialogButton(Texts.Loc(selected ? "UNSELECT_CLAN" : "SELECT_CLAN"), () => SelectClan(clan, selected), low: true, bottom: true),
            new DialogButton(Texts.Loc("LEAVE"), () => OpenLeaveClan(clan, viewer), low: true, bottom: true),
        };
        if (canEdit) components.Add(new DialogButton(Texts.Loc("EDIT"), () => OpenClanEdit(clan), low: true, bottom: true));
        components.Add(new DialogButton(Texts.Loc("BACK"), () => viewer?.Close(true), bottom: true));
        viewer = new DialogPanel(Texts.Loc("MY_CLAN"), [.. components]);
        viewer.Open(true);
    }

    private static DialogText TopLeft(string text) => new(text, widget =>
    {
        if (widget.LocalText is { } label) label.Alignment = TextAnchor.UpperLeft;
    });

    private static void SelectClan(ClanInfo clan, bool selected)
    {
        if (selected) PlayerSettings.RemoveClan();
        else
        {
            PlayerSettings.clanInfo = clan;
            PlayerSettings.LoadClan();
        }
        PlayerSettings.save();
        DialogBuilder.Close(true);
        Notice(Texts.Loc(selected ? "CLAN_UNSELECTED" : "CLAN_SELECTED"));
    }

    private static void OpenLeaveClan(ClanInfo clan, DialogPanel? viewer)
    {
        DialogPanel? dialog = null;
        dialog = new DialogPanel(Texts.Loc("LEAVE"),
        [
            new DialogParent(
            [
                new DialogButton(Texts.Loc("YES"), () => LeaveClan(clan, viewer), low: true, bottom: true),
                new DialogButton(Texts.Loc("NO"), () => dialog?.Close(true), bottom: true),
            ]),
        ]);
        dialog.Open(true);
    }

    private static void LeaveClan(ClanInfo clan, DialogPanel? viewer)
    {
        if (RequestOwner() is not { } owner) return;
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, ChangeMemberStatusPage, request =>
        {
            LoadingScreen.RemoveQueue();
            if (NetworkAction.AnyError(request))
            {
                Log.Error("Leaving the clan failed: " + request.error);
                return;
            }
            NetworkInfo? reply = MyJson.TryDeserializeReply<NetworkInfo>(request.text);
            if (reply is null) return;
            if (reply.IsSuccess()) DialogBuilder.Close(true);
            else viewer?.Close(true);
            Notice(Texts.Loc(reply.message ?? ""));
        },
        new PostData("actor_user_id", LoginData.userId),
        new PostData("target_user_id", LoginData.userId),
        new PostData("clan_id", clan.id),
        new PostData("status", StatusLeave),
        new PostData("password", LoginData.userPasswordHash));
    }

    /// <summary>Edits the clan, or creates a new one when <paramref name="clan"/> is none.</summary>
    public static void OpenClanEdit(ClanInfo? clan)
    {
        bool isNew = clan is null;
        string name = clan?.name ?? "", description = clan?.description ?? "";
        Color color = isNew ? Color.White : ParseColor(clan!.color);
        MyImage? preview = null;
        void Tint()
        {
            if (preview?.Image is { } picture) picture.Color = color;
        }
        DialogPanel? dialog = null;
        dialog = new DialogPanel(Texts.Loc("MY_CLAN"),
        [
            new DialogInput(Texts.Loc("NAME"), text => name = text ?? "", name),
            new DialogInput(Texts.Loc("DESCRIPTION"), text => description = text ?? "", description),
            new DialogSpace(15f),
            new DialogParent(
            [
                new DialogSlider("R", value => { color.R = value; Tint(); }, color.R, null, 255f),
                new DialogSlider("G", value => { color.G = value; Tint(); }, color.G, null, 255f),
                new DialogSlider("B", value => { color.B = value; Tint(); }, color.B, null, 255f),
                new DialogImage("", null, image => { preview = image; Tint(); }),
            ]),
            new DialogButton(Texts.Loc("SAVE"), () => SaveClan(clan, isNew, name, description, color), low: true, bottom: true),
            new DialogButton(Texts.Loc("CANCEL"), () => dialog?.Close(true), bottom: true),
        ]);
        dialog.Open(true);
    }

    /// <summary>Six upper-case hexadecimal digits RRGGBB of a colour's red, green and blue.</summary>
    public static string ColorText(Color color) => string.Create(CultureInfo.InvariantCulture,
        $"{Byte(color.R):X2}{Byte(color.G):X2}{Byte(color.B):X2}");

    private static int Byte(float component) => (int)MathF.Round(Math.Clamp(component, 0f, 1f) * 255f);

    private static void SaveClan(ClanInfo? clan, bool isNew, string name, string description, Color color)
    {
        if (RequestOwner() is not { } owner) return;
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, UpdateClanPage, request =>
        {
            LoadingScreen.RemoveQueue();
            if (NetworkAction.AnyError(request))
            {
                Log.Error("Saving the clan failed: " + request.error);
                return;
            }
            ClanInfo? reply = MyJson.TryDeserializeReply<ClanInfo>(request.text);
            if (reply is null) return;
            if (!reply.IsSuccess())
            {
                Notice(Texts.Loc(reply.message ?? ""));
                return;
            }
            DialogBuilder.Close(true);
            Notice(Texts.Loc(isNew ? "CLAN_CREATED" : "CLAN_UPDATED"));
        },
        new PostData("clan_id", isNew ? "-1" : clan!.id.ToString(CultureInfo.InvariantCulture)),
        new PostData("name", name),
        new PostData("description", description),
        new PostData("color", ColorText(color)),
        new PostData("user_id", LoginData.userId),
        new PostData("password", LoginData.userPasswordHash));
    }

    public static void OpenMembersPanel(ClanInfo clan)
    {
        if (RequestOwner() is not { } owner) return;
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, UsersBulkInfoPage, request =>
        {
            LoadingScreen.RemoveQueue();
            if (NetworkAction.AnyError(request)) return;
            UsersBulkInfo? users = MyJson.TryDeserializeReply<UsersBulkInfo>(request.text);
            if (users is null) return;
            if (!users.IsSuccess())
            {
                Notice(users.message ?? "");
                return;
            }
            ShowMembers(clan, users);
        }, new PostData("members", JsonConvert.SerializeObject(clan, Formatting.None)));
    }

    public static void ShowMembers(ClanInfo clan, UsersBulkInfo users)
    {
        LoginInfo[] accounts = users.users ?? [];
        ClanMemberInfo[] members = clan.members ?? [];
        var options = new List<MyDropdownOption>();
        for (int i = 0; i < accounts.Length; i++)
        {
            int status = i < members.Length && members[i] is not null ? members[i].status : 0;
            options.Add(new MyDropdownOption(Escaped(accounts[i]?.nick) + " - " + status.ToString(CultureInfo.InvariantCulture)));
        }
        int target = accounts.Length > 0 && accounts[0] is not null ? ParseId(accounts[0].id) : -1;
        MyButton? demote = null, promote = null, kick = null, reject = null, accept = null;
        void Rule() => MemberEditButtonsUpdate(target, clan, users, promote, kick, accept, demote, reject);
        DialogPanel? dialog = null;
        dialog = new DialogPanel(Texts.Loc("MEMBERS"),
        [
            new DialogDropdown(Texts.Loc("MEMBERS"), index =>
            {
                if (index < 0 || index >= accounts.Length || accounts[index] is null) return;
                target = ParseId(accounts[index].id);
                Rule();
            }, 0, null, [.. options]),
            new DialogButton(Texts.Loc("DEMOTE"), () => DoMemberStatusChange(clan, target, StatusMember), low: true, obj: b => demote = b, bottom: true),
            new DialogButton(Texts.Loc("PROMOTE"), () => DoMemberStatusChange(clan, target, StatusOfficer), low: true, obj: b => promote = b, bottom: true),
            new DialogButton(Texts.Loc("KICK"), () => DoMemberStatusChange(clan, target, StatusLeave), low: true, obj: b => kick = b, bottom: true),
            new DialogButton(Texts.Loc("REJECT"), () => DoMemberStatusChange(clan, target, StatusLeave), low: true, obj: b => reject = b, bottom: true),
            new DialogButton(Texts.Loc("ACCEPT"), () => DoMemberStatusChange(clan, target, StatusMember), low: true, obj: b => accept = b, bottom: true),
            new DialogButton(Texts.Loc("BACK"), () => dialog?.Close(true), bottom: true),
        ]);
        dialog.Open(true);
        Rule();
    }

    private static int ParseId(object? id) => int.TryParse(Convert.ToString(id, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : -1;

    /// <summary>Shows only the actions the service would allow: officers act on members and requests, never on the owner or themselves.</summary>
    public static void MemberEditButtonsUpdate(int targetUser, ClanInfo clan, UsersBulkInfo users, MyButton? promoteButton, MyButton? kickButton,
        MyButton? acceptButton, MyButton? demoteButton, MyButton? notAcceptButton)
    {
        if (users.users is not { Length: > 0 }) return;
        ClanMemberInfo? own = OwnEntry(clan);
        ClanMemberInfo? target = null;
        foreach (ClanMemberInfo member in clan.members ?? [])
        {
            if (member is not null && member.user_id == targetUser) target = member;
        }
        if (own is null || target is null) return;
        MyButton?[] all = [promoteButton, kickButton, acceptButton, demoteButton, notAcceptButton];
        foreach (MyButton? button in all) Show(button, false);
        if (targetUser == own.user_id || targetUser == clan.owner || own.status != StatusOfficer) return;
        switch (target.status)
        {
            case StatusOfficer:
                Show(demoteButton, true);
                Show(kickButton, true);
                break;
            case StatusMember:
                Show(promoteButton, true);
                Show(kickButton, true);
                break;
            case StatusRequest:
                Show(acceptButton, true);
                Show(notAcceptButton, true);
                break;
        }
    }

    private static void Show(MyButton? button, bool on)
    {
        if (button is not null && button) button.GameObject.SetActive(on);
    }

    public static void DoMemberStatusChange(ClanInfo clan, int targetUser, int targetStatus)
    {
        if (RequestOwner() is not { } owner) return;
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, ChangeMemberStatusPage, request =>
        {
            LoadingScreen.RemoveQueue();
            if (NetworkAction.AnyError(request))
            {
                Log.Error("The member change failed: " + request.error);
                return;
            }
            NetworkInfo? reply = MyJson.TryDeserializeReply<NetworkInfo>(request.text);
            if (reply is null) return;
            if (reply.IsSuccess()) DialogBuilder.Close(true);
            Notice(Texts.Loc(reply.message ?? ""));
        },
        new PostData("actor_user_id", LoginData.userId),
        new PostData("target_user_id", targetUser),
        new PostData("clan_id", clan.id),
        new PostData("status", targetStatus),
        new PostData("password", LoginData.userPasswordHash));
    }
}
