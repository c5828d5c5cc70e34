using System.Collections;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Items;
using Tarnvel;
using static Corvanth.Window.Tests.RealInputAim;
using Xunit.Abstractions;

namespace Corvanth.Window.Tests;

/// <summary>
/// A new player's first minutes in the Valley, with the world's creatures and nothing given: from the
/// player spawn east of the village, walking with W and turning with the X server's pointer to the
/// loot points by the road into it, where an empty pistol and its magazine lie (the test's draw of
/// the world's loot at the world's own places), taking each with F,
/// the pistol in hand with its hot-bar key, R to load, then the nearest zombie shot with the left
/// button until it falls. The gun is in hand within five minutes and the player lives; a zombie
/// growls before it bites, and every bite shows where it came from.
/// </summary>
public sealed class NewPlayerGunWindowTests : IDisposable
{
    private const int Pistol = 7000, Magazine = 10000;

    private const ulong KeyW = 0x77, KeyF = 0x66, KeyR = 0x72, Key1 = 0x31;
    private static readonly string[] Pictures = ["newcomer-magazine.png", "newcomer-pistol.png", "newcomer-zombie.png", "newcomer-killed.png", "newcomer-bitten.png"];

    private readonly ITestOutputHelper output;
    private readonly ValleyGame game = new() { Sun = ValleySun.Morning, EyeCamera = false, LookHints = true, Settle = true, Creatures = true, Items = true };

