/*
 * Tests tools that act from the hand, a flashlight and a grenade, from Ann's key press to what
 * both peers show. Her press becomes a request, the host changes the cell it holds for her, and
 * the light or the flying grenade then follows on each side. Cell texts read id,count,state, so a
 * spent or switched item can be told from its cell. PumpAnn replaces Pump where her clips or the
 * fuse need more game time.
 */
namespace Corvanth.Integration.Tests.Session;

public sealed partial class AvatarRelayTests
{
    /// <summary>
    /// 8001 is also AvatarSide.Club, the id for which LoadItems registers a view model, so the
    /// torch can be taken in hand.
    /// </summary>
    private const int Torchlight = 8001, Grenade = 23007;

    /// <summary>
    /// Waits as <see cref="Pump"/> does, but lets Ann's device run several frames for each of the
    /// host's: her arms' clips and the grenade's fuse take seconds of her game time.
    /// </summary>
    private void PumpAnn(Func<bool> condition, string waitingFor, Func<string>? state = null)
    {
        var waited = new PumpPatience(host, TimeSpan.FromSeconds(60));
        while (!condition())
        {
            // The state callback runs only on failure, so it reports how things stand at the
            // timeout, unlike text joined into waitingFor, which is fixed before the wait.
            if (waited.Over)
                Assert.Fail("timed out waiting for " + waitingFor + " " + state?.Invoke() + "\n" + string.Join("\n", capture.Entries.Select(e => e.Message)));
            host.Step(4);
            ann?.Side("Step", 4);
        }
    }

    [Fact]
    public void A_flashlight_switched_by_its_holder_is_lit_or_dark_on_both_peers()
    {
        AvatarSide.LoadItems();
        HostAndJoin(loadItems: true);
        AnnTakes(Torchlight);
        Pump(() => OnAnn<bool>(nameof(AvatarSide.HeldLightOn)), "Ann's torch, kept on, to light her arms: " + OnAnn<string>(nameof(AvatarSide.HandState)));
        Pump(() => AvatarSide.HandLight(AnnId) == "b lit", "the host to show the lit torch in Ann's hand, now " + AvatarSide.HandLight(AnnId));

        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PressAim));
        // The host's cell is checked first because the switch counts once the host has recorded
        // it; "d" is the dark state and "b" the lit one.
        Pump(() => AvatarSide.Cell(AnnId, 0, 0) == Torchlight + ",1,d", "the host to switch Ann's torch off");
        Pump(() => !OnAnn<bool>(nameof(AvatarSide.HeldLightOn)) && OnAnn<string>(nameof(AvatarSide.Cell), AnnId, 0, 0) == Torchlight + ",1,d", "Ann's torch to go dark");
        Pump(() => AvatarSide.HandLight(AnnId) == "d dark", "the host to show it dark in Ann's hand, now " + AvatarSide.HandLight(AnnId));

        // The same key toggles the light, so it is pressed again only after both peers have shown
        // it dark.
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PressAim));
        Pump(() => OnAnn<bool>(nameof(AvatarSide.HeldLightOn)), "Ann's torch to light again");
        Pump(() => AvatarSide.HandLight(AnnId) == "b lit", "the host to show it lit again, now " + AvatarSide.HandLight(AnnId));
    }

    [Fact]
    public void A_thrown_grenade_is_spent_by_the_host_shown_on_both_peers_and_gone_after_its_fuse_and_forged_throws_make_nothing()
    {
        AvatarSide.LoadItems();
        HostAndJoin(loadItems: true);
        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.SetPose), 0, false, 0f, 0f);
        StandBoth(AnnId, 0f);
        // Two grenades, so that one is left in the cell after the real throw for the forged throw
        // to aim at.
        AvatarSide.PutManyInCell(AnnId, 0, 0, Grenade, 2);
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PutManyInCell), AnnId, 0, 0, Grenade, 2);
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PressHotBar), 1);
        Pump(() => OnAnn<int>(nameof(AvatarSide.ReadyInHand)) == Grenade, "Ann to take the grenade in hand");
        Pump(() => AvatarSide.WornOn(AnnId).Split('|')[0].EndsWith("," + Grenade, StringComparison.Ordinal), "the host to record Ann's grenade");

        // A peer that cheats: a grenade made for everyone at the host's feet, and a throw of nothing.
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.ForgeProjectile), HostId);
        // Nothing is expected to happen, so there is no condition to wait for; a fixed run of
        // frames gives the forged grenade time to appear.
        Frames(30);
        Assert.Equal(0, AvatarSide.Thrown());

        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PressFire));
        PumpAnn(() => AvatarSide.Cell(AnnId, 0, 0) == Grenade + ",1,", "the host to spend one of Ann's grenades",
            () => OnAnn<string>(nameof(AvatarSide.HandState)) + " host cell " + AvatarSide.Cell(AnnId, 0, 0) + "; Ann on the host " + AvatarSide.Describe(AnnId) + ", on hers " + OnAnn<string>(nameof(AvatarSide.Describe), AnnId));
        // The host must have exactly one in flight, while Ann's side is only asked for at least
        // one.
        PumpAnn(() => AvatarSide.Thrown() == 1 && OnAnn<int>(nameof(AvatarSide.Thrown)) >= 1, "the grenade to fly on both peers");
        // The host's grenade goes first and Ann's copy is awaited after it, as the host decides
        // when it bursts.
        PumpAnn(() => AvatarSide.Thrown() == 0, "the host's grenade to burst");
        PumpAnn(() => OnAnn<int>(nameof(AvatarSide.Thrown)) == 0, "Ann's copy to go with it");

        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PressHotBar), 1);   // the hands emptied
        Pump(() => OnAnn<int>(nameof(AvatarSide.ReadyInHand)) != Grenade, "Ann to put the grenade away");
        // A grenade is still in the cell but no longer in hand, so the refusal cannot come from an
        // empty stock. The count must stay at 1.
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.ForgeThrow));
        Frames(30);
        Assert.Equal(0, AvatarSide.Thrown());
        Assert.Equal(Grenade + ",1,", AvatarSide.Cell(AnnId, 0, 0));
    }
}
