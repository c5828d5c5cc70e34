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
    private readonly ValleyGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>Starts the offline session; once the HUD stands over the player, a camera looks out from the player's eyes and <paramref name="ready"/> runs.</summary>
    private void Play(Action ready) => game.Play(ready);

    /// <summary>Keeps the chat panel up as if a line had just come in.</summary>
    private sealed class FreshChat : Behaviour
    {
        protected override void Update() => NetworkChat.lastMessage = (float)Time.UnscaledTime;
    }

    /// <summary>
    /// The window's frames are slow under the test display: the death stays 5 s old, so the bed's countdown shows.
    /// It is set as each frame begins, before the HUD counts, so a long frame cannot age it.
    /// </summary>
    private sealed class DiedFiveSecondsAgo : Behaviour
    {
        protected override void Awake() => EngineLoop.AddEarlyHook(Hold);

        protected override void OnDestroy() => EngineLoop.RemoveEarlyHook(Hold);

        private static void Hold() => GameUI.timer = Time.RealtimeSinceStartup - 5.2f;
    }

    /// <summary>A picture of the HUD once the test's state has stood over the playing valley for a moment.</summary>
    private Texture2D Capture(string name, Action ready, Func<bool>? shown = null) =>
        WindowRun.CaptureWhen(name, _ => Play(ready), name + ".png", () => game.Playing && (shown?.Invoke() ?? true), name);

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
        Texture2D shot = Capture("hud-full", () => { });
        Assert.True(GameUI.healthText is not null, string.Join("\n", log.Entries.Select(e => e.Level + " " + e.Message)));
        Assert.Equal("100%", GameUI.healthText!.Value);
        Assert.True(GameUI.dot!.ActiveSelf);
        // The health bar's red fill runs the whole track.
        Assert.True(Near(shot, GameUI.healthBar!.GameObject, new Color32(0xE5, 0x48, 0x4D, 255)) > 200, "the health bar draws");
    }

    [Fact]
    public void Hurt_to_30_the_view_greys_the_bar_shortens_and_a_chat_line_and_a_hint_show()
    {
        Texture2D shot = Capture("hud-hurt", () =>
        {
            Player.life!.health = 30;
            Player.life.bones = true;
            GameUI.updateHealth();
            GameUI.updateBones();
            NetworkChat.tool!.tellChat_Pizza("Ann", "Wolves", "", "anyone at the <b>farm</b>?", NetworkChat.GlobalType, 12);
            NetworkChat.tool.tellChat_Pizza("Server", "", "", "Restart in 10 minutes", NetworkChat.AlertType, -1);
            NetworkChat.tool.GameObject.AddComponent<FreshChat>();
            GameUI.setHint("Open door", null, "Textures/Icons/yes");
        });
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
        Texture2D shot = Capture("hud-pause", PauseUI.open);
        Assert.True(PauseUI.state);
        Assert.Equal("Leave", PauseUI.leaveText!.Value);
        Assert.True(Near(shot, PauseUI.leaveButton!.GameObject, new Color32(0x34, 0x78, 0xF6, 255)) > 500, "the leave button draws");
    }

    [Fact]
    public void Dead_the_panel_tells_how_and_offers_the_bed_with_its_countdown_and_a_respawn()
    {
        Texture2D shot = Capture("hud-dead", () =>
        {
            // Company in a pvp world, so the bed waits.
            ServerSetting.pvp = true;
            NetworkUserList.users.Add(new NetworkUser { name = "Ann", id = "2000", player = 7 });
            Player.life!.damage(100, "You were shot by Ann.");
            Player.life.GameObject.AddComponent<DiedFiveSecondsAgo>();
        }, () => GameUI.deadPanel!.IsActive());
        Assert.True(Player.life!.dead);
        Assert.True(GameUI.deadPanel!.IsActive());
        Assert.Equal("Bed 15", GameUI.bedLabel!.Value);
        Assert.True(Near(shot, GameUI.respawnButton!.GameObject, new Color32(0x34, 0x78, 0xF6, 255)) > 500, "the respawn button draws");
    }

    [Fact]
    public void The_players_list_shows_every_player_with_the_clan_tag()
    {
        Texture2D shot = Capture("hud-players", () =>
        {
            NetworkUserList.users.Add(new NetworkUser { name = "Ann", nickname = "Wolves", id = "2000", player = 7, reputation = 25 });
            NetworkUserList.users.Add(new NetworkUser { name = "<b>Bo</b>", id = "3000", player = 8, reputation = -12 });
            PlayersUI.OpenPanel();
        });
        Assert.True(PlayersUI.state);
        string[] labels = [.. PlayersUI.panel!.components!.OfType<DialogButton>().Select(b => b.text ?? "")];
        Assert.Equal(["Rowan", "Ann [Wolves]", "<b>Bo</b>", "Back"], labels);
        Assert.False(ScreenBroker.lockCursor);
        Assert.NotNull(shot);
    }
}
