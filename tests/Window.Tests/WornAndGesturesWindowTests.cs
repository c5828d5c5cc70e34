/*
 * Runs one long scripted session and judges it afterwards. The test hands a Script to a Driver
 * component placed in the game. Driver.Update works as a state machine, one numbered step at a
 * time, sending input through the script's WindowScript and writing what it saw into the same
 * Script. Once WindowRun.Play returns, the test asserts on those fields and on the saved pictures.
 * The steps depend on their order: both night-vision pictures are taken at midnight, before the
 * charge step brings daylight back.
 */
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The valley played offline in a real window: the arms lag behind a strafe, the wave emote chosen
/// from its panel plays on the player's own arms, the night-vision helmet worn at midnight turns the
/// view blue until its key switches it off, and a timed charge taken by its number key and placed
/// with the fire button lies ticking on the ground, then goes off.
/// </summary>
public sealed class WornAndGesturesWindowTests : IDisposable
{
    // The game's own sun lights the valley, so midnight is dark.
    private const int Helmet = 17, Charge = 16018, Pack = 2005;
    private readonly ValleyGame game = new() { Sun = null, EyeCamera = false, Settle = true, Tick = 900f };

    /// <summary>
    /// xUnit calls this after the test even when an assertion fails, so the game is released on
    /// either outcome.
    /// </summary>
    public void Dispose() => game.Dispose();

    private sealed class Script
    {
        public readonly WindowScript input = new();
        public bool playing, waved, charged, blown;
        /// <summary>
        /// NaN means not sampled yet. It also fails the final check by itself, since NaN &lt; -2 is
        /// false.
        /// </summary>
        public float roll = float.NaN;
        /// <summary>
        /// Starts at a value that is neither expected result (1 and -1), so a step that never ran
        /// cannot pass the comparison.
        /// </summary>
        public int visionOn = -2, visionOff = -2;
        public string log = "";
    }

