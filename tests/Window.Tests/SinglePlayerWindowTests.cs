using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// A shortened single-player road in a real window, started from the menu as a player starts it: a new
/// world on the valley, the rifle taken in hand by its number key before a built wall, doorway and door,
/// aimed at a zombie with the aim button, a car's seat taken with the interact key, the door opened
/// with it, then the pause menu's Leave and the saved world played again from the menu, where the
/// walls, the open door and the rifle are back, and last the death screen. Each step waits on the game clock for what it needs, so
/// a slow machine only takes more frames.
/// </summary>
public sealed partial class SinglePlayerWindowTests : IDisposable
{
    private const int Rifle = 7009, Foundation = 17000, Wall = 17001, Doorway = 17002, Pillar = 17003, Door = 16001;
    private const string BuiltGun = "play-built-gun.png", AimZombie = "play-aim-zombie.png", CarSeat = "play-car-seat.png", Restarted = "play-restart.png", Dead = "play-dead.png";
    private static readonly string[] Shots = [BuiltGun, AimZombie, CarSeat, Restarted, Dead];
    // The shared start-up's folder and statics; this road starts from the menu with creatures in the world.
    private readonly ValleyGame game = new();
    private readonly int serverTime = Epoch.serverTime;

    public SinglePlayerWindowTests()
    {
        Preferences.Reload();
        NetworkData.rootURL = "";
        OfflineSession.Offline = true;
        // A guest who has seen the welcome: the title comes up without a notice over it.
        RegisterUI.welcomed = true;
        LoginData.userName = "Rowan";
        LoginData.userId = "-4242";
        // The menu keeps a clock already set; the world starts at midday and its sun goes on from there.
        Epoch.serverTime = 900;
        Sun.localTick = 900f;
    }

    public void Dispose()
    {
        game.Dispose();
        OfflineSession.Offline = false;
        RegisterUI.welcomed = false;
        RegisterUI.lerped = false;
        LoginData.userName = "";
        LoginData.userId = "";
        Epoch.serverTime = serverTime;
        Preferences.Reload();
    }

    [Fact]
    public void A_new_world_from_the_menu_the_rifle_before_a_built_doorway_a_zombie_a_car_seat_an_opened_door_a_restart_and_the_death_screen()
    {
        Assert.True(ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(EnginePaths.PersistentDataPath, "maps", "Valley")));
        MapsLoader.ReloadMaps();
        GameModes.Initialize();
        WindowRun.Forget(Shots);
        var road = new Road();

        using var log = new LogCapture();
        WindowRun.Play("play-window", _ =>
        {
            var setup = new GameObject("Setup");
            setup.AddComponent<UpdateManager>();
            setup.AddComponent<Level>();
            setup.AddComponent<InputBroker>();
            EngineObject.DontDestroyOnLoad(setup);
            DataSceneTransfer.defaultResolution = (1280, 720);
            ValleyGame.LoadItems();
            setup.AddComponent<Driver>().road = road;
        }, road.Input, 60 * 240);

        Assert.True(road.Done, "stopped at " + road.Where + " after " + string.Join(", ", road.Reached) + "; " + road.Log);
        foreach (string name in Shots)
        {
            Texture2D shot = WindowRun.Picture(name);
            Assert.True(shot.Pixels.Distinct().Take(300).Count() > 100, name + " is flat");
        }

        // After the restart: the player stands where they left, with the same grid, before the same pieces.
        Assert.True(Vector3.Distance(road.LeftAt, road.BackAt) < 1f, $"left at {road.LeftAt}, came back at {road.BackAt}");
        // The grid's own record: its size, then each cell as "id:amount:state:", the rifle first.
        Assert.Equal(road.GridLeft, road.GridBack);
        Assert.Equal(road.PiecesLeft, road.PiecesBack);
        Assert.Contains(road.PiecesBack, p => p.StartsWith(Door + " at ", StringComparison.Ordinal) && p.EndsWith("_t_", StringComparison.Ordinal));
        Assert.StartsWith(Rifle + ":1:", road.GridBack.Split(';')[3], StringComparison.Ordinal);
        Assert.Equal(Rifle, road.HeldBack);
        Texture2D restarted = WindowRun.Picture(Restarted);
        Assert.Equal(3, road.SeenBack.Count);
        foreach ((string what, Vector2 at) in road.SeenBack)
            Assert.True(Wood(restarted, at) > 150, $"the {what} does not show at {at} after the restart ({Wood(restarted, at)} wooden pixels)");
        Assert.True(road.RifleBack is { } rifle && Dark(restarted, rifle) > 150, $"the rifle does not show in hand at {road.RifleBack} after the restart");
    }

    /// <summary>Pixels of the built pieces' wood (brown: red over green over blue) in a 40-pixel square round the point.</summary>
    private static int Wood(Texture2D shot, Vector2 at) => Count(shot, at, 20, c => c.R > c.B + 30 && c.G > c.B + 10 && c.R >= c.G);

    /// <summary>Pixels of the rifle's dark metal and olive stock in a 60-pixel square round the point.</summary>
    private static int Dark(Texture2D shot, Vector2 at) => Count(shot, at, 30, c => c.R + c.G + c.B < 200 || (c.G > c.R + 10 && c.G > c.B + 20));

    private static int Count(Texture2D shot, Vector2 at, int half, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = (int)at.Y - half; y < (int)at.Y + half; y++)
            for (int x = (int)at.X - half; x < (int)at.X + half; x++)
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && test(shot.GetPixel(x, y))) n++;
        return n;
    }
}
