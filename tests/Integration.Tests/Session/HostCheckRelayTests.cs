using System.Numerics;
using Corvanth.Engine;
using Corvanth.Integration.Tests.Peers;
using Corvanth.Integration.Tests.PlayThrough;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// What the host takes from a device that cheats, through the relay on loopback: the host in this
/// test's own load context, Ann an isolated peer who plays honestly and then sends calls of her own
/// making. Every cheat is tried beside its honest counterpart, which must still work.
/// </summary>
public sealed partial class HostCheckRelayTests : RelaySessionTest
{
    private const string AnnId = "5678";
    private const string PutBack = "Put back ";

    private SessionInfo? session;
    private string home = "";
    private IsolatedPeer? ann;

    public HostCheckRelayTests() : base("hostchecks", patienceSeconds: 30)
    {
        PlaySide.Start(HostId, "Hosta", Version);
        BuildingSide.LoadItems();
        host.Step();
    }

    protected override void StopSide(IsolatedPeer? peer)
    {
        string[] sides = [typeof(CheatSide).FullName!, typeof(SessionPlayer).FullName!, typeof(ItemSide).FullName!, typeof(CreatureSide).FullName!, typeof(VehicleSide).FullName!, typeof(BuildingSide).FullName!];
        if (peer is null)
        {
            CheatSide.Stop();
            SessionPlayer.Stop();
            ItemSide.Stop();
            CreatureSide.Stop();
            VehicleSide.Stop();
            BuildingSide.Stop();
            AvatarSide.Reset();
            return;
        }
        foreach (string side in sides) peer.Call(side, "Stop");
        peer.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Reset));
    }

    protected override string TimeoutDetail() =>
        ann is null ? "" : "the host shows Ann at " + SessionPlayer.AvatarAt(AnnId) + ", her own device at " + AnnHere() + "\n";

    private T On<T>(string side, string method, params object?[] args) => (T)ann!.Call(side, method, args)!;

    private void Cheat(string method, params object?[] args) => ann!.Call(typeof(CheatSide).FullName!, method, args);

    private string AnnHere() => On<string>(typeof(BuildingSide).FullName!, nameof(BuildingSide.Here));

    /// <summary>The host's own avatar stands still, so that it writes no position back every frame.</summary>
    private static void StandStill() => LocalRig.Freeze();

    /// <summary>Hosts (on the Valley's ground when asked), and Ann joins and stands beside the host.</summary>
    private void HostAndJoin(bool valley = false)
    {
        if (valley) AvatarSide.UseValley();
        session = HostListed(SessionText("Night Watch"), inSaveSlot: false);
        StandStill();
        home = BuildingSide.Here();
        // The bare map's players stand at the host's height; the Valley's on its ground.
        string place = valley ? SessionPlayer.Ground(BuildingSide.Offset(home, 3f, 0f)) : BuildingSide.Offset(home, 3f, 0f);
        ann = Joined("Ann", AnnId, session, 2, place, valley ? peer => peer.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.UseValley)) : null);
        Pump(() => BuildingSide.ShowsNear(AnnId, place), "the host to see Ann where she stands");
    }

    /// <summary>
    /// Ann says a line and the host shows it: what her device sent before it has been dealt with on
    /// the host, as her calls come in the order she made them.
    /// </summary>
    private void HeardAfter(string what)
    {
        ann!.Call(typeof(PlaySide).FullName!, nameof(PlaySide.SendChat), NetworkChat.GlobalType, "after " + what);
        Pump(() => PlaySide.Chat() == "after " + what, "the host to deal with " + what);
    }

    private bool PutBackLogged() => PutBacks() > 0;

    private int PutBacks() => capture.Entries.Count(e => e.Message.StartsWith(PutBack, StringComparison.Ordinal));

    /// <summary>
    /// Ann's device reports where she really stands, as it does after a put-back (the host waits for
    /// that before it puts her back again), and her allowance builds up again.
    /// </summary>
    private void Settle()
    {
        Pump(() => SessionPlayer.Apart(AnnHere(), SessionPlayer.AvatarAt(AnnId)) < 0.5f, "Ann's device to stand where the host has her");
        Cheat(nameof(CheatSide.Claim), AnnHere());
        Frames((int)((ReportedMotion.BunchedSeconds + 1.0) * 60));
    }

    [Fact]
    public void A_device_that_claims_its_player_went_further_than_it_can_go_is_put_back_and_one_that_walks_is_followed()
    {
        HostAndJoin(valley: true);

        // Ann walks east on her keys: the host follows her and puts nothing back.
        ann!.Call(typeof(SessionPlayer).FullName!, nameof(SessionPlayer.StartWalking), 90f);
        Frames(90);
        ann.Call(typeof(SessionPlayer).FullName!, nameof(SessionPlayer.StopWalking));
        string walked = AnnHere();
        Pump(() => SessionPlayer.Apart(SessionPlayer.AvatarAt(AnnId), walked) < 0.5f, "the host to see Ann where she walked to (" + walked + ")");
        Assert.InRange(SessionPlayer.Apart(walked, BuildingSide.Offset(home, 3f, 0f)), 3f, 9f);
        Assert.False(PutBackLogged());

        // One report a kilometre away: the host's Ann stays where she was.
        Vector3 before = VehicleSide.Point(SessionPlayer.AvatarAt(AnnId));
        Cheat(nameof(CheatSide.Claim), BuildingSide.Offset(walked, 1000f, 0f));
        Pump(PutBackLogged, "the host to put Ann back");
        Frames(30);
        Assert.True(Vector3.Distance(before, VehicleSide.Point(SessionPlayer.AvatarAt(AnnId))) < 0.5f, "the host shows Ann at " + SessionPlayer.AvatarAt(AnnId));

        // A snap of a kilometre moves her own avatar there; the host puts her back on her own device too.
        Settle();
        Cheat(nameof(CheatSide.Snap), BuildingSide.Offset(walked, 0f, 1000f));
        Pump(() => SessionPlayer.Apart(AnnHere(), walked) < 0.5f, "Ann's own device to be put back where she stood");
        Assert.True(Vector3.Distance(before, VehicleSide.Point(SessionPlayer.AvatarAt(AnnId))) < 0.5f, "the host shows Ann at " + SessionPlayer.AvatarAt(AnnId));

        // Reports of a run at 60 m/s for two seconds take her no further than what she could cover at once.
        Settle();
        for (int frame = 1; frame <= 120; frame++)
        {
            Cheat(nameof(CheatSide.Claim), BuildingSide.Offset(walked, -frame, 0f));
            Frames(1);
        }
        Frames(60);
        float ran = Vector3.Distance(before, VehicleSide.Point(SessionPlayer.AvatarAt(AnnId)));
        // What she may cover at once, and a second more at her top speed while the claims spend it.
        float top = AvatarSpeeds.Top(Avatar(), before, before);
        Assert.True(ran < top * (ReportedMotion.BunchedSeconds + 1f) + ReportedMotion.SlackMetres, "the host let Ann run " + ran + " m of the 120 claimed");

        // A snap 50 m under the ground, straight down (which costs nothing), is refused like a leap.
        Settle();
        string stood = SessionPlayer.AvatarAt(AnnId);
        Cheat(nameof(CheatSide.Snap), BuildingSide.Above(stood, -50f));
        Pump(() => SessionPlayer.Apart(AnnHere(), stood) < 0.5f && VehicleSide.Point(AnnHere()).Y > VehicleSide.Point(stood).Y - 1f, "Ann's own device to be put back on the ground");
        Frames(30);
        Assert.True(Vector3.Distance(VehicleSide.Point(stood), VehicleSide.Point(SessionPlayer.AvatarAt(AnnId))) < 0.5f, "the host shows Ann at " + SessionPlayer.AvatarAt(AnnId));
    }

    [Fact]
    public void The_hosts_own_moves_of_a_player_and_a_map_teleporter_are_never_put_back()
    {
        HostAndJoin();

        // The console brings Ann to the host, eight metres off and in the air.
        string there = BuildingSide.Above(BuildingSide.Offset(home, 8f, 8f), 4f);
        HostMoves.To(Player.model!, VehicleSide.Point(there));
        LogConsole.Execute("/tpme " + AnnId);
        Pump(() => SessionPlayer.Apart(AnnHere(), there) < 0.5f, "Ann to be brought to the host");
        Frames(60);
        Pump(() => SessionPlayer.Apart(SessionPlayer.AvatarAt(AnnId), there) < 0.5f, "the host to show Ann beside it (" + there + ")");

        // A teleporter of the map where she stands sends her 40 m off, and the host takes it.
        string to = BuildingSide.Offset(home, -30f, 25f);
        CheatSide.Teleporter(AnnHere(), to);
        Cheat(nameof(CheatSide.Teleporter), AnnHere(), to);
        Cheat(nameof(CheatSide.EnterTeleporter));
        Pump(() => SessionPlayer.Apart(SessionPlayer.AvatarAt(AnnId), to) < 0.5f, "the host to show Ann where the teleporter sent her");

        // Killed, she comes back where the game mode puts her, and stays there.
        AvatarSide.Hurt(AnnId, 1000);
        Pump(() => On<int>(typeof(AvatarSide).FullName!, nameof(AvatarSide.Health), AnnId) == 0, "Ann to die");
        Cheat(nameof(CheatSide.Respawn));
        Pump(() => AvatarSide.Health(AnnId) == 100 && SessionPlayer.Apart(AnnHere(), SessionPlayer.AvatarAt(AnnId)) < 0.5f, "Ann to come back to life");
        Frames(60);
        Assert.True(SessionPlayer.Apart(AnnHere(), SessionPlayer.AvatarAt(AnnId)) < 0.5f, "Ann stands at " + AnnHere() + ", the host shows her at " + SessionPlayer.AvatarAt(AnnId));
        Assert.False(PutBackLogged(), string.Join("\n", capture.Entries.Where(e => e.Message.StartsWith(PutBack, StringComparison.Ordinal)).Select(e => e.Message)));
    }

    private static Player Avatar() => NetworkUserList.getUserFromID(AnnId)!.model!;
}