    [Fact]
    public void The_arms_sway_and_wave_night_vision_tints_the_view_and_a_placed_charge_ticks_then_goes_off()
    {
        var s = new Script();
        string[] shots = ["arms-sway.png", "emote-wave.png", "night-vision-on.png", "night-vision-off.png", "charge-placed.png"];
        WindowRun.Forget(shots);
        using var log = new LogCapture();
        WindowRun.Play("worn-window", _ =>
        {
            ValleyGame.LoadItems();
            // The script is assigned as soon as the component exists, because Update dereferences
            // it without a null check.
            game.Play(() => new GameObject("Worn script").AddComponent<Driver>().script = s);
        }, s.input, 3600);

        // Checked first, since nothing later can hold if the driver never had its first update.
        Assert.True(s.playing, "the game never became playable\n" + string.Join("\n", log.Entries.Take(30)));
        foreach (string name in shots) Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, name)), "no screenshot " + name + "; " + s.log);
        Assert.True(s.roll < -2f, "the arms did not roll with the strafe: " + s.roll);
        Assert.True(s.waved, "the wave did not play on the arms: " + s.log);
        Assert.Equal((1, -1), (s.visionOn, s.visionOff));
        Assert.True(s.charged, "the charge was not placed: " + s.log);
        Assert.True(s.blown, "the charge did not go off: " + s.log);

        (float r, float g, float b) on = Mean(WindowRun.Picture("night-vision-on.png")), off = Mean(WindowRun.Picture("night-vision-off.png"));
        // Two conditions: the worn view gains more than 10 of blue over the unworn one, and its
        // own blue beats its red. Means of blue 90 and red 60 against an unworn blue of 70 pass;
        // an unworn blue of 85 fails.
        Assert.True(on.b > off.b + 10f && on.b > on.r, "night vision is not a bright blue view: on " + on + ", off " + off);
    }

    /// <summary>
    /// Averages each channel over every fourth pixel of a fixed central area: 270 columns by 100
    /// rows, so 27,000 samples. The picture must reach at least x 1176 and y 596.
    /// </summary>
    private static (float, float, float) Mean(Texture2D shot)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = 200; y < 600; y += 4)
            for (int x = 100; x < 1180; x += 4)
            {
                Color32 c = shot.GetPixel(x, y);
                (r, g, b, n) = (r + c.R, g + c.G, b + c.B, n + 1);
            }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    private sealed class Driver : Behaviour
    {
        public Script? script;
        private int step;
        private double stepStart;
        private bool pressed;

        private double Elapsed => Time.GameTime - stepStart;

        /// <summary>
        /// Restarting the clock matters within a frame too: a step that has just advanced then sees
        /// Elapsed at 0, so the timeout check below it cannot skip a second step.
        /// </summary>
        private void Next()
        {
            step++;
            stepStart = Time.GameTime;
            pressed = false;
        }

        /// <summary>
        /// Steps call this every frame; the latch lets one tap through until Next clears it.
        /// </summary>
        private void Press(KeyCode key)
        {
            if (pressed) return;
            pressed = true;
            script!.input.Tap(key);
        }

        private static bool ChargeStands()
        {
            foreach (BarricadesRegion region in SpawnBarricades.regions)
                foreach (ServerBarricade record in region.barricades)
                    if (record.id == Charge) return true;
            return false;
        }

        protected override void Update()
        {
            Script s = script!;
            // The first update only prepares: the grid is sized for the pack before items go in,
            // and the step clock starts last.
            if (!s.playing)
            {
                s.playing = true;
                Inventory grid = Player.inventory!;
                Player.clothes!.backpack = Pack;
                grid.resize(BagSize.getWidth(Pack), BagSize.getHeight(Pack), BagSize.getCapacity(Pack));
                grid.setItem(0, 0, new ClientItem(Charge, 1, ""));
                grid.setItem(1, 1, new ClientItem(Helmet, 1, ""));
                Look.pitch = 5f;
                stepStart = Time.GameTime;
                return;
            }
            // Overwritten each frame, so a failing assertion reports the state at the last update.
            s.log = "step " + step + " after " + Elapsed.ToString("0.00", CultureInfo.InvariantCulture) + " s, emote " + EmoteUI.state + ", play '" + Viewmodel.playID
                + "', hands " + Equipment.id + ", setup " + Equipment.setup + ", hint '" + Interact.hint + "'";
            switch (step)
            {
                case 0:
                    if (Elapsed > 1) Next();
                    break;
                case 1:
                    // Strafing left, the arms roll after the step.
                    s.input.Hold(KeyCode.A);
                    // Sampled once, while the key is still down; it is let go only after 1.1 s.
                    if (Elapsed > 0.9 && float.IsNaN(s.roll))
                    {
                        s.roll = Viewmodel.swayRoll;
                        s.input.Shot = "arms-sway.png";
                    }
                    if (Elapsed > 1.1)
                    {
                        s.input.Let(KeyCode.A);
                        Next();
                    }
                    break;
                case 2:
                    if (Elapsed > 1) Press(KeyCode.G);
                    // The click waits until the panel is open and the button can be hit. This step
                    // has no timeout of its own.
                    if (EmoteUI.state && EmoteUI.waveButton is { } wave && WindowScript.Clickable(wave.GameObject))
                    {
                        s.input.Click(wave.GameObject);
                        Next();
                    }
                    break;
                case 3:
                    if (Viewmodel.playID == "wave" && Elapsed > 0.6 && !s.waved)
                    {
                        s.waved = true;
                        s.input.Shot = "emote-wave.png";
                    }
                    // Waits for the gesture to finish before moving on. If it never plays, the 8 s
                    // limit goes on with waved still false.
                    if (s.waved && Viewmodel.playID.Length == 0) Next();
                    if (Elapsed > 8) Next();
                    break;
                case 4:
                    // Midnight, and the helmet put on.
                    if (Elapsed < 0.1) break;
                    if (!pressed)
                    {
                        pressed = true;
                        Tarnvel.Sun.localTick = 0f;
                        Tarnvel.Sun.tool?.TimeTick(0f);
                        Player.clothes!.changeHat(Helmet);
                    }
                    if (Elapsed > 1.5)
                    {
                        s.visionOn = Tarnvel.Sun.visionMode;
                        s.input.Shot = "night-vision-on.png";
                        Next();
                    }
                    break;
                case 5:
                    if (Elapsed > 0.3) Press(InputSettings.nvgKey);
                    if (Elapsed > 1.2)
                    {
                        s.visionOff = Tarnvel.Sun.visionMode;
                        s.input.Shot = "night-vision-off.png";
                        Next();
                    }
                    break;
                case 6:
                    // The pause holds daylight back until after the night-vision-off picture has
                    // been requested.
                    if (Elapsed < 0.3) break;
                    if (!pressed)
                    {
                        Tarnvel.Sun.localTick = 900f;
                        Tarnvel.Sun.tool?.TimeTick(0f);
                        // Press sets the latch itself; setting it beforehand, as the midnight step
                        // does, would swallow this tap.
                        Press(KeyCode.Alpha1);
                    }
                    if (Equipment.id == Charge && Equipment.setup && Equipment.useable is Tarnvel.Barricade)
                    {
                        Look.pitch = 50f;
                        Next();
                    }
                    if (Elapsed > 6) Next();
                    break;
                case 7:
                    if (Elapsed > 1) Press(KeyCode.Mouse0);
                    if (ChargeStands() && !s.charged)
                    {
                        s.charged = true;
                        // Restarts the clock at placement. The fire button waits for 1 s, so
                        // without this the picture would be requested at once; a charge seen at
                        // 1.4 s is pictured after about 2.4 s.
                        stepStart = Time.GameTime;
                    }
                    if (s.charged && Elapsed > 1)
                    {
                        s.input.Shot = "charge-placed.png";
                        Next();
                    }
                    if (!s.charged && Elapsed > 8) Next();
                    break;
                case 8:
                    // The explosion is inferred from the charge's record disappearing, which
                    // counts only after it was seen standing.
                    if (s.charged && !ChargeStands()) s.blown = true;
                    // && binds first: quits 1.5 s into the step if the charge is gone by then,
                    // otherwise once it goes, and after 10 s regardless.
                    if (s.blown && Elapsed > 1.5 || Elapsed > 10) EngineLoop.Quit();
                    break;
            }
        }
    }
}
