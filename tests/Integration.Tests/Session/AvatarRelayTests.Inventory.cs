/*
 * Tests that inventory drags are carried out by the host and only then appear on the client's
 * copy. Ann's peer sends the request, the host changes or refuses to change its grid, and Pump
 * waits until the Cells text on each side matches. That text gives id:count for each cell, with
 * -1:0 for an empty one.
 */
namespace Corvanth.Integration.Tests.Session;

public sealed partial class AvatarRelayTests
{
    [Fact]
    public void A_drag_by_a_client_is_made_by_the_host_shown_on_her_copy_and_saved()
    {
        AvatarSide.LoadItems();
        // The finally block turns the save slot off again even when an assertion throws, so it
        // does not stay set after this test.
        AvatarSide.SaveInSlot();
        try
        {
            HostAndJoin(loadItems: true);
            Pump(() => OnAnn<string>(nameof(AvatarSide.Cells), AnnId) == "-1:0,-1:0,-1:0,-1:0", "Ann to be told her empty grid");
            AvatarSide.GiveMany(AnnId, AvatarSide.Food, 7);
            Pump(() => OnAnn<string>(nameof(AvatarSide.Cells), AnnId) == "14021:7,-1:0,-1:0,-1:0", "Ann to be told the food");

            // Dragging from cell 0,0 to 2,0 with false splits the stack: of 7 food, 3 move and 4
            // stay.
            ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Drag), 0, 0, 2, 0, false);
            Pump(() => AvatarSide.Cells(AnnId) == "14021:4,-1:0,14021:3,-1:0", "the host to split Ann's stack");
            Pump(() => OnAnn<string>(nameof(AvatarSide.Cells), AnnId) == "14021:4,-1:0,14021:3,-1:0", "Ann to see the split");
            Assert.Equal("4;1;5000;14021:4::;-1:0::;14021:3::;-1:0::;", AvatarSide.SaveAndRead(AnnId));
        }
        finally
        {
            AvatarSide.NoSaveSlot();
        }
    }

    [Fact]
    public void A_forged_drag_of_another_players_grid_and_a_repeated_load_change_nothing()
    {
        AvatarSide.LoadItems();
        HostAndJoin(loadItems: true);
        // The two players get different amounts, 2 and 1, so a grid changed or sent in place of
        // the other would show in the final checks.
        AvatarSide.GiveMany(HostId, AvatarSide.Food, 2);
        AvatarSide.GiveMany(AnnId, AvatarSide.Food, 1);
        Pump(() => OnAnn<string>(nameof(AvatarSide.Cells), AnnId) == "14021:1,-1:0,-1:0,-1:0", "Ann to be told her food");

        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.ForgeDrag), HostId, 0, 0, 3, 0);
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.RepeatInventoryLoad));
        Pump(() => capture.Entries.Any(e => e.Message.StartsWith("Dropped Inventory.askDrag from connection", StringComparison.Ordinal)), "the host to refuse the drag");
        Pump(() => capture.Entries.Any(e => e.Message.StartsWith("Dropped a repeated inventory load", StringComparison.Ordinal)), "the host to refuse the second load");
        // Both refusals are already logged; the extra frames give any change that still slipped
        // through time to appear.
        Frames(20);
        Assert.Equal("14021:2,-1:0,-1:0,-1:0", AvatarSide.Cells(HostId));
        Assert.Equal("14021:1,-1:0,-1:0,-1:0", AvatarSide.Cells(AnnId));
        Assert.Equal("14021:1,-1:0,-1:0,-1:0", OnAnn<string>(nameof(AvatarSide.Cells), AnnId));
    }
}
