using System.Globalization;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public sealed partial class AvatarRelayTests
{
    private const int Axe = 8000, Shovel = 8007;

    /// <summary>Frames of the fixed clock a swing takes (the axe's weak swing plays 0.52 s).</summary>
    private const int SwingFrames = 40;

    /// <summary>Ann takes the item from her first cell with the number key, and the host records it.</summary>
    private void AnnTakes(int id)
    {
        AvatarSide.PutInCell(AnnId, 0, 0, id);
        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PutInCell), AnnId, 0, 0, id);
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PressHotBar), 1);
        Pump(() => OnAnn<int>(nameof(AvatarSide.ReadyInHand)) == id, "Ann to take the item in hand");
        Pump(() => AvatarSide.WornOn(AnnId).Split('|')[0].EndsWith("," + id, StringComparison.Ordinal), "the host to record Ann's item");
    }

    /// <summary>Both peers stand that player's avatar on the ground at x metres east of the origin.</summary>
    private void StandBoth(string accountId, float x)
    {
        AvatarSide.Stand(accountId, x, 0f);
        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Stand), accountId, x, 0f);
    }

    /// <summary>
    /// Stands the player on both peers and waits until the host still shows it there a few frames on:
    /// a position the player's peer sent before it was moved can arrive late and move it back.
    /// </summary>
    private void StandBothSettled(string accountId, float x)
    {
        StandBoth(accountId, x);
        for (int round = 0; round < 2; round++)
        {
            Pump(() => AvatarSide.FlatDistance(accountId, x, 0f) < 0.1f, "the host to show the player at " + x.ToString(CultureInfo.InvariantCulture) + " m");
            Frames(10);
        }
        Pump(() => AvatarSide.FlatDistance(accountId, x, 0f) < 0.1f, "the host to keep the player at " + x.ToString(CultureInfo.InvariantCulture) + " m");
    }

    [Fact]
    public void An_axe_swing_within_reach_hurts_the_other_player_and_a_forged_one_from_fifty_metres_does_not()
    {
        AvatarSide.LoadItems();
        HostAndJoin(loadItems: true);
        AvatarSide.SetPose(0, false, 0f, 0f);
        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.SetPose), 0, false, 0f, 0f);
        AvatarSide.Hurt(HostId, 0);
        AnnTakes(Axe);

        StandBoth(AnnId, 0f);
        StandBoth(HostId, 1.2f);
        Pump(() => OnAnn<float>(nameof(AvatarSide.Distance), AnnId, HostId) < 1.3f, "Ann to see the host beside her");
        string struck = OnAnn<string>(nameof(AvatarSide.StrikeAt), HostId);
        Pump(() => AvatarSide.Health(HostId) < 100, "the host to be hit by Ann's axe (her ray struck " + struck + ")");
        int hurt = AvatarSide.Health(HostId);

        StandBoth(AnnId, -50f);
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.ForgeSwing), HostId);
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.StrikeAt), HostId);
        Frames(40);
        // The first hit can leave the host bleeding a point now and then; a forged axe blow would take tens.
        Assert.InRange(AvatarSide.Health(HostId), hurt - 3, hurt);
    }

    [Fact]
    public void Digging_with_a_shovel_changes_the_ground_on_both_peers()
    {
        AvatarSide.LoadItems();
        HostAndJoin(loadItems: true);
        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.SetPose), 0, false, 0f, 0f);
        AnnTakes(Shovel);
        // The host steps aside: both spawn on the same spot, and Ann's ray must find the ground.
        StandBothSettled(HostId, 6f);
        StandBothSettled(AnnId, 0f);

        float before = AvatarSide.GroundAt("0,0");
        string struck = OnAnn<string>(nameof(AvatarSide.StrikeGround), true);
        string point = OnAnn<string>(nameof(AvatarSide.DigPoint));
        Assert.True(point == "0,0", "Ann's ray struck " + struck + "; " + OnAnn<string>(nameof(AvatarSide.GroundState)));
        Pump(() => AvatarSide.DigCount() == 1, "the host to take Ann's dig");
        Assert.Equal(before - 1f, AvatarSide.GroundAt(point), 0.05f);
        Pump(() => OnAnn<float>(nameof(AvatarSide.GroundAt), point) == AvatarSide.GroundAt(point), "Ann's ground to sink as the host's did");

        // A weak swing raises it again, by less: the spot has been dug once. Ann stands in her hole.
        StandBothSettled(AnnId, 0f);
        string second = OnAnn<string>(nameof(AvatarSide.StrikeGround), false);
        Pump(() => AvatarSide.DigCount() == 2, "the host to take Ann's second dig (her ray struck " + second + " at " + OnAnn<string>(nameof(AvatarSide.DigPoint)) + ")");
        Assert.Equal(before - 1f + 0.707f, AvatarSide.GroundAt(point), 0.05f);
        Pump(() => OnAnn<float>(nameof(AvatarSide.GroundAt), point) == AvatarSide.GroundAt(point), "Ann's ground to rise as the host's did");
        Assert.Equal(0, OnAnn<int>(nameof(AvatarSide.DigCount)));   // the list itself stays the host's
    }
}
