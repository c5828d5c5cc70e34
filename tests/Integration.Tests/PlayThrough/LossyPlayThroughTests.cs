using System.Diagnostics;
using System.Net;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Net.Faults;
using Corvanth.Integration.Tests.Peers;
using Corvanth.Integration.Tests.Session;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.PlayThrough;

/// <summary>
/// Honest play over bad links: Ann and Bob reach the relay through a proxy that loses one datagram
/// in ten each way and holds every one 150 ms (and up to 20 ms more), while the host stays on
/// loopback. The frames keep pace with the wall clock, so the links' delays weigh on the game as
/// they would on a player's. They run, sprint, crouch, are brought about by the host, chat, swing
/// at a zombie, jump, drive and swim; the host, which holds what devices report to what players
/// can do, must never put one of them back or refuse one of their requests.
/// </summary>
public sealed class LossyPlayThroughTests : RelaySessionTest
{
    private const string Ann = "5678", Bob = "4242";
    private const int Axe = 8000;

    private static readonly LinkFaults Lossy = new() { Loss = 0.10, DelayMs = 150, JitterMs = 20 };

    private UdpFaultProxy? proxy;
    private SessionInfo? session;

    public LossyPlayThroughTests() : base("lossyplay", patienceSeconds: 120)
    {
        PlaySide.Start(HostId, "Hosta", Version);
        BuildingSide.LoadItems();
        host.Step();
    }

    protected override void StopSide(IsolatedPeer? peer)
    {
        string[] sides = [typeof(SessionPlayer).FullName!, typeof(CreatureSide).FullName!, typeof(BuildingSide).FullName!];
        if (peer is not null)
        {
            foreach (string side in sides) peer.Call(side, "Stop");
            return;
        }
        SessionPlayer.Stop();
        CreatureSide.Stop();
        BuildingSide.Stop();
    }

