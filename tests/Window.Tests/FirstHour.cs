using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Items;
using Tarnvel;
using static Corvanth.Window.Tests.RealInputAim;

namespace Corvanth.Window.Tests;

/// <summary>
/// The player of <see cref="FirstHourWindowTests"/>: one routine that waits for each screen to stand,
/// then clicks, presses or walks as a player would, with the X server's pointer and keys only. What it
/// saw is kept in its fields for the test to assert once the window has closed. A step that waits in
/// vain ends the run with a picture of where it stood.
/// </summary>
internal sealed class FirstHour : Behaviour
{
    public static readonly string[] Pictures =
    [
        "first-hour-title.png", "first-hour-create.png", "first-hour-spawn.png", "first-hour-dead.png", "first-hour-respawned.png",
        "first-hour-gun.png", "first-hour-loaded.png", "first-hour-zombie.png", "first-hour-killed.png", "first-hour-car-seat.png",
        "first-hour-driving.png", "first-hour-paused.png", "first-hour-keys.png", "first-hour-graphics.png", "first-hour-settings.png",
        "first-hour-back.png", "first-hour-food.png", "first-hour-blueprints.png", "first-hour-crafting.png", "first-hour-crafted.png",
    ];

    /// <summary>Taken only when the world's loot drew something the hands craft from.</summary>
    public static readonly string[] CraftingPictures = ["first-hour-crafting.png", "first-hour-crafted.png"];

    private const ulong KeyW = 0x77, KeyS = 0x73, KeyA = 0x61, KeyD = 0x64, KeyF = 0x66, KeyR = 0x72, Key1 = 0x31, KeySpace = 0x20, KeyTab = 0xff09;

    // A fresh world whose loot drew no gun with its magazine anywhere a player can walk is left for another new one, as often as this.
    private const int Worlds = 3;

    public readonly List<string> Log = [];
    /// <summary>How a road that a zombie ended says so.</summary>
    public const string KilledByZombie = "a zombie killed the player";

    /// <summary>How a road whose gun's loot held too few rounds for its zombies ends.</summary>
    public const string OutOfRounds = "out of rounds";

    public string Failed = "";
    public bool Done, ZombieKilled, BedOffered, Loaded;
    public float GunInHandAfter = float.NaN, CarMoved;
    public int HealthAfterZombie = -1, GunId = -1, Kills, HeldLeft = -2, HeldBack = -3;
    public readonly List<string> SettingsScreens = [];
    public string BagLeft = "", BagBack = "", Ate = "", Crafted = "", RecipesShown = "";
    public int FedBy;
    public Vector3 LeftAt, BackAt;

    private readonly HashSet<int> knownWorlds = [];
    private int world = -1;
    private string? shot;

    private static float Now => Time.RealtimeSinceStartup;

    private bool Stopped => Failed.Length > 0;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start() => StartCoroutine(Run());

    private int lastHealth = -1;

    // Every bite noted, with the nearest zombie, so a death on the road says where it came from.
    protected override void LateUpdate()
    {
        if (Player.life is not { } life || Player.modelTransform is not { } me)
        {
            lastHealth = -1;
            return;
        }
        if (lastHealth >= 0 && life.health < lastHealth)
            Note($"bitten to {life.health} at {Flat2(me.Position)}; nearest zombie {(NearestZombie(me.Position) is { } z ? Flat(z.Transform.Position, me.Position).ToString("0.0", CultureInfo.InvariantCulture) + " m" : "none")}");
        lastHealth = life.health;
    }

    public string? TakeShot()
    {
        string? wanted = shot;
        shot = null;
        return wanted is null ? null : Path.Combine(WindowRun.ScreenshotFolder, wanted);
    }

    /// <summary>Every key and button the road may hold, let go.</summary>
    public static void LetGo()
    {
        FakeInput.KeyUp(KeyW);
        FakeInput.KeyUp(KeyS);
        FakeInput.KeyUp(KeyA);
        FakeInput.KeyUp(KeyD);
        FakeInput.Release();
    }

    private void Fail(string why)
    {
        if (Stopped) return;
        Failed = $"{why} (scene {Level.currentSceneName}, at {Player.modelTransform?.Position}, facing {Look.yaw:0}, pointer {Input.MousePosition} locked {ScreenBroker.lockCursor}, " +
            $"held {Equipment.id} busy {Equipment.busy}, grounded {Tarnvel.Movement.isGrounded}, pause {PauseUI.state}, dialogs {DialogBuilder.AnyIsOpen()}, hint \"{GameUI.hint}\")";
        shot = "first-hour-stopped.png";
    }

    private void Note(string line) => Log.Add($"{Now:0.0} s: {line}");

    /// <summary>The whole road, and the window closes when it ends, however it ends.</summary>
    private IEnumerator Run()
    {
        yield return Road();
        LetGo();
        for (int i = 0; i < 5; i++) yield return null;
        EngineLoop.Quit();
    }

    private IEnumerator Road()
    {
        // The first start: the analytics question, the guest login, the title.
        yield return Click("the consent question", () => RealInputRoad.ConsentNo() is not null, RealInputRoad.ConsentNo);
        if (Stopped) yield break;
        yield return Click("the guest login", RealInputRoad.InLogin, () => RealInputRoad.Widget("Login_Panel", LoginScreen.GuestButtonName));
        if (Stopped) yield break;

        ServerItem? gun = null, magazine = null;
        for (int attempt = 1; attempt <= Worlds && gun is null; attempt++)
        {
            yield return NewWorld(attempt == 1);
            if (Stopped) yield break;
            yield return Picture(Pictures[2]);
            (gun, magazine, float walk) = NearestGun();
            Vector3 spawn = Player.modelTransform!.Position;
            if (gun is not null)
            {
                Note($"world {world}: spawned at {Flat2(spawn)}; nearest gun {ItemName.getName(gun.id)} at {Flat2(gun.position)}, {Flat(spawn, gun.position):0} m away, {walk:0} m to walk, with {magazine!.amount - 1} rounds beside it");
                break;
            }
            Note($"world {world}: spawned at {Flat2(spawn)}; its loot drew no gun with its magazine where a player walks");
            gun = null;
            if (attempt == Worlds)
            {
                Fail($"none of {Worlds} new worlds drew a gun with its magazine");
                yield break;
            }
            yield return Leave();
            if (Stopped) yield break;
        }

        // Dead by the pause menu's Reset, the death screen without a bed, and up again somewhere.
        yield return DieAndRespawn();
        if (Stopped) yield break;

        // From where the respawn put the player, the nearest gun again.
        (ServerItem? near, ServerItem? beside, float nearWalk) = NearestGun();
        if (near is not null) (gun, magazine) = (near, beside);
        Note($"from the respawn: the {ItemName.getName(gun!.id)} at {Flat2(gun.position)}, {nearWalk:0} m to walk");
        yield return TakeGun(gun, magazine!);
        if (Stopped) yield break;
        yield return KillZombie();
        if (Stopped) yield break;
        yield return Eat();
        if (Stopped) yield break;
        yield return Craft();
        if (Stopped) yield break;
        yield return Drive();
        if (Stopped) yield break;
        yield return SettingsScreensFromPause();
        if (Stopped) yield break;

        LeftAt = Player.modelTransform!.Position;
        BagLeft = Player.inventory!.Serial();
        HeldLeft = Equipment.id;
        yield return Click("Leave", Paused, () => PauseUI.leaveButton?.GameObject);
        if (Stopped) yield break;
        yield return PlayWorld(world);
        if (Stopped) yield break;
        BackAt = Player.modelTransform!.Position;
        BagBack = Player.inventory!.Serial();
        HeldBack = Equipment.id;
        Note($"back in world {world} at {Flat2(BackAt)}; bag {BagBack}");
        yield return Picture(Pictures[15]);
        Done = true;
    }

