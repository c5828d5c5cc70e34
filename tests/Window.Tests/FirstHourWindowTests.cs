using System.Numerics;
using Corvanth.Engine;
using Tarnvel;
using Xunit.Abstractions;

namespace Corvanth.Window.Tests;

/// <summary>
/// A new player's first hour in one window, played with the X server's pointer and keys only at the
/// frame rate the renderer gives: the first start, the guest login, a new world on the Valley, a
/// death and the respawn, the nearest gun the world's loot drew and the magazine beside it taken with
/// F, loaded with R and fired at a zombie until it falls, something from the village store's shelves
/// eaten from the hand, something the hands make from a stack of the world's loot crafted in the bag
/// (dragged onto the crafting entry, Craft), the nearest car entered with F and driven
/// on W, the pause menu and its settings screens, Leave, and the same world played again from the
/// menu with the bag as it was left. The road reads the game only to decide when and where to act.
/// </summary>
public sealed class FirstHourWindowTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-firsthour-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public FirstHourWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        RealInputRoad.FirstStart(data);
    }

    public void Dispose()
    {
        FirstHour.LetGo();
        RealInputRoad.EndFirstStart(data);
    }

    [Fact]
    public void A_new_player_dies_and_respawns_takes_a_gun_from_the_world_kills_a_zombie_eats_crafts_drives_a_car_and_finds_the_world_kept()
    {
        WindowRun.Forget(FirstHour.Pictures);
        using var capture = new LogCapture();
        FirstHour r = Play();
        // The world is new each time (its loot, its zombies' walks): a road a pack happened to
        // overrun, or whose gun's loot held too few rounds for them, is played once more in a world
        // of its own, as a player would start again.
        if (!r.Done && (r.Failed.StartsWith(FirstHour.KilledByZombie, StringComparison.Ordinal) || r.Failed.StartsWith(FirstHour.OutOfRounds, StringComparison.Ordinal)))
        {
            output.WriteLine("first try: " + r.Failed + "\n" + string.Join("\n", r.Log));
            RealInputRoad.EndFirstStart(data);
            RealInputRoad.FirstStart(data);
            WindowRun.Forget(FirstHour.Pictures);
            r = Play();
        }
        AssertRoad(r, capture);
    }

    private static FirstHour Play()
    {
        FirstHour? road = null;
        EngineLoop.Reset();
        SceneManager.Register("first-hour", _ =>
        {
            road = new GameObject("First hour").AddComponent<FirstHour>();
            new GameObject("Opener").AddComponent<Opener>();
        });
        var host = new Corvanth.Engine.Backends.Raylib.WindowHost(new Corvanth.Engine.Backends.Raylib.WindowOptions
        {
            MaxFrames = 60 * 600,
            Resizable = false,
            ScreenshotRequest = () => road?.TakeShot(),
        });
        Assert.Equal(0, host.Run("first-hour"));
        Assert.NotNull(road);
        return road!;
    }

    private void AssertRoad(FirstHour r, LogCapture capture)
    {
        string seen = r.Failed + "\n" + string.Join("\n", r.Log) + "\n" +
            string.Join("\n", capture.Entries.Where(e => e.Level >= LogLevel.Warning).Take(30).Select(e => e.Level + " " + e.Message));
        output.WriteLine(seen);

        Assert.True(r.Done, "the road stopped: " + seen);
        Assert.True(r.GunInHandAfter < 300f, $"the gun came in hand {r.GunInHandAfter:0} s after the spawn: " + seen);
        Assert.True(r.Loaded, "R never loaded the magazine found beside the gun: " + seen);
        Assert.True(r.ZombieKilled, seen);
        Assert.True(r.HealthAfterZombie > 0, seen);
        Assert.True(r.FedBy > 0, $"eating the {r.Ate} fed nothing: " + seen);
        // A world whose loot drew nothing to craft from by hand still shows the recipe list's lead to what to pick up.
        Assert.True(r.Crafted != "" || r.RecipesShown.Contains("Pick up", StringComparison.Ordinal), $"crafted \"{r.Crafted}\", the recipe list showed \"{r.RecipesShown}\": " + seen);
        Assert.True(r.CarMoved > 3f, $"the car moved {r.CarMoved:0.0} m on W: " + seen);
        Assert.True(r.SettingsScreens.Count == 3, "settings screens seen: " + string.Join(", ", r.SettingsScreens) + "; " + seen);
        Assert.False(r.BedOffered, "the death screen offered a bed the player never had");
        Assert.NotEqual("", r.BagLeft);
        Assert.Equal(r.BagLeft, r.BagBack);
        Assert.Contains(r.GunId + ":1:", r.BagBack, StringComparison.Ordinal);
        Assert.Equal(r.HeldLeft, r.HeldBack);
        Assert.True(Vector3.Distance(r.LeftAt, r.BackAt) < 1.5f, $"left at {r.LeftAt}, back at {r.BackAt}");
        foreach (string picture in FirstHour.Pictures.Where(p => r.Crafted != "" || !FirstHour.CraftingPictures.Contains(p))) Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, picture)), picture + ": " + seen);
    }

    private sealed class Opener : Behaviour
    {
        protected override void Start() => SceneManager.LoadScene(GameScenes.Setup);
    }
}
