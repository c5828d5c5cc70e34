/*
 * Checks how LobbyReplies.ReadRelays turns a lobby reply into relay records. Three outcomes are
 * kept apart: an array for a successful reply, even an empty one; null without a warning for a
 * reply that reads but offers no list; and null with a warning for one that cannot be read.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Lobby;

/// <summary>The lobby's relay list as the host dialog reads it.</summary>
public class RelayListTests
{
    [Fact]
    public void A_success_lists_its_relays_in_order_with_missing_fields_empty_and_entries_that_are_no_relay_left_out()
    {
        using var capture = new LogCapture();
        // The bare 7 is dropped and causes the single warning. In the last entry the missing nam
        // and the null add become "", and the number 12 in des becomes the text "12".
        ServerBrowserUI.LobbyServerData[] relays = LobbyReplies.ReadRelays(
            "{\"status\":\"success\",\"servers\":[{\"nam\":\"eu-1\",\"loc\":\"Frankfurt\",\"des\":\"EU\",\"add\":\"10.0.0.1:7000\"},7,{\"loc\":\"Tokyo\",\"add\":null,\"des\":12}]}")!;
        Assert.Equal([("eu-1", "Frankfurt", "EU", "10.0.0.1:7000"), ("", "Tokyo", "12", "")], relays.Select(r => (r.nam, r.loc, r.des, r.add)));
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// A missing status counts as no success and stays quiet; a status or servers value of the
    /// wrong JSON type counts as unreadable.
    /// </summary>
    public static TheoryData<string, bool> Nothing => new()
    {
        // reply, logged
        { "{\"status\":\"error\",\"servers\":[{\"loc\":\"x\"}]}", false },
        { "{\"status\":\"success\"}", false },
        { "{\"status\":\"success\",\"servers\":null}", false },
        { "{\"servers\":[]}", false },
        { "<html>down</html>", true },
        { "", true },
        { "{\"status\":{\"ok\":true},\"servers\":[]}", true },
        { "{\"status\":\"success\",\"servers\":\"many\"}", true },
    };

    [Theory]
    [MemberData(nameof(Nothing))]
    public void Any_other_reply_gives_none_and_only_unreadable_ones_are_logged(string reply, bool logged)
    {
        using var capture = new LogCapture();
        Assert.Null(LobbyReplies.ReadRelays(reply));
        Assert.Equal(logged, capture.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void An_empty_list_is_a_list()
    {
        Assert.Empty(LobbyReplies.ReadRelays("{\"status\":\"success\",\"servers\":[]}")!);
    }
}
