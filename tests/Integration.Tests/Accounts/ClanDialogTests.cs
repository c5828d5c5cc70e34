/*
 * Works the clan dialogs through their fields and buttons while ClanScripts answers the web
 * requests. One test carries a single clan through its whole course, switching between two
 * accounts by rewriting LoginData. Requests finish only as the world is stepped, so each action is
 * followed by a Wait on a notice, an open panel or the member's status in the scripts. The helpers
 * act on the topmost open dialog, so the right one has to be open before they are called.
 */
using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Tools.WebStub;
using Tarnvel;

namespace Corvanth.Integration.Tests.Accounts;

/// <summary>The clan dialogs against the stand-in's clan scripts: create, join by code, accept, promote and remove a member.</summary>
public sealed class ClanDialogTests : IDisposable
{
    private readonly LoginWorld world = new();
    private readonly ClanScripts clans = new();
    private readonly List<string> notices = [];

    public ClanDialogTests()
    {
        world.Stub.Add(clans);
        RentAServer.notice = notices.Add;
    }

    public void Dispose()
    {
        RentAServer.notice = null;
        PlayerSettings.RemoveClan();
        world.Dispose();
    }

    /// <summary>
    /// The last open panel in the list counts as the top one, leaving out RegisterUI.lastDialog.
    /// Last throws if no other panel is open, so wait for a dialog first.
    /// </summary>
    private static PendrovaPanel Top() => DialogBuilder.panels.Last(p => p.IsOpen() && p != RegisterUI.lastDialog).window!;

    private static void Type(string title, string text) => Top().GameObject.GetComponentsInChildren<MyInputField>(true)
        .First(f => f.Title?.Value == title).Input!.Text = text;

    /// <summary>
    /// Inactive buttons are included, because Visible has to find hidden ones to read their state.
    /// </summary>
    private static MyButton Button(string caption) => Top().GameObject.GetComponentsInChildren<MyButton>(true).First(b => b.text == caption);

    private static void Press(string caption) => Button(caption).Button!.Press();

    private static void Choose(string title, int option) => Top().GameObject.GetComponentsInChildren<MyDropdown>(true)
        .First(d => d.Title?.Value == title).Dropdown!.Value = option;

    /// <summary>Acts as this account from now on, as its own device signed in would.</summary>
    private static void ActAs(SeededAccount account)
    {
        // Dialogs are closed before the identity changes, so that no panel opened for the previous
        // account remains on top.
        DialogBuilder.Close(false);
        LoginData.userId = account.Id.ToString(CultureInfo.InvariantCulture);
        LoginData.userName = account.Nick;
        LoginData.userPasswordHash = account.Hash;
    }

    /// <summary>
    /// The message is put together after the stepping has ended, so it includes the notices that
    /// came in during the wait.
    /// </summary>
    private void Wait(Func<bool> condition, string what) => Assert.True(world.StepUntil(condition), what + "; notices: " + string.Join(" | ", notices));

