using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The valley played offline in a real window with the rifle taken from the hot bar by its number
/// key: aimed down its red-dot sight with the aim button, fired with the fire button, reloaded with
/// the reload key and its attachment menu opened with the attachment key, a picture of the sight
/// and of the menu.
/// </summary>
public sealed class GunWindowTests : IDisposable
{
    private const int Rifle = 7009, Magazine = 10006, Suppressor = 12000, Scope = 9002, Pack = 2005;
    private readonly ValleyGame game = new() { Sun = ValleySun.Morning, EyeCamera = false, LookHints = true, Settle = true };

    public void Dispose() => game.Dispose();

    /// <summary>What the script saw.</summary>
    private sealed class Script
    {
        public readonly HashSet<KeyCode> held = [];
        public string? shot;
        public bool playing, inHand, aimed, menuOpen, reloaded;
        public int roundsAfterShot = -1;
        public float sightFromEye = -1f, sightAngle = -1f;
        public string options = "", log = "", lost = "";
        public readonly List<(string Name, Vector2 At)> dropdowns = [];
    }

    [Fact]
    public void The_rifle_aims_down_its_sight_fires_reloads_and_opens_its_attachment_menu()
    {
        var s = new Script();
        string folder = WindowRun.ScreenshotFolder;
        string[] shots = ["gun-aim-sight.png", "gun-attachment-menu.png"];
        foreach (string name in shots) File.Delete(Path.Combine(folder, name));

        EngineLoop.Reset();
        SceneManager.Register("gun-window", _ =>
        {
            ValleyGame.LoadItems();
            game.Play(() => new GameObject("Gun script").AddComponent<Driver>().script = s);
        });
        var host = new WindowHost(new WindowOptions
        {
            MaxFrames = 2400,
            Resizable = false,
            AfterInputPoll = device =>
            {
                foreach (KeyCode key in new[] { KeyCode.Alpha1, KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.R, KeyCode.T })
                    device.SetKey(key, s.held.Contains(key));
            },
            ScreenshotRequest = () =>
            {
                string? path = s.shot is null ? null : Path.Combine(folder, s.shot);
                s.shot = null;
                return path;
            },
        });
        using var log = new LogCapture();
        Assert.Equal(0, host.Run("gun-window"));

        Assert.True(s.playing, "the game never became playable\n" + string.Join("\n", log.Entries.Take(30)));
        Assert.True(s.inHand, "the number key did not take the rifle in hand: " + s.log);
        Assert.True(s.aimed, "the aim button did not aim: " + s.log);
        foreach (string name in shots) Assert.True(File.Exists(Path.Combine(folder, name)), "no screenshot " + name + "; " + s.log);
        // Aimed, the eye stands at the red dot's own aim node, looking along the sight.
        Assert.InRange(s.sightFromEye, 0f, 0.02f);
        Assert.InRange(s.sightAngle, 0f, 3f);
        Assert.Equal(29, s.roundsAfterShot);
        Assert.True(s.reloaded, "the reload key did not load the spare magazine: " + s.log);
        Assert.True(s.menuOpen, "the attachment key did not open the menu: " + s.log);
        Assert.Equal("None;Remove;Suppressor", s.options);
        Assert.Equal(4, s.dropdowns.Count);
        foreach ((string name, Vector2 at) in s.dropdowns)
        {
            Assert.InRange(at.X, 0f, 1280f);
            Assert.InRange(at.Y, 0f, 720f);
        }

        Texture2D aimed = Texture2D.Decode(File.ReadAllBytes(Path.Combine(folder, shots[0])))!;
        // The red dot shows in the sight's window at the middle of the view.
        Assert.True(Count(aimed, 600, 680, 320, 420, c => c.R > 60 && c.R > 2 * c.G && c.R > 2 * c.B) > 3, "no red dot at the middle of the view");
        Texture2D menu = Texture2D.Decode(File.ReadAllBytes(Path.Combine(folder, shots[1])))!;
        Assert.True(menu.Pixels.Distinct().Take(300).Count() > 150, "the menu picture is flat");
    }

