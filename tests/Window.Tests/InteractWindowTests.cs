/*
 * Plays one scripted tour through the offline Valley and checks a campfire by night and a crate in
 * use. The test starts Tour through ValleyGame; its TourSteps place an object, use it, note the
 * state in Seen and ask for a picture by setting Shot, until the last step quits the loop. Only
 * then does the test compare Seen and the saved pictures with what it expects. The steps build on
 * each other: each object is placed in one step and looked up by its position in a later one.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// Placed objects over the Valley played offline, in one run: a lit campfire in front of the player
/// at midnight, then a locked crate of the player's in use, its panel beside the inventory grid.
/// </summary>
public sealed class InteractWindowTests : IDisposable
{
    /// <summary>
    /// The constant Campfire hides the type of that name inside this class, which is why the steps
    /// write Tarnvel.Campfire.
    /// </summary>
    private const int Campfire = 16013, Strongbox = 16012, Logs = 18003, Nails = 18002, Planks = 18005, Hammer = 8017, Bandage = 13001;
    private readonly ValleyGame game = new();

    public void Dispose()
    {
        // The tour quits with the crate still in use, so it is let go before the game is disposed.
        // The regions are static and would carry over into later tests.
        InteractUI.usedCancel();
        game.Dispose();
        NetworkRegions.region = Point2.ZERO;
        NetworkRegions.lastRegion = Point2.NONE;
    }

    /// <summary>What the run saw at each picture, read once the window has closed.</summary>
    private sealed class Seen
    {
        /// <summary>
        /// The defaults are false, empty and zero, so a step that never ran fails the assertions.
        /// </summary>
        public bool lit, glowing, panel, inventory;
        public string hint = "";
        public int shownSlots;
        public string firstSlot = "";
    }

    private sealed class Tour : Behaviour, IPictureTaker
    {
        public Seen seen = new();
        public string? Shot { get; set; }
        private TourSteps? steps;
        /// <summary>
        /// Kept between steps because the placed objects are found again by these exact positions.
        /// </summary>
        private Vector3 fire, crate;

        /// <summary>
        /// A point on the player's own height, measured along the ground. Facing +z from (10, 0,
        /// 10), Ahead(2, 1.5) gives (11.5, 0, 12).
        /// </summary>
        private static Vector3 Ahead(float metres, float side = 0f)
        {
            Transform body = Player.modelTransform!;
            // Dropping y keeps the distance level when the body tilts; the direction must have
            // some horizontal part, or there is nothing to normalize.
            Vector3 forward = Vector3.Normalize(new Vector3(body.Forward.X, 0f, body.Forward.Z));
            Vector3 right = new(forward.Z, 0f, -forward.X);
            Vector3 at = body.Position + forward * metres + right * side;
            return at;
        }

        private static void Night()
        {
            Sun.localTick = 0f;
            Sun.tool?.TimeTick(0f);
            foreach (Light light in GameObject.FindObjectsOfType<Light>())
            {
                // Runs after the tick so that it caps whatever the tick has set. Min leaves darker
                // lights as they are, and other light types, such as a fire's, are not touched.
                if (light.Type == LightType.Directional) light.Intensity = Math.Min(light.Intensity, 0.05f);
            }
            RenderSettings.AmbientLight = new Color(0.05f, 0.06f, 0.1f);
            if (Look.view is { } eye && eye) eye.BackgroundColor = new Color(0.02f, 0.03f, 0.07f);
        }

        // Night holds until the crate is opened; the fire is given two seconds to burn up, the crate's panel one to open.
        protected override void Update()
        {
            steps ??= Steps();
            // Repeated on each update before the steps run, so a picture step finds the night
            // already applied. The fifth step is the one that triggers the crate.
            if (steps.Done < 5) Night();
            steps.Update();
        }

        private TourSteps Steps() => new TourSteps()
            .Then(0, () =>
            {
                ValleyGame.LoadItems();
                NetworkRegions.region = NetworkRegions.getRegion(Player.modelTransform!.Position);
                fire = Ahead(3f);
                SpawnBarricades.placeBarricade(Campfire, fire, Vector3.Zero, Barricade.StateFor(Campfire, PlayerSettings.id, ""), PlayerSettings.id, "");
            })
            .Then(0, () =>
            {
                InteractionInterface.Shown<Tarnvel.Campfire>(fire)!.trigger();
                Look.view!.Transform.Position = Player.modelTransform!.Position + new Vector3(0f, 1.6f, 0f);
                Look.view.Transform.LookAt(fire + new Vector3(0f, 0.4f, 0f));
            })
            .Then(2, () =>
            {
                Tarnvel.Campfire lit = InteractionInterface.Shown<Tarnvel.Campfire>(fire)!;
                seen.lit = lit.state;
                // The state and the light are noted separately: a fire that counts as lit but has
                // its light off must fail.
                seen.glowing = lit.Transform.Find("fire")!.GameObject.GetComponent<Light>()!.Enabled;
                seen.hint = lit.hint();
                Shot = "campfire-night.png";
            })
            .Then(0, () =>
            {
                // With the fire 3 m straight ahead, this spot is about 1.8 m away from it.
                crate = Ahead(2f, 1.5f);
                SpawnBarricades.placeBarricade(Strongbox, crate, Vector3.Zero, Barricade.StateFor(Strongbox, PlayerSettings.id, ""), PlayerSettings.id, "");
                Inventory grid = Player.inventory!;
                grid.resize(5, 4, 60000);
                // The order of these calls matters: the next step names the items by their column,
                // with the logs expected in column 3.
                grid.tryAddItem(Nails, 6, "");
                grid.tryAddItem(Planks, 12, "");
                grid.tryAddItem(Hammer, 1, "");
                grid.tryAddItem(Logs, 4, "");
                grid.tryAddItem(Bandage, 3, "");
            })
            .Then(0, () =>
            {
                LockedCrate box = InteractionInterface.Shown<LockedCrate>(crate)!;
                // Comes before the adds, so the crate is already in use when items go in.
                box.trigger();
                // The player puts logs and nails in, as dragging them onto the crate does.
                InteractionInterface.sendLockedCrateAdd(crate, 3, 0, 0, 0, true);
                InteractionInterface.sendLockedCrateAdd(crate, 0, 0, 1, 1, false);
                InteractionInterface.sendLockedCrateAdd(crate, 2, 0, 0, 2, true);
            })
            .Then(1, () =>
            {
                seen.panel = InteractUI.state;
                seen.inventory = InventoryUI.state;
                // Cast flattens the two-dimensional array; its cells can be null, and only active
                // buttons count as shown.
                seen.shownSlots = InteractUI.crateButtons.Cast<Button?>().Count(b => b is not null && b.GameObject.ActiveSelf);
                seen.firstSlot = InteractUI.crateButtons[0, 0]!.Transform.Find("Amount_Text")!.GameObject.GetComponent<Text>()!.Value;
                Shot = "crate-panel.png";
            })
            .Then(0, EngineLoop.Quit);
    }

    [Fact]
    public void A_lit_campfire_glows_at_night_and_a_crate_in_use_shows_its_slots_beside_the_inventory()
    {
        EngineLoop.Reset();
        // Removes pictures from earlier runs, so the checks below cannot pass on an old file.
        // Delete accepts a file that does not exist.
        foreach (string name in new[] { "campfire-night.png", "crate-panel.png" }) File.Delete(Path.Combine(WindowRun.ScreenshotFolder, name));
        Tour tour = game.Tour<Tour>("interact-window", 1200);
        Seen seen = tour.seen;

        Texture2D night = WindowRun.Picture("campfire-night.png");
        Assert.True(seen.lit && seen.glowing, "the campfire burns");
        Assert.Equal("Extinguish", seen.hint);
        // The fire's glow: warm, bright pixels in a dark picture.
        int warm = 0, dark = 0;
        // Every second pixel of every second row is read, a quarter of the picture.
        for (int y = 0; y < night.Height; y += 2)
        for (int x = 0; x < night.Width; x += 2)
        {
            Color32 c = night.GetPixel(x, y);
            // Red has to be strong and well above blue: (200, 120, 60) counts, white does not,
            // since 255 is not above 315.
            if (c.R > 150 && c.R > c.B + 60) warm++;
            if (c.R + c.G + c.B < 150) dark++;
        }
        Assert.True(warm > 150, "warm pixels " + warm);
        // An eighth of all pixels is half of those sampled.
        Assert.True(dark > night.Width * night.Height / 8, "dark pixels " + dark);

        WindowRun.Picture("crate-panel.png");
        Assert.True(seen.panel && seen.inventory, "the crate panel opens beside the inventory");
        // "x4" is the four logs, moved from column 3 into the crate's first slot.
        Assert.Equal((6, "x4"), (seen.shownSlots, seen.firstSlot));
    }
}