    [Fact]
    public void An_owner_creates_a_clan_a_player_joins_by_code_and_is_accepted_promoted_and_removed()
    {
        SeededAccount ann = world.Accounts.Seed("ann@example.com", "Ann", "tinned-peaches");
        SeededAccount bob = world.Accounts.Seed("bob@example.com", "Bob", "canned-beans");
        world.Start();
        world.Type("Login_Panel", LoginScreen.EmailInputName, "ann@example.com");
        world.Type("Login_Panel", LoginScreen.PasswordInputName, "tinned-peaches");
        world.Press("Login_Panel", LoginScreen.LoginButtonName);
        Assert.True(world.ReachesMenu());
        world.StepUntil(() => TitleUI.state);

        // Ann creates "Night Owls".
        ActAs(ann);
        // Null opens the editor for a new clan, which is sent with clan_id -1 as checked below.
        RentAServer.OpenClanEdit(null);
        Wait(DialogBuilder.AnyIsOpen, "the editor");
        Type(Texts.Loc("NAME"), "Night Owls");
        Type(Texts.Loc("DESCRIPTION"), "We <b>never</b> sleep.");
        Press(Texts.Loc("SAVE"));
        Wait(() => notices.Contains(Texts.Loc("CLAN_CREATED")), "the clan to be created");
        int clan = clans.ClanId("Night Owls")!.Value;
        // The names are compared as a sequence, so the order of the form fields matters as well as
        // their presence.
        Assert.Equal(["clan_id", "name", "description", "color", "user_id", "password"], LoginWorld.Names(world.To(ClanScripts.UpdateClanPage)[0]));
        Assert.Equal("-1", world.To(ClanScripts.UpdateClanPage)[0].Field("clan_id"));

        // Bob joins with the code Ann hands him.
        ActAs(bob);
        RentAServer.OpenMyClans();
        Wait(() => DialogBuilder.panels.Any(p => p.IsOpen() && p.name == Texts.Loc("MY_CLANS")), "Bob's clan list");
        Press(Texts.Loc("JOIN_CLAN"));
        // The code is read straight from the scripts, in place of Ann passing it on.
        Type(Texts.Loc("INVITE_CODE"), clans.Code(clan)!);
        Press(Texts.Loc("CONTINUE"));
        // Status 0 is a pending request, 1 an accepted member, 2 a promoted one, and null means no
        // membership.
        Wait(() => clans.Status(clan, bob.Id) == 0, "Bob's join request");

        // Ann sees the request in the members panel: accept and reject only.
        ActAs(ann);
        RentAServer.OpenMyClans();
        // Waits for the panel as well as the data, since Choose needs the drop-down to be on
        // screen.
        Wait(() => RentAServer.myClans?.clans?.Length == 1 && DialogBuilder.panels.Any(p => p.IsOpen() && p.name == Texts.Loc("MY_CLANS")), "Ann's clan list");
        // Ann has one clan and option 1 opens it, so the entries start at 1 and not at 0.
        Choose(Texts.Loc("SELECT"), 1);
        Wait(() => DialogBuilder.panels.Any(p => p.IsOpen() && p.name == Texts.Loc("MY_CLAN")), "the viewer");
        // The opening bracket of a tag is shown as a similar character, so a typed <b> appears as
        // text and is not taken as markup.
        Assert.Contains("\u2039b>never\u2039/b>", string.Join("|", Top().GameObject.GetComponentsInChildren<Text>(true).Select(t => t.Value)));
        Press(Texts.Loc("SHOW_MEMBERS"));
        Wait(() => DialogBuilder.panels.Any(p => p.IsOpen() && p.name == Texts.Loc("MEMBERS")), "the members panel");
        Choose(Texts.Loc("MEMBERS"), 1);
        Assert.Equal(["REJECT", "ACCEPT"], Visible());
        Press(Texts.Loc("ACCEPT"));
        Wait(() => clans.Status(clan, bob.Id) == 1, "Bob accepted");

        // The panel is opened afresh after each change, so that its buttons reflect the member's
        // new status.
        OpenMembers(clan);
        Choose(Texts.Loc("MEMBERS"), 1);
        Assert.Equal(["PROMOTE", "KICK"], Visible());
        Press(Texts.Loc("PROMOTE"));
        Wait(() => clans.Status(clan, bob.Id) == 2, "Bob promoted");

        OpenMembers(clan);
        Choose(Texts.Loc("MEMBERS"), 1);
        Assert.Equal(["DEMOTE", "KICK"], Visible());
        Press(Texts.Loc("KICK"));
        Wait(() => clans.Status(clan, bob.Id) is null, "Bob removed");
        // The last request is the removal, and it names both the acting user and the member acted
        // upon.
        Assert.Equal(["actor_user_id", "target_user_id", "clan_id", "status", "password"], LoginWorld.Names(world.To(ClanScripts.ChangeMemberStatusPage)[^1]));
    }

    private void OpenMembers(int clanId)
    {
        DialogBuilder.Close(false);
        // Cleared first, because a list left from an earlier call would end the wait at once and
        // show old data.
        RentAServer.myClans = null;
        RentAServer.OpenMyClans();
        Wait(() => RentAServer.myClans is not null, "the clan list");
        // OpenMyClans also brings up its own list, which is closed so that the members panel
        // becomes the top dialog.
        DialogBuilder.Close(false);
        RentAServer.OpenMembersPanel(RentAServer.myClans!.clans!.Single(c => c.id == clanId));
        Wait(() => DialogBuilder.panels.Any(p => p.IsOpen() && p.name == Texts.Loc("MEMBERS")), "the members panel");
    }

    /// <summary>The member actions shown, in the panel's order, as their keys.</summary>
    private static string[] Visible()
    {
        string[] keys = ["DEMOTE", "PROMOTE", "KICK", "REJECT", "ACCEPT"];
        // The result follows the order of the keys above, so the expected arrays must be written
        // in that order. ActiveSelf reads the button's own flag, not that of its parents.
        return [.. keys.Where(k => Button(Texts.Loc(k)).GameObject.ActiveSelf)];
    }
}
