using System.Text;
using Corvanth.Engine;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Game.Tests.Net;

/// <summary>
/// A network manager on its object on a headless host, with its relay link faked, every level load
/// recorded (and answered at once with <see cref="LoadSucceeds"/>), and the session statics put back
/// afterwards.
/// </summary>
internal sealed class ManagerRun : IDisposable
{
    public ManagerRun()
    {
        Host = new HeadlessHost();
        Log.ConsoleEnabled = false;
        ResetStatics();
        NeutronManager.linkFactory = (settings, events) =>
        {
            Settings = settings;
            var link = new FakeRelayLink(events);
            Links.Add(link);
            return link;
        };
        NeutronManager.levelLoader = (map, pvp, version, time, seconds, mode, mods, onDone) =>
        {
            Loads.Add(new Load(map, pvp, version, time, seconds, mode, mods));
            if (LoadSucceeds is { } ok) onDone(ok);
        };
        NetworkEvents.onReady += () => Events.Add("ready");
        NetworkEvents.onDisconnected += () => Events.Add("disconnected");
        NetworkEvents.onPlayerDisconnected += id => Events.Add("left " + id);
        Object = new GameObject("network");
        Manager = Object.AddComponent<NeutronManager>();
        Host.Step(); // Start
    }

    public sealed record Load(int Map, bool Pvp, string? Version, int Time, int Seconds, int Mode, int[]? Mods);

    public HeadlessHost Host { get; }
    public GameObject Object { get; }
    public NeutronManager Manager { get; }
    public List<FakeRelayLink> Links { get; } = [];
    public Corvanth.Engine.Net.Kcp.KcpSettings? Settings { get; private set; }
    public List<Load> Loads { get; } = [];
    public List<string> Events { get; } = [];

    /// <summary>What the level load reports at once; null leaves it pending.</summary>
    public bool? LoadSucceeds { get; set; } = true;

    public FakeRelayLink Link => Links[^1];

    /// <summary>Connects and finishes the handshake.</summary>
    public FakeRelayLink Connect()
    {
        Manager.Connect("127.0.0.1", 7781);
        Link.Open();
        return Link;
    }

    /// <summary>Connected, the session info gave this peer <paramref name="local"/>, and 250 named <paramref name="master"/>.</summary>
    public FakeRelayLink Ready(int local, int master)
    {
        FakeRelayLink link = Connect();
        link.Deliver(SessionInfo(local, """{"mapId":3,"pvp":true,"modeId":2,"time":600,"seconds":12345,"version":"1.0.7","mods":[]}"""));
        link.Deliver(SystemMessage(master, NeutronManager.ViewReady));
        Host.Step(3);
        link.Sent.Clear();
        return link;
    }

    /// <summary>Steps until the next network tick has run.</summary>
    public void NextTick()
    {
        double due = Manager.nextNetworkTick;
        Assert.True(Host.StepUntil(() => Manager.nextNetworkTick > due, 10), "no network tick ran");
    }

    /// <summary>A downstream packet as the relay writes it: target TARGET with the id it names, then the view.</summary>
    public static byte[] SystemMessage(int connId, byte view, params object[] args) =>
        new RpcPacket(RpcTarget.TARGET, connId, view, 0, args).ToBytes();

    public static byte[] SessionInfo(int connId, string json) => SystemMessage(connId, NeutronManager.ViewSessionInfo, json);

    /// <summary>The packets of one upstream batch, split at their 4-byte lengths.</summary>
    public static List<byte[]> Split(byte[] batch)
    {
        var packets = new List<byte[]>();
        for (int offset = 0; offset < batch.Length;)
        {
            int length = BitConverter.ToInt32(batch, offset);
            packets.Add(batch.AsSpan(offset + 4, length).ToArray());
            offset += 4 + length;
        }
        return packets;
    }

    public static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public void Dispose()
    {
        if (Object) EngineObject.DestroyImmediate(Object);
        ResetStatics();
        NeutronManager.linkFactory = KcpRelayLink.Create;
    }

    private static void ResetStatics()
    {
        NetworkEvents.clear();
        NeutronManager.levelLoader = null;
        NeutronManager.rosterSize = null;
        NetworkChat.notification = "";
        MyNetwork.readinessOfRPC = 0;
        MyNetwork.allNeutronViews.Clear();
        ServerSetting.passwordHash = null;
        PlayerSettings.id = "";
    }
}
