using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Corvanth.Integration.Tests.Peers;
using Corvanth.Integration.Tests.Session;
using Corvanth.Relay;
using Corvanth.Tools.WebStub;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// A session seen in a real window: the relay and the web stand-in's lobby on loopback, the host and
/// Bob as isolated peers on the fixed clock, and this process's own game, in the window, joining
/// them as Ann; the picture looks from Ann's eyes at the other two players' bodies.
/// </summary>
public sealed class SessionWindowTests : IDisposable
{
    private const string Version = "1.0.7";
    private const string ServersKey = "w3Er5Ty7Ui9Op1As3Df5Gh7Jk9Lz1Xc3Vb5Nm7Qa9Ws1Ed3Rf";
    private const string StartKey = "w4Tg6Yh8Uj0Ik2Ol4Pz6Xs8Cd0Vf2Bg4Nh6Mj8Ki0Lo2Pq4Rs";
    private const string HostId = "1000", AnnId = "5678", BobId = "4242";

    private readonly RelayServer relay = new(new RelayOptions { BindAddress = IPAddress.Loopback });
    private readonly WebStub stub = WebStub.Start();
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-sessionwindow-" + Guid.NewGuid().ToString("N"));
    private readonly List<IsolatedPeer> peers = [];
    private readonly float sea = Ocean.level;

    public SessionWindowTests()
    {
        relay.Start();
        stub.Add(new RelayLobbyScript(new RelayLobbyKeys("g", ServersKey, StartKey), text => relay.RegisterSession(text).ToReplyJson()));
        EnginePaths.PersistentDataPath = Path.Combine(data, "ann");
        ReadWrite.Reset();
    }

