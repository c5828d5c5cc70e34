using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Session;

/// <summary>
/// The authored network object with the real network manager on a headless host, a level behaviour
/// that outlives scene loads, the map catalogue holding map 3 and the session statics put back
/// afterwards. The relay link is faked.
/// </summary>
internal sealed class NetworkObjectRun : IDisposable
{
    public const int Map = 3;

    public NetworkObjectRun()
    {
        Host = new HeadlessHost();
        Log.ConsoleEnabled = false;
        Data = new GameDataFolder();
        SessionStatics.Reset();
        GameScenes.Register();
        SceneManager.SceneLoaded += scene => Scenes.Add(scene.Name);
        NeutronManager.linkFactory = (settings, events) =>
        {
            var link = new FakeRelayLink(events);
            Links.Add(link);
            return link;
        };
        MapsLoader.levels.Add(new LevelInfo("Valley", false, false) { id = Map, saveVersion = 1 });
        ServerSetting.map = Map;
        Setup = new GameObject("Setup");
        Setup.AddComponent<UpdateManager>();
        Setup.AddComponent<Level>();
        NetworkEvents.onReady += () => Events.Add("ready");
        NetworkEvents.onPlayerConnected += id => Events.Add("connected " + id);
        Object = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/network")!);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public GameDataFolder Data { get; }
    public GameObject Setup { get; }
    public GameObject Object { get; }
    public List<FakeRelayLink> Links { get; } = [];
    public List<string> Scenes { get; } = [];
    public List<string> Events { get; } = [];

    public NeutronManager Manager => Object.GetComponent<NeutronManager>()!;

    public void Dispose()
    {
        foreach (GameObject root in new[] { Object, Setup })
        {
            if (root) EngineObject.DestroyImmediate(root);
        }
        NeutronManager.linkFactory = KcpRelayLink.Create;
        SessionStatics.Reset();
        Data.Dispose();
    }
}