    // ---- Menus ----

    private static bool Paused() => InWorldNow() && PauseUI.state && PauseUI.container?.IsActive() == true && !DialogBuilder.AnyIsOpen();

    /// <summary>A new world on the Valley from the title: Play, Single player, Create, Create, its row and Play.</summary>
    private IEnumerator NewWorld(bool first)
    {
        yield return Settled("the title", RealInputRoad.AtTitle);
        if (Stopped) yield break;
        if (first) yield return Picture(Pictures[0]);
        yield return Click("Play", RealInputRoad.AtTitle, () => RealInputRoad.Widget(TitleUI.TitlePanel, "Play_Button"));
        if (Stopped) yield break;
        yield return Click("Single player", () => PlayUI.state, () => RealInputRoad.Widget(PlayUI.PanelName, "Singleplayer_Button"));
        if (Stopped) yield break;
        yield return Click("Create in the world list", () => RealInputRoad.Shown(SelectWorldUI.PanelName), () => RealInputRoad.Widget(SelectWorldUI.PanelName, "Create_Button"));
        if (Stopped) yield break;
        yield return Settled("the new world's screen", () => RealInputRoad.Shown(CreateWorldUI.PanelName));
        if (Stopped) yield break;
        if (first) yield return Picture(Pictures[1]);
        int rows = SelectWorldUI.rows.Count;
        yield return Click("Create", () => RealInputRoad.Shown(CreateWorldUI.PanelName), () => RealInputRoad.Widget(CreateWorldUI.PanelName, "Create_Button"));
        if (Stopped) yield break;
        yield return Settled("the new world's row", () => SelectWorldUI.rows.Count == rows + 1 && !RealInputRoad.Shown(CreateWorldUI.PanelName));
        if (Stopped) yield break;
        yield return SelectAndPlay(id => !knownWorlds.Contains(id));
        if (Stopped) yield break;
        knownWorlds.Add(world);
    }

    /// <summary>The saved world again from the title.</summary>
    private IEnumerator PlayWorld(int id)
    {
        yield return Click("Play again", RealInputRoad.AtTitle, () => RealInputRoad.Widget(TitleUI.TitlePanel, "Play_Button"));
        if (Stopped) yield break;
        yield return Click("Single player again", () => PlayUI.state, () => RealInputRoad.Widget(PlayUI.PanelName, "Singleplayer_Button"));
        if (Stopped) yield break;
        yield return Settled("the world list", () => RealInputRoad.Shown(SelectWorldUI.PanelName) && SelectWorldUI.rows.Count > 0);
        if (Stopped) yield break;
        yield return SelectAndPlay(w => w == id);
    }

    /// <summary>Clicks the world list's rows in turn until the one wanted is selected, then Play, and waits for the world.</summary>
    private IEnumerator SelectAndPlay(Func<int, bool> wanted)
    {
        for (int row = 0; ; row++)
        {
            if (row >= SelectWorldUI.rows.Count)
            {
                Fail("no row of the world list is the world wanted");
                yield break;
            }
            int at = row;
            yield return Click("world row " + at, () => RealInputRoad.Shown(SelectWorldUI.PanelName) && at < SelectWorldUI.rows.Count, () => SelectWorldUI.rows[at]);
            if (Stopped) yield break;
            yield return Settled("the row's selection", () => SelectWorldUI.selectedSaveInfo is not null);
            if (Stopped) yield break;
            if (wanted(SelectWorldUI.selectedSaveInfo!.id)) break;
        }
        world = SelectWorldUI.selectedSaveInfo!.id;
        yield return Click("Play the world", () => SelectWorldUI.selectedSaveInfo is not null, () => RealInputRoad.Widget(SelectWorldUI.PanelName, "Play_Button"));
        if (Stopped) yield break;
        yield return Settled("the world", InWorldNow, 120f);
    }

    /// <summary>Escape, and the pause menu's Leave back to the title.</summary>
    private IEnumerator Leave()
    {
        yield return Press("Escape", InWorldNow, FakeInput.EscapeKey, Paused);
        if (Stopped) yield break;
        yield return Click("Leave", Paused, () => PauseUI.leaveButton?.GameObject);
    }

    /// <summary>
    /// The level stands with the local player alive on the ground, the pointer taken for looking, the
    /// bag and the world's loot and creatures in, and the busy overlay gone.
    /// </summary>
    private static bool InWorldNow() =>
        Level.currentSceneName == GameScenes.Game && Level.isReady && Player.modelTransform is not null && Player.life is { dead: false } &&
        !LoadingScreen.loading && Player.inventory is { loaded: true } && SpawnItems.tool is { ready: true } && SpawnAnimals.tool is { ready: true } &&
        Tarnvel.Movement.isGrounded && Now - Player.spawned > 1f;