    public void Dispose()
    {
        foreach (IsolatedPeer peer in peers)
        {
            peer.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.Stop));
            peer.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Stop));
            peer.Dispose();
        }
        BuildingSide.Stop();
        PlaySide.Stop();
        Ocean.level = sea;
        relay.Dispose();
        stub.Dispose();
        ReadWrite.Reset();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static T Play<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(PlaySide).FullName!, method, args)!;

    private static T Build<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(BuildingSide).FullName!, method, args)!;

    private IsolatedPeer Peer(string name, string accountId)
    {
        var peer = new IsolatedPeer(name);
        peers.Add(peer);
        peer.Side("Boot", Path.Combine(data, name));
        peer.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Start), accountId, name, Version);
        peer.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.LoadItems));
        peer.Side("Step", 1);
        return peer;
    }

    private void StepPeers()
    {
        foreach (IsolatedPeer peer in peers) peer.Side("Step", 1);
    }

    private void PumpPeers(Func<bool> condition, string waitingFor)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(40), "timed out waiting for " + waitingFor);
            StepPeers();
            Thread.Sleep(1);
        }
    }

    private SessionInfo Listed()
    {
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([new("type", "servers"), new("key", ServersKey), new("data", "")]);
        string reply = http.PostAsync(stub.RootUrl + RelayLobby.Page, form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult();
        return JsonRecord.Deserialize<ServersList>(reply)!.data![0]!.data!.Last()!;
    }

    [Fact]
    public void A_joined_player_sees_the_host_and_another_player_standing_before_her()
    {
        // The host opens its session; Bob joins it; both stand a few metres north of the spawn.
        IsolatedPeer host = Peer("Hosta", HostId);
        string text = $$"""
            { "name": "Window Watch", "host": "{{HostId}}", "version": "{{Version}}", "password": "", "maxPlayers": 8, "pvp": true,
              "modeId": 0, "mapId": {{PlaySide.Map}}, "time": 600, "seconds": 12345 }
            """;
        host.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Host), stub.RootUrl, StartKey, text);
        PumpPeers(() => Play<bool>(host, nameof(PlaySide.RosterReady)) && Build<string>(host, nameof(BuildingSide.Here)).Length > 0, "the host to admit itself");
        string spawn = Build<string>(host, nameof(BuildingSide.Here));
        SessionInfo session = Listed();
        IsolatedPeer bob = Peer("Bob", BobId);
        bob.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Join), session.ip, session.port);
        PumpPeers(() => Play<bool>(bob, nameof(PlaySide.RosterReady)) && Build<string>(bob, nameof(BuildingSide.Here)).Length > 0, "Bob to be admitted");
        host.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.MoveTo), BuildingSide.Offset(spawn, -0.8f, 4f));
        bob.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.MoveTo), BuildingSide.Offset(spawn, 1.2f, 5f));
        PumpPeers(() => Build<bool>(host, nameof(BuildingSide.ShowsNear), BobId, BuildingSide.Offset(spawn, 1.2f, 5f)), "the host to see Bob where he stands");

        // Ann plays in the window: the game's own network object joins the listed session.
        var watch = new Watch { ip = session.ip, port = session.port };
        string folder = WindowRun.ScreenshotFolder;
        const string shotName = "session-two-players.png";
        string path = Path.Combine(folder, shotName);
        if (File.Exists(path)) File.Delete(path);
        EngineLoop.Reset();
        SceneManager.Register("session-window", _ =>
        {
            PlaySide.Start(AnnId, "Ann", Version);
            BuildingSide.LoadItems();
            // The join loads the game scene, whose player rig brings Ann's eye; her watch stays across it.
            var root = new GameObject("watch");
            EngineObject.DontDestroyOnLoad(root);
            // A light of the test's own, so the bodies show clearly whatever the hour of the world.
            var sun = new GameObject("sun");
            sun.Transform.SetParent(root.Transform);
            sun.AddComponent<Light>().Color = new Color(1f, 0.95f, 0.86f);
            sun.Transform.EulerAngles = new Vector3(40f, 160f, 0f);
            DataSceneTransfer.defaultResolution = (1280, 720);
            WatchDriver driver = root.AddComponent<WatchDriver>();
            driver.watch = watch;
            driver.sun = sun.Transform;
        });
        var window = new WindowHost(new WindowOptions
        {
            MaxFrames = 1800,
            Resizable = false,
            // The other two players' games step once for every frame of Ann's.
            AfterInputPoll = _ => StepPeers(),
            ScreenshotRequest = () =>
            {
                if (!watch.shoot) return null;
                watch.shoot = false;
                watch.shot = true;
                return path;
            },
        });
        using var log = new LogCapture();
        Assert.Equal(0, window.Run("session-window"));

        Assert.True(watch.shot, "Ann never saw both players: " + watch.state + "\n" + string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Warning).Take(30).Select(e => e.Message)));
        Assert.True(File.Exists(path), "no screenshot");
        Texture2D picture = Texture2D.Decode(File.ReadAllBytes(path), shotName)!;
        // Each body stands where Ann's camera projects it: a column of pixels unlike the sky and the ground around it.
        foreach ((string who, Vector2 at) in watch.bodies)
        {
            int x = (int)at.X, y = (int)at.Y;
            Assert.True(x is > 40 and < 1240 && y is > 40 and < 680, who + " stands outside the picture at " + at);
            int unlike = 0;
            for (int dy = -40; dy <= 40; dy++)
            for (int dx = -12; dx <= 12; dx++)
            {
                // Unlike what lies either side of the body at that height (the ground or the sky behind it).
                Color32 c = picture.GetPixel(x + dx, y + dy), left = picture.GetPixel(x - 70, y + dy), right = picture.GetPixel(x + 70, y + dy);
                static int Apart(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                if (Apart(c, left) > 60 && Apart(c, right) > 60) unlike++;
            }
            Assert.True(unlike > 600, who + "'s body does not show at " + at.ToString("F0", CultureInfo.InvariantCulture) + " (" + unlike + " pixels)");
        }
    }

    private sealed class Watch
    {
        public string ip = "";
        public int port;
        public bool shoot, shot;
        public string state = "starting";
        public readonly List<(string Who, Vector2 At)> bodies = [];
    }

    /// <summary>Ann's side: joins on the third frame, then looks from her eyes at the other two once both bodies stand, and asks for the picture.</summary>
    private sealed class WatchDriver : Behaviour
    {
        public Watch watch = null!;
        public Transform? sun;
        private int frames, settled;

        protected override void Update()
        {
            try
            {
                Step();
            }
            catch (Exception e)
            {
                watch.state = "failed at frame " + frames + ": " + e;
                EngineLoop.Quit();
            }
        }

        private void Step()
        {
            frames++;
            if (frames == 3)
            {
                PlaySide.Join(watch.ip, watch.port);
                watch.state = "joining";
                return;
            }
            if (watch.shot)
            {
                EngineLoop.Quit();
                return;
            }
            if (frames < 3 || watch.shoot || !PlaySide.RosterReady() || Player.modelTransform is not { } me) return;
            if (Body(HostId) is not { } hostBody || Body(BobId) is not { } bobBody)
            {
                watch.state = "admitted, roster " + PlaySide.Roster();
                return;
            }
            LocalRig.Freeze();
            // The clothes and models load over a few frames after the bodies come.
            if (++settled < 60) return;
            // Ann turns to face the two and her own eye (the game's camera) looks at them.
            Ocean.level = 0f;
            Vector3 middle = (hostBody.Position + bobBody.Position) * 0.5f;
            Vector3 to = middle - me.Position;
            float facing = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            me.EulerAngles = new Vector3(0f, facing, 0f);
            // The test's light shines from behind her, on the sides of the two that she sees.
            if (sun is not null) sun.EulerAngles = new Vector3(40f, facing, 0f);
            Camera camera = Camera.Main!;
            camera.Transform.LookAt(middle + new Vector3(0f, 1f, 0f));
            // The picture is what Ann sees once the busy overlay has let her into the world.
            if (++settled < 100 || LoadingScreen.loading) return;
            watch.bodies.Clear();
            foreach ((string who, Transform body) in new[] { ("the host", hostBody), ("Bob", bobBody) })
            {
                Vector3 screen = camera.WorldToScreenPoint(body.Position + new Vector3(0f, 1f, 0f));
                watch.bodies.Add((who, new Vector2(screen.X, screen.Y)));
            }
            watch.state = "both seen";
            watch.shoot = true;
        }

        private static Transform? Body(string accountId) =>
            NetworkUserList.getUserFromID(accountId)?.model is { } avatar && avatar ? avatar.Transform : null;
    }
}
