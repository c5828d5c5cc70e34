using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The HUD in a real window over the built-in Valley, played offline from the authored network object
/// and game scene: full health, hurt with a chat line and a hint, the pause menu and the players list.
/// </summary>
public sealed class HudWindowTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-hudwindow-" + Guid.NewGuid().ToString("N"));

    public HudWindowTests()
    {
        Directory.CreateDirectory(data);
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        Level.IsEditor = false;
        Level.terrain = LevelGroundTerrain.Instance;
        MapsLoader.levels.Clear();
        NetworkChat.ClearLines();
        PlayerSettings.id = "1000";
        PlayerSettings.user = "Rowan";
        ServerSetting.map = 1;
        ServerSetting.pvp = true;
        ServerSetting.mode = 0;
        ServerSetting.saveId = -1;
    }

    public void Dispose()
    {
        DialogBuilder.Close(false);
        NetworkChat.ClearLines();
        NetworkChat.chatting = false;
        PauseUI.state = false;
        PlayersUI.panel = null;
        GameUI.hint = "";
        PlayerSettings.friendHash = "";
        MapsLoader.levels.Clear();
        ReadWrite.Reset();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>Starts the offline session; once the HUD stands over the player, a camera looks out from the player's eyes and <paramref name="ready"/> runs.</summary>
    internal void Play(Action ready)
    {
        Assert.True(ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(data, "maps", "Valley")));
        MapsLoader.ReloadMaps();
        GameModes.Initialize();
        var setup = new GameObject("Setup");
        setup.AddComponent<UpdateManager>();
        setup.AddComponent<Level>();
        setup.AddComponent<InputBroker>();
        var sun = new GameObject("sun");
        sun.Transform.SetParent(setup.Transform);
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        sun.Transform.EulerAngles = new Vector3(38f, 150f, 0f);
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        eye.Transform.SetParent(setup.Transform);
        Camera camera = eye.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.55f, 0.68f, 0.86f);
        camera.FarClipPlane = 1500f;
        camera.NearClipPlane = 0.1f;
        camera.FieldOfView = 70f;
        eye.AddComponent<ColorGradingEffect>();
        RenderSettings.AmbientLight = new Color(0.46f, 0.48f, 0.52f);
        EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/network")!);
        setup.AddComponent<WhenHudStands>().onReady = () =>
        {
            Look.view = camera;
            Transform player = Player.modelTransform!;
            eye.Transform.Position = player.Position + new Vector3(0f, 1.7f, 0f);
            eye.Transform.Rotation = player.Rotation;
            ready();
        };
        setup.AddComponent<StartOffline>();
    }

    // The network object takes its place on its first frame; the world screen's play comes later.
    private sealed class StartOffline : Behaviour
    {
        private int frames;

        protected override void Update()
        {
            if (++frames != 3) return;
            // The display's own size, as start-up finds it: the player's camera applies the stored resolution from it.
            DataSceneTransfer.defaultResolution = (1280, 720);
            NetworkManager.PlayOffline();
        }
    }

    /// <summary>Keeps the chat panel up as if a line had just come in.</summary>
    private sealed class FreshChat : Behaviour
    {
        protected override void Update() => NetworkChat.lastMessage = (float)Time.UnscaledTime;
    }

    /// <summary>The window's frames are slow under the test display: the death stays 5 s old, so the bed's countdown shows.</summary>
    private sealed class DiedFiveSecondsAgo : Behaviour
    {
        protected override void Update() => GameUI.timer = Time.RealtimeSinceStartup - 5.2f;
    }

    private sealed class WhenHudStands : Behaviour
    {
        public Action? onReady;
        private bool done;

        protected override void Update()
        {
            if (done || !Level.isReady || GameUI.tool is null || Player.life is null || Player.modelTransform is null) return;
            done = true;
            // The pictures set the hint themselves; the player's look-at would rewrite it every tenth of a second.
            foreach (Interact look in Player.modelTransform.GetComponentsInChildren<Interact>(true)) look.Enabled = false;
            onReady?.Invoke();
        }
    }

    private static Texture2D Shot(string name, Action ready, int frames = 240)
    {
        var test = new HudWindowTests();
        return WindowRun.Capture(name, _ => test.Play(ready), name + ".png", frames);
    }

    private static Rect ScreenRect(GameObject go) => RectTransformUtility.ScreenRect((RectTransform)go.Transform, null);

    /// <summary>How many pixels inside the widget's rectangle are near the colour.</summary>
    private static int Near(Texture2D shot, GameObject go, Color32 colour, int tolerance = 40)
    {
        Rect r = ScreenRect(go);
        int count = 0;
        for (int y = Math.Max(0, (int)r.YMin); y < Math.Min(shot.Height, (int)r.YMax); y++)
        {
            for (int x = Math.Max(0, (int)r.XMin); x < Math.Min(shot.Width, (int)r.XMax); x++)
            {
                Color32 c = shot.GetPixel(x, y);
                if (Math.Abs(c.R - colour.R) < tolerance && Math.Abs(c.G - colour.G) < tolerance && Math.Abs(c.B - colour.B) < tolerance) count++;
            }
        }
        return count;
    }

    [Fact]
    public void At_full_health_the_bars_are_full_and_the_centre_dot_shows_over_the_valley()
    {
        using var log = new LogCapture();
        Texture2D shot = WindowRun.Capture("hud-full", _ => Play(() => { }), "hud-full.png", 240);
        Assert.True(GameUI.healthText is not null, string.Join("\n", log.Entries.Select(e => e.Level + " " + e.Message)));
        Assert.Equal("100%", GameUI.healthText!.Value);
        Assert.True(GameUI.dot!.ActiveSelf);
        // The health bar's red fill runs the whole track.
        Assert.True(Near(shot, GameUI.healthBar!.GameObject, new Color32(0xE5, 0x48, 0x4D, 255)) > 200, "the health bar draws");
    }

    [Fact]
    public void Hurt_to_30_the_view_greys_the_bar_shortens_and_a_chat_line_and_a_hint_show()
    {
        Texture2D shot = WindowRun.Capture("hud-hurt", _ => Play(() =>
        {
            Player.life!.health = 30;
            Player.life.bones = true;
            GameUI.updateHealth();
            GameUI.updateBones();
            NetworkChat.tool!.tellChat_Pizza("Ann", "Wolves", "", "anyone at the <b>farm</b>?", NetworkChat.GlobalType, 12);
            NetworkChat.tool.tellChat_Pizza("Server", "", "", "Restart in 10 minutes", NetworkChat.AlertType, -1);
            NetworkChat.tool.GameObject.AddComponent<FreshChat>();
            GameUI.setHint("Open door", null, "Textures/Icons/yes");
        }), "hud-hurt.png", 240);
        Assert.Equal("30%", GameUI.healthText!.Value);
        Assert.Equal(0.4f, GameUI.viewSaturation, 3);
        Assert.Equal("Ann:\nanyone at the <b>farm</b>?", GameUI.chatTexts[1]!.Value);
        Assert.True(GameUI.hintPanel!.IsActive());
        Assert.True(Near(shot, GameUI.hintText!.GameObject, new Color32(0xEA, 0xEE, 0xF3, 255)) > 50, "the hint's text draws");
        Assert.True(Near(shot, GameUI.chatTexts[1]!.GameObject, new Color32(0xEA, 0xEE, 0xF3, 255)) > 50, "the chat line draws");
    }

    [Fact]
    public void The_pause_menu_offers_its_buttons_over_the_dimmed_game()
    {
        Texture2D shot = WindowRun.Capture("hud-pause", _ => Play(PauseUI.open), "hud-pause.png", 240);
        Assert.True(PauseUI.state);
        Assert.Equal("Leave", PauseUI.leaveText!.Value);
        Assert.True(Near(shot, PauseUI.leaveButton!.GameObject, new Color32(0x34, 0x78, 0xF6, 255)) > 500, "the leave button draws");
    }

    [Fact]
    public void Dead_the_panel_tells_how_and_offers_the_bed_with_its_countdown_and_a_respawn()
    {
        Texture2D shot = WindowRun.Capture("hud-dead", _ => Play(() =>
        {
            // Company in a pvp world, so the bed waits.
            ServerSetting.pvp = true;
            NetworkUserList.users.Add(new NetworkUser { name = "Ann", id = "2000", player = 7 });
            Player.life!.damage(100, "You were shot by Ann.");
            Player.life.GameObject.AddComponent<DiedFiveSecondsAgo>();
        }), "hud-dead.png", 240);
        Assert.True(Player.life!.dead);
        Assert.True(GameUI.deadPanel!.IsActive());
        Assert.Equal("Bed 15", GameUI.bedLabel!.Value);
        Assert.True(Near(shot, GameUI.respawnButton!.GameObject, new Color32(0x34, 0x78, 0xF6, 255)) > 500, "the respawn button draws");
    }

    [Fact]
    public void The_players_list_shows_every_player_with_the_clan_tag()
    {
        Texture2D shot = WindowRun.Capture("hud-players", _ => Play(() =>
        {
            NetworkUserList.users.Add(new NetworkUser { name = "Ann", nickname = "Wolves", id = "2000", player = 7, reputation = 25 });
            NetworkUserList.users.Add(new NetworkUser { name = "<b>Bo</b>", id = "3000", player = 8, reputation = -12 });
            PlayersUI.OpenPanel();
        }), "hud-players.png", 240);
        Assert.True(PlayersUI.state);
        string[] labels = [.. PlayersUI.panel!.components!.OfType<DialogButton>().Select(b => b.text ?? "")];
        Assert.Equal(["Rowan", "Ann [Wolves]", "<b>Bo</b>", "Back"], labels);
        Assert.False(ScreenBroker.lockCursor);
        Assert.NotNull(shot);
    }
}