    protected override void AfterStop() => proxy?.Dispose();

    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(SessionPlayer).FullName!, method, args)!;

    private static void On(IsolatedPeer peer, string method, params object?[] args) => peer.Call(typeof(SessionPlayer).FullName!, method, args);

    /// <summary>Steps every peer for that many seconds of game time, each frame no sooner than the wall clock allows.</summary>
    private void Play(double seconds)
    {
        var clock = Stopwatch.StartNew();
        int frames = (int)(seconds * 60);
        for (int i = 1; i <= frames; i++)
        {
            Frames(1);
            double wait = i / 60.0 - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    /// <summary>Each player runs its way on its keys for five seconds, then lets them go.</summary>
    private void Run(params (IsolatedPeer Peer, float Yaw, bool Sideways, bool Sprint, bool Crouch)[] runners)
    {
        foreach (var runner in runners) On(runner.Peer, nameof(SessionPlayer.StartRunning), runner.Yaw, runner.Sideways, runner.Sprint, runner.Crouch);
        Play(5);
        foreach (var runner in runners) On(runner.Peer, nameof(SessionPlayer.StopRunning));
    }

    /// <summary>A player joins through the lossy proxy and the host puts it on the field.</summary>
    private IsolatedPeer Join(string name, string accountId, int players, string place)
    {
        IsolatedPeer peer = NewPeer(name, accountId);
        peer.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.LoadItems));
        peer.Side("Step", 1);
        JoinAndAwait(peer, new SessionInfo { ip = session!.ip, port = (ushort)proxy!.EndPoint.Port }, players,
            () => (bool)peer.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Loaded), accountId)!, name + " to be admitted over the lossy link");
        peer.Call(typeof(CreatureSide).FullName!, nameof(CreatureSide.Field));
        MovePeer(peer, accountId, place);
        return peer;
    }

    /// <summary>The host shows the player within a metre of where the player's own device has it.</summary>
    private void HostSees(IsolatedPeer walker, string accountId) =>
        Pump(() => SessionPlayer.Apart(SessionPlayer.AvatarAt(accountId), On<string>(walker, nameof(SessionPlayer.AvatarAt), accountId)) < 1f,
            "the host to see " + walker.Name + " where " + walker.Name + " is");

    private string[] Complaints() =>
        [.. capture.Entries.Where(e => e.Message.StartsWith("Put back ", StringComparison.Ordinal) || e.Message.StartsWith("Refused ", StringComparison.Ordinal)).Select(e => e.Message)];

    [Fact]
    public void At_one_packet_in_ten_lost_and_150_ms_each_way_no_honest_player_is_put_back_or_refused()
    {
        PlaySide.Host(stub.RootUrl, StartKey, SessionText("Bad Weather"));
        Pump(() => PlaySide.RosterReady() && BuildingSide.Here().Length > 0, "the host to admit itself");
        CreatureSide.Field();
        LocalRig.Freeze();
        string home = BuildingSide.Here();
        // A still, hardy zombie on the field; joiners are sent the creatures there are.
        string lair = BuildingSide.Offset(home, 0f, 20f);
        int zombie = SessionPlayer.StillZombie(lair);
        SpawnAnimals.Find(zombie)!.health = 10_000;
        session = ListedSessions().Last();
        proxy = new UdpFaultProxy(new IPEndPoint(IPAddress.Loopback, session.port), Lossy, Lossy, seed: 66);
        IsolatedPeer ann = Join("Ann", Ann, 2, BuildingSide.Offset(home, -30f, -30f));
        IsolatedPeer bob = Join("Bob", Bob, 3, BuildingSide.Offset(home, 30f, -30f));

        // Ann sprints with both axes held, as fast as anyone runs, while Bob walks; then they come back crouching and sprinting.
        Run((ann, 0f, true, true, false), (bob, 0f, false, false, false));
        Play(0.5);
        Run((ann, 180f, false, false, true), (bob, 225f, true, true, false));
        Play(1);
        Pump(() => On<bool>(ann, nameof(SessionPlayer.Standing)), "Ann to stand up");
        On(ann, nameof(SessionPlayer.StopWalking));
        On(bob, nameof(SessionPlayer.StopWalking));
        HostSees(ann, Ann);
        HostSees(bob, Bob);

        // The host brings Bob to itself and he walks off at once.
        LogConsole.Execute("/tpme " + Bob);
        On(bob, nameof(SessionPlayer.StartRunning), 90f, false, true, false);
        Play(4);
        On(bob, nameof(SessionPlayer.StopRunning));
        Play(0.5);
        On(bob, nameof(SessionPlayer.StopWalking));
        HostSees(bob, Bob);

        // Ann says three things a second apart.
        for (int line = 1; line <= 3; line++)
        {
            ann.Call(typeof(PlaySide).FullName!, nameof(PlaySide.SendChat), NetworkChat.GlobalType, "line " + line);
            Play(1);
        }
        Pump(() => PlaySide.Chat() == "line 3", "Ann's lines to reach the host");

        // Brought to the zombie, Bob swings his axe at it as fast as the swing plays, eight times: each blow lands.
        Pump(() => bob.Call(typeof(CreatureSide).FullName!, nameof(CreatureSide.Has), zombie) is true, "Bob to be sent the zombie");
        MovePeer(bob, Bob, BuildingSide.Offset(lair, 0f, -1.2f));
        HostSees(bob, Bob);
        AvatarSide.GiveMany(Bob, Axe, 1);
        Pump(() => On<string>(bob, nameof(SessionPlayer.MyCells)).StartsWith(Axe + ":1", StringComparison.Ordinal), "Bob to be told of the axe");
        On(bob, nameof(SessionPlayer.PressHotBar), 1);
        Pump(() => On<int>(bob, nameof(SessionPlayer.InHand)) == Axe && BuildingSide.HeldOnHost(Bob) == nameof(Melee), "Bob to take the axe in hand");
        float swing = ItemsLoader.GetItem(Axe)!.viewmodel!.GetComponent<Melee>()!.SwingTime();
        var blows = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            blows.Add(On<string>(bob, nameof(SessionPlayer.SwingAt), zombie));
            Play(swing + 1f / 60f);
        }
        int landed = blows.Count(b => !b.StartsWith("nothing", StringComparison.Ordinal));
        Pump(() => SessionPlayer.ZombieHealth(zombie) <= 10_000 - landed * 20, "Bob's " + landed + " blows to reach the host (" + string.Join("; ", blows) + ")");
        Play(2);

        // Ann sprints and jumps every few steps.
        On(ann, nameof(SessionPlayer.StartRunning), 90f, false, true, false);
        for (int jump = 0; jump < 7; jump++)
        {
            On(ann, nameof(SessionPlayer.Jump));
            Play(0.8);
        }
        On(ann, nameof(SessionPlayer.StopRunning));
        Play(1);
        On(ann, nameof(SessionPlayer.StopWalking));
        HostSees(ann, Ann);

        // A car for Ann: she gets in, drives it round in circles flat out, lets it roll out and gets out again.
        int car = SessionPlayer.CarAt(BuildingSide.Offset(home, -25f, 5f));
        Pump(() => ann.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Has), car) is true, "Ann to be sent the car");
        int annConnection = (int)ann.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Local))!;
        VehicleSide.BringToDoor(car, Ann);
        ann.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Approach), car);
        Pump(() => VehicleSide.AtDoor(car, annConnection), "the host to see Ann at the car's door");
        ann.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Use), car);
        Pump(() => ann.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Driving)) is true, "Ann to take the wheel");
        Vector3 parked = VehicleSide.Point(VehicleSide.Where(car));
        On(ann, nameof(SessionPlayer.StartDriving), true);
        Play(10);
        On(ann, nameof(SessionPlayer.StopRunning));
        Play(4);
        Vector3 driven = VehicleSide.Point((string)ann.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Where), car)!);
        Pump(() => Vector3.Distance(VehicleSide.Point(VehicleSide.Where(car)), driven) < 1.5f, "the host to see the car where Ann left it");
        ann.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Use), car);
        Pump(() => ann.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Driving)) is false, "Ann to get out");
        Play(2);
        On(ann, nameof(SessionPlayer.StopWalking));
        HostSees(ann, Ann);

        // The sea rises over where Ann stands, on the host and on her device: she swims off and back.
        float sea = SessionPlayer.Parsed(SessionPlayer.AvatarAt(Ann)).Y + 2.6f;
        SessionPlayer.Sea(sea);
        On(ann, nameof(SessionPlayer.Sea), sea);
        On(ann, nameof(SessionPlayer.StartRunning), 0f, false, false, false);
        Play(1);
        bool swam = On<bool>(ann, nameof(SessionPlayer.Swimming));
        Play(4);
        On(ann, nameof(SessionPlayer.StopRunning));
        On(ann, nameof(SessionPlayer.StartRunning), 180f, false, true, false);
        Play(5);
        On(ann, nameof(SessionPlayer.StopRunning));
        Play(1);
        On(ann, nameof(SessionPlayer.StopWalking));
        HostSees(ann, Ann);

        Assert.True(Complaints().Length == 0, string.Join("\n", Complaints()));
        Assert.True(Vector3.Distance(parked, driven) > 5f, "the car went only from " + parked + " to " + driven);
        Assert.True(swam, "Ann never swam in the risen sea");
        Assert.True(landed >= 6, "Bob's ray struck the zombie only " + landed + " times: " + string.Join("; ", blows));
        HostSees(ann, Ann);
        HostSees(bob, Bob);
    }
}