    private IEnumerator DieAndRespawn()
    {
        yield return Press("Escape", InWorldNow, FakeInput.EscapeKey, Paused);
        if (Stopped) yield break;
        yield return Click("Reset", Paused, () => RealInputRoad.Widget(PauseUI.PanelName, "Reset_Button"));
        if (Stopped) yield break;
        yield return Click("Yes", () => PauseUI.yesButton?.GameObject.ActiveInHierarchy == true, () => RealInputRoad.Widget(PauseUI.PanelName, "Yes_Button"));
        if (Stopped) yield break;
        yield return Settled("the death screen", () => Player.life is { dead: true } && GameUI.deadPanel?.IsActive() == true);
        if (Stopped) yield break;
        BedOffered = GameUI.bedButton?.GameObject.ActiveInHierarchy == true;
        yield return Picture(Pictures[3]);
        yield return Click("Respawn", () => GameUI.deadPanel?.IsActive() == true, () => RealInputRoad.Widget("Dead_Panel", "Respawn_Button"));
        if (Stopped) yield break;
        yield return Settled("the respawn", InWorldNow, 60f);
        if (Stopped) yield break;
        Note($"respawned at {Flat2(Player.modelTransform!.Position)}");
        yield return Picture(Pictures[4]);
    }

    /// <summary>Escape, then Keys, Graphics and Settings from the pause menu, each closed with its close button back to the menu.</summary>
    private IEnumerator SettingsScreensFromPause()
    {
        yield return Press("Escape", InWorldNow, FakeInput.EscapeKey, Paused);
        if (Stopped) yield break;
        yield return Picture(Pictures[11]);
        foreach ((string button, string picture) in new[] { ("Keys_Button", Pictures[12]), ("Graphics_Button", Pictures[13]), ("Settings_Button", Pictures[14]) })
        {
            yield return Click(button, Paused, () => RealInputRoad.Widget(PauseUI.PanelName, button));
            if (Stopped) yield break;
            yield return Settled(button + "'s screen", () => TopDialog() is not null);
            if (Stopped) yield break;
            DialogPanel screen = TopDialog()!;
            SettingsScreens.Add(screen.window?.FindObject(DialogBuilder.TitleName)?.GetComponentInChildren<Text>(true)?.Value ?? button);
            yield return Picture(picture);
            yield return Click(button + "'s close button", () => screen.IsOpen(), () => screen.window?.Transform.FindDeep(DialogBuilder.CloseName)?.GameObject);
            if (Stopped) yield break;
            yield return Settled("the pause menu after " + button, Paused);
            if (Stopped) yield break;
        }
    }

    private static DialogPanel? TopDialog() => DialogBuilder.panels.LastOrDefault(p => p.IsOpen() && p.window is not null);

    // ---- Steps ----

