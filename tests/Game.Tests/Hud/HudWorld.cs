using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Hud;

/// <summary>
/// An offline session on the built-in map with the authored game scene: its HUD built from the
/// template over the local player, on the headless host's fixed clock (60 frames a second).
/// </summary>
internal sealed class HudWorld : IDisposable
{
    public const int ValleyId = 1;

    // The Valley's sea level, which placing reads, goes back with the session.
    private readonly float sea = Ocean.level;

    public HudWorld()
    {
        Level.terrain = LevelGroundTerrain.Instance;
        Assert.True(ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(Run.Data.Root, "maps", "Valley")));
        MapsLoader.ReloadMaps();
        ServerSetting.map = ValleyId;
        PlayerSettings.id = "1000";
        PlayerSettings.user = "Rowan";
        Log = new LogCapture();
        NetworkManager.PlayOffline();
        // The busy overlay stands until the world has been drawn once from the player's eyes; the HUD takes no keys under it.
        Assert.True(Run.Host.StepUntil(() => Level.isReady && Player.life is not null && GameUI.tool is not null && !LoadingScreen.loading, 900), "the session never stood with its HUD");
        // These tests set the hint and the cursor themselves; the player's look-at would rewrite the hint every tenth of a second.
        foreach (Interact look in Player.model!.GetComponentsInChildren<Interact>(true)) look.Enabled = false;
        Run.Host.Step(2);
    }

    public NetworkObjectRun Run { get; } = new();

    /// <summary>What was logged from the session's start on.</summary>
    public LogCapture Log { get; }

    public HeadlessHost Host => Run.Host;

    public Life Life => Player.life!;

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    public void Tap(KeyCode key)
    {
        Host.Input.Tap(key);
        Host.Step();
    }

    /// <summary>A second record in the roster, so the rules for company apply.</summary>
    public NetworkUser AddCompany(string name = "Ann", string id = "2000", int player = 77)
    {
        var user = new NetworkUser { name = name, id = id, player = player };
        NetworkUserList.users.Add(user);
        return user;
    }

    public void Dispose()
    {
        DialogBuilder.Close(false);
        WorldPause.Resume();
        Log.Dispose();
        Run.Dispose();
        Ocean.level = sea;
    }
}
