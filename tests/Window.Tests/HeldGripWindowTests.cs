using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// Every class of held item taken in hand by its number key in the Valley, as the player sees it at
/// rest after its equip clip: one picture each ("held-ID.png"), so that a person can see the hand
/// closes round what it holds; something of every item is in sight.
/// </summary>
public sealed class HeldGripWindowTests : IDisposable
{
    /// <summary>One item of every held class: guns, bow, melee, tools, consumables, throwables, papers, placeables and wearables.</summary>
    public static readonly int[] Items =
    [
        7009, 7000, 7001, 7004, 7007, 8000, 8003, 8002, 8001, 8017, 13000, 14021, 15002, 23007, 28000, 21050,
        16000, 17001, 4002, 2001, 20000, 21000, 21001, 21002, 24000, 22000, 26000, 27000,
    ];

    private readonly ValleyGame game = new() { Sun = null, Tick = 1000f, EyeCamera = false, FreezeRig = true, Settle = true };

    public void Dispose() => game.Dispose();

    [Fact]
    public void Every_held_class_shows_in_the_hand_that_grips_it()
    {
        var run = new Run();
        WindowRun.Forget(Items.Select(Name));
        using var log = new LogCapture();
        WindowRun.Play("held-grips", _ =>
        {
            ValleyGame.LoadItems();
            game.Play(() => new GameObject("Grips").AddComponent<Holder>().run = run);
        }, run.Input, 8000);

        string trace = run.Log + "\n" + string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error).Take(20).Select(e => e.Message));
        Assert.True(run.Done, "stopped at " + run.At + ": " + trace);
        foreach (int id in Items) Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, Name(id))), "no picture of " + id + ": " + trace);
        Assert.Empty(run.NotHeld);
        Assert.Empty(run.OutOfSight);
    }

    private static string Name(int id) => "held-" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    private sealed class Run
    {
        public readonly WindowScript Input = new();
        public readonly List<int> NotHeld = [];
        public readonly List<int> OutOfSight = [];
        public string Log = "";
        public int At = -1;
        public bool Done;
    }

    /// <summary>Puts each item in the first hot-bar cell, takes it in hand with the key, waits for the equip clip, takes the picture, puts it away.</summary>
    private sealed class Holder : Behaviour
    {
        public Run? run;
        /// <summary>Game time the arms stand after the equip clip, beyond their fade to rest.</summary>
        private const double RestSeconds = Viewmodel.FADE + 0.1;

        private int index, phase, waited;
        private double since, restingSince = -1;

        protected override void Start()
        {
            Player.clothes!.shirt = 4002;
            Viewmodel.wear();
            // Morning light from behind the right shoulder, the view a little down over the meadow.
            Look.pitch = Look.pitchReal = 8f;
            since = Time.GameTime;
        }

        protected override void Update()
        {
            Run r = run!;
            if (r.Done) return;
            double elapsed = Time.GameTime - since;
            int id = Items[index];
            r.At = id;
            switch (phase)
            {
                case 0:
                    Player.inventory!.setItem(0, 0, new ClientItem(id, 1, ItemState.getState(id)));
                    r.Input.Tap(KeyCode.Alpha1);
                    Next();
                    break;
                case 1:
                    // The equip clip is over once the hands are set up again; the arms then fade to rest.
                    bool clipDone = Equipment.id == id && Equipment.setup && !Equipment.busy;
                    if (!clipDone) restingSince = -1;
                    else if (restingSince < 0) restingSince = Time.GameTime;
                    if (clipDone && Time.GameTime - restingSince >= RestSeconds)
                    {
                        Next();
                        goto case 2;
                    }
                    if (elapsed > 6)
                    {
                        r.NotHeld.Add(id);
                        Next();
                    }
                    break;
                case 2:
                    // Something of the item is in sight, or the picture would only show empty hands.
                    if (Equipment.model is not { } held || Look.main is not { } eye || !held.GetComponentsInChildren<MeshRenderer>().Any(m => eye.ShouldDraw(m.WorldBounds, m.GameObject.Layer)))
                        r.OutOfSight.Add(id);
                    r.Input.Shot = Name(id);
                    Next();
                    break;
                case 3:
                    // The picture asked for is taken at the end of the next frame: the item stays in hand until
                    // its file is there (a picture that never comes is missed after a while, and the test says so).
                    if (!File.Exists(Path.Combine(WindowRun.ScreenshotFolder, Name(id))) && ++waited < 30) return;
                    waited = 0;
                    Equipment.dequip();
                    Player.inventory!.setItem(0, 0, new ClientItem());
                    Next();
                    goto case 4;
                case 4:
                    // The next item may be taken only half a second of real time after the last choice; the
                    // equip clip and the rest since then took longer, and game time never runs ahead of real time.
                    phase = 0;
                    if (++index == Items.Length)
                    {
                        r.Done = true;
                        EngineLoop.Quit();
                        break;
                    }
                    id = Items[index];
                    r.At = id;
                    goto case 0;
            }
        }

        private void Next()
        {
            phase++;
            since = Time.GameTime;
        }
    }
}
