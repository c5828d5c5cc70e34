using System.Numerics;
using Corvanth.Engine;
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
        public readonly WindowScript input = new();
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
        string[] shots = ["gun-aim-sight.png", "gun-attachment-menu.png"];
        WindowRun.Forget(shots);

        using var log = new LogCapture();
        WindowRun.Play("gun-window", _ =>
        {
            ValleyGame.LoadItems();
            game.Play(() => new GameObject("Gun script").AddComponent<Driver>().script = s);
        }, s.input, 2400);

        Assert.True(s.playing, "the game never became playable\n" + string.Join("\n", log.Entries.Take(30)));
        Assert.True(s.inHand, "the number key did not take the rifle in hand: " + s.log);
        Assert.True(s.aimed, "the aim button did not aim: " + s.log);
        foreach (string name in shots) Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, name)), "no screenshot " + name + "; " + s.log);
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

        Texture2D aimed = WindowRun.Picture(shots[0]);
        // The red dot shows in the sight's window at the middle of the view.
        Assert.True(Count(aimed, 600, 680, 320, 420, c => c.R > 60 && c.R > 2 * c.G && c.R > 2 * c.B) > 3, "no red dot at the middle of the view");
        Texture2D menu = WindowRun.Picture(shots[1]);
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

    /// <summary>
    /// Plays the script once the local player stands in the map, step by step as each one takes; each
    /// step presses its key once as it begins and waits on the game clock for what it needs.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        public Script? script;
        private int step;
        private double stepStart, inHandAt;
        private bool pressed;

        private double Elapsed => Time.GameTime - stepStart;

        private void Next()
        {
            step++;
            stepStart = Time.GameTime;
            pressed = false;
        }

        /// <summary>Taps the key the first frame of the step.</summary>
        private void Press(KeyCode key)
        {
            if (pressed) return;
            pressed = true;
            script!.input.Tap(key);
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
                stepStart = Time.GameTime;
                return;
            }
            bool tapped = pressed && !s.input.Tapping;
            if (s.inHand && Equipment.id != Rifle && !s.log.Contains("lost", StringComparison.Ordinal))
                s.lost = "lost the rifle at step " + step + " after " + Elapsed.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s: dead " + (Player.life?.dead ?? false) + ", swimming " + Tarnvel.Movement.isSwimming + "; ";
            s.log = s.lost + "step " + step + " after " + Elapsed.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s, hands " + Equipment.id + ", setup " + Equipment.setup + ", aiming " + Gun.aiming + ", busy " + Equipment.busy;
            var gun = Equipment.useable as Gun;
            switch (step)
            {
                case 0:
                    Press(KeyCode.Alpha1);
                    if (tapped && Equipment.id == Rifle && Equipment.setup && gun is not null && !s.inHand)
                    {
                        s.inHand = true;
                        inHandAt = Time.GameTime;
                    }
                    if (s.inHand && Time.GameTime - inHandAt > 1)
                    {
                        s.input.Shot = "gun-held.png";
                        Next();
                    }
                    break;
                case 1:
                    Press(KeyCode.Mouse1);
                    // Aimed and given time for the arms to line the sight up.
                    if (Gun.aiming && Elapsed > 1)
                    {
                        s.aimed = true;
                        if (Gun.scopePoint is { } point && Look.view is { } view)
                        {
                            s.sightFromEye = Vector3.Distance(point.Position, view.Transform.Position);
                            s.sightAngle = MathF.Acos(Math.Clamp(Vector3.Dot(point.Forward, view.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
                        }
                        s.input.Shot = "gun-aim-sight.png";
                        Next();
                    }
                    break;
                case 2:
                    Press(KeyCode.Mouse0);
                    if (tapped && Elapsed > 0.35)
                    {
                        s.roundsAfterShot = NetworkFix.ParseToInt(Player.inventory!.getItem(0, 0).state.Split('_')[0]);
                        Next();
                    }
                    break;
                case 3:
                    Press(KeyCode.Mouse1);
                    if (tapped && !Gun.aiming) Next();
                    break;
                case 4:
                    Press(KeyCode.R);
                    if (tapped && gun is { reloading: false } && !Equipment.busy && Player.inventory!.getItem(0, 0).state.StartsWith("30_", StringComparison.Ordinal))
                    {
                        s.reloaded = true;
                        Next();
                    }
                    if (Elapsed > 10) Next();
                    break;
                case 5:
                    Press(KeyCode.T);
                    if (Elapsed > 0.5 && gun is { attaching: true })
                    {
                        s.menuOpen = true;
                        s.options = string.Join(";", gun.barOptions.Select(o => o.text));
                        foreach (MyDropdown? d in new[] { gun.buttonMagazine, gun.buttonTactical, gun.buttonBarrel, gun.buttonSight })
                        {
                            if (d is not null && d.GameObject.ActiveInHierarchy) s.dropdowns.Add((d.GameObject.Name, new Vector2(d.Transform.Position.X, d.Transform.Position.Y)));
                        }
                        s.input.Shot = "gun-attachment-menu.png";
                        Next();
                    }
                    if (Elapsed > 3.5) Next();
                    break;
                case 6:
                    if (Elapsed > 0.1) EngineLoop.Quit();
                    break;
            }
        }
    }
}