    /// <summary>Waits until the screen has stood for a little over its fade (and a few frames).</summary>
    private IEnumerator Settled(string what, Func<bool> ready, float seconds = 45f)
    {
        float start = Now, since = 0f;
        int frames = 0;
        while (true)
        {
            bool now;
            try
            {
                now = ready();
            }
            catch (Exception e)
            {
                Note($"looking for {what}: {e.Message}");
                now = false;
            }
            if (!now) frames = 0;
            else
            {
                if (frames++ == 0) since = Now;
                if (frames >= 3 && Now - since >= 0.6f) yield break;
            }
            if (Now - start > seconds)
            {
                Fail("waited in vain for " + what);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Once the screen stands and the widget can be clicked, the pointer to its middle and a click.</summary>
    private IEnumerator Click(string what, Func<bool> ready, Func<GameObject?> target)
    {
        yield return Settled(what, () => ready() && RealInputRoad.Clickable(target()));
        if (Stopped) yield break;
        RealInputRoad.ClickAt(target()!);
        Note("clicked " + what);
        yield return null;
    }

    /// <summary>A key pressed once the screen stands, again a second later until what it does is seen.</summary>
    private IEnumerator Press(string what, Func<bool> ready, ulong key, Func<bool> done)
    {
        yield return Settled(what, ready);
        if (Stopped) yield break;
        float start = Now, pressed = float.MinValue;
        while (!done())
        {
            if (Now - start > 10f)
            {
                Fail(what + " did nothing");
                yield break;
            }
            if (Now - pressed > 1.5f)
            {
                FakeInput.QuickKey(key);
                pressed = Now;
            }
            yield return null;
        }
        Note("pressed " + what);
    }

    private IEnumerator Picture(string name)
    {
        shot = name;
        for (int i = 0; i < 3; i++) yield return null;
    }

    private IEnumerator Until(string what, Func<bool> condition, float seconds)
    {
        float start = Now;
        while (!condition())
        {
            if (Now - start > seconds)
            {
                Fail("waited in vain for " + what);
                yield break;
            }
            yield return null;
        }
    }

    // ---- The gun and the zombie ----

    /// <summary>
    /// The gun of the world's loot, with a magazine of rounds beside it, that is the shortest walk from
    /// the player along the walking graph, one no zombie stands by before any other (a newcomer's first
    /// gun is not the one a pack guards); none when no such pair lies where the graph leads.
    /// </summary>
    private (ServerItem? Gun, ServerItem? Magazine, float Walk) NearestGun()
    {
        Vector3 me = Player.modelTransform!.Position;
        (ServerItem? gun, ServerItem? magazine, float walk, float score) best = (null, null, float.MaxValue, float.MaxValue);
        var path = new NavPath();
        var seen = new List<string>();
        foreach (ItemsRegion region in SpawnItems.regions)
        foreach (ServerItem item in region.items)
        {
            if (ItemType.getType(item.id) != (int)EItemType.gun) continue;
            ServerItem? beside = region.items.FirstOrDefault(m => ItemType.getType(m.id) == (int)EItemType.magazine && m.amount > 1 &&
                AmmoStats.getGunCompatible(item.id, m.id) && Vector3.Distance(m.position, item.position) < 0.05f);
            bool reached = Navigation.FindPath(me, item.position, path) && path.Corners.Count > 0 && Flat(path.Corners[^1], item.position) <= 1.2f;
            bool guarded = NearestZombie(item.position) is { } z && Flat(z.Transform.Position, item.position) < 25f;
            string with = string.Join(",", region.items.Where(m => m != item && Vector3.Distance(m.position, item.position) < 0.05f).Select(m => m.id + "x" + m.amount));
            seen.Add($"{ItemName.getName(item.id)} at {Flat2(item.position)} [{with}]{(beside is null ? " without a loaded magazine" : "")}{(reached ? "" : " off the walking graph")}{(guarded ? " by a zombie" : "")}");
            if (beside is null || !reached) continue;
            float length = 0f;
            Vector3 from = me;
            foreach (Vector3 corner in path.Corners)
            {
                length += Flat(from, corner);
                from = corner;
            }
            // Rounds enough for a zombie or two, in the gun and the magazine (a magazine's amount is its rounds and one).
            int rounds = (GunState.TryRead(item.state, out GunState state) ? state.rounds : 0) + beside.amount - 1;
            float score = length + (guarded ? 1000f : 0f) + (rounds < 8 ? 500f : 0f);
            if (score < best.score) best = (item, beside, length, score);
        }
        Note("guns in the world: " + (seen.Count == 0 ? "none" : string.Join("; ", seen)));
        return (best.gun, best.magazine, best.walk);
    }

    private IEnumerator TakeGun(ServerItem gun, ServerItem magazine)
    {
        float spawned = Player.spawned;
        GunId = gun.id;
        Vector3 me = Player.modelTransform!.Position;
        Note($"walking {Flat(me, gun.position):0} m (straight) from {Flat2(me)} to the {ItemName.getName(gun.id)} at {Flat2(gun.position)}");
        yield return WalkTo(gun.position, 1.4f, 240f);
        if (Stopped) yield break;
        Note($"at the {ItemName.getName(gun.id)} after {Now - spawned:0} s");
        yield return PickUp(gun, magazine);
        if (Stopped) yield break;

        // In hand by its hot-bar key.
        Point2 cell = Player.inventory!.search(gun.id);
        if (cell.y != 0 || cell.x is < 0 or > 5)
        {
            Fail($"the gun lies at {cell.x},{cell.y}, off the hot bar");
            yield break;
        }
        yield return InHand(gun.id, "the gun to come in hand");
        if (Stopped) yield break;
        GunInHandAfter = Now - spawned;
        Note($"{ItemName.getName(gun.id)} in hand {GunInHandAfter:0} s after the spawn, {Rounds()} rounds in it");
        yield return Picture(Pictures[5]);
        // A zombie already at hand is shot before the magazine goes in.
        if (Threat() is { } zombie)
        {
            yield return Fight(zombie, Pictures[7]);
            if (Stopped) yield break;
        }

        // R loads the magazine found beside it, unless the gun is full already: then it is loaded once rounds have gone.
        magazineId = magazine.id;
        if (Rounds() < AmmoStats.getCapacity(gun.id, magazineId)) yield return Load();
    }

    private int magazineId = -1;

    /// <summary>R, and the magazine from the bag goes into the gun in hand.</summary>
    private IEnumerator Load()
    {
        string bag = Player.inventory!.Serial();
        int before = Rounds();
        FakeInput.QuickKey(KeyR);
        yield return Until("R to load the magazine", () => Player.inventory!.Serial() != bag && Rounds() >= 0 && Equipment.setup && !Equipment.busy, 10f);
        if (Stopped) yield break;
        Loaded = true;
        Note($"R loaded the magazine: {before} rounds before, {Rounds()} now");
        yield return Picture(Pictures[6]);
    }

    /// <summary>The hot-bar key of the item's cell, again while the hand is still busy with something else, until the item is in hand.</summary>
    private IEnumerator InHand(int id, string what)
    {
        float start = Now, pressed = float.MinValue;
        while (!(Equipment.id == id && Equipment.setup && !Equipment.busy))
        {
            Point2 cell = Player.inventory!.search(id);
            if (Now - start > 12f || cell.y != 0 || cell.x is < 0 or > 5)
            {
                Fail($"waited in vain for {what} (its cell {cell.x},{cell.y})");
                yield break;
            }
            if (!Equipment.busy && Now - pressed > 2f)
            {
                FakeInput.QuickKey(Key1 + (ulong)cell.x);
                pressed = Now;
            }
            yield return null;
        }
    }

    private static int Count(int id)
    {
        int n = 0;
        Inventory bag = Player.inventory!;
        for (int x = 0; x < bag.width; x++)
        for (int y = 0; y < bag.height; y++)
            if (bag.getItem(x, y) is { } cell && cell.id == id && cell.amount > 1) n++;
        return n;
    }

    private IEnumerator KillZombie()
    {
        AI? zombie = NearestZombie(Player.modelTransform!.Position);
        if (zombie is null)
        {
            Fail("no zombie stands in the world");
            yield break;
        }
        Note($"the nearest zombie stands {Flat(zombie.Transform.Position, Player.modelTransform.Position):0} m away");
        yield return Fight(zombie, Pictures[7]);
        if (Stopped) yield break;
        ZombieKilled = true;
        for (int i = 0; i < 15; i++) yield return null;
        yield return Picture(Pictures[8]);
        HealthAfterZombie = Player.life!.health;
        Note($"health {HealthAfterZombie} after the zombie");
        if (!Loaded && Count(magazineId) > 0) yield return Load();
    }

    /// <summary>Towards the zombie along the walking graph until it is near and in sight, then shot at its body until it falls.</summary>
    private IEnumerator Fight(AI zombie, string? firstShot)
    {
        FakeInput.KeyUp(KeyW);
        float start = Now, clickedAt = float.MinValue;
        int shots = 0, roundsAtClick = -1;
        bool sidestepping = false;
        var path = new NavPath();
        float pathAt = float.MinValue;
        var corners = new List<Vector3>();
        while (!zombie.dead)
        {
            if (Now - start > 150f)
            {
                Fail($"the zombie stood after {shots} shots, at {zombie.Transform.Position}");
                yield break;
            }
            if (Player.life is not { dead: false })
            {
                Fail($"{KilledByZombie} after {shots} shots");
                yield break;
            }
            Vector3 eye = Look.main!.Transform.Position, body = Body(zombie);
            float distance = Vector3.Distance(eye, body);
            bool seen = InSight(eye, body);
            // At arm's length behind something (a crawler beyond a crate): round it sideways, shooting as it shows.
            bool round = !seen && distance < 4f;
            if (round != sidestepping)
            {
                sidestepping = round;
                if (round) FakeInput.KeyDown(KeyA);
                else FakeInput.KeyUp(KeyA);
            }
            if (distance > 14f || (!seen && !round))
            {
                if (Now - pathAt > 2f)
                {
                    pathAt = Now;
                    corners.Clear();
                    if (Navigation.FindPath(Player.modelTransform!.Position, zombie.Transform.Position, path)) corners.AddRange(path.Corners);
                    corners.Add(zombie.Transform.Position);
                }
                while (corners.Count > 1 && Flat(Player.modelTransform!.Position, corners[0]) < 0.8f) corners.RemoveAt(0);
                FakeInput.KeyDown(KeyW);
                Steer(corners[0], yawOnly: true);
                yield return null;
                continue;
            }
            FakeInput.KeyUp(KeyW);
            Steer(body, yawOnly: false);
            if (Rounds() == 0)
            {
                if (Count(magazineId) == 0)
                {
                    Fail($"{OutOfRounds} after {shots} shots; the zombie has {zombie.s.health} health");
                    yield break;
                }
                yield return Load();
                if (Stopped) yield break;
                continue;
            }
            // As a player aims, at the head: within its half width.
            if (OffBy(body) < Math.Clamp(MathF.Atan2(0.1f, distance) * 180f / MathF.PI, 0.5f, 2f) && (Rounds() != roundsAtClick || Now - clickedAt > 0.6f))
            {
                if (shots == 0 && firstShot is not null) shot = firstShot;
                roundsAtClick = Rounds();
                clickedAt = Now;
                FakeInput.QuickClick();
                shots++;
                Note($"shot {shots} at {distance:0.0} m, {OffBy(body):0.0} degrees off: zombie health {zombie.s.health}");
            }
            yield return null;
        }
        FakeInput.KeyUp(KeyW);
        FakeInput.KeyUp(KeyA);
        Kills++;
        Note($"the zombie fell after {shots} shots; health {Player.life?.health}");
    }

    /// <summary>A zombie this near, with the gun in hand, is shot before the walk goes on, as a player turns on what bites him.</summary>
    private AI? Threat()
    {
        if (GunId < 0 || Equipment.id != GunId || Player.modelTransform is not { } me) return null;
        return NearestZombie(me.Position) is { } z && Flat(z.Transform.Position, me.Position) < 9f ? z : null;
    }

    /// <summary>Nothing of the world's ground, buildings or cars between the eye and the zombie's body.</summary>
    private static bool InSight(Vector3 eye, Vector3 body)
    {
        Vector3 d = body - eye;
        return !Physics.Raycast(eye, Vector3.Normalize(d), out RaycastHit _, MathF.Max(0f, d.Length() - 0.4f), RayMasks.RAYBLOCK);
    }

    private static int Rounds()
    {
        if (Player.inventory is not { } bag || Equipment.equipped.x < 0) return -1;
        ClientItem held = bag.getItem(Equipment.equipped.x, Equipment.equipped.y);
        return GunState.TryRead(held.state, out GunState gun) ? gun.rounds : -1;
    }

    // ---- Something to eat ----

    private static bool Edible(int id) => ItemType.getType(id) is (int)EItemType.food or (int)EItemType.water;

    /// <summary>
    /// Something to eat or drink from the world's loot, taken and consumed from the hand with the left
    /// button: from the village store's shelves, walked into through its front door, else the nearest
    /// where the walking graph leads.
    /// </summary>
    private IEnumerator Eat()
    {
        Vector3 me = Player.modelTransform!.Position;
        Transform store = ValleyPlaces.Placed("store", new Vector2(74f, 10f));
        ServerItem? food = null;
        bool inStore = false;
        float best = float.MaxValue;
        var path = new NavPath();
        foreach (ItemsRegion region in SpawnItems.regions)
        foreach (ServerItem item in region.items)
        {
            if (!Edible(item.id)) continue;
            Vector3 local = store.InverseTransformPoint(item.position);
            bool inside = MathF.Abs(local.X) < 5f && MathF.Abs(local.Z) < 4f;
            bool reached = inside || (Navigation.FindPath(me, item.position, path) && path.Corners.Count > 0 && Flat(path.Corners[^1], item.position) <= 1.2f);
            if (!reached) continue;
            // The store is a walk to its door and in.
            float walk = inside ? Flat(me, store.TransformPoint(new Vector3(0f, 0f, -7f))) + Flat(store.TransformPoint(new Vector3(0f, 0f, -4f)), item.position) : Flat(me, item.position);
            // The store's shelves first: the village's own place for food, with a known way in.
            if ((inside && !inStore) || (inside == inStore && walk < best)) (food, inStore, best) = (item, inside, walk);
        }
        if (food is null)
        {
            Fail("nothing to eat lies where a player walks");
            yield break;
        }
        int id = food.id;
        Note($"the nearest thing to eat: {ItemName.getName(id)} at {Flat2(food.position)}{(inStore ? " in the store" : "")}, about {best:0} m away");
        if (inStore)
        {
            // Before the front door along the walking graph, then straight in over the sill.
            yield return WalkTo(store.TransformPoint(new Vector3(0f, 0f, -7f)), 1f, 120f);
            if (Stopped) yield break;
            yield return WalkTo(store.TransformPoint(new Vector3(0f, 0f, -4.5f)), 0.6f, 20f, graph: false);
            if (Stopped) yield break;
            yield return WalkTo(store.TransformPoint(new Vector3(0f, 0f, -3.3f)), 0.4f, 20f, graph: false);
            if (Stopped) yield break;
            // Past the open door's leaf, on the side it does not swing to.
            yield return WalkTo(StoreAisle(store), 0.6f, 20f, graph: false);
            if (Stopped) yield break;
            yield return WalkTo(food.position, 1.2f, 20f, graph: false);
        }
        else yield return WalkTo(food.position, 1.2f, 120f);
        if (Stopped) yield break;
        yield return PickUp(food);
        if (Stopped) yield break;

        Point2 cell = Player.inventory!.search(id);
        if (cell.y != 0 || cell.x is < 0 or > 5)
        {
            Fail($"the {ItemName.getName(id)} lies at {cell.x},{cell.y}, off the hot bar");
            yield break;
        }
        yield return InHand(id, "the food to come in hand");
        if (Stopped) yield break;
        int amount = Player.inventory.getItem(cell.x, cell.y).amount, fed = Player.life!.food, watered = Player.life.water;
        yield return Picture(Pictures[16]);
        FakeInput.QuickClick();
        yield return Until("the left button to eat it", () => (Player.inventory.getItem(cell.x, cell.y).id != id || Player.inventory.getItem(cell.x, cell.y).amount < amount) && !Equipment.busy, 15f);
        if (Stopped) yield break;
        Ate = ItemName.getName(id);
        // The body takes what was eaten in over a few seconds.
        yield return Until("what was eaten to feed", () => Player.life.food > fed || Player.life.water > watered, 10f);
        if (Stopped) yield break;
        Note($"ate the {Ate}: food {fed} to {Player.life.food}, water {watered} to {Player.life.water}");
        FedBy = Player.life.food - fed + Player.life.water - watered;
        // The gun in hand again before walking on.
        yield return InHand(GunId, "the gun to come in hand again");
        if (Stopped) yield break;
        // Out again the way in, so the walking graph leads on.
        if (inStore)
        {
            yield return WalkTo(StoreAisle(store), 0.6f, 20f, graph: false);
            if (Stopped) yield break;
            yield return WalkTo(store.TransformPoint(new Vector3(0f, 0f, -3.3f)), 0.4f, 20f, graph: false);
            if (Stopped) yield break;
            yield return WalkTo(store.TransformPoint(new Vector3(0f, 0f, -7f)), 0.8f, 20f, graph: false);
        }
    }

    /// <summary>Inside the store's front door, to the side its open leaf does not stand in.</summary>
    private Vector3 StoreAisle(Transform store)
    {
        Vector3 doorway = store.TransformPoint(new Vector3(0f, 0f, -4f));
        float side = 1f;
        if (GameObject.FindObjectsOfType<Door>().MinBy(d => Flat(d.Transform.Position, doorway)) is { } door && Flat(door.Transform.Position, doorway) < 2.5f)
        {
            Transform hinge = door.Transform.Find(Door.HingeChild) ?? door.Transform;
            Vector3 leaf = store.InverseTransformPoint(hinge.TransformPoint(new Vector3(0.5f, 1.05f, 0f)));
            side = leaf.X > 0f ? -1f : 1f;
            Note($"the store's door {door.GameObject.Name} open {door.state}: its leaf's middle at {leaf} in the store's frame; the player at {store.InverseTransformPoint(Player.modelTransform!.Position)}");
        }
        return store.TransformPoint(new Vector3(side * 1.8f, 0f, -2.6f));
    }

    // ---- Crafting ----

    /// <summary>What the hands make from one stack alone: no second ingredient, no tool, no fire, no skill.</summary>
    private static Blueprint? HandMadeFrom(ServerItem item)
    {
        foreach (Blueprint print in Blueprints.prints)
            if (print is not null && print.id_0 == item.id && item.amount >= print.amount_0 && print.id_1 == -1 && print.idTool == -1 && !print.fire && print.knowledge == 0f) return print;
        return null;
    }

    /// <summary>The stack of the world's loot that the hands craft something from, the shortest walk along the walking graph.</summary>
    private (ServerItem? Item, Blueprint? Print, float Walk) NearestMaterial()
    {
        Vector3 me = Player.modelTransform!.Position;
        (ServerItem? item, Blueprint? print, float walk) best = (null, null, float.MaxValue);
        var path = new NavPath();
        var seen = new List<string>();
        foreach (ItemsRegion region in SpawnItems.regions)
        foreach (ServerItem item in region.items)
        {
            if (HandMadeFrom(item) is not { } print) continue;
            bool reached = Navigation.FindPath(me, item.position, path) && path.Corners.Count > 0 && Flat(path.Corners[^1], item.position) <= 1.2f;
            seen.Add($"{ItemName.getName(item.id)} x{item.amount} at {Flat2(item.position)} makes {ItemName.getName(print.idReward)}{(reached ? "" : " (off the walking graph)")}");
            if (!reached) continue;
            float length = 0f;
            Vector3 from = me;
            foreach (Vector3 corner in path.Corners)
            {
                length += Flat(from, corner);
                from = corner;
            }
            if (length < best.walk) best = (item, print, length);
        }
        Note("hand-made materials in the world: " + (seen.Count == 0 ? "none" : string.Join("; ", seen)));
        Note($"{Blueprints.prints.Length} recipes; crafting materials on the ground: " + string.Join("; ", SpawnItems.regions.Cast<ItemsRegion>().SelectMany(r => r.items)
            .Where(i => Blueprints.prints.Any(p => p is not null && (p.id_0 == i.id || p.id_1 == i.id))).Select(i => $"{ItemName.getName(i.id)} x{i.amount} at {Flat2(i.position)}")));
        return best;
    }

    /// <summary>
    /// The nearest stack the hands craft from, taken with F; Tab and the Crafting tab show the recipe
    /// list (with nothing for a recipe in the bag, its lead to what to pick up); the tab again, the stack
    /// dragged from its slot onto the first crafting entry, Craft, and Tab again.
    /// </summary>
    private IEnumerator Craft()
    {
        (ServerItem? material, Blueprint? print, float walk) = NearestMaterial();
        if (material is not null && print is not null)
        {
            Note($"walking {walk:0} m to the {ItemName.getName(material.id)} x{material.amount} at {Flat2(material.position)}, for a {ItemName.getName(print.idReward)}");
            yield return WalkTo(material.position, 1.2f, 150f);
            if (Stopped) yield break;
            yield return PickUp(material);
            if (Stopped) yield break;
        }
        else Note("the world's loot drew nothing the hands craft from where a player walks");

        yield return Press("Tab", InWorldNow, KeyTab, () => InventoryUI.state);
        if (Stopped) yield break;
        yield return Click("the Crafting tab", () => InventoryUI.state, () => InventoryUI.craftingButton?.GameObject);
        if (Stopped) yield break;
        yield return Settled("the recipe list", () => BlueprintsUI.state && BlueprintsUI.box?.IsActive() == true);
        if (Stopped) yield break;
        Text? lead = BlueprintsUI.empty;
        RecipesShown = lead is not null && lead && lead.GameObject.ActiveInHierarchy ? lead.Value : BlueprintsUI.blueprintButtons.Count + " recipes";
        Note("the recipe list shows: " + RecipesShown);
        yield return Picture(Pictures[17]);
        if (material is null || print is null)
        {
            yield return Press("Tab to close the bag", () => InventoryUI.state, KeyTab, () => !InventoryUI.state);
            if (Stopped) yield break;
            yield return Settled("the world again", InWorldNow);
            yield break;
        }

        Point2 cell = Player.inventory!.search(material.id);
        int made = Amount(print.idReward);
        yield return Click("the Crafting tab again", () => BlueprintsUI.state, () => InventoryUI.craftingButton?.GameObject);
        if (Stopped) yield break;
        yield return Settled("the crafting panel", () => CraftingUI.state && RealInputRoad.Clickable(CraftingUI.items[CraftingUI.First]?.GameObject) &&
            cell.x < InventoryUI.items.GetLength(0) && cell.y < InventoryUI.items.GetLength(1) && RealInputRoad.Clickable(InventoryUI.items[cell.x, cell.y]?.GameObject));
        if (Stopped) yield break;
        yield return Drag(InventoryUI.items[cell.x, cell.y]!.GameObject, CraftingUI.items[CraftingUI.First]!.GameObject, () => CraftingUI.crafts[CraftingUI.First] == cell,
            $"the {ItemName.getName(material.id)} onto the crafting entry");
        if (Stopped) yield break;
        yield return Until("the crafting panel to offer a result", () => CraftingUI.available, 5f);
        if (Stopped) yield break;
        yield return Picture(Pictures[18]);
        yield return Click("Craft", () => CraftingUI.available, () => CraftingUI.buttonCraft?.GameObject);
        if (Stopped) yield break;
        yield return Until($"the {ItemName.getName(print.idReward)} in the bag", () => Amount(print.idReward) > made, 10f);
        if (Stopped) yield break;
        Crafted = ItemName.getName(print.idReward);
        Note($"crafted {Amount(print.idReward) - made} {Crafted} from the {ItemName.getName(material.id)}");
        for (int i = 0; i < 10; i++) yield return null;
        yield return Picture(Pictures[19]);
        yield return Press("Tab to close the bag", () => InventoryUI.state, KeyTab, () => !InventoryUI.state);
        if (Stopped) yield break;
        yield return Settled("the world again", InWorldNow);
    }

    /// <summary>How many of the item the bag holds, stacks and single pieces alike.</summary>
    private static int Amount(int id)
    {
        int n = 0;
        Inventory bag = Player.inventory!;
        for (int x = 0; x < bag.width; x++)
        for (int y = 0; y < bag.height; y++)
            if (bag.getItem(x, y) is { } item && item.id == id) n += ItemStackable.getStackable(id) ? item.amount : 1;
        return n;
    }

    /// <summary>The X server's pointer pressed on one widget, moved in steps onto another and let go there, again until what it does is seen.</summary>
    private IEnumerator Drag(GameObject from, GameObject to, Func<bool> done, string what)
    {
        for (int attempt = 0; attempt < 3 && !done(); attempt++)
        {
            (int x0, int y0) = OnScreen(from);
            (int x1, int y1) = OnScreen(to);
            FakeInput.MoveTo(x0, y0);
            for (int i = 0; i < 3; i++) yield return null;
            FakeInput.Press();
            for (int i = 0; i < 3; i++) yield return null;
            for (int step = 1; step <= 8; step++)
            {
                FakeInput.MoveTo(x0 + (x1 - x0) * step / 8, y0 + (y1 - y0) * step / 8);
                yield return null;
            }
            for (int i = 0; i < 3; i++) yield return null;
            FakeInput.Release();
            for (int i = 0; i < 5; i++) yield return null;
        }
        if (!done()) Fail($"dragging {what} did nothing");
        else Note("dragged " + what);
    }

    /// <summary>The X server's point of a widget's middle.</summary>
    private static (int X, int Y) OnScreen(GameObject widget)
    {
        Rect r = RectTransformUtility.ScreenRect((RectTransform)widget.Transform, null);
        Vector2 window = Raylib_cs.Raylib.GetWindowPosition();
        return ((int)(window.X + r.Center.X), (int)(window.Y + Screen.Height - r.Center.Y));
    }

    // ---- The car ----

    private IEnumerator Drive()
    {
        // A quarter of the world's cars stand with an empty tank (the gauge shows it from the seat), so
        // a player walks on to one with fuel.
        Vehicle? car = null;
        foreach (VehicleData record in SpawnVehicles.vehicles.list)
            if (record?.spawned is { } v && v && !record.isDestroyed && v.fuel > 0 && (car is null || Flat(v.Transform.Position, Player.modelTransform!.Position) < Flat(car.Transform.Position, Player.modelTransform.Position))) car = v;
        if (car is null)
        {
            Fail("no car with fuel stands in the world");
            yield break;
        }
        Note($"the nearest car with fuel, {car.GameObject.Name} ({car.fuel}), stands {Flat(car.Transform.Position, Player.modelTransform!.Position):0} m away");
        yield return WalkTo(car.Transform.Position, 3.2f, 180f);
        if (Stopped) yield break;
        float start = Now, pressed = float.MinValue;
        while (Tarnvel.Movement.vehicle != car)
        {
            if (Now - start > 20f)
            {
                Fail($"the car was never entered; hint \"{GameUI.hint}\", looking at {Interact.hit.Collider?.GameObject.Name}");
                yield break;
            }
            if (GameUI.hint == Vehicle.EnterText && Now - pressed > 1.5f)
            {
                FakeInput.QuickKey(KeyF);
                pressed = Now;
            }
            else if (GameUI.hint != Vehicle.EnterText) Steer(car.Transform.Position + new Vector3(0f, 0.8f, 0f), yawOnly: false);
            yield return null;
        }
        Note("in the car's seat");
        yield return Settled("the seat", () => Tarnvel.Movement.vehicle == car);
        if (Stopped) yield break;
        yield return Picture(Pictures[9]);
        Vector3 from = car.Transform.Position;
        FakeInput.KeyDown(KeyW);
        float held = Now;
        while (Now - held < 4f) yield return null;
        yield return Picture(Pictures[10]);
        FakeInput.KeyUp(KeyW);
        CarMoved = Flat(car.Transform.Position, from);
        Note($"the car went {CarMoved:0.0} m on W (fuel {car.fuel})");
        yield return Until("the car to stop", () => Math.Abs(car.lastSpeed) < 1, 20f);
        if (Stopped) yield break;
        yield return Press("F to get out", () => true, KeyF, () => Tarnvel.Movement.vehicle is null);
        if (Stopped) yield break;
        yield return Settled("the feet on the ground", InWorldNow);
    }

    // ---- Walking and looking, with the pointer and W ----

    /// <summary>
    /// W held and the view turned by the pointer along the walking graph towards the point until the
    /// feet stand within reach of it; a jump with Space when something holds the walk.
    /// </summary>
    private IEnumerator WalkTo(Vector3 point, float within, float seconds, bool graph = true)
    {
        var path = new NavPath();
        var corners = new List<Vector3>();
        if (graph && Navigation.FindPath(Player.modelTransform!.Position, point, path)) corners.AddRange(path.Corners);
        corners.Add(point);
        float start = Now, still = 0f, jumped = float.MinValue, stuckYaw = float.NaN;
        int held = 0;
        Vector3 last = Player.modelTransform!.Position;
        int next = 0;
        bool turningOnTheSpot = false;
        FakeInput.KeyDown(KeyW);
        Vector3 from = Player.modelTransform.Position;
        while (Flat(Player.modelTransform.Position, point) > within && (graph || !Passed(from, point)))
        {
            if (Player.life is not { dead: false })
            {
                FakeInput.KeyUp(KeyW);
                Fail($"{KilledByZombie} on the walk to {point}");
                yield break;
            }
            if (Now - start > seconds || still > 8f)
            {
                FakeInput.KeyUp(KeyW);
                Vector3 towards = corners[next] - Player.modelTransform.Position;
                Fail($"the walk stopped {Flat(Player.modelTransform.Position, point):0.0} m short of {point}, at corner {next} of {corners.Count} (towards yaw {MathF.Atan2(towards.X, towards.Z) * 180f / MathF.PI:0}, facing {stuckYaw:0} when first held)");
                yield break;
            }
            if (Threat() is { } zombie)
            {
                Note($"a zombie {Flat(zombie.Transform.Position, Player.modelTransform.Position):0.0} m away on the walk");
                yield return Fight(zombie, null);
                if (Stopped) yield break;
                FakeInput.KeyDown(KeyW);
                turningOnTheSpot = false;
                start = Now;
            }
            // On past a corner reached, or one a long frame carried the walk by (nearer the next than it is).
            while (next < corners.Count - 1 && (Flat(Player.modelTransform.Position, corners[next]) < 0.8f ||
                Flat(Player.modelTransform.Position, corners[next + 1]) < Flat(corners[next], corners[next + 1]))) next++;
            Steer(corners[next], yawOnly: true);
            // Near a corner of the way and facing well off it, turn on the spot first: walking on would circle it.
            Vector3 ahead = corners[next] - Player.modelTransform.Position;
            float off = MathF.Abs(((MathF.Atan2(ahead.X, ahead.Z) * 180f / MathF.PI - Look.yaw) % 360f + 540f) % 360f - 180f);
            bool turning = off > 35f && Flat(Player.modelTransform.Position, corners[next]) < 3f;
            if (turning != turningOnTheSpot)
            {
                turningOnTheSpot = turning;
                if (turning) FakeInput.KeyUp(KeyW);
                else FakeInput.KeyDown(KeyW);
            }
            if (turning)
            {
                still = 0f;
                last = Player.modelTransform.Position;
                yield return null;
                continue;
            }
            if (still > 1.5f && Now - jumped > 2f)
            {
                // Held by something: a jump, a step back out of a corner and one to the side (each time the other
                // side) round what stands in the way before going on.
                FakeInput.QuickKey(KeySpace);
                jumped = Now;
                stuckYaw = Look.yaw;
                FakeInput.KeyUp(KeyW);
                FakeInput.KeyDown(KeyS);
                for (float back = Now; Now - back < 0.4f;) yield return null;
                FakeInput.KeyUp(KeyS);
                ulong side = ++held % 2 == 1 ? KeyA : KeyD;
                FakeInput.KeyDown(side);
                for (float aside = Now; Now - aside < 0.6f;) yield return null;
                FakeInput.KeyUp(side);
                FakeInput.KeyDown(KeyW);
            }
            Vector3 now = Player.modelTransform.Position;
            still = Vector3.Distance(now, last) < 0.005f ? still + Time.UnscaledDeltaTime : 0f;
            last = now;
            yield return null;
        }
        FakeInput.KeyUp(KeyW);
        for (int i = 0; i < 10; i++) yield return null;
    }

    /// <summary>A long frame can carry a straight walk past its point: past it counts as there.</summary>
    private static bool Passed(Vector3 from, Vector3 point)
    {
        Vector3 at = Player.modelTransform!.Position;
        Vector2 left = new(point.X - at.X, point.Z - at.Z), whole = new(point.X - from.X, point.Z - from.Z);
        return whole.LengthSquared() > 0.01f && Vector2.Dot(left, whole) <= 0f;
    }

    /// <summary>Looks at the items until the look-at offers one of them and presses F, again while any lies on the ground.</summary>
    private IEnumerator PickUp(params ServerItem[] items)
    {
        float start = Now, pressed = float.MinValue;
        while (items.Any(WorldDrops.OnTheGround))
        {
            ServerItem item = items.First(WorldDrops.OnTheGround);
            if (Now - start > 20f)
            {
                Fail($"the {ItemName.getName(item.id)} at {(Vector3)item.position} was never taken; looking at {Interact.hit.Collider?.GameObject.Name}");
                yield break;
            }
            if (Threat() is { } zombie)
            {
                yield return Fight(zombie, null);
                if (Stopped) yield break;
                start = Now;
            }
            Vector3 middle = WorldDrops.ModelOf(item)?.GetComponent<Collider>()?.Bounds.Center ?? item.position;
            bool offered = Interact.interactable is Item on && on && Vector3.Distance(on.Transform.Position, item.position) < 0.05f;
            if (offered && Now - pressed > 1f)
            {
                Note($"{ItemName.getName(item.id)} offered: \"{GameUI.hintText?.Value}\"");
                FakeInput.QuickKey(KeyF);
                pressed = Now;
            }
            else if (!offered) Steer(middle, yawOnly: false);
            yield return null;
        }
        for (int i = 0; i < 5; i++) yield return null;
    }


    private static string Flat2(Vector3 at) => string.Create(CultureInfo.InvariantCulture, $"({at.X:0}, {at.Z:0})");

    /// <summary>Where a player aims: the middle of its head's hit box, else of all its hit boxes (a crawler's body lies low).</summary>
    private static Vector3 Body(AI zombie)
    {
        Vector3 sum = Vector3.Zero;
        int count = 0;
        foreach (Collider box in zombie.GetComponentsInChildren<Collider>())
        {
            if (!box.Enabled || box.GameObject.GetComponent<HitBox>() is not { } hit) continue;
            if (hit.limb == ELimb.Head) return box.Bounds.Center;
            sum += box.Bounds.Center;
            count++;
        }
        return count > 0 ? sum / count : zombie.Transform.Position + new Vector3(0f, 1.2f, 0f);
    }

    private static AI? NearestZombie(Vector3 at)
    {
        AI? best = null;
        foreach (SpawnedAI record in SpawnAnimals.records.Values)
            if (record.spawned is { } ai && ai && !record.isDead && !ai.dead && ai.visual is ZombieVisualAI && (best is null || Flat(ai.Transform.Position, at) < Flat(best.Transform.Position, at))) best = ai;
        return best;
    }
}