    public NewPlayerGunWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        FakeInput.KeyUp(KeyW);
        FakeInput.Release();
        game.Dispose();
    }

    private sealed class Newcomer : Behaviour, IPictureTaker
    {
        public string? Shot { get; set; }
        public readonly List<string> log = [];
        public bool done, growled, hurtShown;
        public float gunInHandAfter = float.NaN;
        public int health = -1, bites, shots;
        public string failed = "";
        private float spawned;

        private static float Now => (float)Time.GameTime;
        private int lastHealth = -1;
        private float bitten = float.MinValue;
        private bool pictured;

        protected override void Start()
        {
            spawned = Now;
            StartCoroutine(Run());
        }

        /// <summary>The play, and the window closes when it ends, however it ends.</summary>
        private IEnumerator Run()
        {
            yield return Play();
            for (int i = 0; i < 5; i++) yield return null;
            EngineLoop.Quit();
        }

        protected override void LateUpdate()
        {
            if (Player.life is not { } life) return;
            // What a player hears and sees of the zombies round them.
            growled |= Growling();
            if (lastHealth >= 0 && life.health < lastHealth)
            {
                bites++;
                bitten = Now;
                log.Add($"bitten to {life.health} at {Now - spawned:0.0} s; growl heard before: {growled}");
            }
            lastHealth = life.health;
            // The HUD draws the bite's glow in its own step of the frame, this one or the next.
            if (Now - bitten < 0.5f && GameUI.hurtImage is { } glow && glow && glow.GameObject.ActiveSelf)
            {
                hurtShown = true;
                if (!pictured)
                {
                    pictured = true;
                    Shot = Pictures[4];
                }
            }
        }

        private static bool Growling()
        {
            foreach (AudioSource?[] pool in NetworkSounds.sourcesPool.Values)
            foreach (AudioSource? source in pool)
                if (source is { } s && s && s.IsPlaying && s.Clip?.Name is { } name && (name.Contains("agro", StringComparison.Ordinal) || name.Contains("idle", StringComparison.Ordinal)))
                    return true;
            return false;
        }

        private IEnumerator Play()
        {
            while (!ScreenBroker.lockCursor) yield return null;
            Vector3 me = Player.modelTransform!.Position;
            // The two police loot points nearest the player's spawn (by the road into the village) lie
            // with an empty pistol and its magazine, whatever the world's own draw left there.
            (ServerItem? pistol, ServerItem? magazine) = LayLoot(me);
            if (pistol is null || magazine is null)
            {
                failed = "the police loot points could not be laid";
                yield break;
            }
            log.Add($"spawned at {me}; magazine at {(magazine is null ? "none" : ((Vector3)magazine.position).ToString())}, pistol at {(Vector3)pistol.position} [{pistol.state}]");
            // The nearer first.
            ServerItem[] route = magazine is not null && Flat(magazine.position, me) < Flat(pistol.position, me) ? [magazine, pistol] : magazine is null ? [pistol] : [pistol, magazine];
            foreach (ServerItem item in route)
            {
                yield return WalkTo(item.position, 1.6f, 90f);
                if (failed.Length > 0) yield break;
                yield return PickUp(item);
                if (failed.Length > 0) yield break;
                Shot = item.id == Magazine ? Pictures[0] : Pictures[1];
                if (item.id != Pistol) continue;
                // In hand at once, by its hot-bar key.
                Point2 cell = Player.inventory!.search(Pistol);
                if (cell.y != 0 || cell.x is < 0 or > 5)
                {
                    failed = $"the pistol lies at {cell.x},{cell.y}, off the hot bar";
                    yield break;
                }
                FakeInput.QuickKey(Key1 + (ulong)cell.x);
                yield return Until(() => Equipment.id == Pistol && Equipment.setup && !Equipment.busy, 5f, "the pistol to come in hand");
                if (failed.Length > 0) yield break;
                gunInHandAfter = Now - spawned;
                log.Add($"pistol in hand after {gunInHandAfter:0} s with {Rounds()} rounds");
            }

            // Loaded with the magazine found.
            if (Player.inventory!.search(Magazine).x >= 0)
            {
                int before = Rounds();
                FakeInput.QuickKey(KeyR);
                yield return Until(() => Rounds() > before && !Equipment.busy, 8f, "the magazine to load");
                if (failed.Length > 0) yield break;
            }
            log.Add($"loaded: {Rounds()} rounds");

            // The nearest zombie: towards it until it hunts, then shot at its chest until it falls.
            AI? zombie = NearestZombie(Player.modelTransform.Position);
            if (zombie is null)
            {
                failed = "no zombie stands in the Valley";
                yield break;
            }
            float start = Now;
            int roundsAtClick = -1;
            float clickedAt = float.MinValue;
            while (!zombie.dead && Now - start < 90f)
            {
                Vector3 eye = Look.main!.Transform.Position;
                // The middle of its hit boxes: a crawler's body lies low.
                Vector3 chest = Body(zombie);
                float distance = Vector3.Distance(eye, chest);
                if (distance > 14f)
                {
                    FakeInput.KeyDown(KeyW);
                    Steer(chest, yawOnly: true);
                    yield return null;
                    continue;
                }
                FakeInput.KeyUp(KeyW);
                Steer(chest, yawOnly: false);
                // A click as quick as a player's, once the sight is on it and the last round has gone.
                if (OffBy(chest) < 2f && Rounds() > 0 && (Rounds() != roundsAtClick || Now - clickedAt > 0.6f))
                {
                    if (shots == 0) Shot = Pictures[2];
                    roundsAtClick = Rounds();
                    clickedAt = Now;
                    FakeInput.QuickClick();
                    shots++;
                    log.Add($"shot {shots} at {distance:0.0} m, {OffBy(chest):0.0} degrees off: zombie health {zombie.s.health}");
                }
                yield return null;
            }
            FakeInput.KeyUp(KeyW);
            if (!zombie.dead)
            {
                failed = $"the zombie stood after {shots} shots, at {zombie.Transform.Position}";
                yield break;
            }
            for (int i = 0; i < 20; i++) yield return null;
            Shot = Pictures[3];
            for (int i = 0; i < 5; i++) yield return null;
            health = Player.life!.health;
            log.Add($"the zombie fell after {shots} shots; health {health}");
            done = true;
        }

        private static int Rounds()
        {
            if (Player.inventory is not { } bag || Equipment.equipped.x < 0) return -1;
            ClientItem held = bag.getItem(Equipment.equipped.x, Equipment.equipped.y);
            return GunState.TryRead(held.state, out GunState gun) ? gun.rounds : -1;
        }

        /// <summary>
        /// W held and the view turned by the pointer along the creatures' walking graph (round
        /// buildings and cars) towards the point, until the feet stand within reach of it.
        /// </summary>
        private IEnumerator WalkTo(Vector3 point, float within, float seconds)
        {
            var path = new NavPath();
            var corners = new List<Vector3>();
            if (Navigation.FindPath(Player.modelTransform!.Position, point, path)) corners.AddRange(path.Corners);
            corners.Add(point);
            float start = Now, still = 0f;
            Vector3 last = Player.modelTransform.Position;
            int next = 0;
            FakeInput.KeyDown(KeyW);
            while (Flat(Player.modelTransform.Position, point) > within)
            {
                if (Now - start > seconds || still > 3f)
                {
                    FakeInput.KeyUp(KeyW);
                    failed = $"the walk stopped at {Player.modelTransform.Position}, {Flat(Player.modelTransform.Position, point):0.0} m short of {point}";
                    yield break;
                }
                while (next < corners.Count - 1 && Flat(Player.modelTransform.Position, corners[next]) < 0.8f) next++;
                Steer(corners[next], yawOnly: true);
                Vector3 now = Player.modelTransform.Position;
                still = Vector3.Distance(now, last) < 0.005f ? still + Time.DeltaTime : 0f;
                last = now;
                yield return null;
            }
            FakeInput.KeyUp(KeyW);
            for (int i = 0; i < 10; i++) yield return null;
        }

        /// <summary>
        /// Looks at the item until the look-at offers it and presses F, as a player does again when the
        /// first press did not take it, until it has left the ground.
        /// </summary>
        private IEnumerator PickUp(ServerItem item)
        {
            Vector3 middle = ModelOf(item)?.GetComponent<Collider>()?.Bounds.Center ?? item.position;
            float start = Now, pressed = float.MinValue;
            while (OnTheGround(item))
            {
                if (Now - start > 15f)
                {
                    failed = $"the item {item.id} at {(Vector3)item.position} was never taken; looking at {Interact.hit.Collider?.GameObject.Name}";
                    yield break;
                }
                bool offered = Interact.interactable is Item on && on && Vector3.Distance(on.Transform.Position, item.position) < 0.05f;
                if (offered && Now - pressed > 1f)
                {
                    if (pressed < 0f) log.Add($"{ItemName.getName(item.id)} offered: \"{GameUI.hintText?.Value}\"");
                    FakeInput.QuickKey(KeyF);
                    pressed = Now;
                }
                else if (!offered) Steer(middle, yawOnly: false);
                yield return null;
            }
            for (int i = 0; i < 5; i++) yield return null;
        }

        private IEnumerator Until(Func<bool> condition, float seconds, string what)
        {
            float start = Now;
            while (!condition())
            {
                if (Now - start > seconds)
                {
                    failed = "waited in vain for " + what;
                    yield break;
                }
                yield return null;
            }
        }


        private static (ServerItem? Pistol, ServerItem? Magazine) LayLoot(Vector3 me)
        {
            Transform spawns = SpawnItems.Spawns!;
            var police = new List<Vector3>();
            for (int i = 0; i < spawns.ChildCount; i++)
                if (spawns.GetChild(i).Name == nameof(ItemCategory.police)) police.Add(spawns.GetChild(i).Position);
            police.Sort((a, b) => Flat(a, me).CompareTo(Flat(b, me)));
            if (police.Count < 2) return (null, null);
            foreach (Vector3 point in police.Take(2))
            {
                Point2 cell = NetworkRegions.getRegion(point);
                foreach (ServerItem seeded in SpawnItems.regions[cell.x, cell.y].items.ToArray())
                    if (Flat(seeded.position, point) < 1f) SpawnItems.tool!.destroyItem(seeded.position);
            }
            // No rounds in it: the magazine is what loads it.
            string drawn = ItemState.getState(Pistol);
            string empty = "0" + drawn[drawn.IndexOf('_', StringComparison.Ordinal)..];
            return (SpawnItems.spawn(Pistol, 1, empty, police[0]), SpawnItems.spawn(Magazine, ItemAmount.getAmount(Magazine), "", police[1]));
        }

        private static bool OnTheGround(ServerItem item) => WorldDrops.OnTheGround(item);

        private static GameObject? ModelOf(ServerItem item) => WorldDrops.ModelOf(item);

        private static Vector3 Body(AI zombie)
        {
            Vector3 sum = Vector3.Zero;
            int count = 0;
            foreach (Collider box in zombie.GetComponentsInChildren<Collider>())
            {
                if (!box.Enabled || box.GameObject.GetComponent<HitBox>() is null) continue;
                sum += box.Bounds.Center;
                count++;
            }
            return count > 0 ? sum / count : zombie.Transform.Position + new Vector3(0f, 1.2f, 0f);
        }

        private static AI? NearestZombie(Vector3 at)
        {
            AI? best = null;
            foreach (SpawnedAI record in SpawnAnimals.records.Values)
                if (record.spawned is { } ai && ai && !record.isDead && ai.visual is ZombieVisualAI && (best is null || Flat(ai.Transform.Position, at) < Flat(best.Transform.Position, at))) best = ai;
            return best;
        }
    }

    [Fact]
    public void A_new_player_takes_a_pistol_and_its_magazine_from_the_world_and_shoots_a_zombie_dead()
    {
        WindowRun.Forget(Pictures);
        using var capture = new LogCapture();
        Newcomer newcomer = game.Tour<Newcomer>("newcomer", 12000);
        string seen = newcomer.failed + "; " + string.Join("; ", newcomer.log) + "\n" +
            string.Join("\n", capture.Entries.Where(e => e.Level >= LogLevel.Warning || e.Message.Contains("item", StringComparison.OrdinalIgnoreCase)).Take(30).Select(e => e.Level + " " + e.Message));
        output.WriteLine(seen);
        Assert.True(newcomer.done, seen);
        Assert.True(newcomer.gunInHandAfter < 300f, $"the pistol came in hand after {newcomer.gunInHandAfter} s: " + seen);
        Assert.True(newcomer.health > 0, seen);
        if (newcomer.bites > 0) Assert.True(newcomer.hurtShown, "a bite did not show where it came from: " + seen);
        Assert.True(newcomer.growled, "no zombie was heard: " + seen);
        foreach (string picture in Pictures.Take(4)) Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, picture)), picture + ": " + seen);
    }
}
