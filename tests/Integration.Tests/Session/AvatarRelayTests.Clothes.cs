/*
 * Checks clothing, the item in hand and punches between a host and a second peer, Ann, with the
 * host's record deciding what counts. AvatarSide is called directly for the host's side and by
 * type and method name through ann.Call or OnAnn for Ann's, so ann must have joined before it is
 * used. What one side does reaches the other later, so results are awaited with Pump, while Frames
 * lets time pass when no change is expected. WornOn yields two groups split by a bar, each listing
 * hat, shirt, pants, vest, backpack and held item, with -1 for nothing.
 */
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public sealed partial class AvatarRelayTests
{
    private const int CowboyHat = 3, Beanie = 2, Shirt = 4002, Pants = 5001, Vest = 3000, Backpack = 2001, GasMask = 11;

    [Fact]
    public void Wearing_and_removing_each_piece_shows_on_the_other_peer_and_a_late_joiner_sees_what_is_worn()
    {
        AvatarSide.LoadItems();
        PlaySide.Host(stub.RootUrl, StartKey, SessionText());
        // The host must have admitted itself before it can be given items under HostId.
        Pump(PlaySide.RosterReady, "the host to admit itself");
        AvatarSide.Give(HostId, CowboyHat);
        AvatarSide.Wear("hat", CowboyHat);
        // Wearing moves the piece out of the inventory, so the count drops back to 0.
        Assert.Equal(0, AvatarSide.Holds(HostId, CowboyHat));

        // Ann joins later and asks for the host's clothing.
        JoinAnn(loadItems: true);
        // The hat went on before Ann connected, so seeing it proves that a joiner is told the
        // present state and not just later changes.
        Pump(() => OnAnn<string>(nameof(AvatarSide.WornOn), HostId) == "3,-1,-1,-1,-1,-1|3,-1,-1,-1,-1,-1", "Ann to see the host's hat");

        foreach ((string slot, int id) in new[] { ("hat", Beanie), ("shirt", Shirt), ("pants", Pants), ("vest", Vest), ("backpack", Backpack) })
        {
            AvatarSide.Give(AnnId, id);
            // The host hands out the item and Ann puts it on from her side, so the test first
            // waits until the host's inventory for her holds it.
            Pump(() => AvatarSide.Holds(AnnId, id) == 1, "the host to give Ann her " + slot);
            ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Wear), slot, id);
            // The piece leaves her grid (four cells without a backpack) before the next one comes.
            Pump(() => AvatarSide.Holds(AnnId, id) == 0, "the host to take Ann's " + slot + " from her grid");
        }
        Pump(() => AvatarSide.WornOn(AnnId) == "2,4002,5001,3000,2001,-1|2,4002,5001,3000,2001,-1", "the host to see Ann dressed");
        Assert.Equal(0, AvatarSide.Holds(AnnId, Shirt));

        // An id of -1 empties the slot.
        foreach (string slot in new[] { "hat", "shirt", "pants", "vest", "backpack" })
            ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Wear), slot, -1);
        Pump(() => AvatarSide.WornOn(AnnId) == "-1,-1,-1,-1,-1,-1|-1,-1,-1,-1,-1,-1", "the host to see Ann undressed");
        // Taken-off pieces go back into the inventory; a backpack falls to the ground instead.
        Assert.Equal((1L, 1L, 1L, 1L, 0L), (AvatarSide.Holds(AnnId, Beanie), AvatarSide.Holds(AnnId, Shirt), AvatarSide.Holds(AnnId, Pants),
            AvatarSide.Holds(AnnId, Vest), AvatarSide.Holds(AnnId, Backpack)));

        // The same removal in the other direction: the host acts and Ann's view is awaited.
        AvatarSide.Wear("hat", -1);
        Pump(() => OnAnn<string>(nameof(AvatarSide.WornOn), HostId) == "-1,-1,-1,-1,-1,-1|-1,-1,-1,-1,-1,-1", "Ann to see the host take the hat off");
    }

    [Fact]
    public void A_forged_hat_gains_nothing_and_the_held_item_comes_only_from_a_checked_equip()
    {
        AvatarSide.LoadItems();
        HostAndJoin(loadItems: true);

        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.ForgeHat), GasMask);
        // Waiting for the host's log line proves that the forged hat arrived and was turned down,
        // which an unchanged WornOn alone could not show.
        Pump(() => capture.Entries.Any(e => e.Message.StartsWith("Refused tellHat of item 11", StringComparison.Ordinal)), "the host to refuse the hat");
        Pump(() => OnAnn<string>(nameof(AvatarSide.WornOn), AnnId).StartsWith("-1,", StringComparison.Ordinal), "Ann to be told she wears no hat");
        Assert.StartsWith("-1,", AvatarSide.WornOn(AnnId));
        // Taking the hat that never was off gives nothing back.
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Wear), "hat", -1);
        // Nothing is expected to change, so there is no condition to wait for; the frames give the
        // request time to take effect if it wrongly could.
        Frames(20);
        Assert.Equal(0, AvatarSide.Holds(AnnId, GasMask));

        // Claiming an item in hand does not reach the host's record.
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.ForgeItem), 15000);
        Frames(20);
        // Compares the first group alone, where the last number, the held item, must still be -1
        // despite the claimed 15000.
        Assert.Equal("-1,-1,-1,-1,-1,-1", AvatarSide.WornOn(AnnId).Split('|')[0]);
    }

    [Fact]
    public void The_hot_bar_takes_a_cell_in_hand_no_sooner_than_half_a_second_after_the_last()
    {
        AvatarSide.LoadItems();
        HostAndJoin(loadItems: true);
        // The same clubs go into cells 0,0 and 1,0 on both the host's and Ann's side, so that her
        // key press and the host's check find the same item.
        foreach (int x in new[] { 0, 1 })
        {
            AvatarSide.PutInCell(AnnId, x, 0, AvatarSide.Club);
            ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PutInCell), AnnId, x, 0, AvatarSide.Club);
        }

        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PressHotBar), 1);
        Frames(2);
        // Hands reads as cell x, cell y and item id: key 1 took the club, 8001, from cell 0,0.
        Assert.Equal("0,0,8001", OnAnn<string>(nameof(AvatarSide.Hands)));
        Pump(() => AvatarSide.WornOn(AnnId).Split('|')[0].EndsWith(",8001", StringComparison.Ordinal), "the host to hold Ann's checked item");

        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PressHotBar), 2);
        Frames(2);
        Assert.Equal("0,0,8001", OnAnn<string>(nameof(AvatarSide.Hands)));   // within 0.5 s: nothing changes

        // Lets the half second since the last change run out, so the same key that did nothing
        // above now moves the hand to cell 1,0.
        Frames(30);
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PressHotBar), 2);
        Frames(2);
        Assert.Equal("1,0,8001", OnAnn<string>(nameof(AvatarSide.Hands)));

        Frames(30);
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PressHotBar), 2);   // the cell in hand again: put away
        Frames(2);
        Assert.Equal("-1,-1,-1", OnAnn<string>(nameof(AvatarSide.Hands)));
        Pump(() => AvatarSide.WornOn(AnnId).Split('|')[0].EndsWith(",-1", StringComparison.Ordinal), "the host to see Ann's empty hands");
    }

    [Fact]
    public void A_punch_within_three_metres_hurts_and_one_from_further_away_does_not()
    {
        HostAndJoin();
        // Both stand still: there is no ground under them here, and a falling avatar would walk out of reach.
        AvatarSide.SetPose(0, false, 0f, 0f);
        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.SetPose), 0, false, 0f, 0f);
        AvatarSide.Hurt(HostId, 0);
        // Two metres is inside the three-metre reach; the 3.5 used below is just outside it.
        AvatarSide.PlaceBeside(HostId, AnnId, 2f);
        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Punch), HostId, 5);
        Pump(() => AvatarSide.Health(HostId) < 100, "the host to be punched");
        // Kept because the host is already hurt: the refused punch must leave exactly this value,
        // not merely one under 100.
        int hurt = AvatarSide.Health(HostId);

        AvatarSide.PlaceBeside(HostId, AnnId, 3.5f);
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Punch), HostId, 5);
        // The refusal must be logged before health is compared, or an unchanged value could just
        // mean that the punch had not arrived yet. The distance in the middle of the message is
        // left unmatched.
        Pump(() => capture.Entries.Any(e => e.Message.StartsWith("Refused a punch by Ann at ", StringComparison.Ordinal) && e.Message.EndsWith(" m away.", StringComparison.Ordinal)), "the host to refuse the punch from afar");
        Assert.Equal(hurt, AvatarSide.Health(HostId));
    }
}
