using Corvanth.Integration.Tests.Peers;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>The HUD of two peers through the relay: chat rows drawn from the other peer's lines, and the host's players list.</summary>
public sealed partial class SessionFlowRelayTests
{
    [Fact]
    public void A_chat_line_shows_plain_on_the_other_peers_HUD_and_the_host_kicks_from_the_players_list()
    {
        (string ip, int port) = HostSession();
        IsolatedPeer ann = Joined("Ann", "2000", ip, port, 2);
        Pump(() => PlaySide.HudReady() && On<bool>(ann, nameof(PlaySide.HudReady)), "both HUDs to stand");

        Say(ann, NetworkChat.GlobalType, "<color=red>hi</color> all");
        Pump(() => PlaySide.HudRow(0) == "Ann:\n<color=red>hi</color> all", "Ann's line on the host's HUD");
        PlaySide.SendChat(NetworkChat.GlobalType, "welcome");
        Pump(() => On<string>(ann, nameof(PlaySide.HudRow), 0) == "Hosta:\nwelcome", "the host's line on Ann's HUD");
        Assert.Equal("Ann:\n<color=red>hi</color> all", On<string>(ann, nameof(PlaySide.HudRow), 1));

        Assert.Equal("", PlaySide.KickFromPlayersList("Ann"));
        Pump(() => On<string>(ann, nameof(PlaySide.Scene)) == GameScenes.Menu && PlaySide.Roster().Split(',').Length == 1, "Ann to be kicked");
        Assert.Equal("Host kicking Ann.", On<string>(ann, nameof(PlaySide.Chat)));
        Assert.Contains("Server:3:Host kicking Ann.", PlaySide.ChatLines(), StringComparison.Ordinal);

        // Online, the host's list switches to the bans in place; lifting the second removes just that one and closes the list.
        Assert.Equal("Unban Cat [4000],Unban Dan [5000],Unban Eve [6000],Back|Cat,Eve|False", PlaySide.UnbanSecondFromTheList());
    }
}
