using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Corvanth.Engine.UI;
using Tarnvel;
using RL = Raylib_cs;

namespace Corvanth.Window.Tests;

/// <summary>Loot lying on the floor of the Valley's village store, played offline, with the nearby items list showing what is in reach.</summary>
public sealed class WorldItemsWindowTests : IDisposable
{
    private const int Chocolate = 14021, Water = 15002, Bandage = 13001, Rifle = 7009;
    private const string Picture = "world-items-store.png";
    private const string PictureTaken = "world-items-taken.png";

    private readonly ValleyGame game = new() { FreezeRig = true };

    public void Dispose()
    {
        InventoryUI.close();
        game.Dispose();
    }

    /// <summary>What the run saw when the picture was taken.</summary>
    private sealed class Seen
    {
        public string shown = "", point = "", clicked = "", shownAfter = "";
        public long held = -1;
        public string turns = "", turnsAfter = "", state = "";
        public bool inventoryOpen;
        public int models;
        public bool lit, inside;
    }

    /// <summary>Lays loot at the store's loot point, stands the player beside it looking down at it, and asks for the picture once the list shows it.</summary>
    private sealed class Visit : Behaviour, IPictureTaker
    {
        public readonly Seen seen = new();
        public string? Shot { get; set; }
        private int stage, frames;
        private double since;
        private readonly List<Vector3> spots = [];
        private int clickedId = -1;

        // Lay the loot; once the list names it all, the first picture; then the inventory opens and a real click
        // on the list's first entry takes that item, and the second picture shows the list without it.
        protected override void Update()
        {
            frames++;
            ItemsScroll? list = ItemsScroll.tool;
            string shown = list is { } l && l ? l.ShownNames() : "";
            switch (stage)
            {
                case 0:
                    Lay();
                    since = Time.UnscaledTime;
                    stage = 1;
                    break;
                case 1:
                    bool allListed = shown.Split('|', StringSplitOptions.RemoveEmptyEntries).Length >= spots.Count;
                    if (!(allListed && Time.UnscaledTime - since > 2.0) && Time.UnscaledTime - since < 20.0) return;
                    seen.shown = shown;
                    Point2 cell = NetworkRegions.getRegion(spots[0]);
                    seen.models = SpawnItems.regions[cell.x, cell.y].models.Count(m => m && spots.Any(s => Vector2.Distance(new Vector2(s.X, s.Z), new Vector2(m.Transform.Position.X, m.Transform.Position.Z)) < 0.05f));
                    seen.lit = SpawnItems.regions[cell.x, cell.y].models.Any(m => m && m.GetComponent<Item>()!.exist);
                    seen.turns = Turns();
                    Shot = Picture;
                    stage = 2;
                    frames = 0;
                    break;
                case 2:
                    if (frames == 3) InventoryUI.open();
                    if (frames == 15 && list is not null && ItemsScroll.items.Count > 0)
                    {
                        clickedId = NetworkFix.ParseToInt(ItemsScroll.items[0].GameObject.Name);
                        seen.clicked = ItemName.getName(clickedId);
                    }
                    if (frames < 15) return;
                    long held = clickedId == -1 || Player.inventory is null ? 0 : Player.inventory.Count(clickedId);
                    // The pointer goes to the entry, and the click follows a few frames later, once the free cursor has
                    // settled; a click the window did not see is repeated.
                    if (held == 0 && list is not null && (frames - 15) % 40 == 0)
                    {
                        Rect r = RectTransformUtility.ScreenRect((RectTransform)list.buttons[0].Transform, null);
                        Vector2 window = RL.Raylib.GetWindowPosition();
                        FakeInput.MoveTo((int)(window.X + r.X + r.Width * 0.5f), (int)(window.Y + Screen.Height - (r.Y + r.Height * 0.5f)));
                    }
                    if (held == 0 && (frames - 15) % 40 == 6) FakeInput.QuickClick();
                    if (held == 0 && frames < 600) return;
                    seen.state = $"list shown {list?.Visible}, cursor locked {ScreenBroker.lockCursor}, pointer {InputBroker.mousePosition}, window {RL.Raylib.GetWindowPosition()}, entry {(list is null ? "" : RectTransformUtility.ScreenRect((RectTransform)list.buttons[0].Transform, null).ToString())}";
                    since = Time.UnscaledTime;
                    seen.held = held;
                    stage = 3;
                    break;
                case 3:
                    if (Time.UnscaledTime - since < 0.5) return;
                    seen.shownAfter = shown;
                    seen.turnsAfter = Turns();
                    seen.inventoryOpen = InventoryUI.state;
                    Shot = PictureTaken;
                    stage = 4;
                    frames = 0;
                    break;
                case 4:
                    if (frames == 5) EngineLoop.Quit();
                    break;
            }
        }

