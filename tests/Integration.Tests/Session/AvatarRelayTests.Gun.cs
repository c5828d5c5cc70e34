/*
 * Tests gun fire and gun sights between the host and Ann, with the host's own copy of health and
 * cells deciding the outcome. GunDuel must run before AnnTakesGun, which needs Ann's peer to have
 * joined. Direct AvatarSide calls act on the host's side and those through ann or OnAnn in her
 * isolated peer, so poses, walls and cell contents are set once on each. Pump then waits for what
 * one peer does to reach the other.
 */
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public sealed partial class AvatarRelayTests
{
    private const int Rifle = 7009, Scope = 9002, ArmyHelmet = 7;

    /// <summary>Ann takes the gun with this state from her first cell with the number key, and the host records it.</summary>
    private void AnnTakesGun(string state)
    {
        AvatarSide.PutGun(AnnId, 0, 0, Rifle, state);
        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PutGun), AnnId, 0, 0, Rifle, state);
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PressHotBar), 1);
        Pump(() => OnAnn<int>(nameof(AvatarSide.ReadyInHand)) == Rifle, "Ann to take the rifle in hand");
        // WornOn gives the record, then "|", then what the body shows. The item is the last field
        // of the record, so it ends in ",7009"; the comma stops a longer id with the same ending
        // from matching.
        Pump(() => AvatarSide.WornOn(AnnId).Split('|')[0].EndsWith("," + Rifle, StringComparison.Ordinal), "the host to record Ann's rifle");
    }

    private void GunDuel()
    {
        AvatarSide.LoadItems();
        HostAndJoin(loadItems: true);
        AvatarSide.SetPose(0, false, 0f, 0f);
        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.SetPose), 0, false, 0f, 0f);
        AvatarSide.Hurt(HostId, 0);
    }

    [Fact]
    public void A_rifle_shot_at_the_hosts_head_hurts_by_the_head_factor_and_the_helmet()
    {
        GunDuel();
        AvatarSide.Give(HostId, ArmyHelmet);
        AvatarSide.Wear("hat", ArmyHelmet);
        // The hat is the first field of the record. The helmet has to be on before the shot, or
        // its 0.8 would not enter the damage.
        Pump(() => AvatarSide.WornOn(HostId).StartsWith(ArmyHelmet + ",", StringComparison.Ordinal), "the host to wear the helmet");
        AnnTakesGun("30_10006_-1_-1_-1_1_n_");
        StandBoth(AnnId, 0f);
        StandBoth(HostId, 6f);
        Pump(() => OnAnn<float>(nameof(AvatarSide.Distance), AnnId, HostId) is > 5.9f and < 6.1f && AvatarSide.Distance(AnnId, HostId) is > 5.9f and < 6.1f,
            "both peers to show Ann and the host six metres apart");

        string struck = OnAnn<string>(nameof(AvatarSide.ShootHead), HostId);
        // A hit of 29 leaves 100 - 29 = 71, the top of the range below; 69 leaves room for two
        // points of bleeding.
        Pump(() => AvatarSide.Health(HostId) < 100, "the host to be shot by Ann (her ray struck " + struck + ")");
        // 35 x 1.05 for the head x 0.8 for the helmet, cut to 29; a first hit may bleed a point later.
        Assert.InRange(AvatarSide.Health(HostId), 69, 71);
        Pump(() => AvatarSide.CellState(AnnId, 0, 0) == "29_10006_-1_-1_-1_1_n_", "the host to spend Ann's round");
    }

    [Fact]
    public void A_forged_hit_through_a_wall_is_refused()
    {
        GunDuel();
        AnnTakesGun("30_10006_-1_-1_-1_1_n_");
        // Each peer has its own world, so the wall is built in both. At x = 3 it lies midway
        // between Ann at 0 and the host at 6.
        AvatarSide.Wall(3f);
        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Wall), 3f);
        StandBoth(AnnId, 0f);
        StandBoth(HostId, 6f);
        // Both peers must show the two on either side of the wall before the shot, or the host would judge it from where Ann stood before.
        Pump(() => AvatarSide.Distance(AnnId, HostId) is > 5.9f and < 6.1f && OnAnn<float>(nameof(AvatarSide.Distance), AnnId, HostId) is > 5.9f and < 6.1f,
            "both peers to show Ann and the host six metres apart (host sees Ann at " + AvatarSide.Where(AnnId) + ")");

        // The request goes straight to the host without the ray that ShootHead casts, so the wall
        // on Ann's side cannot stop it.
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.ForgeShot), HostId);
        // Harm ends the wait as well as refusal, so a shot that gets through fails on the health
        // check below instead of timing out.
        Pump(() => capture.Entries.Any(e => e.Message.Contains("out of sight", StringComparison.Ordinal)) || AvatarSide.Health(HostId) < 100,
            "the host to answer the shot through the wall");
        Frames(20);
        Assert.Equal(100, AvatarSide.Health(HostId));
        Assert.Contains(capture.Entries, e => e.Message.Contains("out of sight", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sight_Ann_fits_shows_on_her_rifle_on_the_hosts_screen()
    {
        GunDuel();
        AnnTakesGun("30_10006_-1_-1_-1_1_n_");
        AvatarSide.PutInCell(AnnId, 2, 0, Scope);
        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PutInCell), AnnId, 2, 0, Scope);
        Assert.Equal(-1, AvatarSide.SightShownOn(AnnId));

        string options = OnAnn<string>(nameof(AvatarSide.ChooseFirstSight));
        // ChooseFirstSight picks option 2 counted from zero, which is the scope only while "None"
        // and "Remove" come before it.
        Assert.Equal("None;Remove;Rifle Scope", options);
        Pump(() => AvatarSide.CellState(AnnId, 0, 0) == "30_10006_-1_-1_9002_1_n_", "the host to fit the scope");
        Pump(() => AvatarSide.SightShownOn(AnnId) == Scope, "the host's body of Ann to show the scope");
        // The scope has moved from its cell into the gun's state, so a count of 1 here would mean
        // it had been duplicated.
        Assert.Equal(0, AvatarSide.Holds(AnnId, Scope));
    }
}