    private static int Count(Texture2D shot, int x0, int x1, int y0, int y1, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(shot.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>Plays the script once the local player stands in the map, step by step as each one takes.</summary>
    private sealed class Driver : Behaviour
    {
        public Script? script;
        private int step, stepFrame;

        private void Next()
        {
            step++;
            stepFrame = 0;
        }

        /// <summary>Holds a key for two frames, then lets it go.</summary>
        private void Tap(KeyCode key)
        {
            Script s = script!;
            if (stepFrame == 1) s.held.Add(key);
            if (stepFrame == 3) s.held.Remove(key);
        }

        protected override void Update()
        {
            Script s = script!;
            if (!s.playing)
            {
                // The saved grid and clothing are in by now (the start waits for them), or they would replace the rifle.
                Inventory grid = Player.inventory!;
                s.playing = true;
                Player.clothes!.backpack = Pack;
                grid.resize(BagSize.getWidth(Pack), BagSize.getHeight(Pack), BagSize.getCapacity(Pack));
                grid.setItem(0, 0, new ClientItem(Rifle, 1, "30_10006_-1_-1_9008_1_n_"));
                grid.setItem(1, 1, new ClientItem(Magazine, 31, ""));
                grid.setItem(2, 1, new ClientItem(Suppressor, 1, ""));
                grid.setItem(3, 1, new ClientItem(Scope, 1, ""));
                // A level look over the valley, so the sight stands against the land.
                Look.pitch = 4f;
                return;
            }
            stepFrame++;
            if (s.inHand && Equipment.id != Rifle && !s.log.Contains("lost", StringComparison.Ordinal))
                s.lost = "lost the rifle at step " + step + " frame " + stepFrame + ": dead " + (Player.life?.dead ?? false) + ", swimming " + Tarnvel.Movement.isSwimming + "; ";
            s.log = s.lost + "step " + step + " frame " + stepFrame + ", hands " + Equipment.id + ", setup " + Equipment.setup + ", aiming " + Gun.aiming + ", busy " + Equipment.busy;
            var gun = Equipment.useable as Gun;
            switch (step)
            {
                case 0:
                    Tap(KeyCode.Alpha1);
                    if (stepFrame > 3 && Equipment.id == Rifle && Equipment.setup && gun is not null && !s.inHand)
                    {
                        s.inHand = true;
                        stepFrame = 100;
                    }
                    if (s.inHand && stepFrame == 160)
                    {
                        s.shot = "gun-held.png";
                        Next();
                    }
                    break;
                case 1:
                    Tap(KeyCode.Mouse1);
                    // Aimed and given time for the arms to line the sight up.
                    if (Gun.aiming && stepFrame > 60)
                    {
                        s.aimed = true;
                        if (Gun.scopePoint is { } point && Look.view is { } view)
                        {
                            s.sightFromEye = Vector3.Distance(point.Position, view.Transform.Position);
                            s.sightAngle = MathF.Acos(Math.Clamp(Vector3.Dot(point.Forward, view.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
                        }
                        s.shot = "gun-aim-sight.png";
                        Next();
                    }
                    break;
                case 2:
                    Tap(KeyCode.Mouse0);
                    if (stepFrame > 20)
                    {
                        s.roundsAfterShot = NetworkFix.ParseToInt(Player.inventory!.getItem(0, 0).state.Split('_')[0]);
                        Next();
                    }
                    break;
                case 3:
                    Tap(KeyCode.Mouse1);
                    if (stepFrame > 5 && !Gun.aiming) Next();
                    break;
                case 4:
                    Tap(KeyCode.R);
                    if (stepFrame > 3 && gun is { reloading: false } && !Equipment.busy && Player.inventory!.getItem(0, 0).state.StartsWith("30_", StringComparison.Ordinal))
                    {
                        s.reloaded = true;
                        Next();
                    }
                    if (stepFrame > 600) Next();
                    break;
                case 5:
                    Tap(KeyCode.T);
                    if (stepFrame > 30 && gun is { attaching: true })
                    {
                        s.menuOpen = true;
                        s.options = string.Join(";", gun.barOptions.Select(o => o.text));
                        foreach (MyDropdown? d in new[] { gun.buttonMagazine, gun.buttonTactical, gun.buttonBarrel, gun.buttonSight })
                        {
                            if (d is not null && d.GameObject.ActiveInHierarchy) s.dropdowns.Add((d.GameObject.Name, new Vector2(d.Transform.Position.X, d.Transform.Position.Y)));
                        }
                        s.shot = "gun-attachment-menu.png";
                        Next();
                    }
                    if (stepFrame > 200) Next();
                    break;
                case 6:
                    if (stepFrame == 4) EngineLoop.Quit();
                    break;
            }
        }
    }
}