        // Each model at the loot, by name, with its heading: the ones left keep theirs.
        private string Turns()
        {
            Point2 cell = NetworkRegions.getRegion(spots[0]);
            return string.Join(" ", SpawnItems.regions[cell.x, cell.y].models
                .Where(m => m && spots.Any(s => Vector2.Distance(new Vector2(s.X, s.Z), new Vector2(m.Transform.Position.X, m.Transform.Position.Z)) < 0.05f))
                .Select(m => m.Name + ":" + MathF.Round(m.Transform.EulerAngles.Y).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        private void Lay()
        {
            ValleyGame.LoadItems();
            Transform store = Level.root!.Transform.Find("objects/store")!;
            Transform spawns = SpawnItems.Spawns!;
            Transform? nearest = null;
            for (int i = 0; i < spawns.ChildCount; i++)
            {
                Transform p = spawns.GetChild(i);
                if (nearest is null || Vector3.Distance(p.Position, store.Position) < Vector3.Distance(nearest.Position, store.Position)) nearest = p;
            }
            Vector3 point = nearest!.Position;
            seen.point = nearest.GameObject.Name;
            seen.inside = Vector3.Distance(new Vector3(point.X, 0f, point.Z), new Vector3(store.Position.X, 0f, store.Position.Z)) < 6f;

            // Whatever the world's own loot left at the point goes first: only the test's items lie there.
            Point2 cell = NetworkRegions.getRegion(point);
            foreach (ServerItem seeded in SpawnItems.regions[cell.x, cell.y].items.ToArray())
            {
                if (Vector3.Distance(seeded.position, point) < 2f) SpawnItems.tool!.destroyItem(seeded.position);
            }

            // A few things lie round the point, the way a loot point and a dropped bag leave them.
            Vector3 toCentre = Vector3.Normalize(new Vector3(store.Position.X - point.X, 0f, store.Position.Z - point.Z));
            Vector3 side = new(-toCentre.Z, 0f, toCentre.X);
            (int Id, Vector3 At)[] loot =
            [
                (Chocolate, point + side * 0.35f), (Water, point - side * 0.3f + toCentre * 0.15f),
                (Bandage, point - toCentre * 0.35f), (Rifle, point + toCentre * 0.2f - side * 0.05f),
            ];
            foreach ((int id, Vector3 at) in loot)
            {
                if (SpawnItems.spawn(id, 1, ItemState.getState(id), at) is { } record) spots.Add(record.position);
            }

            // The player stands 1.4 m towards the middle of the room, looking down at the loot.
            Transform player = Player.modelTransform!;
            Vector3 stand = new(point.X + toCentre.X * 1.4f, player.Position.Y, point.Z + toCentre.Z * 1.4f);
            // Loot points stand 0.3 m over the floor they mark.
            stand.Y = point.Y - 0.3f;
            player.Position = stand;
            float yaw = MathF.Atan2(-toCentre.X, -toCentre.Z) * 180f / MathF.PI;
            player.EulerAngles = new Vector3(0f, yaw, 0f);
            var rotation = Quaternions.Euler(48f, yaw, 0f);
            Vector3 at2 = stand + new Vector3(0f, Look.StandHeight, 0f);
            foreach (Camera camera in Camera.AllCameras)
            {
                if (!camera.CompareTag("MainCamera")) continue;
                camera.Transform.Position = at2;
                camera.Transform.Rotation = rotation;
            }
        }
    }

    [Fact]
    public void Loot_on_the_store_floor_lights_up_and_the_nearby_list_names_each_item_in_reach()
    {
        EngineLoop.Reset();
        File.Delete(Path.Combine(WindowRun.ScreenshotFolder, Picture));
        File.Delete(Path.Combine(WindowRun.ScreenshotFolder, PictureTaken));
        Visit visit = game.Tour<Visit>("world-items-window", 2400);
        Seen seen = visit.seen;
        Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, Picture)), "no picture");

        Assert.True(seen.inside, "the loot point nearest the store lies inside it");
        Assert.Equal("food", seen.point);
        Assert.Equal(4, seen.models);
        Assert.True(seen.lit);
        string[] names = seen.shown.Split('|');
        foreach (int id in new[] { Chocolate, Water, Bandage, Rifle }) Assert.Contains(ItemName.getName(id), names);

        // With the inventory open the pointer is free: a click on the first entry takes its item.
        Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, PictureTaken)), "no second picture");
        Assert.True(seen.inventoryOpen);
        Assert.Equal(names[0], seen.clicked);
        Assert.True(seen.held == 1L, seen.state);
        Assert.Equal(names.Skip(1).ToArray(), seen.shownAfter.Split('|'));
        Assert.Equal(string.Join(" ", seen.turns.Split(' ').Where(t => !t.StartsWith(Chocolate + ":", StringComparison.Ordinal))), seen.turnsAfter);
    }
}
